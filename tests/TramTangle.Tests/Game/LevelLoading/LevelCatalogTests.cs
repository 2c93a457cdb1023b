/*
 * Checks which board is played for a given start level: a level file found by its id in a content
 * folder, a file named by the desktop level option, or the demo board when a level has faults.
 * Content lays out the folder, and Open registers the game in a headless host, starts the scene
 * and advances time until GameLoop holds a level. The running game is read through static
 * instances, so a host is entered before they are looked at.
 */
using TramTangle.Desktop;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Logging;
using TramTangle.Game;
using TramTangle.Game.Core;
using TramTangle.Game.Levels;
using TramTangle.Game.Progression;
using TramTangle.Game.Scenes;
using TramTangle.Game.Simulation;
using TramTangle.Tests.Engine.Storage;

namespace TramTangle.Tests.Game.LevelLoading;

public class LevelCatalogTests
{
    /// <summary>A content folder with a copy of shipped level 3 and a level 4 with two faults.</summary>
    private static TempFolder Content()
    {
        var folder = new TempFolder();
        var root = folder.Root;
        // File.Copy and File.WriteAllText do not create folders, so the content folder has to
        // exist first.
        Directory.CreateDirectory(Path.Combine(root, LevelAddresses.ContentFolder));
        File.Copy(LevelAddresses.FilePath(ShippedLevels.ContentRoot, 3), LevelAddresses.FilePath(root, 3));
        // Time 0 and the colour "Purpel" are the two faults. The exit [1, 3] is on the top row of
        // the 3 by 4 grid and faces down into it.
        File.WriteAllText(LevelAddresses.FilePath(root, 4), """
            {
              "grid": { "size": [3, 4] }, "time": 0,
              "stations": [ { "id": "s1", "exit": [1, 3], "facing": "Down", "passengers": "Red x2" } ],
              "vehicles": [ { "id": "v1", "color": "Purpel", "seats": 2, "anchor": [0, 0] } ]
            }
            """);
        return folder;
    }

    private static LevelProperties Open(HeadlessHost host, int levelId)
    {
        // The level id is registered before the scene starts, because starting the scene leads to
        // the level being loaded. The test fails if no level has appeared within the limit of 2,
        // and the further 0.35 lets play run on before the board is read.
        GameBootstrap.Register(host.Context, levelId);
        host.StartScene(SceneAddresses.GameScene_Address);
        Assert.True(host.AdvanceUntil(() => GameLoop.Instance?.GetCurrentLevel != null, 2));
        host.Advance(0.35);
        return GameLoop.Instance!.GetCurrentLevel!;
    }

    [Fact]
    public void The_start_level_id_opens_that_level_file_through_the_loader_and_moves_on_after_a_win()
    {
        // Disposal runs in reverse order of declaration: the host is left, then disposed, and only
        // then is the folder it reads its levels from disposed.
        using var content = Content();
        using var host = HeadlessHost.CreateTemporary(content.Root);
        using var entered = host.Enter();
        var board = Open(host, 3);

        Assert.Equal((3, new GridSize(5, 6)), (board.LevelID, board.GridSize));
        Assert.Equal(3, SceneManagement.CurrentLevelId());
        Assert.DoesNotContain(host.Context.Log.Lines, l => l.Level == LogLevel.Error);
        // Only the current id is checked after the win, so the faults in level 4 play no part
        // here.
        SceneManagement.Instance!.LevelCompleted();
        Assert.Equal(4, SceneManagement.CurrentLevelId());
    }

    [Fact]
    public void A_level_file_with_faults_logs_each_one_and_the_demo_board_is_played_instead()
    {
        using var content = Content();
        using var host = HeadlessHost.CreateTemporary(content.Root);
        using var entered = host.Enter();
        // Announced before Open, because loading the level is what logs the errors.
        host.ExpectError("Level 4");
        var board = Open(host, 4);

        var errors = host.Context.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        Assert.Contains(errors, e => e.StartsWith("Level 4: ") && e.Contains("time"));
        Assert.Contains(errors, e => e.StartsWith("Level 4: ") && e.Contains("Purpel"));
        Assert.Contains("Level 4 could not be loaded; playing the demo board instead.", errors);
        // The demo board, and the game goes on with it.
        Assert.Equal((new GridSize(4, 5), 3, 2), (board.GridSize, board.collectors.Count, board.entryPoints.Count));
        Assert.True(GameManager.Instance!.IsPlaying());
    }

    [Theory]
    [InlineData("5", 5)]
    [InlineData("12", 12)]
    [InlineData(null, null)]
    [InlineData("0", null)]
    [InlineData("L-12", null)]
    [InlineData("-3", null)]
    public void The_desktop_level_option_becomes_the_start_level_id(string? option, int? expected)
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        // A null option means none was given and yields null silently, while "0", "-3" and "L-12"
        // yield null with an error naming --level. Only the second kind is announced to the host.
        if (option != null && expected == null) host.ExpectError("--level");
        Assert.Equal(expected, GameDesktopBootstrap.StartLevel(host.Context, option));
        Assert.Equal(option != null && expected == null, host.Context.Log.Lines.Any(l => l.Level == LogLevel.Error && l.Text.Contains("--level")));
    }

    [Fact]
    public void A_level_file_given_to_the_desktop_level_option_is_the_board_played()
    {
        using var folder = new TempFolder();
        var file = Path.Combine(folder.Root, "mine.json");
        File.WriteAllText(file, """
            { "id": 700, "grid": { "size": [3, 4] }, "time": 60,
              "stations": [ { "id": "s1", "exit": [1, 3], "facing": "Down", "passengers": "Red x2" } ],
              "vehicles": [ { "id": "v1", "color": "Red", "seats": 2, "anchor": [0, 0] } ] }
            """);
        var broken = Path.Combine(folder.Root, "broken.json");
        File.WriteAllText(broken, "{ \"grid\": ");
        using (var host = HeadlessHost.CreateTemporary())
        using (host.Enter())
        {
            new GameDesktopBootstrap().Register(host.Context, new DesktopOptions { Level = file });
            host.StartScene(SceneAddresses.GameScene_Address);
            Assert.True(host.AdvanceUntil(() => GameLoop.Instance?.GetCurrentLevel != null, 2));

            var board = GameLoop.Instance!.GetCurrentLevel!;
            // The id 700 comes from inside the file, as the name mine.json holds no number.
            Assert.Equal((700, new GridSize(3, 4)), (board.LevelID, board.GridSize));
        }

        // A file that cannot be read is named once, and the stored level is played.
        using (var host = HeadlessHost.CreateTemporary())
        using (host.Enter())
        {
            host.ExpectError("broken.json");
            // Register alone must report the file, since no scene is started here: the start level
            // id stays null and the log holds exactly one error.
            new GameDesktopBootstrap().Register(host.Context, new DesktopOptions { Level = broken });

            Assert.Null(SceneManagement.StartLevelId);
            Assert.Single(host.Context.Log.Lines, l => l.Level == LogLevel.Error);
        }
    }
}
