/*
 * Makes components, listeners and scene builders throw on purpose, and checks that the engine logs
 * the failure and carries on. Thrower fails in one chosen call, while Probe and Tally components
 * beside it record what still reaches them. Each test first announces the error with ExpectError,
 * because a host throws on Dispose if its log holds an error line nobody expected. It then steps
 * the host and checks both the recorded calls and the single error line.
 */
using System.Numerics;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Input;
using TramTangle.Engine.Logging;
using TramTangle.Engine.Physics;
using TramTangle.Engine.Scene;
using TramTangle.Engine.UI;
using TramTangle.Tests.Engine.Physics;
using static TramTangle.Tests.Engine.UI.UiTestKit;

namespace TramTangle.Tests.Engine.Core;

/// <summary>
/// A component that throws in one of its engine calls: the call is logged once with the object's
/// path, the component and the call, and every other component still gets its calls that frame.
/// </summary>
public class GuardedHookTests
{
    /// <summary>Throws, on every call, from the one hook or handler named in FailIn.</summary>
    private sealed class Thrower : Component, IPointerPressHandler, IPointerDragHandler, IPointerReleaseHandler, ITriggerHandler,
        IUiPointerDownHandler, IUiPointerUpHandler, IUiPointerClickHandler
    {
        /// <summary>
        /// Compared with the name each method passes to Maybe. It is set after AddComponent, so a
        /// test that wants Awake or OnEnable to fail must add the component to an inactive object.
        /// </summary>
        public string FailIn = "";

        /// <summary>
        /// The message is the hook's name followed by "broke", the text AssertLoggedOnce looks for
        /// in the log.
        /// </summary>
        private void Maybe(string hook)
        {
            if (hook == FailIn) throw new InvalidOperationException(hook + " broke");
        }

        protected override void Awake() => Maybe("Awake");
        protected override void OnEnable() => Maybe("OnEnable");
        protected override void Start() => Maybe("Start");
        protected internal override void Update() => Maybe("Update");
        protected internal override void FixedUpdate() => Maybe("FixedUpdate");
        protected internal override void LateUpdate() => Maybe("LateUpdate");
        protected override void OnDisable() => Maybe("OnDisable");
        protected override void OnDestroy() => Maybe("OnDestroy");
        public void OnPointerPressed() => Maybe("OnPointerPressed");
        public void OnPointerDragged() => Maybe("OnPointerDragged");
        public void OnPointerReleased() => Maybe("OnPointerReleased");
        public void OnTriggerEnter(Collider other) => Maybe("OnTriggerEnter");
        public void OnPointerDown(UiPointerEvent e) => Maybe("OnPointerDown");
        public void OnPointerUp(UiPointerEvent e) => Maybe("OnPointerUp");
        public void OnPointerClick(UiPointerEvent e) => Maybe("OnPointerClick");
    }

    /// <summary>Counts the handler calls it gets.</summary>
    private sealed class Tally : Component, IPointerPressHandler, IPointerDragHandler, IPointerReleaseHandler, ITriggerHandler,
        IUiPointerDownHandler, IUiPointerUpHandler, IUiPointerClickHandler
    {
        /// <summary>
        /// A handler that was never called has no entry, so reading its count throws and fails the
        /// test.
        /// </summary>
        public readonly Dictionary<string, int> Calls = new();
        private void Count(string what) => Calls[what] = Calls.GetValueOrDefault(what) + 1;
        public void OnPointerPressed() => Count("press");
        public void OnPointerDragged() => Count("drag");
        public void OnPointerReleased() => Count("release");
        public void OnTriggerEnter(Collider other) => Count("trigger");
        public void OnPointerDown(UiPointerEvent e) => Count("down");
        public void OnPointerUp(UiPointerEvent e) => Count("up");
        public void OnPointerClick(UiPointerEvent e) => Count("click");
    }

    private static List<string> Errors(HeadlessHost host) =>
        host.Context.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();

    /// <summary>
    /// Holds only when the whole log has exactly one error line. The path is matched with its
    /// quotes, so a longer path that merely contains it doesn't pass.
    /// </summary>
    private static void AssertLoggedOnce(HeadlessHost host, string path, string component, string hook)
    {
        var line = Assert.Single(Errors(host));
        Assert.Contains($"'{path}'", line);
        Assert.Contains(component, line);
        Assert.Contains(hook, line);
        Assert.Contains(hook + " broke", line);
    }

    /// <summary>
    /// The label becomes the prefix of each journal entry, as in "same.Update", which lets several
    /// probes share one journal. The journal is assigned after AddComponent, so on an active object
    /// the first calls could come too early to be recorded.
    /// </summary>
    private static Probe AddProbe(GameObject go, List<string> journal, string label)
    {
        var p = go.AddComponent<Probe>();
        p.Journal = journal;
        p.Label = label;
        return p;
    }

