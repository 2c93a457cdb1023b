using System.Numerics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.UI;
using TramTangle.Game.Progression;

namespace TramTangle.Game.UI;

/// <summary>The floating message: a centre text with a dark outline on a canvas above the game's interface.</summary>
public static class ScreenTextBuilder
{
    public const int SortingOrder = 800;

    public static ScreenTextManager Build()
    {
        var canvas = UiBuild.Canvas("ScreenTextCanvas", SortingOrder);
        var text = UiBuild.Text(UiBuild.Rect(canvas.Transform, "ScreenText", UiBuild.Center, new Vector2(0, 100), new Vector2(1000, 300)),
            "", 84, Color.White, bold: true);
        text.OutlineColor = Palette.Wheel;
        text.OutlineWidth = 5;
        text.Alpha = 0f;
        return canvas.GameObject.AddComponent<ScreenTextManager>();
    }
}
