using TramTangle.Engine.Hosting;
using TramTangle.Engine.Timing;
using TramTangle.Engine.UI;
using TramTangle.Game.Core;
using TramTangle.Game.Economy;
using TramTangle.Game.LevelLoading;
using TramTangle.Game.Levels;
using TramTangle.Game.Progression;
using TramTangle.Game.Scenes;
using TramTangle.Game.UI;

namespace TramTangle.Game.Simulation;

/// <summary>
/// Plays in a data folder as a player would, level after level in one run: the level sequencing
/// chooses there (or a given level file is played at the folder's level number), the session
/// starts as the play button does, and after a win Continue is pressed on the win panel, which pays
/// the prize, gives the heart back and opens the next level. Every stored effect stays in the folder.
/// </summary>
public sealed class FolderPlay : IDisposable
{
    /// <summary>Longest wait for the game scene to open a board.</summary>
    public const double BoardWaitSeconds = 5;

    /// <summary>Longest wait from the win to the next level's board (win panel, coins, scene load).</summary>
    public const double ContinueWaitSeconds = 10;

    private readonly HeadlessHost host;
    private EngineContext.Scope entered;
    private readonly LevelTemplate? given;
    private readonly List<string> notes = new();
    private bool announced;
    private int played;

    private FolderPlay(HeadlessHost host, LevelTemplate? given)
    {
        this.host = host;
        this.given = given;
    }

    public HeadlessHost Host => host;

    /// <summary>
    /// Opens the game scene on the folder. level: a level file to play instead of the one sequencing
    /// chooses (as its own id); number: the level number to play at (stored in the folder); clock:
    /// the device's clock (by default the wall clock: the folder's heart times are real times).
    /// </summary>
    public static FolderPlay Open(string dataDir, LevelTemplate? level = null, int? number = null, IClock? clock = null)
    {
        var content = ShippedLevels.ContentRoot;
        var host = LevelSimulator.SimulationHost(new HeadlessHost(new EngineOptions { DataDirectory = dataDir, ContentDirectory = content, AppVersion = GameInfo.Version }));
        host.Context.Clock = clock ?? SystemClock.Instance;
        var play = new FolderPlay(host, level);
        // The play is this thread's game until it is disposed, as a level simulation is for its run.
        play.entered = host.Enter();
        using (host.Enter())
        {
            if (number is { } n) host.Context.Prefs.SetInt(SceneManagement.LevelKey, n);
            GameBootstrap.Register(host.Context, level?.Id);
            if (level != null)
            {
                var board = LevelBoardBuilder.Build(level, line =>
                {
                    play.notes.Add(line);
                    host.Context.Log.Warning(line);
                });
                SceneManagement.BoardSource = _ => board;
            }
            SceneManagement.OnSceneLoaded += () => play.announced = true;
            host.StartScene(SceneAddresses.GameScene_Address);
        }
        return play;
    }

    /// <summary>
    /// Waits for the board of the next session and starts recording it; when the out-of-lives panel
    /// opens instead, the session records the panel and ends as out of lives.
    /// </summary>
    public LevelSimulator NextSession()
    {
        if (!host.AdvanceUntil(() => announced, BoardWaitSeconds) || SceneManagement.Instance is not { } sequencing)
            throw new InvalidOperationException("The game scene did not open a board.");
        LevelTemplate level;
        int number;
        using (host.Enter())
        {
            announced = false;
            // A given file is played once; what follows it is the game's own next level.
            SceneManagement.BoardSource = null;
            number = SceneManagement.LoadLastIndex();
            level = given != null && played == 0 ? given : Shipped(sequencing.CurrentUniq);
        }
        played++;
        var sim = new LevelSimulator(level, host, notes);
        using (host.Enter())
        {
            // Levels up to 14 start by themselves; later ones wait for the play button.
            if (OutOfLivesPanel() == null && GameManager.Instance is { } game && !game.IsPlaying()) game.Play();
        }
        sim.Begin(number);
        if (OutOfLivesPanel() is { } panel) sim.PanelInstead(panel);
        return sim;
    }

    /// <summary>
    /// After the win: presses Continue on the win panel as a player would and waits for the next
    /// level's board; the session records it as next (its id and number, coins and hearts then).
    /// </summary>
    public void Continue(LevelSimulator sim)
    {
        if (!PlayerPress.WhenSteady(host, () => UIManager.Instance?.normalWinButton, 2))
            throw new InvalidOperationException("The win panel's Continue button did not show.");
        if (!host.AdvanceUntil(() => announced, ContinueWaitSeconds) || SceneManagement.Instance is not { } next)
            throw new InvalidOperationException("Continue did not lead to the next level.");
        using var _ = host.Enter();
        sim.Add(new SimulationEvent(sim.Now, "next")
        {
            Id = next.CurrentUniq,
            Number = SceneManagement.LoadLastIndex(),
            Coins = DataManager.Instance?.Coin,
            Hearts = QVL_HourlyHealtSystem.Instance?.Healt,
        });
    }

    /// <summary>The name of the out-of-lives panel when it is showing.</summary>
    private string? OutOfLivesPanel()
    {
        using var _ = host.Enter();
        return UIManager.Instance?.outOfLivesPanel is { ActiveInHierarchy: true } panel ? panel.Name : null;
    }

    private static LevelTemplate Shipped(int id)
    {
        var loaded = ShippedLevels.LoadLevel(id.ToString(System.Globalization.CultureInfo.InvariantCulture), ShippedLevels.ContentRoot);
        return loaded.Template ?? throw new InvalidOperationException(string.Join(Environment.NewLine, loaded.Faults));
    }

    public void Dispose()
    {
        entered.Dispose();
        host.Dispose();
    }
}