    [Theory]
    [InlineData("Awake")]
    [InlineData("OnEnable")]
    [InlineData("Start")]
    [InlineData("Update")]
    [InlineData("FixedUpdate")]
    [InlineData("LateUpdate")]
    [InlineData("OnDisable")]
    [InlineData("OnDestroy")]
    public void A_hook_that_throws_every_time_is_logged_once_and_the_other_components_get_their_calls(string hook)
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        host.ExpectError("Canvas/WinPanel/Next");
        var journal = new List<string>();
        var panel = new GameObject("WinPanel", new GameObject("Canvas").Transform);
        var next = new GameObject("Next", panel.Transform);
        var other = new GameObject("Other");
        // Inactive objects hold back Awake and OnEnable until SetActive(true), which leaves time
        // to set FailIn and the journals.
        next.SetActive(false);
        other.SetActive(false);
        var thrower = next.AddComponent<Thrower>();
        thrower.FailIn = hook;
        AddProbe(next, journal, "same");   // after the thrower on its own object
        AddProbe(other, journal, "other"); // on an object after it

        // The thrower's object goes first, so a failure that escaped would also cost the other
        // object its calls.
        foreach (var go in new[] { next, other }) go.SetActive(true);
        host.Step(30);
        // Off and on again gives OnDisable and OnEnable a second round, while Awake and Start must
        // not repeat.
        foreach (var go in new[] { next, other }) go.SetActive(false);
        foreach (var go in new[] { next, other }) go.SetActive(true);
        host.Step();
        Objects.Destroy(next);
        Objects.Destroy(other);
        host.Step();

        // Both probes saw the same calls as a probe beside no thrower would.
        var same = journal.Where(e => e.StartsWith("same.")).Select(e => e["same.".Length..]).ToList();
        // With the prefixes cut off, the two lists can be compared entry by entry, in order as
        // well as in number.
        var others = journal.Where(e => e.StartsWith("other.")).Select(e => e["other.".Length..]).ToList();
        Assert.Equal(others, same);
        // Update and LateUpdate run in 30 + 1 + 1 = 32 frames; the last one counts because
        // destroyed objects still get the frame that follows Destroy. OnDisable comes once from
        // SetActive(false) and once from the destruction. FixedUpdate keeps its own pace and falls
        // 26 times within these frames.
        Assert.Equal((1, 2, 1, 32, 26, 32, 2, 1), (Count("Awake"), Count("OnEnable"), Count("Start"), Count("Update"),
            Count("FixedUpdate"), Count("LateUpdate"), Count("OnDisable"), Count("OnDestroy")));
        // When Update is the failing hook, the thrower fails 32 times but may leave only one line.
        AssertLoggedOnce(host, "Canvas/WinPanel/Next", nameof(Thrower), hook);
        Assert.Equal(Count(hook), thrower.FailureCount(hook)); // every later failure was counted
        return;

