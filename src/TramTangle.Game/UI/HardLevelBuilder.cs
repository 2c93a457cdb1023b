using System.Numerics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Engine.UI;
using TramTangle.Game.Progression;

namespace TramTangle.Game.UI;

/// <summary>
/// The hard-level warning: a full-screen banner on its own canvas above the interface (one
/// content per difficulty, with a warning sign) and the small badges that stay in the HUD.
/// </summary>
public static class HardLevelBuilder
{
    public const int SortingOrder = 20;

    public static readonly string[] Titles = ["HARD LEVEL", "VERY HARD LEVEL", "IMPOSSIBLE LEVEL"];
    public static readonly string[] BadgeTexts = ["HARD", "VERY HARD", "IMPOSSIBLE"];
    public static readonly Color[] Colors =
        [MainMenuBuilder.HardColor, MainMenuBuilder.VeryHardColor, MainMenuBuilder.ImpossibleColor];

    /// <summary>Builds the banner and its manager; the manager and the badges go under badgeParent
    /// (the play HUD), or on the banner's canvas when there is none.</summary>
    public static HardLevelScreen Build(Transform? badgeParent)
    {
        var canvas = UiBuild.Canvas("HardLevelCanvas", SortingOrder);
        var screen = UiBuild.Stretch(canvas.Transform, "HardLevelScreen");
        // The warning must not hold up the first moves: the board stays touchable beneath it.
        UiBuild.Image(screen, Palette.Night.WithAlpha(0.55f)).RaycastTarget = false;
        var parent = badgeParent ?? canvas.Transform;

        // The manager sits with the badges in the play HUD, so it starts (and warns) when the level
        // starts, not while the menu still shows.
        var control = new GameObject("HardLevelControl", parent).AddComponent<HardLevelScreen>();
        control.hardLevelScreen = screen.GameObject;
        for (var i = 0; i < Titles.Length; i++)
        {
            control.hardLevelPanels.Add(new HardLevelPanels
            {
                hardLevelPanel = Banner(screen.Transform, i),
                hardLevelTop = Badge(parent, i),
            });
        }
        screen.GameObject.SetActive(false);
        return control;
    }

    private static GameObject Banner(Transform screen, int i)
    {
        // A band from edge to edge, however wide the window.
        var band = UiBuild.Rect(screen, "HardLevelPanel" + i, UiBuild.Center, new Vector2(0, 80), new Vector2(0, 520));
        band.SetAnchors(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f));
        UiBuild.Image(band, Colors[i].WithAlpha(0.95f)).RaycastTarget = false;
        Warning(band.Transform, new Vector2(0, 140), 190);
        var title = UiBuild.Text(UiBuild.Rect(band.Transform, "Title", UiBuild.Center, new Vector2(0, -40), new Vector2(1040, 120)),
            Titles[i], 96, Color.White, bold: true);
        title.AutoSize = true;
        title.OutlineColor = Color.Black.WithAlpha(0.6f);
        title.OutlineWidth = 5;
        var number = UiBuild.Text(UiBuild.Rect(band.Transform, "LevelNumber", UiBuild.Center, new Vector2(0, -165), new Vector2(800, 80)),
            "", 60, Color.White.WithAlpha(0.9f), bold: true);
        number.GameObject.AddComponent<TextManager>().levelText = number;
        band.GameObject.SetActive(false);
        return band.GameObject;
    }

    private static GameObject Badge(Transform parent, int i)
    {
        var badge = UiBuild.Rect(parent, "HardLevelTop" + i, new Vector2(0.5f, 1f), new Vector2(0, -285), new Vector2(380, 76));
        UiBuild.Image(badge, Colors[i], ImageShape.RoundedRectangle, 38).RaycastTarget = false;
        Warning(badge.Transform, new Vector2(-150, 0), 54);
        var text = UiBuild.Text(UiBuild.Rect(badge.Transform, "Label", UiBuild.Center, new Vector2(26, 0), new Vector2(300, 70)),
            BadgeTexts[i], 42, Color.White, bold: true);
        text.AutoSize = true;
        badge.GameObject.SetActive(false);
        return badge.GameObject;
    }

    // A yellow triangle with a dark exclamation mark.
    private static void Warning(Transform parent, Vector2 at, float size)
    {
        var sign = UiBuild.Rect(parent, "Warning", UiBuild.Center, at, new Vector2(size, size * 0.88f));
        UiBuild.Image(sign, Palette.TramYellow, ImageShape.Triangle).RaycastTarget = false;
        UiBuild.Text(UiBuild.Rect(sign.Transform, "Mark", UiBuild.Center, new Vector2(0, -size * 0.1f), new Vector2(size, size * 0.7f)),
            "!", size * 0.6f, Palette.Wheel, bold: true);
    }
}
