/*
 * Checks what starts and ends a tutorial stage: collision, button click, event, distance, manual
 * call and automatic run. Arrange gives a stage a fresh target for one kind and returns an action
 * that fires it, so a single theory can cover five kinds through the same steps. The other tests
 * build their triggers by hand to reach edge cases such as tags, exact distances, arming twice and
 * faulty set-up. Targets are mostly set before Run, because Run is what arms the first stage.
 * Results are read from the rig's Journal, listener counts and the host's log.
 */
using System.Numerics;
using TARNWELL.TUTORIAL_SYSTEM;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Physics;
using TramTangle.Engine.Scene;
using TramTangle.Engine.UI;
using static TramTangle.Tests.Engine.Physics.PhysicsScene;

namespace TramTangle.Tests.Game.TutorialSystem;

public class TutorialTriggerTests
{
    /// <summary>Sets the stage's start or end trigger to the kind with a fresh target, and says how to fire it.</summary>
    private static Action Arrange(HeadlessHost host, TutorialRig rig, TutorialStage stage, TriggerType kind, bool start)
    {
        // Adding the bool to the object names keeps the start and end targets apart when both are
        // arranged for one stage.
        switch (kind)
        {
            case TriggerType.Collision:
            {
                // The start gate is at x = 5 and the end gate at x = -5. A visitor moved into the
                // start gate is therefore ten units from the end gate and cannot fire both.
                var watched = Box("Gate" + start, new Vector3(start ? 5 : -5, 0, 0));
                var visitor = Box("Visitor" + start, new Vector3(0, 0, 8), new Vector3(0.5f));
                visitor.GameObject.Tag = "Player";
                // The visitor is moved by setting its position, so its body is kinematic and is
                // not pushed about by the simulation.
                Body(visitor, kinematic: true);
                var target = new TutorialColliderTrigger { CollisionTag = "Player", IsTrigger = true, YourCollider = watched };
                if (start) stage.StartCollisionTarget = target; else stage.EndCollisionTarget = target;
                // Firing means placing the visitor right inside the watched box. The contact is
                // noticed during a later step, so the caller must step the host afterwards.
                return () => visitor.Transform.Position = watched.Transform.Position;
            }
            case TriggerType.ButtonClick:
            {
                var button = new GameObject("Button" + start).AddComponent<Button>();
                if (start) stage.StartButtonTarget = button; else stage.EndButtonTarget = button;
                return button.OnClick.Invoke;
            }
            case TriggerType.Event:
            {
                var trigger = new GameObject("Event" + start).AddComponent<TutorialEventTrigger>();
                if (start) stage.StartEventTriggerTarget = trigger; else stage.EndEventTriggerTarget = trigger;
                return trigger.CallMyEvent;
            }
            case TriggerType.Distance:
            {
                var a = new GameObject("A" + start).Transform;
                var b = new GameObject("B" + start).Transform;
                // Ten units apart against a limit of 1. Firing moves B to 0.99, just inside the
                // limit.
                b.Position = new Vector3(10, 0, 0);
                var trigger = new TutorialDistanceTrigger { A = a, B = b, MinDistance = 1 };
                if (start) stage.StartDistanceTriggerTarget = trigger; else stage.EndDistanceTriggerTarget = trigger;
                return () => b.Position = new Vector3(0.99f, 0, 0);
            }
            case TriggerType.ManualCall:
                // Both indices are fixed at 0, so this kind only suits a stage that is the first
                // of the first tutorial.
                return () => _ = start ? rig.Manager.StageStarted(0, 0) : rig.Manager.StageCompleted(0, 0);
            default:
                return () => { };
        }
    }

