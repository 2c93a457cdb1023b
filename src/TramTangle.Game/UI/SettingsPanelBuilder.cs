using System.Numerics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Engine.UI;

namespace TramTangle.Game.UI;

/// <summary>
/// Places the settings button in the HUD and the panel it opens. The Settings component sits on
/// an object that is always active, so the stored switches apply as soon as the game scene starts.
/// </summary>
public static class SettingsPanelBuilder
{
    private static readonly Vector2 WideButtonSize = new(620, 110);

    public static readonly SwitchPicture[] SoundPictures =
        [new(ImageShape.Check, Palette.BarFill), new(ImageShape.Cross, Color.FromBytes(0xE0, 0x4A, 0x4A))];
    public static readonly SwitchPicture[] VibratePictures =
        [new(ImageShape.Check, Palette.BarFill), new(ImageShape.Cross, Color.FromBytes(0xE0, 0x4A, 0x4A))];

    /// <summary>The panel goes on the canvas; its opening gear under buttonParent (the HUD), or
    /// on the canvas when none is given.</summary>
    public static Settings Build(Transform canvas, Transform? buttonParent = null)
    {
        var root = UiBuild.Stretch(canvas, "Settings");
        var settings = root.GameObject.AddComponent<Settings>();

        var panel = UiBuild.Stretch(root.Transform, "SettingsPanel");
        UiBuild.Image(panel, Palette.Night.WithAlpha(0.6f));
        var card = UiBuild.Rect(panel.Transform, "Card", UiBuild.Center, Vector2.Zero, new Vector2(820, 900));
        UiBuild.Image(card, Color.White, ImageShape.RoundedRectangle, 48);
        UiBuild.Text(UiBuild.Rect(card.Transform, "Title", new Vector2(0.5f, 1f), new Vector2(0, -90), new Vector2(700, 90)),
            "Settings", 64, Palette.Wheel, bold: true);

        settings.soundImage = SwitchRow(card, "Sound", new Vector2(0, 230), settings.SoundOnOff);
        settings.vibrateImage = SwitchRow(card, "Vibration", new Vector2(0, 90), settings.VibrateOnOff);
        settings.soundSprites = SoundPictures;
        settings.vibrateSprites = VibratePictures;
        UiBuild.TextButton(card.Transform, "PrivacyButton", new Vector2(0, -80), WideButtonSize, Palette.Sky, "Privacy", settings.PrivacyButton);
        UiBuild.TextButton(card.Transform, "RestoreButton", new Vector2(0, -220), WideButtonSize, Palette.Sky, "Restore purchases", settings.RestorePurchasesButton);
        var close = UiBuild.TextButton(card.Transform, "CloseButton", new Vector2(0, -360), WideButtonSize, Palette.TramYellow, "Close",
            () => panel.GameObject.SetActive(false));
        BackAction.On(panel.GameObject, close.Transform.Parent!.GameObject.GetComponent<Button>());
        panel.GameObject.SetActive(false);

        GearButton(buttonParent ?? canvas, "SettingsButton", () => panel.GameObject.SetActive(true));
        return settings;
    }

    /// <summary>The round gear button at the top left, where both the HUD and the menu keep it.</summary>
    public static Button GearButton(Transform parent, string name, Action onClick)
    {
        var open = UiBuild.Rect(parent, name, new Vector2(0f, 1f), new Vector2(100, -100), new Vector2(120, 120));
        var face = UiBuild.Image(open, Color.White.WithAlpha(0.9f), ImageShape.Ellipse);
        // Four bars through the centre make eight teeth, a disc the body, a light hole the hub.
        for (var i = 0; i < 4; i++)
        {
            var tooth = UiBuild.Rect(open.Transform, "Tooth" + i, UiBuild.Center, Vector2.Zero, new Vector2(22, 84));
            tooth.Transform.LocalEulerAngles = new Vector3(0, 0, i * 45f);
            UiBuild.Image(tooth, Palette.Wheel, ImageShape.RoundedRectangle, 6).RaycastTarget = false;
        }
        UiBuild.Image(UiBuild.Rect(open.Transform, "Body", UiBuild.Center, Vector2.Zero, new Vector2(64, 64)), Palette.Wheel, ImageShape.Ellipse)
            .RaycastTarget = false;
        UiBuild.Image(UiBuild.Rect(open.Transform, "Hub", UiBuild.Center, Vector2.Zero, new Vector2(26, 26)), Color.White, ImageShape.Ellipse)
            .RaycastTarget = false;
        var button = open.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.OnClick.AddListener(onClick);
        return button;
    }

    private static Image SwitchRow(RectTransform card, string label, Vector2 position, Action onClick)
    {
        var row = UiBuild.Rect(card.Transform, label + "Row", UiBuild.Center, position, new Vector2(700, 120));
        UiBuild.Text(UiBuild.Rect(row.Transform, "Label", new Vector2(0f, 0.5f), new Vector2(200, 0), new Vector2(400, 100)),
            label, 48, Palette.Wheel, TextAlignment.MiddleLeft, bold: true);
        var sw = UiBuild.Rect(row.Transform, label + "Switch", new Vector2(1f, 0.5f), new Vector2(-70, 0), new Vector2(110, 110));
        var image = UiBuild.Image(sw, Palette.BarFill, ImageShape.Check);
        var button = sw.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
        return image;
    }
}
