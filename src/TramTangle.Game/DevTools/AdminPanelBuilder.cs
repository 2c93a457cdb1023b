/*
 * Builds the testers' panel and log console in code and wires the controls to one AdminController.
 * Build switches the new canvas off, adds the controller, then fills its fields with the console,
 * the card and the texts it later updates. The canvas is switched on last, so nothing on it is
 * active before its references are set. The controller, not the buttons, decides at a press
 * whether anything happens.
 */
using System.Numerics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Engine.UI;
using TramTangle.Game.UI;

namespace TramTangle.Game.DevTools;

/// <summary>
/// The run-long admin canvas: the floating panel (hidden until opened) and the log console it
/// toggles. Drawn above the game's interface and below the loading screen.
/// </summary>
public static class AdminPanelBuilder
{
    public const int SortingOrder = 900;
    /// <summary>
    /// AdminControllerPopup halves this size for snapping, so the card's centre stops 340 from a
    /// side edge or 450 from the top or bottom.
    /// </summary>
    public static readonly Vector2 CardSize = new(680, 900);

    private static readonly Color Slate = Color.FromBytes(0x24, 0x32, 0x4A);
    private static readonly Color SlateEdge = Color.FromBytes(0x14, 0x1C, 0x2C);
    private static readonly Color Steel = Color.FromBytes(0x3E, 0x5C, 0x86);
    private static readonly Color SteelDark = Color.FromBytes(0x2A, 0x40, 0x60);

    public static AdminController Build()
    {
        var canvas = UiBuild.Canvas("AdminCanvas", SortingOrder);
        var root = canvas.Transform;
        canvas.GameObject.SetActive(false);
        // Sits on the canvas object because RunLongSingleton keeps that object through scene
        // loads, and the card and console with it. If an earlier instance is alive, the new canvas
        // is destroyed instead.
        var admin = canvas.GameObject.AddComponent<AdminController>();

        var console = BuildConsole(root, admin);
        admin.debugConsole = console;

        // Centred because AdminControllerPopup measures the pointer and its snap targets from the
        // canvas centre.
        var panel = UiBuild.Rect(root, "AdminPanel", UiBuild.Center, Vector2.Zero, CardSize);
        UiBuild.Image(UiBuild.Rect(panel.Transform, "Edge", UiBuild.Center, new Vector2(0, -PanelKit.EdgeDepth), CardSize), SlateEdge,
            ImageShape.RoundedRectangle, 48);
        UiBuild.Image(UiBuild.Stretch(panel.Transform, "Face"), Slate, ImageShape.RoundedRectangle, 48);
        var popup = panel.GameObject.AddComponent<AdminControllerPopup>();
        popup.popupTransform = panel;
        popup.mCanvas = canvas.RectTransform;

        var band = UiBuild.Rect(panel.Transform, "Header", PanelKit.Top, new Vector2(0, -62), new Vector2(CardSize.X - 40, 104));
        UiBuild.Image(band, Palette.TramYellow, ImageShape.RoundedRectangle, 36);
        UiBuild.Text(UiBuild.Rect(band.Transform, "Title", new Vector2(0, 0.5f), new Vector2(190, 0), new Vector2(340, 90)),
            "ADMIN", 50, Palette.Ink, TextAlignment.MiddleLeft, bold: true);
        // Closing also clears the stored flag, so the panel does not reopen at the first board of
        // the next run.
        var close = PanelKit.Button(band.Transform, "CloseButton", new Vector2(1, 0.5f), new Vector2(-58, 6), new Vector2(84, 84),
            Palette.Stop, Palette.StopDark, admin.CancelAdminController);
        PanelKit.Label(close.Face, "\u2715", 44);

        admin.originalLvlid = PanelKit.Line(panel, "UniqueId", AdminController.UniqueIdPrefix, 44, new Vector2(0, 290), new Vector2(600, 70),
            Palette.TextLight);
        PanelKit.Line(panel, "LevelCaption", "Level number", 32, new Vector2(0, 212), new Vector2(600, 50), Palette.TextSoft, bold: false);

        Button(panel, "PreviousButton", new Vector2(-232, 130), new Vector2(150, 110), "\u25C0", admin.PreviousLevelButtonPressed);
        admin.levelIF = Field(panel, new Vector2(0, 136), new Vector2(270, 110));
        // Submitting the field takes the same path as the Go button, so both get GoToLevel's check
        // of the number.
        admin.levelIF.Submitted += admin.GoToLevel;
        Button(panel, "NextButton", new Vector2(232, 130), new Vector2(150, 110), "\u25B6", admin.NextLevelButtonPressed);
        var go = PanelKit.Button(panel.Transform, "GoButton", UiBuild.Center, new Vector2(0, 0), new Vector2(610, 104),
            Palette.Go, Palette.GoDark, admin.GoToLevel, 40);
        PanelKit.Label(go.Face, "Go to level", 44);

        // Stays empty until GoToLevel rejects a text; the next jump or board load clears it.
        admin.answerText = UiBuild.Text(UiBuild.Rect(panel.Transform, "Answer", UiBuild.Center, new Vector2(0, -92), new Vector2(610, 64)),
            "", 30, Palette.TramYellow);

        // This caption and the next are plain text: change them together with CoinGift and
        // BoosterGift.
        Button(panel, "CoinButton", new Vector2(-156, -190), new Vector2(298, 104), "+1000 coins", admin.AddCoin);
        Button(panel, "BoosterButton", new Vector2(156, -190), new Vector2(298, 104), "+5 boosters", admin.AddBooster);
        Button(panel, "ConsoleButton", new Vector2(0, -322), new Vector2(610, 104), "Log console", admin.DebugPanel);
        PanelKit.Line(panel, "Hint", "Drag the panel to move it", 28, new Vector2(0, -412), new Vector2(600, 44), Palette.TextSoft.WithAlpha(0.6f), bold: false);

        // IsOpen needs the card active, so jumps and gifts do nothing until OpenAdminController
        // shows it.
        panel.GameObject.SetActive(false);
        admin.AdminPanel = panel.GameObject;
        canvas.GameObject.SetActive(true);
        return admin;
    }

