using TramTangle.Engine.Hosting;
using TramTangle.Engine.Logging;
using TramTangle.Engine.Scene;
using TramTangle.Engine.UI;

namespace TARNWELL.TUTORIAL_SYSTEM;

/// <summary>
/// Runs the tutorials found under its object one after the other, each through its stages, and
/// can remember how far the player got. Everything is set up on the scene objects: the game calls
/// nothing here, stages react to their triggers and to the listeners the scene wires to the public
/// operations below.
/// </summary>
public sealed class TutorialManager : Component
{
    public const string LogHeader = "<color=#9F7FFF>TARNWELL TUTORIAL SYSTEM:</color>\n";
    public const string SavedTutorialKeyPrefix = "tw_savedTutorialIndex_";
    public const string SavedStageKeyPrefix = "tw_savedStageIndex_";
    public const string CompletedKeyPrefix = "tw_tutorialManagerCompleted_";

    public bool DebugMode = true;
    public bool DoNotShowAgainOnceTheTutorialsAreComplete;
    public bool SaveTutorialProgress;
    public bool SaveStageProgress;
    public string SaveKey = "";

    public List<Tutorial> Tutorials = new();
    /// <summary>One past the index of the tutorial most recently started; 0 before any.</summary>
    public int currentTutorialIndex;

    /// <summary>Called once every frame; distance triggers hang their checks here.</summary>
    public StandardAction OnUpdate = new();
    public UiEvent? OnAllTutorialsCompleted = new();

    /// <summary>Module templates to build stages from; nothing reads them while the game runs.</summary>
    public List<TutorialModuleStruct> TutorialModules = new();

    private static readonly HostLocal<TutorialManager?> instance = new();

    public static TutorialManager? Instance => instance.Value.IsAlive() ? instance.Value : null;

    public bool AllTutorialsCompleted
    {
        get => Context.Prefs.GetInt(CompletedKeyPrefix + SaveKey, 0) == 1;
        set => Context.Prefs.SetInt(CompletedKeyPrefix + SaveKey, value ? 1 : 0);
    }

    internal string SavedTutorialKey => SavedTutorialKeyPrefix + SaveKey;
    internal string SavedStageKey(int tutorialIndex) => SavedStageKeyPrefix + tutorialIndex + "_" + SaveKey;

