using System.Numerics;
using TramTangle.Engine.Scene;
using TramTangle.Engine.UI;
using TramTangle.Game.Core;

namespace TramTangle.Game.UI;

/// <summary>
/// The in-level HUD: level number, the countdown in a dark badge, and round leave and restart
/// buttons at the top right (the settings builder adds its gear at the top left).
/// </summary>
public static class HudBuilder
{
    public static readonly Vector2 RoundButtonSize = new(124, 124);

    public static GameObject Build(Transform canvas, UIManager ui)
    {
        var game = UiBuild.Stretch(canvas, "GamePanel");

        var pill = UiBuild.Rect(game.Transform, "LevelPill", PanelKit.Top, new Vector2(0, -84), new Vector2(280, 84));
        UiBuild.Image(pill, Palette.Card.WithAlpha(0.92f), ImageShape.RoundedRectangle, 42);
        // The testers' hidden control: taps on the level label count towards opening the admin panel.
        pill.GameObject.AddComponent<Button>().OnClick.AddListener(() => DevTools.AdminController.Instance?.ClickAdminController());
        ui.LevelText = UiBuild.Text(UiBuild.Stretch(pill.Transform, "LevelText"), "", 56, Palette.Ink, bold: true);

        var badge = UiBuild.Rect(game.Transform, "TimeBadge", PanelKit.Top, new Vector2(0, -196), new Vector2(320, 110));
        UiBuild.Image(UiBuild.Rect(badge.Transform, "Edge", UiBuild.Center, new Vector2(0, -10), badge.SizeDelta), Palette.Night,
            ImageShape.RoundedRectangle, 46).RaycastTarget = false;
        UiBuild.Image(UiBuild.Stretch(badge.Transform, "Face"), Palette.Wheel, ImageShape.RoundedRectangle, 46).RaycastTarget = false;
        // Starts white: the last-seconds pulse goes to red and back to white.
        ui.TimeText = UiBuild.Text(UiBuild.Stretch(badge.Transform, "TimeText"), "00:00", 70, UIManager.PulseWhite, bold: true);

        var leave = PanelKit.Button(game.Transform, "LeaveButton", new Vector2(1f, 1f), new Vector2(-250, -100), RoundButtonSize,
            Palette.Sky, Palette.SkyDark, () => GameManager.Instance?.LeavePanel());
        Icons.House(leave.Face.Transform, 64, Palette.TextLight, Palette.Sky);
        // On the board with nothing open, back is the way home.
        BackAction.On(game.GameObject, leave.Button);
        var refresh = PanelKit.Button(game.Transform, "RefreshButton", new Vector2(1f, 1f), new Vector2(-100, -100), RoundButtonSize,
            Palette.Sky, Palette.SkyDark, () => GameManager.Instance?.RefreshPanel());
        Icons.Refresh(refresh.Face.Transform, 80, Palette.TextLight, Palette.Sky);

        game.GameObject.SetActive(false);
        return game.GameObject;
    }
}
