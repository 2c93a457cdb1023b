using System.Numerics;
using TramTangle.Engine.Scene;
using TramTangle.Engine.UI;
using TramTangle.Game.UI;
using Color = TramTangle.Engine.Rendering.Color;

namespace TramTangle.Game.Effects;

/// <summary>The win panel's celebration: its stars pop in one after another, a soft glow swells
/// behind them and little sparkles twinkle round them.</summary>
public static class WinHighlights
{
    public const float PopTime = 0.4f;
    public const float PopStagger = 0.15f;

    private static readonly Vector2[] SparkleSpots =
    [
        // Round the stars, clear of the title ribbon above them.
        new(-320, 320), new(-205, 355), new(210, 350), new(320, 315), new(-270, 170), new(275, 175),
    ];

    public static HighLightParticleBehaviour Decorate(Transform card, IReadOnlyList<RectTransform> stars)
    {
        var layer = UiBuild.Stretch(card, "Highlights");
        layer.Transform.SetSiblingIndex(0);
        var highlights = layer.GameObject.AddComponent<HighLightParticleBehaviour>();

        var glow = UiBuild.Rect(layer.Transform, "Shine", UiBuild.Center, new Vector2(0, 260), new Vector2(620, 360));
        var glowImage = UiBuild.Image(glow, HighLightParticleBehaviour.ShineColour, ImageShape.Ellipse);
        glowImage.RaycastTarget = false;
        highlights.shinningObjs.Add(glowImage);
        highlights.shineToo = true;

        foreach (var (spot, i) in SparkleSpots.Select((s, i) => (s, i)))
        {
            var size = i % 2 == 0 ? 46f : 34f;
            var sparkle = UiBuild.Rect(layer.Transform, "Sparkle" + i, UiBuild.Center, spot, new Vector2(size, size));
            UiBuild.Image(sparkle, i % 3 == 0 ? Color.White : Palette.CoinGold, ImageShape.Star).RaycastTarget = false;
            sparkle.Transform.LocalScale = Vector3.Zero;
            highlights.stars.Add(sparkle.Transform);
        }

        // Left, middle, right: each star pops a little after the one before.
        for (var i = 0; i < stars.Count; i++)
        {
            var pop = stars[i].GameObject.AddComponent<SimpleUITween>();
            pop.punchScale = new Vector2(1.2f, 1.2f);
            pop.time = PopTime;
            pop.delay = 0.2f + PopStagger * i;
        }
        return highlights;
    }
}
