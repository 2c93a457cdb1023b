using System.Text.Json;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.UI;
using TramTangle.Game;
using TramTangle.Game.Board;
using TramTangle.Game.Core;
using TramTangle.Game.Levels;
using TramTangle.Game.Progression;
using TramTangle.Game.Publisher;
using TramTangle.Game.Scenes;
using TramTangle.Game.UI;

namespace TramTangle.Tests.Game.Progression;

public class MainMenuTests
{
    private static LevelSketch SmallBoard()
    {
        var b = new LevelSketch(3, 5);
        b.Station("s1", 1, 5, ItemType.Red, ItemType.Red, ItemType.Red, ItemType.Red);
        b.Vehicle("v1", ItemType.Red, 1, 0, AxisLock.Vertical);
        return b;
    }

    /// <summary>Level settings as (id, difficulty) pairs; the level order stays the built-in one unless given.</summary>
    private static void Configure(HeadlessHost host, (int Id, int Dif)[] settings, int[]? unique = null, int[]? recurring = null)
    {
        var values = new Dictionary<string, string>
        {
            ["LevelSettings"] = JsonSerializer.Serialize(new
            {
                levelSettings = settings.Select(s => new { s.Id, Time = 90, LvDif = s.Dif }).ToArray(),
            }),
        };
        if (unique != null)
            values["LevelOptions"] = JsonSerializer.Serialize(new { uniqueLevels = unique, recurringLevels = recurring ?? [] });
        File.WriteAllText(Path.Combine(host.Context.Data.Root, TramTangle.Game.Publisher.RemoteConfig.FileName),
            JsonSerializer.Serialize(values));
    }

    private static BoardSession Session(int levelNumber, (int, int)[] settings, int[]? unique = null, int[]? recurring = null,
        string? expectedError = null, int? lastPlayedUniq = null) =>
        BoardSession.Start(SmallBoard(), host =>
        {
            if (expectedError != null) host.ExpectError(expectedError);
            Configure(host, settings, unique, recurring);
            host.Context.Prefs.SetInt(SceneManagement.LevelKey, levelNumber);
            if (lastPlayedUniq is { } last) host.Context.Prefs.SetInt(SceneManagement.LastPlayedUniqKey, last);
        });

    private static MainMenuManager Menu => MainMenuManager.Instance!;

    // With the built-in order, level number 20 plays and predicts the twentieth id of the unique run.
    [Theory]
    [InlineData(-1, "Level 20", 0)]
    [InlineData(1, "Level 20", 0)]
    [InlineData(2, "Level 20\n<size=45> Hard Level", 1)]
    [InlineData(3, "Level 20\n<size=45> Very Hard Level", 2)]
    [InlineData(4, "Level 20\n<size=45> Impossible Level", 3)]
    public void The_play_button_names_the_level_and_its_difficulty_in_that_difficultys_colour_and_font(int dif, string text, int look)
    {
        var id = BuiltInLevels.UniqueIdAt(20);
        Assert.NotEqual(5, id); // the case without a setting gives one to another id only
        using var s = Session(20, dif < 0 ? [(5, 4)] : [(id, dif)]);
        Assert.Equal(id, SceneManagement.Instance!.CurrentUniq);
        var menu = Menu;
        var expected = MainMenuBuilder.ButtonLooks()[look];
        Assert.Equal(text, menu.playButtonText.Value);
        Assert.True(menu.playButton.Interactable);
        Assert.Equal(expected.buttonColor, menu.playButton.TargetGraphic!.Color);
        Assert.Equal(expected.fontAsset, menu.playButtonText.Font);
        Assert.Equal(expected.fontAsset.Color, menu.playButtonText.Color);
        Assert.True(menu.GameObject.ActiveSelf); // level 20 opens on the menu
        Assert.Equal(0, s.Host.Context.Log.Lines.Count(l => l.Level == TramTangle.Engine.Logging.LogLevel.Error));
    }

