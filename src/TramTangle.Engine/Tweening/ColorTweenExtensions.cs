using TramTangle.Engine.Rendering;

namespace TramTangle.Engine.Tweening;

/// <summary>Colour and alpha tweens for anything with a colour; the target is the coloured object.</summary>
public static class ColorTweenExtensions
{
    public static Tween DOColor(this IColorTarget target, Color end, float duration) =>
        new ValueTween<Color>(TweenTargets.ManagerOf(target), () => target.Color, c => target.Color = c, end, duration,
            Lerps.Color).SetTarget(target);

    /// <summary>Tweens only the alpha, so a colour tween running beside it keeps the other channels.</summary>
    public static Tween DOFade(this IColorTarget target, float alpha, float duration) =>
        new ValueTween<float>(TweenTargets.ManagerOf(target), () => target.Color.A,
            a => target.Color = target.Color with { A = a }, alpha, duration, Lerps.Float).SetTarget(target);

    public static Tween DOColor(this ShapeRenderer renderer, Color end, float duration) =>
        ((IColorTarget)renderer).DOColor(end, duration);

    public static Tween DOFade(this ShapeRenderer renderer, float alpha, float duration) =>
        ((IColorTarget)renderer).DOFade(alpha, duration);

    public static Tween DOColor(this TextMesh text, Color end, float duration) =>
        ((IColorTarget)text).DOColor(end, duration);

    public static Tween DOFade(this TextMesh text, float alpha, float duration) =>
        ((IColorTarget)text).DOFade(alpha, duration);
}
