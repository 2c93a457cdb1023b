using System.Numerics;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Timing;
using TramTangle.Game.Board;
using TramTangle.Game.Core;
using TramTangle.Game.Progression;

namespace TramTangle.Game.Tutorials;

/// <summary>
/// The first level's guide: one listed vehicle at a time may be driven, lit up and shown by its
/// hand; each completion hands the turn to the next; after the last, none of them and no hand.
/// It does nothing on any other level.
/// </summary>
public sealed class TutorialManager : Manager<TutorialManager>
{
    public const int GuidedLevel = 1;
    /// <summary>Steps with a vehicle and a hand.</summary>
    public const int GuidedSteps = 2;

    /// <summary>Seconds after a release before the hand shows the drag again, when the vehicle is still there.</summary>
    public const float HandReturnDelay = 1.5f;

    public List<MoveItem> moveItems = new();
    public List<Transform> hands = new();
    /// <summary>For each hand, the point its drag starts from; it moves to the vehicle when the hand comes back.</summary>
    public List<Transform?> dragFrom = new();
    public int tutIndex;

    private float sinceRelease;

    public static bool OnGuidedLevel => SceneManagement.LoadLastIndex() == GuidedLevel;

    /// <summary>The vehicle the player may drive now, if any.</summary>
    public MoveItem? Current { get; private set; }

    protected override void Start() => DoTutorial();

    public void DoTutorial()
    {
        if (!OnGuidedLevel) return;
        foreach (var item in moveItems)
            if (item.IsAlive())
            {
                item.canControl = false;
                item.SetOutline(false);
            }
        SetHands(false);
        Current = null;
        if (tutIndex is >= 0 and < GuidedSteps && tutIndex < moveItems.Count)
        {
            Current = moveItems[tutIndex].IsAlive() ? moveItems[tutIndex] : null;
            if (Current != null) Current.canControl = true;
            if (tutIndex < hands.Count && hands[tutIndex] != null) hands[tutIndex].GameObject.SetActive(true);
        }
        tutIndex++;
        if (tutIndex > GuidedSteps) SetHands(false);
    }

    /// <summary>The hand of the step now shown, if any.</summary>
    public Transform? CurrentHand => Current != null && tutIndex - 1 < hands.Count ? hands[tutIndex - 1] : null;

    // The vehicle whose turn it is stays lit while it waits (a drag lights and then unlights it).
    // Its hand steps aside while the player drags, and comes back to show the drag again from where
    // the vehicle stands if, a moment after the release, it still has not gone.
    protected override void LateUpdate()
    {
        if (!Current.IsAlive() || !Current!.canControl) return;
        var hand = CurrentHand;
        if (Current.isDragging)
        {
            sinceRelease = 0;
            hand?.GameObject.SetActive(false);
            return;
        }
        Current.SetOutline(true);
        if (hand == null || hand.GameObject.ActiveSelf) return;
        sinceRelease += Time.DeltaTime;
        if (sinceRelease < HandReturnDelay) return;
        var i = tutIndex - 1;
        if (i < dragFrom.Count && dragFrom[i] is { } from && Current.points.Length > 0)
            from.Position = Current.points.Aggregate(Vector3.Zero, (a, p) => a + (p.Position with { Y = 0 })) / Current.points.Length;
        hand.GameObject.SetActive(true);
    }

    private void SetHands(bool on)
    {
        foreach (var hand in hands)
            if (hand != null && hand.GameObject.IsAlive()) hand.GameObject.SetActive(on);
    }
}
