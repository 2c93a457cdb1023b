/*
 * Pins down when the engine calls a component's hooks: on activation, over the frames, on
 * disabling and on destruction. Each test enters a headless host of its own, builds objects whose
 * probes write to one journal list, steps the host and compares the journal with the expected
 * order. Frames last 1/60 s and fixed steps 0.02 s, so the first frame holds no fixed step and the
 * second holds one.
 */
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Scene;

namespace TramTangle.Tests.Engine.Core;

public class LifecycleTests
{
    /// <summary>
    /// Adds a probe and leaves the object as active as it was. On an active object that already
    /// holds awake components, the switch off and on also fires their OnDisable and OnEnable, so a
    /// second probe on one object puts extra lines in the journal; callers clear it before they
    /// compare.
    /// </summary>
    private static Probe AddProbe(GameObject go, List<string> journal, string label)
    {
        // Configure while inactive so hooks see the fields, then activate.
        var wasActive = go.ActiveSelf;
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        p.Journal = journal;
        p.Label = label;
        go.SetActive(wasActive);
        return p;
    }

    [Fact]
    public void Hooks_run_in_engine_order_over_the_first_frames()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var j = new List<string>();
        var go = new GameObject("a");
        AddProbe(go, j, "a");
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, j);

        j.Clear();
        host.Step(); // 1/60 s: no fixed step is due yet (0.0167 < 0.02)
        Assert.Equal(new[] { "a.Start", "a.Update", "a.LateUpdate" }, j);

        j.Clear();
        host.Step(); // 0.0333 s: one fixed step at 0.02
        Assert.Equal(new[] { "a.FixedUpdate", "a.Update", "a.LateUpdate" }, j);
    }

    [Fact]
    public void Fixed_steps_run_fifty_times_per_second_of_sixty_frames()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var j = new List<string>();
        var go = new GameObject("a");
        AddProbe(go, j, "a");
        // 5 s make 5 × 60 = 300 frames and 5 / 0.02 = 250 fixed steps. The last fixed step falls
        // due right at the end, so a time sum that drifted just short would give 249.
        host.Advance(5);
        Assert.Equal(250, j.Count(e => e == "a.FixedUpdate"));
        Assert.Equal(300, j.Count(e => e == "a.Update"));
        Assert.Equal(5.0, host.Time, 6);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_enables_without_a_second_awake()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var j = new List<string>();
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.Transform);
        AddProbe(parent, j, "p");
        AddProbe(child, j, "c");
        host.Step();
        j.Clear();

        // OnDisable comes at once, without a step, and parent before child. The child keeps its
        // own flag and is inactive only through its parent, which is why the parent's return
        // brings it back.
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable" }, j);

        j.Clear();
        host.Step();
        Assert.Empty(j); // nothing updates while inactive

        parent.SetActive(true);
        Assert.Equal(new[] { "p.OnEnable", "c.OnEnable" }, j);
    }

    [Fact]
    public void An_object_created_inactive_wakes_only_when_activated()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var j = new List<string>();
        var go = new GameObject("a");
        // Off before the component is added, so Awake can't run yet. The step below passes without
        // a hook but still uses up the first frame.
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        p.Journal = j;
        host.Step();
        Assert.Empty(j);
        go.SetActive(true);
        host.Step(); // the second frame holds the first fixed step
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.FixedUpdate", "p.Update", "p.LateUpdate" }, j);
    }

    [Fact]
    public void Disabling_a_component_stops_its_updates_but_not_its_siblings()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var j = new List<string>();
        var go = new GameObject("a");
        var a = AddProbe(go, j, "a");
        AddProbe(go, j, "b");
        host.Step();
        j.Clear();
        a.Enabled = false;
        host.Step();
        Assert.Equal(new[] { "a.OnDisable", "b.FixedUpdate", "b.Update", "b.LateUpdate" }, j);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_delayed_destroy_for_its_time()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var j = new List<string>();
        var a = new GameObject("a");
        var b = new GameObject("b");
        AddProbe(a, j, "a");
        AddProbe(b, j, "b");
        host.Step();

        Objects.Destroy(a);
        Assert.False(a.IsDestroyed);
        // Called at 1/60 s, so b is due at about 0.517 s. The step and 0.45 s bring the clock to
        // 29/60 = 0.483 s, and the last 0.05 s to 32/60 = 0.533 s.
        Objects.Destroy(b, 0.5f);
        host.Step();
        Assert.True(a.IsDestroyed);
        Assert.Contains("a.OnDestroy", j);
        Assert.False(b.IsDestroyed);

        host.Advance(0.45);
        Assert.False(b.IsDestroyed);
        host.Advance(0.05);
        Assert.True(b.IsDestroyed);
        Assert.Equal(new[] { "b.OnDisable", "b.OnDestroy" }, j.Where(e => e.StartsWith("b.O") && e != "b.OnEnable"));
    }

    [Fact]
    public void Destroying_a_parent_destroys_children_and_a_never_awoken_component_gets_no_destroy_hook()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var j = new List<string>();
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.Transform);
        // The child is switched off itself, so activating the parent in AddProbe doesn't wake it,
        // and its probe has still had no Awake when the parent goes.
        child.SetActive(false);
        var sleeping = child.AddComponent<Probe>();
        sleeping.Journal = j;
        sleeping.Label = "c";
        AddProbe(parent, j, "p");
        Objects.DestroyImmediate(parent);
        Assert.True(child.IsDestroyed);
        Assert.True(sleeping.IsDestroyed);
        Assert.DoesNotContain(j, e => e.StartsWith("c."));
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.OnDisable", "p.OnDestroy" }, j);
        Assert.Empty(host.Context.Scenes.ActiveScene.Roots);
    }

    [Fact]
    public void A_component_enabled_during_update_starts_on_the_next_frame()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var j = new List<string>();
        var go = new GameObject("a");
        var spawner = go.AddComponent<Spawner>();
        spawner.Journal = j;
        // The probe appears inside the first frame's update: Awake and OnEnable run at once, but
        // Start, and with it the same frame's LateUpdate, has to wait.
        host.Step();
        Assert.Equal(new[] { "s.Awake", "s.OnEnable" }, j);
        j.Clear();
        host.Step();
        Assert.Equal(new[] { "s.Start", "s.FixedUpdate", "s.Update", "s.LateUpdate" }, j); // frame 2 holds a fixed step
    }

    // In one update pass a member switches others off (and maybe on again): each of the members
    // the pass began with is called at its place unless it is off by then, and nothing is called twice.
    [Theory]
    [InlineData("a c", "", "a.Update s.Update d.Update")]
    [InlineData("c", "c", "a.Update s.Update c.Update d.Update")]
    [InlineData("a c d", "a", "a.Update s.Update")]
    [InlineData("", "", "a.Update s.Update c.Update d.Update")]
    public void Members_switched_off_and_on_during_an_update_pass(string off, string onAgain, string expected)
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var j = new List<string>();
        var go = new GameObject("a");
        var probes = new Dictionary<string, Component> { ["a"] = AddProbe(go, j, "a") };
        // Added between a and c, so the pass runs a, s, c, d: a has had its call when s switches,
        // c and d have not.
        var switcher = go.AddComponent<Switcher>();
        switcher.Journal = j;
        probes["c"] = AddProbe(go, j, "c");
        probes["d"] = AddProbe(go, j, "d");
        host.Step();
        switcher.Off = off.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(k => probes[k]).ToList();
        switcher.OnAgain = onAgain.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(k => probes[k]).ToList();
        j.Clear();
        host.Step();
        // The dot keeps FixedUpdate and LateUpdate out of the filter: "a.LateUpdate" doesn't end
        // with ".Update".
        Assert.Equal(expected.Split(' '), j.Where(e => e.EndsWith(".Update")));
    }

    private sealed class Switcher : Component
    {
        public List<string> Journal = new();
        public List<Component> Off = new(), OnAgain = new();

        protected internal override void Update()
        {
            Journal.Add("s.Update");
            // Off goes first, so a component named in both lists ends up enabled; c, off and on
            // again this way, still gets its one call. The lists are then cleared, which makes the
            // switch happen in one frame only.
            foreach (var c in Off) c.Enabled = false;
            foreach (var c in OnAgain) c.Enabled = true;
            Off.Clear();
            OnAgain.Clear();
        }
    }

    private sealed class Spawner : Component
    {
        public List<string> Journal = new();
        /// <summary>
        /// Keeps the spawn to the first update; otherwise a further probe would join the journal in
        /// each later frame.
        /// </summary>
        private bool spawned;

        protected internal override void Update()
        {
            if (spawned) return;
            spawned = true;
            var go = new GameObject("spawned");
            go.SetActive(false);
            var p = go.AddComponent<Probe>();
            p.Journal = Journal;
            p.Label = "s";
            go.SetActive(true);
        }
    }
}
