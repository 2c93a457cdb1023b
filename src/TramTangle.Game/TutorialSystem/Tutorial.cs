/*
 * Runs its stages one at a time and hands over to the manager when they are done. Init must come
 * first, as it collects the stages and gives each its manager and indices. StartTheTutorial resets
 * the counter, each NextStage call starts one stage, and a call past the last one finishes the
 * tutorial. A tutorial already completed passes straight to the manager's next one.
 */
using TramTangle.Engine.Scene;
using TramTangle.Engine.UI;

namespace TARNWELL.TUTORIAL_SYSTEM;

/// <summary>One tutorial: the stages under its object, run in order.</summary>
public sealed class Tutorial : Component
{
    public string TutorialName = "";
    public bool TutorialIsCompleted;
    /// <summary>One past the index of the stage most recently started.</summary>
    public int CurrentStageIndex;
    public List<TutorialStage> Stages = new();
    public UiEvent? OnThisTutorialStarted = new();
    public UiEvent? OnThisTutorialCompleted = new();

    /// <summary>The manager that runs this tutorial; set before <see cref="Init"/>.</summary>
    internal TutorialManager? manager;

    public int TutorialIndex { get; private set; }

    /// <summary>
    /// The assigned manager wins over the shared instance; with neither, any use throws.
    /// </summary>
    internal TutorialManager Manager =>
        manager ?? TutorialManager.Instance ?? throw new InvalidOperationException($"Tutorial '{TutorialName}' has no manager.");

    public void Init(int tutorialIndex)
    {
        Stages = GameObject.GetComponentsInChildren<TutorialStage>();
        TutorialIndex = tutorialIndex;
        for (var j = 0; j < Stages.Count; j++)
        {
            Stages[j].manager = Manager;
            Stages[j].Init(tutorialIndex, j);
        }
    }

    public void StartTheTutorial()
    {
        if (TutorialIsCompleted)
        {
            Manager.ShowNextTutorial();
            return;
        }
        OnThisTutorialStarted?.Invoke();
        CurrentStageIndex = 0;
        NextStage();
    }

    public void NextStage()
    {
        if (CurrentStageIndex > Stages.Count - 1)
        {
            FinishTheTutorial();
            return;
        }
        var j = CurrentStageIndex;
        // Advanced before the stage starts, so a stage that calls NextStage while starting moves
        // on to the following one instead of starting itself again.
        CurrentStageIndex = j + 1;
        Stages[j].StartTheStage();
        var m = Manager;
        // Both settings must be on. The saved value is the index of the stage now running: after
        // stage 2 starts, the counter is 3 and 2 is stored.
        if (m.SaveTutorialProgress && m.SaveStageProgress)
            Context.Prefs.SetInt(m.SavedStageKey(TutorialIndex), Math.Max(CurrentStageIndex - 1, 0));
    }

    public void FinishTheTutorial()
    {
        if (TutorialIsCompleted) return;
        // Set before the event, so a handler that calls FinishTheTutorial or SkipTutorial returns
        // at once.
        TutorialIsCompleted = true;
        OnThisTutorialCompleted?.Invoke();
        Manager.DebugLog("Tutorial: " + TutorialName + " completed", GameObject, DebugType.Successful);
        Manager.ShowNextTutorial();
    }

    /// <summary>Marks the tutorial and all its stages done, raising their events; starts nothing.</summary>
    public void SkipTutorial()
    {
        if (TutorialIsCompleted) return;
        OnThisTutorialStarted?.Invoke();
        foreach (var stage in Stages)
        {
            stage.OnStageStart?.Invoke();
            // Set before the end event, so its handlers already see the stage as completed.
            stage.StageIsCompleted = true;
            stage.OnStageEnd?.Invoke();
            stage.ModulesActiveStatus(false);
        }
        TutorialIsCompleted = true;
        OnThisTutorialCompleted?.Invoke();
        Manager.DebugLog("Tutorial: " + TutorialName + " skipped", GameObject, DebugType.Successful);
    }
}
