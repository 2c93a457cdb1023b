using TramTangle.Engine.Hosting;
using TramTangle.Engine.Scene;
using TramTangle.Game.Core;
using TramTangle.Game.Levels;
using TramTangle.Game.Progression;

namespace TramTangle.Game.Simulation;

/// <summary>
/// Records the player's session for the simulator to replay: every board the game opens is
/// watched as the simulator watches its own sessions, and the player's drags, taps and boosters
/// are written as moves, stamped in game seconds since the board opened. The file holds the last
/// board the player moved on (a new board replaces it once it has its first move) and is
/// rewritten after every move and at the end, so even a crash leaves a whole file behind.
/// </summary>
public sealed class SessionRecorder : RunLongSingleton<SessionRecorder>
{
    private static readonly HostLocal<(string Path, int Seed)?> requested = new();

    /// <summary>How much longer than the session a replay of a won or failed one may run.</summary>
    public const double EndSlackSeconds = 2;

    public string path = "";
    public int seed = EngineContext.DefaultRandomSeed;

    private LevelSimulator? watch;
    // A board announced and not yet watched: its level, and the frame it was announced in.
    private (LevelTemplate Level, int Frame)? announced;
    private int levelId;
    private int? number;
    private readonly List<PlannedMove> moves = new();
    private int read;
    // Drags picked up and not yet at rest: when they began, and where they were let go.
    private readonly Dictionary<string, (double At, Cell? Released, double? ReleasedAt)> held = new(StringComparer.Ordinal);
    // The vehicle a booster tap just went to: its pick-up is the booster's, not a drag.
    private (string Vehicle, double At)? boosterTap;
    private bool listening;
    private bool failedToWrite;

    /// <summary>Asks for a recorder on this host, made with the run-long parts.</summary>
    public static void Request(string path, int seed) => requested.Value = (path, seed);

    internal static void EnsureRequested()
    {
        if (Instance != null || requested.Value is not { } r) return;
        var go = new GameObject("SessionRecorder");
        go.SetActive(false);
        var recorder = go.AddComponent<SessionRecorder>();
        recorder.path = r.Path;
        recorder.seed = r.Seed;
        go.SetActive(true);
    }

    /// <summary>The randomness of a board starts from the seed when it opens, here and in a replay.</summary>
    public static void SeedBoard(EngineContext context, int seed)
    {
        context.SeedRandom(seed);
        context.Tweens.SeedRandom(seed);
    }

    protected override void OnInstanceAwake()
    {
        SceneManagement.OnSceneLoaded += BoardReady;
        listening = true;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (listening) SceneManagement.OnSceneLoaded -= BoardReady;
    }

    private void BoardReady()
    {
        Close();
        SeedBoard(Context, seed);
        levelId = SceneManagement.CurrentLevelId();
        var loaded = LevelFile.LoadFromContent(Context.Assets.ContentRoot, levelId);
        if (loaded.Template is not { } level)
        {
            Context.Log.Warning($"Session recording: level {levelId} has no level file; this board is not recorded.");
            return;
        }
        number = SceneManagement.LoadLastIndex();
        announced = (level, Context.Time.FrameCount);
    }

    protected override void LateUpdate()
    {
        if (announced is { } board && Context.Time.FrameCount > board.Frame)
        {
            // The board's stations and vehicles start in the frame after it is announced, and their
            // clocks count from there. The simulator's board starts one 1/60 s frame after its origin;
            // a window's next frame may be far longer (the new scene's first drawing), so the origin
            // is put one such frame before this one, and a replay keeps the stations' rhythm.
            announced = null;
            watch = LevelSimulator.Watch(board.Level, Context, number, Context.Time.TimeAsDouble - HeadlessHost.FrameTime);
        }
        if (watch == null) return;
        // The simulator stops at the win or the failure; so does the recording.
        if (Drain()) Close();
    }

