/*
 * Checks how object trees are copied, how objects are found and replaced, and how hosts are kept
 * apart. The copy tests fill a template's component with references and lists, instantiate it and
 * compare the result with the template by identity. The search and load tests change what is
 * active or loaded and ask again. The last two tests enter several hosts, in turn or on parallel
 * threads, since the entered host decides where new objects and per-host values go.
 */
using System.Numerics;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Scene;

namespace TramTangle.Tests.Engine.Core;

public class SceneTests
{
    /// <summary>
    /// Each field is one case for the copier: references into the tree (Inner, Peer, Anchor,
    /// Points) must move to the copy, a reference out of it (Outside) must stay, and the array must
    /// be duplicated. AwakeCount tells whether hooks ran: 0 on the template, 1 on the copy.
    /// </summary>
    private sealed class Holder : Component
    {
        public GameObject? Inner;
        public Holder? Peer;
        public Transform? Anchor;
        public GameObject? Outside;
        public List<Transform> Points = new();
        public int[] Numbers = { 1, 2 };
        public float Speed;
        public int AwakeCount;
        protected override void Awake() => AwakeCount++;
    }

    [Fact]
    public void Instantiate_copies_the_tree_values_and_points_inner_references_at_the_copies()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var entered = host.Enter();
        using var _ = host.Enter();
        var outside = new GameObject("outside");
        var template = GameObject.CreateTemplate("bus");
        template.Tag = "Vehicle";
        template.Layer = 7;
        // Parented to a template, seat becomes part of it, so references to it count as inner
        // ones.
        var inner = new GameObject("seat", template.Transform);
        inner.Transform.LocalPosition = new Vector3(0, 0, 1);
        var h = template.AddComponent<Holder>();
        h.Inner = inner;
        h.Peer = h;
        h.Anchor = inner.Transform;
        h.Outside = outside;
        h.Points.Add(inner.Transform);
        h.Speed = 30;
        Assert.True(template.IsTemplate);
        Assert.Equal(0, h.AwakeCount); // templates never run hooks

        var copy = Objects.Instantiate(template, new Vector3(4, 0, 0), Quaternion.Identity);
        var ch = copy.GetComponent<Holder>()!;
        Assert.False(copy.IsTemplate);
        Assert.True(copy.ActiveInHierarchy);
        Assert.Equal(1, ch.AwakeCount);
        Assert.Equal(("Vehicle", 7, 30f), (copy.Tag, copy.Layer, ch.Speed));
        Assert.NotSame(inner, ch.Inner);
        Assert.Same(copy.Transform.GetChild(0).GameObject, ch.Inner);
        Assert.Same(ch, ch.Peer);
        Assert.Same(ch.Inner!.Transform, ch.Anchor);
        Assert.Same(outside, ch.Outside);
        Assert.Same(ch.Anchor, Assert.Single(ch.Points));
        Assert.NotSame(h.Numbers, ch.Numbers);
        // The position (4, 0, 0) given to Instantiate plus the seat's local (0, 0, 1), with no
        // rotation, gives (4, 0, 1).
        Assert.Equal(new Vector3(4, 0, 1), ch.Inner.Transform.Position);

