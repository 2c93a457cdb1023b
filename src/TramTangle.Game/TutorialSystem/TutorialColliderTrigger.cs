using TramTangle.Engine.Physics;
using TramTangle.Engine.Scene;

namespace TARNWELL.TUTORIAL_SYSTEM;

/// <summary>
/// Starts or ends a stage when something with the given tag touches the watched collider.
/// The board's physics is one flat world, so the 2D fields name the same kind of collider; they
/// are kept apart so a stage can say which contact list it listens to.
/// </summary>
public sealed class TutorialColliderTrigger
{
    public string CollisionTag = "";
    public bool IsTrigger;
    public bool Collider2D;
    public Collider? YourCollider;
    public Collider? YourCollider2D;

    public void Initialize(int tutorialIndex, int stageIndex, bool startTheStage)
    {
        var manager = TutorialManager.Instance;
        var collider = Collider2D ? YourCollider2D : YourCollider;
        if (manager == null || !collider.IsAlive()) return;
        var go = collider!.GameObject;
        if (go.GetComponent<Rigidbody>() == null)
        {
            var body = go.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            var stageName = StageName(manager, tutorialIndex, stageIndex);
            manager.DebugLog(Collider2D
                ? "Added rigidbody2D to Target Collider(name:" + go.Name + ") 2D in stage '" + stageName + "'"
                : "Added rigidbody to Target Collider(name:" + go.Name + ") in stage '" + stageName + "'", go, DebugType.Info);
        }
        var listener = go.GetComponent<CollisionListener>() ?? go.AddComponent<CollisionListener>();
        collider.IsTrigger = IsTrigger;
        var list = (Collider2D, IsTrigger) switch
        {
            (false, true) => listener.OnTrigger,
            (false, false) => listener.OnCollision,
            (true, true) => listener.OnTrigger2D,
            (true, false) => listener.OnCollision2D,
        };
        list.AddListener(tag =>
        {
            if (!string.Equals(tag, CollisionTag, StringComparison.Ordinal)) return;
            if (startTheStage) manager.StageStarted(tutorialIndex, stageIndex);
            else manager.StageCompleted(tutorialIndex, stageIndex);
        });
    }

    private static string StageName(TutorialManager manager, int t, int s) =>
        t >= 0 && t < manager.Tutorials.Count && s >= 0 && s < manager.Tutorials[t].Stages.Count
            ? manager.Tutorials[t].Stages[s].TutorialStageName
            : "";
}

/// <summary>Reports the tag of whatever starts touching this object's collider.</summary>
public sealed class CollisionListener : Component, ICollisionHandler, ITriggerHandler
{
    public StringAction OnCollision = new();
    public StringAction OnTrigger = new();
    public StringAction OnCollision2D = new();
    public StringAction OnTrigger2D = new();

    public void OnCollisionEnter(Collider other)
    {
        OnCollision?.Invoke(other.Tag);
        OnCollision2D?.Invoke(other.Tag);
    }

    public void OnTriggerEnter(Collider other)
    {
        OnTrigger?.Invoke(other.Tag);
        OnTrigger2D?.Invoke(other.Tag);
    }
}
