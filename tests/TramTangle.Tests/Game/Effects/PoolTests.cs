/*
 * Checks on a headless host how PoolManager fills its pools over several frames and how it hands
 * out, reuses and puts away copies. Pools makes a manager from tag and count pairs, with a Probe
 * on each template. The Probe logs the callbacks its copy hears, so the tests can assert their
 * order as well as the objects' state.
 */
using System.Numerics;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Scene;
using TramTangle.Game.Effects;

namespace TramTangle.Tests.Game.Effects;

public class PoolTests
{
    private sealed class Probe : Component, IPoolObject
    {
        public readonly List<string> heard = new();
        public void OnObjectSpawn() => heard.Add("spawn");
        public void OnObjectGet() => heard.Add("get");
        public void OnObjectDeactive() => heard.Add("deactive");
    }

    /// <summary>
    /// Needs an entered host. The manager stays inactive until its list of pools is complete,
    /// because building starts from that list once it is active.
    /// </summary>
    private static PoolManager Pools(params (string tag, int count)[] pools)
    {
        var go = new GameObject("PoolManager");
        go.SetActive(false);
        var m = go.AddComponent<PoolManager>();
        foreach (var (tag, count) in pools)
        {
            var template = GameObject.CreateTemplate(tag);
            template.AddComponent<Probe>();
            m.Pools.Add(new Pool(tag, template, count));
        }
        go.SetActive(true);
        return m;
    }

    [Fact]
    public void Pools_are_built_in_order_over_frames_and_a_tag_is_served_only_once_its_pool_is_complete()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var m = Pools(("a", 45), ("b", 1));
        host.Step();
        // A frame's wait after copies 0, 20 and 40 of the first pool.
        Assert.Null(m.GetObjectFromPool<Probe>("a"));
        host.Step(3);
        // The first pool is complete; the second has made its first copy and waits a frame.
        Assert.Equal(45, m.PoolDictionary["a"].Count);
        Assert.Null(m.GetObjectFromPool<Probe>("b"));
        host.Step();
        Assert.True(m.Ready);
        Assert.NotNull(m.GetObjectFromPool<Probe>("b"));
        // Only "b" was served, so each copy of "a" must still be inactive, parented to the manager
        // and have heard nothing but its spawn.
        Assert.All(m.PoolDictionary["a"], o =>
        {
            Assert.False(o.ActiveSelf);
            Assert.Same(m.Transform, o.Transform.Parent);
            Assert.Equal(["spawn"], o.GetComponent<Probe>()!.heard);
        });
        Assert.Null(m.GetObjectFromPool<Probe>("none"));
    }

    [Fact]
    public void Three_copies_serving_four_requests_in_three_seconds_hand_the_first_out_again()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var m = Pools((PoolManager.AudioSourceTag, 3));
        host.Step(3);
        var taken = new List<Probe>();
        for (var i = 0; i < 4; i++)
        {
            // Requests fall at 0, 0.5, 1.0 and 1.5 s, each for 3 s. At the fourth all three copies
            // are still out, so the one taken longest ago is handed over.
            taken.Add(m.GetObjectFromPool<Probe>(PoolManager.AudioSourceTag, new Vector3(i, 0, 0), null, 3f)!);
            host.Advance(0.5);
        }
        Assert.Same(taken[0], taken[3]);
        Assert.Equal(3, taken.Distinct().Count());
        Assert.Equal(new Vector3(3, 0, 0), taken[3].Transform.Position);
        Assert.Equal(["spawn", "get", "get"], taken[0].heard);

        // The first take's timer does not cut the second one short: the copy lives 3 s from its latest take.
        host.Advance(1.6);
        // It is now 3.6 s after the first take. Copy 0 was retaken at 1.5 s and lives until 4.5 s;
        // copy 1 was taken at 0.5 s and ended at 3.5 s.
        Assert.True(taken[0].GameObject.ActiveSelf);
        Assert.False(taken[1].GameObject.ActiveSelf);
        Assert.Equal(["spawn", "get", "deactive"], taken[1].heard);
        host.Advance(1.0);
        Assert.False(taken[0].GameObject.ActiveSelf);
        Assert.Equal(["spawn", "get", "get", "deactive"], taken[0].heard);
    }
}