    [Fact]
    public void Five_nodes_two_levels_before_the_end_of_the_unique_run_are_numbered_from_there_and_pictured_by_the_predicted_difficulty()
    {
        // Level n, two before the end of the unique run, plays its unique id; ahead: the next one,
        // then the last (the recurring index would be negative, so the direct mapping), then the
        // recurring cycle's first two.
        var options = BuiltInLevels.Options;
        var (u, r) = (options.uniqueLevels, options.recurringLevels);
        var level = u.Length - 2;
        int[] ids = [u[level - 1], u[level], u[level + 1], r[0], r[1]];
        Assert.Equal(ids.Length, ids.Distinct().Count()); // each node pictured by its own setting
        // The save says which id came before, as a player's does: a save past level 200 without it is
        // taken for one from before the level order was kept, and plays on from the 200th id.
        using var session = Session(level, [(ids[0], 2), (ids[1], 3), (ids[2], 4), (ids[3], 0), (ids[4], 2)], lastPlayedUniq: u[level - 2]);
        Assert.Equal(ids[0], SceneManagement.Instance!.CurrentUniq);
        var nodes = Menu.levelAreaTypes;
        Assert.Equal(Enumerable.Range(level, 5).Select(k => k.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            nodes.Select(n => n.levelAreaText.Value));
        Sprite[] expected = [MainMenuBuilder.HardNode, MainMenuBuilder.VeryHardNode, MainMenuBuilder.ImpossibleNode,
            MainMenuBuilder.NormalNode, MainMenuBuilder.HardNode];
        Assert.Equal(expected, nodes.Select(n => n.levelAreaImage.Sprite));
        Assert.Equal(expected.Select(e => e.Color), nodes.Select(n => n.levelAreaImage.Color));
    }

    // Unique 10..13; play counts of 1 for the listed ids; cur is the id now loaded.
    [Theory]
    [InlineData("11,12", 11, "", 2, 0, 11)]          // the scan starts at the current id
    [InlineData("11,12", 11, "12", 3, 1, 13)]        // a played id is passed over
    [InlineData("11,12", 12, "", 6, 0, 12)]          // a recurring current id is found in the unique list, then the recurring formula
    [InlineData("11,12", 11, "", 5, 3, 11)]          // ahead past the unique list: recurring
    [InlineData("11,12", 99, "", 6, 0, 12)]          // current id not unique: recurring
    [InlineData("11,12", 11, "", 4, 0, 13)]          // negative recurring index: direct mapping
    [InlineData("", 13, "", 3, 1, 12)]               // no recurring ids: direct mapping
    [InlineData("11,12", 12, "12,13", 2, 0, 11)]     // the scan runs off the list: direct mapping
    [InlineData("11,12", 0, "", 1, 2, 10)]           // nothing loaded yet: from the first unique id
    [InlineData("11,12", 0, "10,11,12,13", 1, 0, 0)] // every unique id played
    public void The_prediction_scans_the_unique_list_then_cycles_the_recurring_one_and_falls_back_to_the_direct_mapping(
        string recurring, int cur, string played, int lvOrder, int iCount, int expected)
    {
        static int[] Ids(string s) => s.Length == 0 ? [] : s.Split(',').Select(int.Parse).ToArray();
        // Without a recurring list the menu's look-ahead past the unique ids finds no level and says so.
        using var session = Session(1, [], [10, 11, 12, 13], Ids(recurring),
            expectedError: recurring.Length == 0 ? "Level sequencing: no level id maps to level number" : null);
        var seq = SceneManagement.Instance!;
        Assert.Equal(Ids(recurring), SceneRemoteInterconnect.Instance!.RecurLevels);
        seq.CurrentUniq = cur;
        seq.MyLevelDatas = new LevelDatas { mLevelDatas = Ids(played).Select(id => new LevelData { Id = id, PCount = 1 }).ToList() };
        Assert.Equal(expected, Menu.GetLevelIDXForMenuTags(lvOrder, iCount));
    }

    [Fact]
    public void The_menu_says_loading_until_the_board_exists_then_fills_in_and_closes_the_loading_panel_once()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        // Level 15 (so the game opens on the menu), made very hard by the remote level settings.
        const int level = 15;
        File.WriteAllText(Path.Combine(host.Context.Data.Root, RemoteConfig.FileName), BuiltInLevels.RemoteConfigWithDifficulty(level, 3));
        host.Context.Prefs.SetInt(SceneManagement.LevelKey, level);
        GameBootstrap.Start(host);
        var lsc = LoadingScreenCanvas.Instance!;
        Assert.True(host.AdvanceUntil(() => MainMenuManager.Instance?.playButtonText.Value == MainMenuManager.LoadingText, 3));
        var menu = Menu;
        while (SceneManagement.Instance?.CurrentBoard == null)
        {
            Assert.False(menu.playButton.Interactable);
            Assert.Equal(MainMenuManager.LoadingText, menu.playButtonText.Value);
            Assert.Empty(menu.levelAreaTypes);
            Assert.True(lsc.IsLoadingScreenShown);
            host.Step();
        }
        Assert.True(menu.playButton.Interactable);
        Assert.Equal($"Level {level}\n<size=45> Very Hard Level", menu.playButtonText.Value);
        Assert.Equal(5, menu.levelAreaTypes.Count);
        Assert.True(lsc.IsLoadingScreenShown); // the bar completes first
        host.Advance(0.55);
        Assert.False(lsc.IsLoadingScreenShown);

        // Heard once only: a later announcement adds no nodes.
        SceneManagement.RaiseSceneLoaded();
        Assert.Equal(5, menu.levelAreaTypes.Count);
    }