        ch.Points.Clear();
        Assert.Single(h.Points); // lists are not shared
        host.Step();
    }

    /// <summary>Plain data a component owns: seats of one piece and a count, as a bus piece holds them.</summary>
    private sealed class Part
    {
        public List<Transform> Seats = new();
        public Transform? Main;
        public int Used;
        public Part? Next;
    }

    private sealed class PartHolder : Component
    {
        public List<Part> Parts = new();
        public Part? First;
        /// <summary>
        /// A reference inside a value type: copying the tuple as it stands would leave Seat
        /// pointing into the template.
        /// </summary>
        public (int Index, Transform? Seat) Pair;
        public TramTangle.Engine.Audio.AudioClip? Sound;
        public List<int> Counts = new();
    }

    [Fact]
    public void Instantiate_gives_the_copy_its_own_plain_objects_pointing_into_the_copy()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var entered = host.Enter();
        var template = GameObject.CreateTemplate("bus");
        var seat = new GameObject("seat", template.Transform).Transform;
        var other = new GameObject("other", template.Transform).Transform;
        var holder = template.AddComponent<PartHolder>();
        // The braces add to the list Part has already created; they don't assign a new one. second
        // is built before first because first links to it.
        var second = new Part { Main = other, Seats = { other } };
        var first = new Part { Main = seat, Seats = { seat, other }, Next = second };
        holder.Parts.AddRange(new[] { first, second });
        holder.First = first;
        holder.Pair = (1, seat);
        holder.Sound = TramTangle.Engine.Audio.AudioClip.Tone(440, 0.05f);
        holder.Counts.AddRange(new[] { 3, 1 });

        var copy = Objects.Instantiate(template).GetComponent<PartHolder>()!;
        // Children keep the order they were created in, so 0 is seat and 1 is other.
        var copySeat = copy.Transform.GetChild(0);
        var copyOther = copy.Transform.GetChild(1);

        Assert.NotSame(first, copy.First);
        // One part met by several ways must become one copy. A copier that took each field by
        // itself would make separate parts for Parts[0] and First, and a change through one would
        // not show in the other.
        Assert.Same(copy.Parts[0], copy.First);
        Assert.Same(copy.Parts[1], copy.First!.Next);
        Assert.Equal(new[] { copySeat, copyOther }, copy.First.Seats);
        Assert.Same(copySeat, copy.First.Main);
        Assert.Same(copyOther, copy.Parts[1].Main);
        Assert.Same(copySeat, copy.Pair.Seat);
        copy.First.Used++;
        Assert.Equal(0, first.Used);
        // Lists of plain values and of references alike are the copy's own.
        Assert.NotSame(holder.Parts, copy.Parts);
        Assert.NotSame(holder.Counts, copy.Counts);
        Assert.Equal(new[] { 3, 1 }, copy.Counts);
        copy.Counts.Add(7);
        Assert.Equal(2, holder.Counts.Count);
        // A clip never changes: copies share it, so a host can cache what it loaded for it.
        Assert.Same(holder.Sound, copy.Sound);
    }

    private sealed class Sought : Component { }

    // Each case leaves a Sought out of the search's reach, searches (and misses), then brings it in.
    public static TheoryData<string> WaysIntoReach => new()
    {
        "created", "component added", "activated", "parent activated", "moved out of a template", "instantiated", "survives loads",
    };

    [Theory]
    [MemberData(nameof(WaysIntoReach))]
    public void A_search_that_found_nothing_finds_what_comes_into_reach_later(string way)
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var holder = new GameObject("holder");
        var template = GameObject.CreateTemplate("template");
        template.AddComponent<Sought>();
        var inactive = new GameObject("inactive");
        inactive.AddComponent<Sought>();
        inactive.SetActive(false);
        // child stays active itself and is out of reach only through hidden, unlike inactive,
        // whose own flag is off.
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        var child = new GameObject("child", hidden.Transform);
        child.AddComponent<Sought>();

        Assert.Null(Objects.FindObjectOfType<Sought>());
        // Asked twice so that a remembered miss, if the search keeps one, is in place before the
        // change below.
        Assert.Null(Objects.FindObjectOfType<Sought>());
        Sought? expected = null;
        switch (way)
        {
            case "created": expected = new GameObject("new").AddComponent<Sought>(); break;
            case "component added": expected = holder.AddComponent<Sought>(); break;
            case "activated": inactive.SetActive(true); expected = inactive.GetComponent<Sought>(); break;
            case "parent activated": hidden.SetActive(true); expected = child.GetComponent<Sought>(); break;
            // The copy of a template is live at once, while the template's own component stays out
            // of reach, so the copy is the one match.
            case "moved out of a template": expected = Objects.Instantiate(template).GetComponent<Sought>(); break;
            case "instantiated": expected = Objects.Instantiate(inactive, holder.Transform).GetComponent<Sought>(); break;
            case "survives loads":
                var kept = new GameObject("kept");
                // Off before the component is added, so the search below still misses. Marking the
                // object to survive loads must not hide it from the search once it is activated;
                // no load takes place here.
                kept.SetActive(false);
                expected = kept.AddComponent<Sought>();
                Assert.Null(Objects.FindObjectOfType<Sought>());
                Objects.DontDestroyOnLoad(kept);
                kept.SetActive(true);
                break;
        }
        if (way == "instantiated")
        {
            // A copy of an inactive object is inactive too: still out of reach until it comes alive.
            Assert.Null(Objects.FindObjectOfType<Sought>());
            expected!.GameObject.SetActive(true);
        }
        Assert.NotNull(expected);
        // Just one Sought is in reach in each case, so there is one right answer.
        Assert.Same(expected, Objects.FindObjectOfType<Sought>());
    }

    [Fact]
    public void Loading_a_scene_replaces_its_objects_and_keeps_those_that_survive_loads()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var entered = host.Enter();
        using var _ = host.Enter();
        var scenes = host.Context.Scenes;
        var built = new List<string>();
        scenes.Register("First", s => { built.Add(s.Address); new GameObject("menu"); });
        scenes.Register("Game", s => { built.Add(s.Address); new GameObject("board"); });
        host.StartScene("First");
        var keeper = new GameObject("keeper");
        Objects.DontDestroyOnLoad(keeper);
        var menu = scenes.Find("menu")!;

        var done = false;
        var op = scenes.LoadScene("Game");
        // Subscribing after the call is early enough because the load waits for the next step. An
        // unknown address, further down, is marked as failed without a step.
        op.Completed += _ => done = true;
        Assert.False(done); // loads happen on the main loop, at the next frame
        Assert.False(menu.IsDestroyed);
        host.Step();
        Assert.True(done);
        Assert.True(menu.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.NotNull(scenes.Find("board"));
        Assert.Equal("Game", scenes.ActiveScene.Address);
        Assert.Equal(new[] { "First", "Game" }, built);

        host.ExpectError("Scene 'Nowhere' couldn't be loaded");
        var missing = scenes.LoadScene("Nowhere");
        Assert.True(missing.Failed);
        Assert.True(host.Context.Log.Contains("Nowhere"));
    }

    [Fact]
    public void Host_locals_and_host_events_are_separate_per_host()
    {
        var value = new HostLocal<int>(() => 7);
        var evt = new HostEvent();
        using var a = HeadlessHost.CreateTemporary();
        using var b = HeadlessHost.CreateTemporary();
        var calls = new List<string>();
        // The factory's 7 is what a host sees until it sets its own value, so a's 1 must not show
        // in b. Raise calls the handlers added under the entered host: b's first, then a's, which
        // gives "b", "a".
        using (a.Enter()) { value.Value = 1; evt.Add(() => calls.Add("a")); }
        using (b.Enter()) { Assert.Equal(7, value.Value); evt.Add(() => calls.Add("b")); evt.Raise(); }
        using (a.Enter()) { Assert.Equal(1, value.Value); evt.Raise(); }
        Assert.Equal(new[] { "b", "a" }, calls);
    }

    [Fact]
    public void Hosts_run_side_by_side_on_parallel_threads()
    {
        var results = new double[4];
        // Each pass enters its own host on the thread it runs on and writes to its own slot of
        // results, so the array needs no lock. Host i runs 1 + i seconds of 60 frames; i = 2 gives
        // 180.
        Parallel.For(0, 4, i =>
        {
            using var host = HeadlessHost.CreateTemporary();
            using var entered = host.Enter();
            using var _ = host.Enter();
            var go = new GameObject("counter");
            var c = go.AddComponent<Counter>();
            host.Advance(1 + i);
            results[i] = c.Frames;
        });
        Assert.Equal(new double[] { 60, 120, 180, 240 }, results);
    }

    private sealed class Counter : Component
    {
        public int Frames;
        protected internal override void Update() => Frames++;
    }
}
