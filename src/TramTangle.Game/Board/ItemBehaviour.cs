using System.Numerics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Tweening;
using TramTangle.Game.Core;
using TramTangle.Game.Effects;

namespace TramTangle.Game.Board;

/// <summary>One passenger: a little figure of one colour that queues at a station and sits in a seat.</summary>
public sealed class ItemBehaviour : Component
{
    public const string SitState = "Sit";

    public ItemType _type;
    /// <summary>The body; the head is a child shape tinted with it.</summary>
    public ShapeRenderer? _skinnedMeshRenderer;
    public ShapeRenderer? _headRenderer;
    public StateAnimator? animator;
    public Outline? outline;

    public void ImportType()
    {
        var colour = VisualManager.Instance?.GetMaterialForItem(_type);
        if (colour == null) return;
        if (_skinnedMeshRenderer != null) _skinnedMeshRenderer.Color = colour.Value;
        if (_headRenderer != null) _headRenderer.Color = HeadColour(colour.Value);
    }

    /// <summary>Plays the sitting state: the figure folds down onto the seat.</summary>
    public void Sit()
    {
        animator?.Play(SitState);
        if (_skinnedMeshRenderer != null)
            _skinnedMeshRenderer.Transform.LocalScale = new Vector3(1f, 0.7f, 1f);
    }

    /// <summary>A passenger removed by a booster swells, fades to white and bursts in a splash of its colour.</summary>
    public void PopAnimation()
    {
        var colour = _skinnedMeshRenderer?.Color ?? Color.White;
        Transform.DOScale(1.2f, 0.2f).OnComplete(() =>
        {
            PoolManager.Instance?.GetObjectFromPool<SplashVisual>(PoolManager.SplashTag, Transform.Position,
                lifeTime: EffectTemplates.SplashLife)?.MakeParticleSplash(colour);
            Objects.Destroy(GameObject);
        });
        if (_skinnedMeshRenderer != null)
        {
            var body = _skinnedMeshRenderer;
            Tweens.To(() => body.Color, c => body.Color = c, Color.White, 0.2f).SetTarget(body);
        }
    }

    /// <summary>A deeper shade of the body, so the head stands out from the shoulders seen from
    /// above; very dark colours get a lighter one instead.</summary>
    private static Color HeadColour(Color c) =>
        ItemPalette.Luminance(c) < 0.22f ? ItemPalette.Mix(c, Color.White, 0.4f) : ItemPalette.Mix(c, Color.Black, 0.4f);
}