    [Theory]
    [InlineData(TriggerType.Collision)]
    [InlineData(TriggerType.ButtonClick)]
    [InlineData(TriggerType.Event)]
    [InlineData(TriggerType.Distance)]
    [InlineData(TriggerType.ManualCall)]
    public void Each_trigger_kind_starts_a_stage_only_when_fired_and_ends_it_the_same_way(TriggerType kind)
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var rig = new TutorialRig();
        // The same kind is used for both ends, so the asserts also show that firing the start does
        // not fire the end.
        var stage = rig.Stage(rig.Tutorial("T"), "A", start: kind, end: kind, withModule: true);
        var fireStart = Arrange(host, rig, stage, kind, start: true);
        var fireEnd = Arrange(host, rig, stage, kind, start: false);
        rig.Run(host);
        // Several steps pass with nothing fired, to show that arming alone does not start the
        // stage.
        host.Step(3);
        Assert.DoesNotContain("stage T/A start", rig.Journal);
        fireStart();
        host.Step(3);
        Assert.Contains("stage T/A start", rig.Journal);
        Assert.True(TutorialRig.Shown(stage));
        Assert.DoesNotContain("stage T/A end", rig.Journal);
        fireEnd();
        host.Step(3);
        Assert.Equal(["start T", "stage T/A start", "stage T/A end", "done T", "all done"], rig.Journal);
        Assert.False(TutorialRig.Shown(stage));
    }

    [Fact]
    public void An_automatic_end_with_no_delay_completes_the_stage_a_twentieth_of_a_second_after_arming()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var rig = new TutorialRig();
        rig.Stage(rig.Tutorial("T"), "A", end: TriggerType.AutomaticRun);
        rig.Run(host);
        // Read straight after Run, which arms the stage, so the difference below measures the
        // automatic end's own wait.
        var armed = host.Time;
        Assert.True(host.AdvanceUntil(() => rig.Journal.Contains("stage T/A end"), 1));
        // The lower bound is the wait of 0.05 s. The upper one adds 1.5 sixtieths of a second,
        // giving 0.075 s, because the end can only be seen on a whole step.
        Assert.InRange(host.Time - armed, 0.05, 0.05 + 1.5 / 60);
    }

    [Theory]
    [InlineData("player")]
    [InlineData("Enemy")]
    public void A_collider_trigger_ignores_other_tags_even_one_differing_only_in_case(string tag)
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var rig = new TutorialRig();
        var stage = rig.Stage(rig.Tutorial("T"), "A", start: TriggerType.Collision);
        var watched = Box("Gate", new Vector3(5, 0, 0));
        var visitor = Box("Visitor", new Vector3(0, 0, 8), new Vector3(0.5f));
        visitor.GameObject.Tag = tag;
        Body(visitor, kinematic: true);
        stage.StartCollisionTarget = new TutorialColliderTrigger { CollisionTag = "Player", IsTrigger = true, YourCollider = watched };
        rig.Run(host);
        // Arming the stage changes the watched collider: it becomes a trigger, as the target's
        // setting asks, and is given a rigidbody, which is also logged.
        Assert.True(watched.IsTrigger);
        Assert.NotNull(watched.GetComponent<Rigidbody>());
        Assert.Contains(host.Context.Log.Lines, l => l.Text.Contains("Added rigidbody to Target Collider(name:Gate) in stage 'A'"));
        // The overlap is the same one that fires the trigger for the tag "Player", so only the tag
        // can be the reason that nothing starts.
        visitor.Transform.Position = watched.Transform.Position;
        host.Step(3);
        Assert.DoesNotContain("stage T/A start", rig.Journal);
    }

    [Fact]
    public void A_collision_for_a_stage_that_is_not_running_is_refused_without_a_line()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var rig = new TutorialRig();
        var t = rig.Tutorial("T");
        rig.Stage(t, "A");
        var later = rig.Stage(t, "B", start: TriggerType.ManualCall);
        var watched = Box("Gate", new Vector3(5, 0, 0));
        var visitor = Box("Visitor", new Vector3(0, 0, 8), new Vector3(0.5f));
        visitor.GameObject.Tag = "Player";
        Body(visitor, kinematic: true);
        var trigger = new TutorialColliderTrigger { CollisionTag = "Player", IsTrigger = true, YourCollider = watched };
        rig.Run(host);
        // Wire it to stage B while stage A still runs.
        trigger.Initialize(0, 1, startTheStage: true);
        // Counted after the wiring, so a line logged by Initialize, such as the one for an added
        // rigidbody, does not affect the comparison.
        var lines = host.Context.Log.Lines.Count;
        visitor.Transform.Position = watched.Transform.Position;
        host.Step(3);
        // The tag and the overlap both match, but the stage is B while A is running, so the
        // manager refuses the start and logs nothing.
        Assert.DoesNotContain("stage T/B start", rig.Journal);
        Assert.Equal(lines, host.Context.Log.Lines.Count);
        Assert.False(later.StageIsCompleted);
    }

    [Fact]
    public void A_distance_trigger_fires_once_not_at_exactly_its_distance_and_never_again_when_armed_anew()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var rig = new TutorialRig();
        var t = rig.Tutorial("T");
        var a = new GameObject("A").Transform;
        var b = new GameObject("B").Transform;
        // B is exactly 2 away with a limit of 2. The comparison is strict, so this must not fire.
        b.Position = new Vector3(0, 0, 2);
        var trigger = new TutorialDistanceTrigger { A = a, B = b, MinDistance = 2 };
        var fired = 0;
        trigger.OnApproached.AddListener(() => fired++);
        var stage = rig.Stage(t, "A", start: TriggerType.Distance);
        stage.StartDistanceTriggerTarget = trigger;
        rig.Run(host);
        host.Step(3);
        Assert.Equal(0, fired);
        b.Position = new Vector3(0, 0, 1.5f);
        host.Step(3);
        Assert.Equal(1, fired);
        Assert.True(trigger._isCompleted);
        // On firing, the trigger also stops listening to the manager's update, so it costs nothing
        // on later frames.
        Assert.Equal(0, rig.Manager.OnUpdate.ListenerCount);
        // Arms the same stage again. B then goes out to 3 and back to 0, a fresh approach, yet the
        // count stays at 1 because the trigger remembers that it is completed.
        stage.StartTheStage();
        b.Position = new Vector3(0, 0, 3);
        host.Step();
        b.Position = Vector3.Zero;
        host.Step(3);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Set_up_faults_are_reported_through_the_package_log_and_the_rest_of_the_stage_still_arms()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var rig = new TutorialRig();
        var stage = rig.Stage(rig.Tutorial("T"), "Odd", start: TriggerType.None, end: TriggerType.AutomaticRun);
        // Only A is given, so each distance check finds B null and logs an error.
        var missing = new TutorialDistanceTrigger { A = new GameObject("A").Transform };
        var clickless = new GameObject("Clickless");
        // Inactive while the component is added and its kind is chosen, so that it already has
        // OnClick when it wakes. It is switched on only after Run, and having no collider it then
        // reports the fault.
        clickless.SetActive(false);
        clickless.AddComponent<TutorialEventTrigger>().EventType = TARNWELL.TUTORIAL_SYSTEM.EventType.OnClick;
        rig.Run(host);
        clickless.SetActive(true);
        // Hooked to the update by hand, since this trigger belongs to no stage. Two steps give
        // exactly two error lines, which shows that a failed check does not remove the listener.
        rig.Manager.OnUpdate.AddListener(missing.CheckDistance);
        host.Step(2);
        var text = string.Join("\n", host.Context.Log.Lines.Select(l => l.Text));
        Assert.Contains("<color=#FF4058>Stage: Odd, Please select a Trigger Type for StageStartTrigger. ('None' is invalid for StartTrigger)</color>", text);
        Assert.Contains("<color=#FFFFFF>Please add a collider! Event Trigger:Clickless</color>", text);
        Assert.Equal(2, host.Context.Log.Lines.Count(l => l.Text.Contains("Tutorial Distance Trigger Error: B is null !!")));
        // The invalid start trigger has not stopped the automatic end from being armed, and 0.2 s
        // is well beyond its wait.
        host.Advance(0.2);
        Assert.True(stage.StageIsCompleted);
    }

    [Theory]
    // Heard after a hide-and-show, then after a call by hand and the object's destruction (which also hides it).
    [InlineData(TARNWELL.TUTORIAL_SYSTEM.EventType.OnEnable, 1, 2)]
    [InlineData(TARNWELL.TUTORIAL_SYSTEM.EventType.OnDisable, 1, 3)]
    [InlineData(TARNWELL.TUTORIAL_SYSTEM.EventType.OnDestroy, 0, 2)]
    [InlineData(TARNWELL.TUTORIAL_SYSTEM.EventType.ManualCall, 0, 1)]
    [InlineData(TARNWELL.TUTORIAL_SYSTEM.EventType.None, 0, 1)]
    public void An_event_trigger_forwards_only_the_event_it_was_made_for(TARNWELL.TUTORIAL_SYSTEM.EventType kind, int afterToggle, int atEnd)
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var go = new GameObject("Trigger");
        // The kind is set before the object is first switched on, so the component never wakes
        // with another kind.
        go.SetActive(false);
        var trigger = go.AddComponent<TutorialEventTrigger>();
        trigger.EventType = kind;
        go.SetActive(true);
        var heard = new List<string>();
        // Added after the first activation, so that one is not heard. For OnEnable, the
        // hide-and-show then gives 1, the call by hand makes 2, and destruction adds nothing.
        trigger.MyStandardEvent.AddListener(() => heard.Add("x"));
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(afterToggle, heard.Count);
        // A call by hand is forwarded whatever the kind, which is why even None ends with 1.
        trigger.CallMyEvent();
        Objects.Destroy(go);
        host.Step();
        Assert.Equal(atEnd, heard.Count);
    }
}
