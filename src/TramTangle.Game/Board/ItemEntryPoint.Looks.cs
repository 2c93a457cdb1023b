using System.Numerics;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Tweening;

namespace TramTangle.Game.Board;

/// <summary>How a station shows what its rules decide: the sign in the head's colour, the queue on
/// its points, the chain, the barrier door and a passenger's jump into its seat.</summary>
public sealed partial class ItemEntryPoint
{
    private Vector3 PointPosition(int i) => points.Count == 0 ? Transform.Position : points[Math.Min(i, points.Count - 1)].Position;

    private void FaceStation(ItemBehaviour item)
    {
        var e = item.Transform.EulerAngles;
        item.Transform.EulerAngles = new Vector3(e.X, Transform.EulerAngles.Y, e.Z);
    }

    /// <summary>A passenger coming into view at the tail.</summary>
    private static void GrowIn(ItemBehaviour item)
    {
        item.Transform.LocalScale = Vector3.Zero;
        item.Transform.DOScale(1f, 0.2f);
    }

    /// <summary>The queue moves up to its points; an empty station greys its sign and lowers its pole.</summary>
    private void ShowQueue()
    {
        ShowHeadOnSign();
        for (var i = 0; i < myItems.Count; i++) myItems[i].Transform.DOMove(PointPosition(i), 0.1f);
        if (myItems.Count > 0) return;
        if (entryRenderer != null) entryRenderer.Color = VisualManager.Instance?._pipeMaterial ?? entryRenderer.Color;
        if (entrySymbol != null) entrySymbol.Text = "";
        busPole?.DOScale(0f, 0.2f);
    }

    private void ShowHeadOnSign()
    {
        if (myItems.Count == 0) return;
        var type = myItems[0]._type;
        var colour = VisualManager.Instance?.GetMaterialForCollector(type);
        if (entryRenderer != null && colour != null) entryRenderer.Color = colour.Value;
        if (entrySymbol != null)
        {
            entrySymbol.Text = VisualManager.Instance?.GetSymbol(type) ?? "";
            if (colour != null) entrySymbol.Color = ItemPalette.SymbolColourOn(colour.Value);
        }
    }

    private void ShowSign()
    {
        if (entryRenderer != null) entryRenderer.Enabled = true;
        if (entrySymbol != null) entrySymbol.Enabled = true;
    }

    /// <summary>On a locked or iced station the queue stands one point back, leaving the head point empty.</summary>
    public void LeaveSpace()
    {
        if (!isEntryLocked && !IsIced) return;
        if (entryRenderer != null) entryRenderer.Enabled = false;
        if (entrySymbol != null) entrySymbol.Enabled = false;
        for (var i = 0; i < myItems.Count; i++)
            if (i + 1 < points.Count) myItems[i].Transform.Position = points[i + 1].Position;
    }

    private void DropChain()
    {
        if (chain == null) return;
        var c = chain;
        Tweens.Sequence().AppendInterval(0.5f).Append(c.DOScale(0.7f, 0.2f)).Append(c.DOScale(0f, 0.2f)).SetTarget(c);
    }

    /// <summary>Shows the barrier and plays its door for the current state (an empty station keeps its door).</summary>
    public void UpdateVisual()
    {
        barrier?.SetActive(true);
        if (itemTypes.Count == 0 && myItems.Count == 0) return;
        doorAnimator?.Play(isPanelOpen ? DoorOpenAnimation : DoorCloseAnimation);
        if (barrier != null)
        {
            var t = barrier.Transform;
            t.DOKill();
            t.DOScale(isPanelOpen ? new Vector3(1, 1, 0.05f) : Vector3.One, 0.3f);
        }
    }

    /// <summary>The passenger swells, turns to face along the seat and sits down.</summary>
    private static void TurnToSeat(ItemBehaviour item, Transform seat)
    {
        var t = item.Transform;
        Tweens.Sequence().Append(t.DOScale(1.1f, 0.15f)).Append(t.DOScale(1f, 0.15f)).SetTarget(t);
        var e = t.EulerAngles;
        t.DORotate(new Vector3(e.X, seat.EulerAngles.Y + 90, e.Z), 0.3f);
        item.Sit();
    }

    /// <summary>The passenger becomes the seat's child and jumps onto it; landed runs when it is there.</summary>
    private static void JumpIntoSeat(ItemBehaviour item, Transform seat, Action landed)
    {
        if (item.outline != null) item.outline.Enabled = false;
        var t = item.Transform;
        t.SetParent(seat, true);
        t.DOLocalJump(Vector3.Zero, 3f, 1, 0.3f).SetEase(Ease.InOutQuad).OnComplete(() =>
        {
            if (!item.IsAlive()) return;
            t.LocalEulerAngles = new Vector3(0, 90, 0);
            t.LocalPosition = Vector3.Zero;
            landed();
        });
    }
}
