using System.Collections;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Timing;
using TramTangle.Engine.UI;

namespace TARNWELL.TUTORIAL_SYSTEM;

/// <summary>
/// One step of a tutorial. Armed, it waits for its start trigger, then after <see cref="startDelay"/>
/// shows its hint modules; its end trigger (live from the arming) hides them and moves the tutorial
/// on. Its timed routines run on the manager, so hiding the stage's own object does not stop them.
/// </summary>
public sealed class TutorialStage : Component
{
    public const float AutomaticEndMargin = 0.05f;

    public string TutorialStageName = "";
    public float startDelay;
    public float endDelay;
    public int TutorialIndex;
    public int StageIndex;
    public bool StageIsCompleted;

    public TriggerType StageStartTrigger = TriggerType.AutomaticRun;
    public TutorialColliderTrigger? StartCollisionTarget;
    public Button? StartButtonTarget;
    public TutorialEventTrigger? StartEventTriggerTarget;
    public TutorialDistanceTrigger? StartDistanceTriggerTarget;

    public TriggerType StageEndTrigger = TriggerType.None;
    public TutorialColliderTrigger? EndCollisionTarget;
    public Button? EndButtonTarget;
    public TutorialEventTrigger? EndEventTriggerTarget;
    public TutorialDistanceTrigger? EndDistanceTriggerTarget;

    public UiEvent? OnStageStart = new();
    public UiEvent? OnStageEnd = new();
    public List<TutorialModule?> MyModules = new();

    internal TutorialManager? manager;

    private TutorialManager Manager =>
        manager ?? TutorialManager.Instance ?? throw new InvalidOperationException($"Stage '{TutorialStageName}' has no manager.");

    public void Init(int tutorialIndex, int stageIndex)
    {
        TutorialIndex = tutorialIndex;
        StageIndex = stageIndex;
        ModulesActiveStatus(false);
    }

    /// <summary>Arms the start trigger, then the end trigger.</summary>
    public void StartTheStage()
    {
        Arm(StageStartTrigger, start: true, StartCollisionTarget, StartButtonTarget, StartEventTriggerTarget, StartDistanceTriggerTarget);
        Arm(StageEndTrigger, start: false, EndCollisionTarget, EndButtonTarget, EndEventTriggerTarget, EndDistanceTriggerTarget);
    }

    private void Arm(TriggerType trigger, bool start, TutorialColliderTrigger? collision, Button? button,
        TutorialEventTrigger? eventTrigger, TutorialDistanceTrigger? distance)
    {
        var m = Manager;
        Action fire = start ? StageStarted : StageCompleted;
        var which = start ? "StageStartTrigger" : "StageEndTrigger";
        switch (trigger)
        {
            case TriggerType.None:
                m.DebugLog("Stage: " + TutorialStageName + ", Please select a Trigger Type for " + which + ". ('None' is invalid for "
                    + (start ? "StartTrigger" : "EndTrigger") + ")", GameObject, DebugType.Error);
                break;
            case TriggerType.AutomaticRun:
                if (start) StageStarted();
                else m.StartCoroutine(StageCompletedEnum());
                break;
            case TriggerType.Collision:
                if (Present(collision, trigger, which)) collision!.Initialize(TutorialIndex, StageIndex, start);
                break;
            case TriggerType.ButtonClick:
                if (Present(button, trigger, which)) button!.OnClick.AddListener(fire);
                break;
            case TriggerType.Event:
                if (Present(eventTrigger, trigger, which)) eventTrigger!.MyStandardEvent.AddListener(fire);
                break;
            case TriggerType.Distance:
                if (!Present(distance, trigger, which)) break;
                m.OnUpdate.RemoveListener(distance!.CheckDistance);
                m.OnUpdate.AddListener(distance.CheckDistance);
                distance.OnApproached.AddListener(fire);
                break;
            case TriggerType.ManualCall:
                break;
        }
    }

    /// <summary>A trigger whose target the scene left out is a set-up fault: say so and arm nothing.</summary>
    private bool Present(object? target, TriggerType trigger, string which)
    {
        if (target != null) return true;
        Manager.DebugLog("Stage: " + TutorialStageName + ", " + which + " is " + trigger + " but has no target", GameObject, DebugType.Error);
        return false;
    }

    public void StageStarted() => Manager.StartCoroutine(StageStartedEnum());

    private IEnumerator StageStartedEnum()
    {
        if (StageIsCompleted)
        {
            // A stage that ended before its start trigger fired: its completion has moved the
            // tutorial on already, unless it is still the running stage.
            var tutorial = Manager.Tutorials[TutorialIndex];
            if (tutorial.CurrentStageIndex == StageIndex + 1) tutorial.NextStage();
            yield break;
        }
        yield return new WaitForSeconds(startDelay);
        Manager.DebugLog("Stage: " + TutorialStageName + " started", GameObject, DebugType.Info);
        OnStageStart?.Invoke();
        MyModules.RemoveAll(m => m == null || !m.IsAlive());
        ModulesActiveStatus(true);
    }

    /// <summary>The automatic end: counts from the arming, not from the visible start.</summary>
    public IEnumerator StageCompletedEnum()
    {
        yield return new WaitForSeconds(endDelay + AutomaticEndMargin);
        StageCompleted();
    }

    public void StageCompleted()
    {
        if (StageIsCompleted) return;
        StageIsCompleted = true;
        var m = Manager;
        m.DebugLog("Stage: " + TutorialStageName + " completed", GameObject, DebugType.Successful);
        OnStageEnd?.Invoke();
        ModulesActiveStatus(false);
        m.Tutorials[TutorialIndex].NextStage();
    }

    public void ModulesActiveStatus(bool active)
    {
        foreach (var module in MyModules)
            if (module.IsAlive()) module!.GameObject.SetActive(active);
    }
}
