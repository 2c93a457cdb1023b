using System.Collections;
using System.Numerics;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Timing;
using TramTangle.Engine.Tweening;
using TramTangle.Engine.UI;
using Color = TramTangle.Engine.Rendering.Color;

namespace TramTangle.Game.Effects;

/// <summary>
/// Twinkling stars: one after another each grows, holds and shrinks away, and after the last the
/// order is shuffled and the round begins again. It also offers a slow shine: soft highlights that
/// swell and fade in turn.
/// </summary>
public sealed class HighLightParticleBehaviour : Component
{
    public const float GrowTime = 0.5f;
    public const float HoldTime = 1.5f;
    public const float StarGap = 0.5f;
    /// <summary>A highlight glows up and fades out in this time.</summary>
    public const float GlowTime = 4f;
    public static readonly Color ShineColour = new(1f, 0.98f, 0.7f, 0f);

    public List<Transform> stars = new();
    public List<Image> shinningObjs = new();
    /// <summary>Pictures for a lit and an unlit star, for scenes that swap them.</summary>
    public Sprite? yellowStar;
    public Sprite? normalStar;
    /// <summary>Runs the shine whenever the stars run.</summary>
    public bool shineToo;

    protected override void OnEnable()
    {
        foreach (var star in stars)
        {
            star.DOKill();
            star.LocalScale = Vector3.Zero;
        }
        StartCoroutine(Twinkle());
        if (shineToo) StartCoroutine(Shine());
    }

    private IEnumerator Twinkle()
    {
        var order = new List<Transform>(stars);
        var random = Context.Random;
        while (order.Count > 0)
        {
            foreach (var star in order)
            {
                var s = star;
                s.DOScale(1f, GrowTime).OnComplete(() => s.DOScale(0f, GrowTime).SetDelay(HoldTime));
                yield return new WaitForSeconds(StarGap);
            }
            var keys = order.ToDictionary(s => s, _ => random.NextDouble());
            order.Sort((a, b) => keys[a].CompareTo(keys[b]));
        }
    }

    /// <summary>Each highlight in turn, endlessly: it swells over 6 s while it glows up to 0.3 in
    /// 3 s and fades in 1 s more, then goes; the next starts a second later.</summary>
    public IEnumerator Shine()
    {
        while (shinningObjs.Count > 0)
        {
            foreach (var shine in shinningObjs)
            {
                var image = shine;
                var t = image.Transform;
                image.GameObject.SetActive(true);
                t.DOKill();
                image.DOKill();
                image.Color = ShineColour;
                t.LocalScale = Vector3.Zero;
                t.DOScale(1f, 6f);
                Tweens.Sequence().SetTarget(image)
                    .Append(image.DOFade(0.3f, 3f))
                    .Append(image.DOFade(0f, 1f))
                    .OnComplete(() => image.GameObject.SetActive(false));
                // In turn: the next one starts a second after this one has faded.
                yield return new WaitForSeconds(GlowTime + 1f);
            }
        }
    }
}
