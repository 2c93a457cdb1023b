using System.Numerics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Engine.UI;
using TramTangle.Game.Progression;

namespace TramTangle.Game.UI;

/// <summary>
/// Lays out the main menu: a drifting tram-track background, the title, a winding path of five
/// level nodes joined by a dotted road (the current level at the bottom, biggest), the play
/// button and a settings gear. The menu's manager sits on the panel and gets all its parts.
/// </summary>
public static class MainMenuBuilder
{
    public static readonly Color NormalColor = Color.FromBytes(0x4C, 0xB9, 0x4A);
    public static readonly Color HardColor = Color.FromBytes(0xFF, 0x8C, 0x1A);
    public static readonly Color VeryHardColor = Color.FromBytes(0xD9, 0x2E, 0x2E);
    public static readonly Color ImpossibleColor = Color.FromBytes(0x5B, 0x24, 0x9A);

    public static readonly Sprite NormalNode = new(ImageShape.Ellipse, NormalColor);
    public static readonly Sprite HardNode = new(ImageShape.Ellipse, HardColor);
    public static readonly Sprite VeryHardNode = new(ImageShape.Ellipse, VeryHardColor);
    // A star instead of a disc marks the levels few players beat.
    public static readonly Sprite ImpossibleNode = new(ImageShape.Star, ImpossibleColor);

    public static readonly TilePattern Background =
        new(Palette.Sky, Palette.SkyLight.WithAlpha(0.7f), TileMotif.Tracks);

    /// <summary>Play-button looks: normal, hard, very hard, impossible.</summary>
    public static LevelUIType[] ButtonLooks() =>
    [
        Look(NormalColor, new FontAsset(true, Color.White, Color.FromBytes(0x1F, 0x5E, 0x1E), 4)),
        Look(HardColor, new FontAsset(true, Color.White, Color.FromBytes(0x8A, 0x3B, 0x00), 4)),
        Look(VeryHardColor, new FontAsset(true, Color.White, Color.FromBytes(0x6E, 0x0B, 0x0B), 4)),
        Look(ImpossibleColor, new FontAsset(true, Palette.TramYellow, Color.Black, 5)),
    ];

    private static LevelUIType Look(Color button, FontAsset font) => new() { buttonColor = button, fontAsset = font };

    // Node centres and sizes, bottom (current level) to top, in canvas units from the centre.
    private static readonly (Vector2 At, float Size)[] Nodes =
    [
        (new Vector2(0, -360), 250),
        (new Vector2(-190, -110), 170),
        (new Vector2(170, 110), 155),
        (new Vector2(-160, 300), 140),
        (new Vector2(120, 470), 125),
    ];

    private static readonly Color Ink = Color.FromBytes(0x17, 0x3E, 0x7A);

    /// <summary>Builds the menu panel under the canvas (shown at start) with its manager.</summary>
    public static GameObject Build(Transform canvas)
    {
        var panel = UiBuild.Stretch(canvas, "MenuPanel");
        var background = panel.GameObject.AddComponent<RawImage>();
        background.Pattern = Background;
        background.UvRect = new RectangleF(0, 0, MainMenuManager.Tiles, MainMenuManager.Tiles);

        var title = UiBuild.Text(UiBuild.Rect(panel.Transform, "Title", UiBuild.Center, new Vector2(0, 690), new Vector2(1000, 150)),
            "Tram Tangle", 120, Palette.TramYellow, bold: true);
        title.OutlineColor = Ink;
        title.OutlineWidth = 6;

        Road(panel.Transform);
        var areas = new List<GameObject>();
        for (var k = 0; k < Nodes.Length; k++) areas.Add(Node(panel.Transform, k));

        // The edge is a shade rather than a darker copy, so it suits every difficulty's colour.
        var play = PanelKit.Button(panel.Transform, "PlayButton", UiBuild.Center, new Vector2(0, -660), new Vector2(660, 210),
            NormalColor, Color.Black.WithAlpha(0.3f), () => UIManager.Instance?.Play());
        var label = PanelKit.Label(play.Face, MainMenuManager.LoadingText, 84);
        label.AutoSize = false;
        label.OutlineColor = Ink;
        label.OutlineWidth = 4;
        Gear(panel.Transform);
        var rate = panel.GameObject.AddComponent<TramTangle.Game.Monetisation.RateUsController>();
        rate.RateUsButtonInMenu = RateButton(panel.Transform, rate);
        panel.GameObject.AddComponent<QuitOnSecondBack>().hint = QuitHint(panel.Transform);

        var menu = panel.GameObject.AddComponent<MainMenuManager>();
        menu._backGroundImage = background;
        menu.levelAreas = areas;
        menu.normalLevelSprite = NormalNode;
        menu.hardLevelSprite = HardNode;
        menu.veryHardLevelSprite = VeryHardNode;
        menu.imposibleLevelSprite = ImpossibleNode;
        menu.playButton = play.Button;
        menu.playButtonText = label;
        menu.levelUITypes = ButtonLooks().ToList();
        return panel.GameObject;
    }

