using System.Numerics;
using TramTangle.Engine.Haptics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Tweening;
using TramTangle.Game.Effects;

namespace TramTangle.Game.Board;

/// <summary>How a vehicle shows what its rules decide: its colours, its panels opening and closing
/// over the passengers, and the lift and drive-off when it completes.</summary>
public sealed partial class ItemCollectorBehaviour
{
    public void ImportType()
    {
        _renderers = new List<ShapeRenderer>();
        if (_rendererParent != null)
            foreach (var r in _rendererParent.GameObject.GetComponentsInChildren<ShapeRenderer>())
                if (r.IsActiveAndEnabled) _renderers.Add(r);
        var visuals = VisualManager.Instance;
        if (visuals == null) return;
        if (isBusPieceMod)
        {
            foreach (var piece in _busPieces)
            {
                var body = visuals.GetMaterialForCollector(piece.pieceType);
                if (body != null) foreach (var r in piece._pieceRenderers) r.Color = body.Value;
                ColourSeats(piece._pieceSeats, visuals.GetMaterialForSeat(piece.pieceType));
            }
            return;
        }
        if (_renderers.Count == 0) return;
        var colour = visuals.GetMaterialForCollector(_type);
        if (colour != null) foreach (var r in _renderers) r.Color = colour.Value;
        ColourSeats(mySeats, visuals.GetMaterialForSeat(_type));
    }

    private static void ColourSeats(List<Transform> seats, Color? colour)
    {
        if (colour == null) return;
        foreach (var seat in seats)
        {
            var r = seat.GameObject.GetComponentInChildren<ShapeRenderer>(true);
            if (r != null) r.Color = colour.Value;
        }
    }

    /// <summary>Each panel in a darker shade of what it covers (its piece in bus-piece mode), shown.</summary>
    private void ShowPanels()
    {
        var collectorColour = VisualManager.Instance?.GetMaterialForCollector(_type);
        for (var i = 0; i < pivots.Count; i++)
        {
            var panel = pivots[i].GameObject.GetComponentInChildren<ShapeRenderer>(true);
            Color? colour = isBusPieceMod
                ? (i < _busPieces.Count && _busPieces[i]._pieceRenderers.Count > 0 ? _busPieces[i]._pieceRenderers[0].Color : null)
                : collectorColour;
            if (panel != null && colour != null) panel.Color = Darken(colour.Value);
            pivots[i].GameObject.SetActive(true);
        }
    }

    /// <summary>Panels fold to panelZ; the seated passengers scale to passengerScale (hidden under closed panels).</summary>
    private void MovePanels(float panelZ, float passengerScale)
    {
        foreach (var panel in pivots)
        {
            if (!panel.GameObject.IsAlive()) continue;
            var s = panel.LocalScale;
            panel.DOScale(s with { Z = panelZ }, 0.4f).SetEase(Ease.InOutSine);
        }
        foreach (var item in myItems)
            if (item.IsAlive()) item.Transform.DOScale(passengerScale, 0.2f);
    }

    /// <summary>Sounds, a soft buzz, the panels gone, then up and away to the nearer side.</summary>
    private void LiftOff()
    {
        audio?.PlaySound(audio.collectorCompletedSound, 1, 1, 0);
        audio?.PlaySoundRandomPitch(audio.takeOffSound, 0.8f, 1.2f, 1.2f, 0);
        Context.Haptics.Play(HapticPreset.SoftImpact);

        Transform.DOKill();
        Transform.DOMoveY(LiftHeight, 1f).SetEase(Ease.OutBack).OnComplete(DriveOff);
        foreach (var panel in pivots)
        {
            panel.DOKill();
            panel.LocalScale = Vector3.Zero;
        }
    }

    /// <summary>A burst of confetti from the middle of the vehicle as it lifts off.</summary>
    private void Confetti()
    {
        var confetti = PoolManager.Instance?.GetObjectFromPool<ParticleBurst>(PoolManager.ConfettiTag, Transform.Position,
            lifeTime: EffectTemplates.ConfettiLife);
        if (confetti == null) return;
        confetti.Transform.SetParent(_centerPoint ?? Transform, false);
        confetti.Transform.LocalPosition = Vector3.Zero;
        confetti.Play();
    }

    private void DriveOff()
    {
        if (!GameObject.IsAlive()) return;
        var x = Transform.Position.X;
        var left = x < -0.2f;
        Transform.DOMoveX(left ? x - DriveDistance : x + DriveDistance, 1f).SetEase(Ease.InCubic);
        var y = Transform.EulerAngles.Y;
        Transform.DORotate(new Vector3(0, y, left ? 9f : -9f), 0.5f).SetDelay(0.1f);
    }

    private static Color Darken(Color c) => new(c.R * 0.75f, c.G * 0.75f, c.B * 0.75f, 1f);
}