    [Fact]
    public void Play_starts_the_session_and_hides_the_menu()
    {
        using var s = Session(20, []);
        Assert.Equal(GameStatus.Null, s.Game.GameStatus);
        Menu.playButton.OnClick.Invoke();
        Assert.Equal(GameStatus.Playing, s.Game.GameStatus);
        Assert.False(Menu.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_menu_gear_opens_the_settings_panel_in_front_of_the_menu()
    {
        using var session = Session(20, []);
        var gear = Menu.GameObject.Transform.Find("MenuSettingsButton")!.GameObject.GetComponent<Button>()!;
        var settings = TramTangle.Engine.Scene.Objects.FindObjectOfType<Settings>()!;
        var panel = settings.Transform.Find("SettingsPanel")!.GameObject;
        Assert.False(panel.ActiveSelf);
        gear.OnClick.Invoke();
        Assert.True(panel.ActiveInHierarchy);
        Assert.True(settings.Transform.GetSiblingIndex() > Menu.Transform.GetSiblingIndex());
    }

    [Theory]
    [InlineData(60)]
    [InlineData(600)]
    public void The_background_drifts_down_the_tiling_by_a_twentieth_of_a_tile_a_second(int frames)
    {
        using var s = Session(20, []);
        var menu = Menu;
        var y0 = menu.uvRectY;
        s.Host.Step(frames);
        Assert.Equal(y0 - 0.05f * frames / 60f, menu.uvRectY, 4);
        Assert.Equal(new RectangleF(0, menu.uvRectY, 3, 3), menu._backGroundImage.UvRect);
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(2520, 1080)]
    [InlineData(450, 975)]
    public void In_a_window_of_another_shape_the_background_shows_more_tiles_of_the_same_size_centred(int width, int height)
    {
        using var s = Session(20, []);
        using var host = s.Host;
        s.Host.Context.Screen.Width = width;
        s.Host.Context.Screen.Height = height;
        s.Host.Step();
        var background = Menu._backGroundImage;
        var size = background.RectTransform.Rect.Size;
        var uv = background.UvRect;
        // A tile is a third of the portrait reference, 360 x 640 canvas units, in every window.
        Assert.Equal(360, size.X / uv.Width, 2);
        Assert.Equal(640, size.Y / uv.Height, 2);
        Assert.Equal(1.5f, uv.X + uv.Width / 2, 4);
        Assert.Equal(Menu.uvRectY, uv.Y);
    }
}