    // Dots every so often along straight lines between the node centres.
    private static void Road(Transform parent)
    {
        var road = UiBuild.Stretch(parent, "Road");
        for (var k = 0; k + 1 < Nodes.Length; k++)
        {
            var (a, b) = (Nodes[k].At, Nodes[k + 1].At);
            var steps = (int)(Vector2.Distance(a, b) / 42f);
            for (var i = 1; i < steps; i++)
            {
                var at = Vector2.Lerp(a, b, i / (float)steps);
                var dot = UiBuild.Rect(road.Transform, $"Dot{k}_{i}", UiBuild.Center, at, new Vector2(22, 22));
                UiBuild.Image(dot, Color.White.WithAlpha(0.9f), ImageShape.Ellipse).RaycastTarget = false;
            }
        }
    }

    private static GameObject Node(Transform parent, int k)
    {
        var (at, size) = Nodes[k];
        var ring = UiBuild.Rect(parent, "LevelSlot" + k, UiBuild.Center, at, new Vector2(size + 24, size + 24));
        UiBuild.Image(ring, Color.White, ImageShape.Ellipse).RaycastTarget = false;
        var node = UiBuild.Stretch(ring.Transform, "LevelArea" + k, 12);
        UiBuild.Image(node, NormalColor, ImageShape.Ellipse).RaycastTarget = false;
        var text = UiBuild.Text(UiBuild.Stretch(node.Transform, "Number"), "", k == 0 ? 96 : 56, Color.White, bold: true);
        text.OutlineColor = Ink;
        text.OutlineWidth = k == 0 ? 5 : 3;
        return node.GameObject;
    }

    // A round star button at the top right, under the counters, that opens the rating prompt.
    private static GameObject RateButton(Transform parent, TramTangle.Game.Monetisation.RateUsController rate)
    {
        var rt = UiBuild.Rect(parent, "RateUsButton", new Vector2(1f, 1f), new Vector2(-100, -250), new Vector2(120, 120));
        var face = UiBuild.Image(rt, Color.White.WithAlpha(0.9f), ImageShape.Ellipse);
        UiBuild.Image(UiBuild.Stretch(rt.Transform, "Star", 22), Palette.TramYellow, ImageShape.Star).RaycastTarget = false;
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.OnClick.AddListener(rate.ShowRateUs);
        return rt.GameObject;
    }

    // A dark pill at the bottom, below the play button, shown for the back button's second chance.
    private static GameObject QuitHint(Transform parent)
    {
        var pill = UiBuild.Rect(parent, "QuitHint", PanelKit.Bottom, new Vector2(0, 92), new Vector2(620, 96));
        UiBuild.Image(pill, Palette.Night.WithAlpha(0.85f), ImageShape.RoundedRectangle, 48).RaycastTarget = false;
        UiBuild.Text(UiBuild.Stretch(pill.Transform, "Label"), QuitOnSecondBack.HintText, 44, Palette.TextLight, bold: true);
        pill.GameObject.SetActive(false);
        return pill.GameObject;
    }

    // Opens the settings panel that the canvas already holds, brought in front of the menu.
    private static void Gear(Transform parent) => SettingsPanelBuilder.GearButton(parent, "MenuSettingsButton", OpenSettings);

    public static void OpenSettings()
    {
        if (Objects.FindObjectOfType<Settings>() is not { } settings) return;
        settings.Transform.SetAsLastSibling();
        settings.Transform.Find("SettingsPanel")?.GameObject.SetActive(true);
    }
}
