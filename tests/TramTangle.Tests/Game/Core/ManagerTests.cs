/*
 * Checks how Manager keeps its current instance, using a small probe subclass. The newest one
 * created takes over, the setter can put an older one back, and once the current one is destroyed
 * a live one in the scene is found instead. Instance depends on the host that is entered, so the
 * tests enter a host before they create or read a manager.
 */
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Scene;
using TramTangle.Game.Core;

namespace TramTangle.Tests.Game.Core;

public sealed class ProbeManager : Manager<ProbeManager>
{
    public bool destroyedHookRan;

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Set after the base call, so it also shows that the base hook returned.
        destroyedHookRan = true;
    }
}

public class ManagerTests
{
    [Fact]
    public void A_manager_registers_when_created_and_a_later_one_replaces_it_without_destroying_it()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var first = new GameObject("A").AddComponent<ProbeManager>();
        Assert.Same(first, ProbeManager.Instance);
        var second = new GameObject("B").AddComponent<ProbeManager>();
        Assert.Same(second, ProbeManager.Instance);
        // A destruction put off to the end of the frame would show only after a step.
        host.Step();
        Assert.False(first.GameObject.IsDestroyed);
    }

    [Fact]
    public void When_the_instance_is_destroyed_the_first_live_one_in_the_scene_is_found_and_none_gives_null()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var first = new GameObject("A").AddComponent<ProbeManager>();
        var second = new GameObject("B").AddComponent<ProbeManager>();
        // Destroyed at once, so Instance is read with no frame in between to tidy up.
        Objects.DestroyImmediate(second.GameObject);
        Assert.True(second.destroyedHookRan);
        Assert.Same(first, ProbeManager.Instance);
        Objects.DestroyImmediate(first.GameObject);
        Assert.Null(ProbeManager.Instance);
    }

    [Fact]
    public void The_setter_registers_and_each_host_keeps_its_own_instance()
    {
        using var hostA = HeadlessHost.CreateTemporary();
        using var hostB = HeadlessHost.CreateTemporary();
        ProbeManager a1;
        using (hostA.Enter())
        {
            a1 = new GameObject("A1").AddComponent<ProbeManager>();
            // Creating A2 makes it the current one, so the setter on the next line has something
            // to undo.
            new GameObject("A2").AddComponent<ProbeManager>();
            ProbeManager.Instance = a1;
            Assert.Same(a1, ProbeManager.Instance);
        }

        using var _ = hostB.Enter();
        Assert.Null(ProbeManager.Instance);
        var b = new GameObject("B").AddComponent<ProbeManager>();
        // Entering hostA inside hostB switches Instance for this statement alone; on leaving,
        // hostB's own manager is current again.
        using (hostA.Enter()) Assert.Same(a1, ProbeManager.Instance);
        Assert.Same(b, ProbeManager.Instance);
    }
}
