/*
 * Builds the booster bar under the game panel and hands its parts to the code that runs them.
 * Build lays out the bar, calls Button once per booster type, then gives the controller the three
 * button rectangles and the parts only the hammer has. Button assembles one button from layered
 * images and fills in the fields of its BoosterButtonBehaviour, using Badge for the two corner
 * discs. Nothing is kept here between calls: later changes go through the controller, the
 * behaviours and the returned dictionary.
 */
using System.Numerics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Engine.UI;
using TramTangle.Game.Boosters;
using TramTangle.Game.Core;

namespace TramTangle.Game.UI;

/// <summary>
/// The three booster buttons along the bottom of the HUD: freeze, propeller and hammer. The bar is
/// anchored to the bottom centre, so it stays on screen in any window shape.
/// </summary>
public static class BoosterBarBuilder
{
    public static readonly Vector2 ButtonSize = new(BoosterButtonController.RestWidth, 210);
    public const string HammerHint = "Tap a vehicle to smash it!";
    // The hammer sits at the right; the bar's centre is shifted so the three are centred on screen.
    private const float FreezeX = -400, PropellerX = -100;
    /// <summary>
    /// Button offsets count from the bar's centre, so with the bar 100 to the right the propeller
    /// at -100 lands on the screen's centre line and the freeze button at -400 lands 300 left of
    /// it. Changing the 100 shifts all three.
    /// </summary>
    private static readonly Vector2 BarPosition = new(100, 190);

    public static readonly Color Normal = Palette.Sky;
    public static readonly Color LockedFace = new(0.55f, 0.6f, 0.68f, 1f);

    /// <summary>
    /// Each call creates a new bar and points the controller at it, replacing the references from
    /// an earlier call.
    /// </summary>
    public static Dictionary<BoosterType, BoosterButtonBehaviour> Build(Transform gamePanel, BoosterButtonController controller)
    {
        var bar = UiBuild.Rect(gamePanel, "BoosterBar", PanelKit.Bottom, BarPosition, new Vector2(900, 240));
        // The bar must already stand at BarPosition here, because On records the current position
        // as the resting one. From then on LateUpdate restores that position plus any banner lift,
        // so moving the bar directly does not last.
        BannerClearance.On(bar);
        var buttons = new Dictionary<BoosterType, BoosterButtonBehaviour>
        {
            [BoosterType.TimeFreeze] = Button(bar, BoosterType.TimeFreeze, FreezeX),
            [BoosterType.Propeller] = Button(bar, BoosterType.Propeller, PropellerX),
            [BoosterType.Hammer] = Button(bar, BoosterType.Hammer, BoosterButtonController.RestX),
        };
        controller.freezeButton = RectTransform.Of(buttons[BoosterType.TimeFreeze].GameObject);
        controller.vacuumButton = RectTransform.Of(buttons[BoosterType.Propeller].GameObject);
        var hammer = buttons[BoosterType.Hammer];
        controller.hammerButton = RectTransform.Of(hammer.GameObject);
        controller.hammerIcon = RectTransform.Of(hammer.boosterIcon!);
        // Replaces the (0, 10) offset that Button gave every icon, so the hammer's icon starts in
        // the controller's resting pose.
        controller.hammerIcon.AnchoredPosition = BoosterButtonController.RestIconPosition;
        controller.hammerIcon.Transform.LocalEulerAngles = new Vector3(0, 0, BoosterButtonController.RestIconAngle);
        var face = hammer.boosterButtonImage!.GameObject.Transform;
        var hint = UiBuild.Rect(face, "HammerText", UiBuild.Center, new Vector2(20, 0), new Vector2(380, 150));
        controller.hammerText = UiBuild.Text(hint, HammerHint, 46, Palette.TextLight, bold: true);
        controller.hammerText.AutoSize = true;
        // The hint stays active but fully transparent, keeping its red, green and blue, so raising
        // alpha alone reveals it.
        controller.hammerText.Color = controller.hammerText.Color with { A = 0 };
        // Even at zero alpha the text lies over the face, so it must not catch presses meant for
        // the button.
        controller.hammerText.RaycastTarget = false;
        var close = UiBuild.Rect(face, "CloseIcon", new Vector2(1f, 0.5f), new Vector2(-60, 0), new Vector2(70, 70));
        UiBuild.Image(close, Palette.TextLight, ImageShape.Cross).RaycastTarget = false;
        controller.closeIcon = close.GameObject;
        close.GameObject.SetActive(false);
        return buttons;
    }

    private static BoosterButtonBehaviour Button(RectTransform bar, BoosterType type, float x)
    {
        var root = UiBuild.Rect(bar.Transform, type + "Button", UiBuild.Center, new Vector2(x, 0), ButtonSize);
        var edge = UiBuild.Stretch(root.Transform, "Edge");
        // The edge has the face's size and is shifted down by EdgeDepth, so only a darker strip
        // shows below the face.
        edge.AnchoredPosition = new Vector2(0, -PanelKit.EdgeDepth);
        UiBuild.Image(edge, Palette.SkyDark, ImageShape.RoundedRectangle, 48);
        var faceRect = UiBuild.Stretch(root.Transform, "Face");
        var face = UiBuild.Image(faceRect, Normal, ImageShape.RoundedRectangle, 48);
        var button = root.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;

        var b = root.GameObject.AddComponent<BoosterButtonBehaviour>();
        b._buttonBoosterType = type;
        b.boosterButtonImage = face;
        b.boosterNormalColor = Normal;
        b.boosterLockColor = LockedFace;
        var icon = BoosterIcons.For(type, faceRect.Transform, 140);
        icon.AnchoredPosition = new Vector2(0, 10);
        b.boosterIcon = icon.GameObject;

        var count = Badge(root, "CountBadge", Palette.Stop);
        b.boosterTextTransform = count.Transform;
        b.boosterAmountText = PanelKit.Label(count, "0", 46);
        // Shares the count badge's corner, and neither is hidden here, so the two overlap until
        // one is switched off.
        var plus = Badge(root, "PlusBadge", Palette.Go);
        PanelKit.Label(plus, "+", 60);
        b.plusIconTransform = plus.Transform;

        b.lockIcon = BoosterIcons.Padlock(faceRect.Transform, 110, LockedFace).GameObject;
        // Raised to leave room for the level block at the bottom of the face.
        RectTransform.Of(b.lockIcon).AnchoredPosition = new Vector2(0, 28);
        var block = UiBuild.Rect(faceRect.Transform, "LevelBlock", PanelKit.Bottom, new Vector2(0, 36), new Vector2(170, 60));
        UiBuild.Image(block, Palette.Night, ImageShape.RoundedRectangle, 30).RaycastTarget = false;
        b.levelBlock = block.GameObject;
        b.levelText = PanelKit.Label(block, "", 40);

        button.OnClick.AddListener(b.Clicked);
        return b;
    }

    private static RectTransform Badge(RectTransform button, string name, Color color)
    {
        var badge = UiBuild.Rect(button.Transform, name, new Vector2(1f, 1f), new Vector2(-14, -10), new Vector2(84, 84));
        UiBuild.Image(badge, Palette.TextLight, ImageShape.Ellipse).RaycastTarget = false;
        // The margin of 6 leaves the light disc visible as a rim around the coloured one.
        UiBuild.Image(UiBuild.Stretch(badge.Transform, "Face", 6), color, ImageShape.Ellipse).RaycastTarget = false;
        return badge;
    }
}