    /// <summary>Follows the events not yet read; true when the session has ended among them.</summary>
    private bool Drain()
    {
        var events = watch!.Events;
        var ended = false;
        for (; read < events.Count; read++)
        {
            Follow(events[read]);
            ended |= events[read].Event is LevelSimulator.Win or LevelSimulator.Fail;
        }
        return ended;
    }

    // Turns what the session reported into the moves that make a replay report it again.
    private void Follow(SimulationEvent e)
    {
        var vehicle = e.Vehicle ?? "";
        switch (e.Event)
        {
            case "freeze":
                Add(new PlannedMove((float)e.T, "", default) { Booster = BoosterType.TimeFreeze });
                break;
            case "hammered":
                Add(new PlannedMove((float)e.T, vehicle, default) { Booster = BoosterType.Hammer });
                boosterTap = (vehicle, e.T);
                break;
            case "replaced":
                Add(new PlannedMove((float)e.T, vehicle, default) { Booster = BoosterType.Propeller });
                boosterTap = (vehicle, e.T);
                break;
            case "picked" when e.Vehicle != null:
                if (boosterTap is { } tap && tap.Vehicle == vehicle && Math.Abs(tap.At - e.T) < 1e-6) boosterTap = null;
                else held[vehicle] = (e.T, null, null);
                break;
            case "refused":
                Add(new PlannedMove((float)e.T, vehicle, default) { Tap = true });
                break;
            case "released" when held.TryGetValue(vehicle, out var drag):
                held[vehicle] = drag with { Released = watch!.CellOf(vehicle), ReleasedAt = e.T };
                break;
            case "settled" when e.Cell is { } cell && held.Remove(vehicle, out var drag):
                Add(Drag(drag, vehicle, cell));
                break;
            // Gone before it came to rest: it was let go (or held) where it completed.
            case "completed" when held.Remove(vehicle, out var drag):
                if ((drag.Released ?? watch!.CellOf(vehicle)) is { } at) Add(Drag(drag, vehicle, at));
                break;
        }
    }

    // The player's own hold goes with the drag: how long a bus stood at an exit decides who boards when.
    private static PlannedMove Drag((double At, Cell? Released, double? ReleasedAt) drag, string vehicle, Cell to) =>
        new((float)drag.At, vehicle, to) { Release = drag.ReleasedAt is { } r ? (float)r : null };

    private void Add(PlannedMove move)
    {
        moves.Add(move);
        Save();
    }

    /// <summary>Ends the board's recording (the game is closing): the file gets the session's end.</summary>
    public void Finish() => Close();

    private void Close()
    {
        announced = null;
        if (watch == null) return;
        Drain();
        // A bus still held when the session ended (held through the win): held past the end in a replay too.
        foreach (var (vehicle, drag) in held)
            if ((drag.Released ?? watch.CellOf(vehicle)) is { } at)
                moves.Add(Drag(drag with { ReleasedAt = drag.ReleasedAt ?? watch.Now + EndSlackSeconds }, vehicle, at));
        held.Clear();
        watch.End();
        Save();
        watch = null;
        moves.Clear();
        held.Clear();
        boosterTap = null;
        read = 0;
    }

    private void Save()
    {
        if (watch == null || moves.Count == 0 || failedToWrite) return;
        // A drag's pick-up may be written after a later booster's; the file keeps time order.
        var ordered = moves.OrderBy(m => m.At).ToList();
        // A replay's moves wait for whole frames: one that ended in a win or a failure gets time to get there too.
        var ended = watch.Outcome is LevelSimulator.Win or LevelSimulator.Fail;
        var record = new SessionRecord(levelId, number, seed, watch.Now + (ended ? EndSlackSeconds : 0), ordered, watch.Events.ToList());
        try
        {
            record.Save(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failedToWrite = true;
            Context.Log.Error($"Session recording: could not write '{path}': {e.Message}");
        }
    }
}