    protected override void Awake()
    {
        if (Instance is { } other && other != this)
        {
            Objects.Destroy(this);
            return;
        }
        instance.Value = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance.Value, this)) instance.Value = null;
    }

    protected override void Update() => OnUpdate.Invoke();

    protected override void Start()
    {
        InitializeTutorials();
        if (DoNotShowAgainOnceTheTutorialsAreComplete)
        {
            if (AllTutorialsCompleted)
            {
                GameObject.SetActive(false);
                return;
            }
            (OnAllTutorialsCompleted ??= new UiEvent()).AddListener(() =>
            {
                AllTutorialsCompleted = true;
                GameObject.SetActive(false);
            });
        }
        ShowNextTutorial();
    }

    /// <summary>
    /// Finds the tutorials and their stages and, when progress is kept, brings the scene to where
    /// the player left off: the tutorials finished before the stored one replay their events (no
    /// hints shown, nothing marked complete) and the stored one starts again from its first stage.
    /// A stored value that does not fit the tutorials found ends the restore where it stands.
    /// </summary>
    public void InitializeTutorials()
    {
        Tutorials = GameObject.GetComponentsInChildren<Tutorial>();
        currentTutorialIndex = 0;
        for (var i = 0; i < Tutorials.Count; i++)
        {
            Tutorials[i].manager = this;
            Tutorials[i].Init(i);
        }
        if (!SaveTutorialProgress) return;
        var n = Context.Prefs.GetInt(SavedTutorialKey, 0);
        if (n < 0) return;
        for (var i = 0; i < n; i++)
        {
            if (i >= Tutorials.Count) return;
            var tutorial = Tutorials[i];
            tutorial.OnThisTutorialStarted?.Invoke();
            if (SaveStageProgress)
            {
                var s = Context.Prefs.GetInt(SavedStageKey(i), 0);
                for (var j = 0; j <= s; j++)
                {
                    if (j >= tutorial.Stages.Count) return;
                    tutorial.Stages[j].OnStageStart?.Invoke();
                    tutorial.Stages[j].OnStageEnd?.Invoke();
                }
                tutorial.CurrentStageIndex = s;
            }
            tutorial.OnThisTutorialCompleted?.Invoke();
        }
        currentTutorialIndex = n;
    }

    /// <summary>Starts the next tutorial (passing over finished ones), or ends the sequence.</summary>
    public void ShowNextTutorial()
    {
        if (currentTutorialIndex > Tutorials.Count - 1)
        {
            OnAllTutorialsCompleted?.Invoke();
            DebugLog("All tutorials completed!", GameObject, DebugType.Successful);
            return;
        }
        var k = currentTutorialIndex;
        currentTutorialIndex = k + 1;
        Tutorials[k].StartTheTutorial();
        SaveTutorialIndex();
    }

    private void SaveTutorialIndex()
    {
        if (SaveTutorialProgress) Context.Prefs.SetInt(SavedTutorialKey, Math.Max(currentTutorialIndex - 1, 0));
    }

    /// <summary>Starts stage s of tutorial t, when that is the stage most recently armed.</summary>
    public bool StageStarted(int tutorialIndex, int stageIndex) =>
        RunningStage(tutorialIndex, stageIndex) is { } stage && Do(stage.StageStarted);

    /// <summary>Completes stage s of tutorial t, when that is the stage most recently armed.</summary>
    public bool StageCompleted(int tutorialIndex, int stageIndex) =>
        RunningStage(tutorialIndex, stageIndex) is { } stage && Do(stage.StageCompleted);

    private static bool Do(Action action)
    {
        action();
        return true;
    }

    private TutorialStage? RunningStage(int t, int s)
    {
        if (t < 0 || t > Tutorials.Count - 1)
        {
            DebugLog("Tutorial not found! tutorial index: " + t, GameObject, DebugType.Error);
            return null;
        }
        var tutorial = Tutorials[t];
        if (s < 0 || s > tutorial.Stages.Count - 1)
        {
            DebugLog("Stage not found! tutorial index: " + t + ", stage index: " + s, GameObject, DebugType.Error);
            return null;
        }
        if (currentTutorialIndex != t + 1 || tutorial.CurrentStageIndex != s + 1) return null;
        return tutorial.Stages[s];
    }

    public bool CompleteTheTutorial(int tutorialIndex)
    {
        if (tutorialIndex < 0 || tutorialIndex > Tutorials.Count - 1) return false;
        Tutorials[tutorialIndex].FinishTheTutorial();
        return true;
    }

    /// <summary>Completes a stage whether or not it is the running one.</summary>
    public bool CompleteTheTutorialStage(int tutorialIndex, int stageIndex)
    {
        if (tutorialIndex < 0 || tutorialIndex > Tutorials.Count - 1) return false;
        var stages = Tutorials[tutorialIndex].Stages;
        if (stageIndex < 0 || stageIndex > stages.Count - 1) return false;
        stages[stageIndex].StageCompleted();
        return true;
    }

    /// <summary>Marks every tutorial done, for good, and switches the manager off.</summary>
    public void SkipAllTutorials()
    {
        if (AllTutorialsCompleted) return;
        foreach (var tutorial in Tutorials) tutorial.SkipTutorial();
        OnAllTutorialsCompleted?.Invoke();
        AllTutorialsCompleted = true;
        DebugLog("Skipped All Tutorials!", GameObject, DebugType.Successful);
        GameObject.SetActive(false);
    }

    /// <summary>
    /// Skips the running tutorial and starts the one after it. Skipping the last one ends nothing
    /// further: the sequence is not reported complete. Before any tutorial has started, the first
    /// one counts as the running one.
    /// </summary>
    public void SkipCurrentTutorial()
    {
        var c = Math.Max(currentTutorialIndex, 1);
        if (c - 1 > Tutorials.Count - 1)
        {
            SkipAllTutorials();
            return;
        }
        Tutorials[c - 1].SkipTutorial();
        if (c > Tutorials.Count - 1) return;
        currentTutorialIndex = c + 1;
        Tutorials[c].StartTheTutorial();
        SaveTutorialIndex();
    }

    /// <summary>The package's log line: a fixed header, then the message in the type's colour.</summary>
    public void DebugLog(string message, GameObject? context, DebugType type)
    {
        if (!DebugMode) return;
        Log.Info(FormatLine(message, type));
    }

    public static string FormatLine(string message, DebugType type) =>
        LogHeader + "<color=#" + ColourOf(type) + ">" + message + "</color>";

    private static string ColourOf(DebugType type) => type switch
    {
        DebugType.Normal => "FFFFFF",
        DebugType.Info => "00D2FF",
        DebugType.Successful => "0EFF0B",
        DebugType.Error => "FF4058",
        _ => "",
    };
}
