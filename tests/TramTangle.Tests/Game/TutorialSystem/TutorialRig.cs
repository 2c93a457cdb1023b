/*
 * Builds a tutorial hierarchy in code for tests: manager at the root, tutorials below it, stages
 * below those. Tests construct the rig inside an entered host, add tutorials and stages while the
 * root is still inactive, then call Run. Listeners attached at creation write to one shared
 * Journal, so its order is the order in which events were raised.
 */
using TARNWELL.TUTORIAL_SYSTEM;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Scene;

namespace TramTangle.Tests.Game.TutorialSystem;

/// <summary>
/// A package manager with tutorials and stages built as a scene would hold them, and a journal of
/// every event they raise ("start T0", "stage T0/S1 end", "all done").
/// </summary>
internal sealed class TutorialRig
{
    public readonly GameObject Root;
    public readonly TutorialManager Manager;
    public readonly List<string> Journal = new();

    public TutorialRig(string saveKey = "test", bool saveTutorials = false, bool saveStages = false, bool doNotShowAgain = false)
    {
        Root = new GameObject("TutorialManager");
        // Inactive before the manager is added, so the save settings below are in place when it
        // sets itself up.
        Root.SetActive(false);
        Manager = Root.AddComponent<TutorialManager>();
        Manager.SaveKey = saveKey;
        Manager.SaveTutorialProgress = saveTutorials;
        Manager.SaveStageProgress = saveStages;
        Manager.DoNotShowAgainOnceTheTutorialsAreComplete = doNotShowAgain;
        Manager.OnAllTutorialsCompleted!.AddListener(() => Journal.Add("all done"));
    }

    public Tutorial Tutorial(string name)
    {
        var go = new GameObject(name, Root.Transform);
        var t = go.AddComponent<Tutorial>();
        t.TutorialName = name;
        t.OnThisTutorialStarted!.AddListener(() => Journal.Add("start " + name));
        t.OnThisTutorialCompleted!.AddListener(() => Journal.Add("done " + name));
        return t;
    }

    /// <summary>
    /// By default a stage starts by itself but ends only when the test calls for it.
    /// </summary>
    public TutorialStage Stage(Tutorial tutorial, string name, TriggerType start = TriggerType.AutomaticRun,
        TriggerType end = TriggerType.ManualCall, float startDelay = 0, float endDelay = 0, bool withModule = false)
    {
        var go = new GameObject(name, tutorial.Transform);
        var s = go.AddComponent<TutorialStage>();
        s.TutorialStageName = name;
        s.StageStartTrigger = start;
        s.StageEndTrigger = end;
        s.startDelay = startDelay;
        s.endDelay = endDelay;
        // The label is fixed here; renaming the tutorial later does not change its journal
        // entries.
        var label = tutorial.TutorialName + "/" + name;
        s.OnStageStart!.AddListener(() => Journal.Add("stage " + label + " start"));
        s.OnStageEnd!.AddListener(() => Journal.Add("stage " + label + " end"));
        if (withModule) s.MyModules.Add(new GameObject(name + "Hint", go.Transform).AddComponent<TutorialModule>());
        return s;
    }

    /// <summary>Shows the manager; it sets itself up on the next frame.</summary>
    public void Run(HeadlessHost host)
    {
        Root.SetActive(true);
        host.Step();
    }

    /// <summary>
    /// Keys are stored with the save key appended; -1 means that nothing was saved.
    /// </summary>
    public int Stored(HeadlessHost host, string key) => host.Context.Prefs.GetInt(key + Manager.SaveKey, -1);

    /// <summary>
    /// Also true for a stage without modules, so pass withModule to make this check meaningful.
    /// </summary>
    public static bool Shown(TutorialStage s) => s.MyModules.All(m => m!.GameObject.ActiveSelf);
}
