/*
 * Measures the gap between two transforms on every manager update, where an arming stage hooks
 * CheckDistance, and on the first close enough approach calls OnApproached and unhooks itself.
 */
using System.Numerics;
using TramTangle.Engine.Scene;

namespace TARNWELL.TUTORIAL_SYSTEM;

/// <summary>Fires once, the first frame two objects stand closer than <see cref="MinDistance"/>.</summary>
public sealed class TutorialDistanceTrigger
{
    public Transform? A;
    public Transform? B;
    public float MinDistance = 1f;
    public bool _isCompleted;
    public StandardAction OnApproached = new();

    public void CheckDistance()
    {
        if (_isCompleted) return;
        var manager = TutorialManager.Instance;
        // The check stays hooked here, so the error repeats on each update until both objects are
        // alive.
        if (!Alive(A) || !Alive(B))
        {
            manager?.DebugLog("Tutorial Distance Trigger Error: " + (!Alive(A) ? "A" : "B") + " is null !!",
                Alive(A) ? A!.GameObject : Alive(B) ? B!.GameObject : null, DebugType.Error);
            return;
        }
        // Strict comparison: with MinDistance 1, a gap of 0.99 fires and exactly 1 does not.
        if (MinDistance > Vector3.Distance(A!.Position, B!.Position))
        {
            OnApproached.Invoke();
            _isCompleted = true;
            manager?.OnUpdate.RemoveListener(CheckDistance);
        }
    }

    private static bool Alive(Transform? t) => t != null && t.GameObject.IsAlive();
}
