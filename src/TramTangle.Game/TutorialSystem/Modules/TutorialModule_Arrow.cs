/*
 * Starts the arrow's tween motions each time the module's routine runs, and in Follow mode eases
 * the arrow toward its target in LateUpdate. The motions drive TweenData.Obj, while following
 * writes this object's own position.
 */
using System.Collections;
using System.Numerics;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Timing;
using Transform = TramTangle.Engine.Scene.Transform;

namespace TARNWELL.TUTORIAL_SYSTEM;

/// <summary>An arrow at a target: it either chases the target (with an offset) or stays put, and plays its motions.</summary>
public sealed class TutorialModule_Arrow : TutorialModule
{
    public ArrowMovementType ArrowType = ArrowMovementType.Follow;
    public Transform? Target;
    public Vector3 followOffset;
    public float followSpeed;
    public TweenData TweenData = new();

    public override IEnumerator ActiveTheModuleEnum()
    {
        TweenData.TweenAnimation(this);
        yield return WaitForEndOfFrame.Instance;
    }

    protected override void LateUpdate()
    {
        if (!IsActive || ArrowType != ArrowMovementType.Follow) return;
        if (Target == null || !Target.GameObject.IsAlive())
        {
            TutorialManager.Instance?.DebugLog("(" + Name + ") Follow Target is null", GameObject, DebugType.Error);
            return;
        }
        var goal = Target!.Position + followOffset;
        // Covers a share of the remaining gap each frame: with followSpeed 5 and a 0.02 second
        // frame, a tenth. The clamp stops a long frame from overshooting.
        Transform.Position = Vector3.Lerp(Transform.Position, goal, ModuleSpace.Clamp01(Time.DeltaTime * followSpeed));
    }
}