    private static void Button(RectTransform panel, string name, Vector2 at, Vector2 size, string label, Action onClick)
    {
        var b = PanelKit.Button(panel.Transform, name, UiBuild.Center, at, size, Steel, SteelDark, onClick, 36);
        // Longer captions on tall buttons get smaller type: "Log console" at height 104 uses 40, a
        // one-character arrow at height 110 uses 48.
        PanelKit.Label(b.Face, label, size.Y > 100 && label.Length > 2 ? 40 : 48);
    }

    private static NumberField Field(RectTransform panel, Vector2 at, Vector2 size)
    {
        var rt = UiBuild.Rect(panel.Transform, "LevelField", UiBuild.Center, at, size);
        var field = rt.GameObject.AddComponent<NumberField>();
        field.frame = UiBuild.Image(rt, field.idleColor, ImageShape.RoundedRectangle, 28);
        // Empty at first; UpdateTexts writes the stored level number here after a board loads.
        field.label = UiBuild.Text(UiBuild.Stretch(rt.Transform, "Text", inset: 10), "", 56, Palette.Ink, bold: true);
        return field;
    }

    /// <summary>The console: a dark pane over the upper half of the screen that lets presses through,
    /// except on its own close button.</summary>
    private static LogConsole BuildConsole(Transform root, AdminController admin)
    {
        var pane = UiBuild.Stretch(root, "LogConsole");
        // Anchored to the upper half, then inset: on a canvas 1920 high the half is 960, and the
        // 270 left free on top makes the pane 690 high.
        pane.SetAnchors(new Vector2(0, 0.5f), new Vector2(1, 1));
        pane.OffsetMin = new Vector2(24, 0);
        // Below the HUD's top row and countdown, so neither hides the other.
        pane.OffsetMax = new Vector2(-24, -270);
        UiBuild.Image(pane, Palette.Night.WithAlpha(0.84f), ImageShape.RoundedRectangle, 28).RaycastTarget = false;
        var title = UiBuild.Rect(pane.Transform, "Title", new Vector2(0, 1), new Vector2(200, -40), new Vector2(340, 56));
        UiBuild.Text(title, "Log", 38, Palette.TramYellow, TextAlignment.MiddleLeft, bold: true);
        // DebugPanel toggles, so on a visible console it closes it. It acts only while the card is
        // open; CancelAdminController hides the console itself.
        var close = PanelKit.Button(pane.Transform, "CloseConsoleButton", new Vector2(1, 1), new Vector2(-50, -44), new Vector2(68, 68),
            Palette.Stop, Palette.StopDark, admin.DebugPanel);
        PanelKit.Label(close.Face, "\u2715", 36);
        var view = UiBuild.Stretch(pane.Transform, "Lines");
        view.OffsetMin = new Vector2(28, 20);
        view.OffsetMax = new Vector2(-28, -86);
        // Clips the body to this area. The text is aligned to the lower left, so the last lines
        // stay in view when there are too many.
        view.GameObject.AddComponent<RectMask>();
        var console = pane.GameObject.AddComponent<LogConsole>();
        console.body = UiBuild.Text(UiBuild.Stretch(view.Transform, "Body"), "", 30, Palette.TextSoft, TextAlignment.LowerLeft);
        pane.GameObject.SetActive(false);
        return console;
    }
}