        int Count(string h) => same.Count(e => e == h);
    }

    [Theory]
    [InlineData("OnPointerPressed")]
    [InlineData("OnPointerDragged")]
    [InlineData("OnPointerReleased")]
    [InlineData("OnTriggerEnter")]
    public void A_collider_handler_that_throws_is_logged_once_and_the_next_handler_is_still_told(string handler)
    {
        using var host = PhysicsScene.NewHost();
        using var _ = host.Enter();
        host.ExpectError("Board/Bus");
        PhysicsScene.TopDownCamera();
        var bus = new GameObject("Bus", new GameObject("Board").Transform);
        bus.Transform.Position = new Vector3(1, 0, 1);
        bus.AddComponent<BoxCollider>();
        bus.AddComponent<Rigidbody>().IsKinematic = true;
        // The object is already active here, which does no harm: these handlers are first called
        // in the steps below, after FailIn is set. Thrower is added before Tally, so Tally is the
        // handler that must still be told.
        bus.AddComponent<Thrower>().FailIn = handler;
        var tally = bus.AddComponent<Tally>();
        // A little lower than the bus, so the pointer ray meets the bus first.
        PhysicsScene.Box("Cell", new Vector3(1, -0.6f, 1), trigger: true);

        // The second round makes a press, drag or release handler fail again, which must not add
        // another log line.
        for (var round = 0; round < 2; round++)
        {
            host.PointerDownAtWorld(new Vector3(1, 0, 1));
            host.Step();
            host.PointerMoveToWorld(new Vector3(1.2f, 0, 1));
            host.Step(3);
            host.PointerUp();
            host.Step();
        }

        // Each round holds the pointer for three steps after the move and each step counts as a
        // drag, so 2 * 3 = 6, though the pointer moved only once per round. The bus stays where it
        // is, inside the cell, so the trigger is entered only once.
        Assert.Equal((2, 6, 2, 1), (tally.Calls["press"], tally.Calls["drag"], tally.Calls["release"], tally.Calls["trigger"]));
        AssertLoggedOnce(host, "Board/Bus", nameof(Thrower), handler);
    }

    /// <summary>
    /// A failing click listener is a plain delegate and no component, so the log must name the
    /// Button whose event called it.
    /// </summary>
    [Theory]
    [InlineData("OnPointerDown", nameof(Thrower))]
    [InlineData("OnPointerUp", nameof(Thrower))]
    [InlineData("OnPointerClick", nameof(Thrower))]
    [InlineData("OnClick", nameof(Button))]
    public void An_interface_handler_or_click_listener_that_throws_is_logged_once_and_the_rest_still_run(string handler, string component)
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        host.ExpectError("Canvas/WinPanel/Next");
        var canvas = MakeCanvas("Canvas");
        var panel = Box(canvas.Transform, "WinPanel", 0, 0, 1000, 1000);
        var next = Box(panel.Transform, "Next", 100, 100, 300, 200).GameObject;
        var button = next.AddComponent<Button>();
        next.AddComponent<Thrower>().FailIn = handler;
        var tally = next.AddComponent<Tally>();
        var listened = 0;
        // Added before the counting listener, so that one can only be reached if the event
        // survives the exception. The message has the form AssertLoggedOnce expects.
        button.OnClick.AddListener(() =>
        {
            if (handler == "OnClick") throw new InvalidOperationException("OnClick broke");
        });
        button.OnClick.AddListener(() => listened++);
        host.Step();

        // Two clicks make the chosen handler fail twice. They also show that a failure in the down
        // handler doesn't cancel the up and click that follow it.
        host.Click(Screen(200, 200));
        host.Click(Screen(200, 200));

        Assert.Equal((2, 2, 2, 2), (tally.Calls["down"], tally.Calls["up"], tally.Calls["click"], listened));
        AssertLoggedOnce(host, "Canvas/WinPanel/Next", component, handler);
    }

    [Theory]
    [InlineData("PauseChanged")]
    [InlineData("SceneLoaded")]
    [InlineData("Completed")]
    public void An_engine_event_listener_that_throws_is_logged_and_the_later_listeners_still_run(string eventName)
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        host.ExpectError(eventName);
        var ticks = new GameObject("Ticker").AddComponent<Probe>();
        ticks.Journal = new List<string>();
        // Two of the cases load a scene, and the ticker has to outlive that to record both frames.
        Objects.DontDestroyOnLoad(ticks.GameObject);
        var heard = 0;
        host.Context.Scenes.Register("Game", _ => new GameObject("Board"));
        // Each case adds the throwing listener before the counting one, then leads to a single
        // raise of its event. Listeners for Completed can only be added afterwards, on the object
        // LoadScene returns.
        switch (eventName)
        {
            case "PauseChanged":
                host.Context.App.PauseChanged += _ => throw new InvalidOperationException("listener broke");
                host.Context.App.PauseChanged += _ => heard++;
                host.Context.App.ReportBackground(true);
                break;
            case "SceneLoaded":
                host.Context.Scenes.SceneLoaded += _ => throw new InvalidOperationException("listener broke");
                host.Context.Scenes.SceneLoaded += _ => heard++;
                host.Context.Scenes.LoadScene("Game");
                break;
            default:
                var load = host.Context.Scenes.LoadScene("Game");
                load.Completed += _ => throw new InvalidOperationException("listener broke");
                load.Completed += _ => heard++;
                break;
        }
        host.Step(2);

        Assert.Equal(1, heard);
        Assert.Equal(2, ticks.Journal.Count(e => e == "p.LateUpdate")); // both frames ran to their end
        var line = Assert.Single(Errors(host));
        Assert.Contains(eventName, line);
        Assert.Contains("listener broke", line);
    }

    [Fact]
    public void A_scene_builder_that_throws_is_logged_and_the_frame_goes_on_with_what_it_built()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        host.ExpectError("Scene 'Game'");
        // The board exists before the exception, so the test can tell whether what was already
        // built is kept and updated.
        host.Context.Scenes.Register("Game", _ =>
        {
            new GameObject("Board").AddComponent<Probe>().Journal = new List<string>();
            throw new InvalidOperationException("builder broke");
        });
        host.Context.Scenes.LoadScene("Game");
        host.Step(2);

        var board = host.Context.Scenes.Find("Board")!.GetComponent<Probe>()!;
        // Journal entries read label, dot, call, so the part after the dot is the name of the
        // call.
        Assert.Contains("Update", board.Journal.Select(e => e.Split('.')[1]));
        // The failed scene still becomes the active one.
        Assert.Equal("Game", host.Context.Scenes.ActiveScene.Address);
        Assert.Contains("builder broke", Assert.Single(Errors(host)));
    }

    [Fact]
    public void A_host_event_listener_that_throws_every_time_is_logged_once_and_the_later_listeners_still_run()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        host.ExpectError("listener broke");
        // The event is created without a reference to a host; the host entered above is the one
        // whose log receives its error.
        var moved = new HostEvent();
        var heard = 0;
        moved.Add(() => throw new InvalidOperationException("listener broke"));
        moved.Add(() => heard++);

        // Five raises must reach the second listener five times and still leave one error line,
        // not five.
        for (var i = 0; i < 5; i++) moved.Raise();

        Assert.Equal(5, heard);
        Assert.Contains("listener broke", Assert.Single(Errors(host)));
    }
}
