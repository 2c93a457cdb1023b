using System.Numerics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Engine.UI;
using TramTangle.Game.UI;

namespace TramTangle.Game.Boosters;

/// <summary>
/// What a running time freeze shows: a frosty tint over the screen and, beside the countdown, a
/// round gauge that fills as the freeze runs out with the seconds left in its middle.
/// </summary>
public static class FreezeGaugeBuilder
{
    public static readonly Color Frost = Color.FromBytes(0x8F, 0xD8, 0xFF);

    public static void Build(Transform gamePanel, BoosterManager boosters)
    {
        var frost = UiBuild.Stretch(gamePanel, "FreezeFrost");
        UiBuild.Image(frost, Frost.WithAlpha(0.16f)).RaycastTarget = false;

        var gauge = UiBuild.Rect(gamePanel, "FreezeGauge", PanelKit.Top, new Vector2(-230, -196), new Vector2(110, 110));
        UiBuild.Image(UiBuild.Stretch(gauge.Transform, "Track"), Palette.Night, ImageShape.Ellipse).RaycastTarget = false;
        var fill = UiBuild.Image(UiBuild.Stretch(gauge.Transform, "Fill", 6), Frost, ImageShape.Ellipse);
        fill.RaycastTarget = false;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillAmount = 0f;
        UiBuild.Image(UiBuild.Stretch(gauge.Transform, "Face", 18), Palette.Sky, ImageShape.Ellipse).RaycastTarget = false;
        var text = UiBuild.Text(UiBuild.Stretch(gauge.Transform, "Seconds"), "0", 48, Palette.TextLight, bold: true);

        boosters._freezeVisuals = new List<Transform> { frost.Transform, gauge.Transform };
        boosters._freezeTimeText = text;
        boosters._freezeRadial = fill;
        frost.GameObject.SetActive(false);
        gauge.GameObject.SetActive(false);
    }
}
