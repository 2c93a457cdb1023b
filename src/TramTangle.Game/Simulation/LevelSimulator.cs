using System.Numerics;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Timing;
using TramTangle.Game.Board;
using TramTangle.Game.Core;
using TramTangle.Game.LevelLoading;
using TramTangle.Game.Levels;
using TramTangle.Game.Progression;
using TramTangle.Game.Scenes;

namespace TramTangle.Game.Simulation;

/// <summary>
/// Plays a level in the real game scene on its own headless host, as a player would: each move
/// presses on the vehicle, drags the pointer to the target cell over a few frames and lets go.
/// Records what the game reports, in game seconds since the session started.
/// </summary>
public sealed class LevelSimulator
{
    public const string Win = "win";
    public const string Fail = "fail";
    public const string None = "none";
    public const double DefaultSeconds = 120;

    /// <summary>Frames the pointer takes from the vehicle to its target.</summary>
    public const int DragFrames = 12;

    /// <summary>Stations and vehicles finish setting up in the board's first 0.3 s; earlier moves wait for it.</summary>
    public const double SettleSeconds = 0.35;

    /// <summary>Longest hold at the target before letting go, waiting for the vehicle to catch up.</summary>
    public const int MaxHoldFrames = 60;

    private readonly LevelTemplate level;
    private readonly HeadlessHost host;
    private readonly List<SimulationEvent> events = new();
    private readonly List<string> notes = new();
    private double start = double.NaN;
    private string outcome = None;

    private LevelSimulator(LevelTemplate level, HeadlessHost host)
    {
        this.level = level;
        this.host = host;
    }

    /// <summary>Plays the moves; stops at the win, the failure or after seconds of session time.</summary>
    public static SimulationResult Run(LevelTemplate level, IReadOnlyList<PlannedMove> moves, double seconds = DefaultSeconds)
    {
        using var host = SimulationHost(HeadlessHost.CreateTemporary());
        using var _ = host.Enter();
        return new LevelSimulator(level, host).Play(moves, seconds);
    }

    // A simulation's errors belong to what it reports, not to a failure of the run.
    private static HeadlessHost SimulationHost(HeadlessHost host)
    {
        host.ThrowOnUnexpectedErrors = false;
        return host;
    }

    /// <summary>A host with the level's session started and nothing recorded (the benchmark drives it itself).</summary>
    public static HeadlessHost Open(LevelTemplate level)
    {
        var host = SimulationHost(HeadlessHost.CreateTemporary());
        using (host.Enter()) new LevelSimulator(level, host).StartSession(record: false);
        return host;
    }

    // Frame times add up in steps of 1/60 s; compare with a little slack.
    private const double Epsilon = 1e-6;

    private double Now => host.Time - start;

    private bool Ended => outcome != None;

    /// <summary>
    /// Plays in the data folder as the game would: without a level given, the one level sequencing
    /// chooses there; the session's stored effects (level number, play counts, pins) stay in it.
    /// movesFor gives the moves of the chosen level, or null (with a reason) when it has none.
    /// </summary>
    public static SimulationResult RunInDataFolder(string dataDir, LevelTemplate? level,
        Func<LevelTemplate, (IReadOnlyList<PlannedMove>? Moves, string Problem)> movesFor, double seconds = DefaultSeconds)
    {
        var content = ShippedLevels.ContentRoot;
        using var host = SimulationHost(new HeadlessHost(new EngineOptions { DataDirectory = dataDir, ContentDirectory = content, AppVersion = GameInfo.Version }));
        // The player's own folder: hearts refill and stored times run on the real clock.
        host.Context.Clock = SystemClock.Instance;
        using var entered = host.Enter();
        var announced = false;
        int number;
        using (host.Enter())
        {
            GameBootstrap.Register(host.Context, level?.Id);
            SceneManagement.OnSceneLoaded += () => announced = true;
            number = SceneManagement.LoadLastIndex();
            host.StartScene(SceneAddresses.GameScene_Address);
        }
        if (!host.AdvanceUntil(() => announced, 5) || GameManager.Instance is not { } game || SceneManagement.Instance is not { } seq)
            throw new InvalidOperationException("The game scene did not open a board.");
        var id = seq.CurrentUniq;
        var chosen = level;
        if (chosen == null)
        {
            var loaded = ShippedLevels.LoadLevel(id.ToString(System.Globalization.CultureInfo.InvariantCulture), content);
            chosen = loaded.Template ?? throw new InvalidOperationException(string.Join(Environment.NewLine, loaded.Faults));
        }
        var (moves, problem) = movesFor(chosen);
        if (moves == null) throw new InvalidOperationException(problem);
        var sim = new LevelSimulator(chosen, host);
        using (host.Enter())
        {
            if (!game.IsPlaying()) game.Play();
            sim.start = host.Time;
            sim.Hook(game, GameLoop.Instance!.GetCurrentLevel!);
        }
        return sim.PlayMoves(moves, seconds, number);
    }

    private SimulationResult Play(IReadOnlyList<PlannedMove> moves, double seconds)
    {
        StartSession();
        return PlayMoves(moves, seconds, null);
    }

    private SimulationResult PlayMoves(IReadOnlyList<PlannedMove> moves, double seconds, int? number)
    {
        events.Add(new SimulationEvent(0, "level_loaded") { Id = level.Id, Number = number, Time = GameLoop.Instance?.GetCurrentLevel?.LevelTime ?? level.Time });
        var played = 0;
        foreach (var move in moves)
        {
            var at = Math.Max(move.At, SettleSeconds);
            while (!Ended && Now < at - Epsilon && Now < seconds - Epsilon) host.Step();
            if (Ended || Now >= seconds - Epsilon) break;
            if (Perform(move, seconds)) played++;
        }
        while (!Ended && Now < seconds - Epsilon) host.Step();
        events.Add(new SimulationEvent(Now, "end") { Outcome = outcome });
        return new SimulationResult(events, outcome, Now, played) { Notes = notes };
    }

    /// <summary>Opens the game scene on the level and starts the session as the play button does.</summary>
    private void StartSession(bool record = true)
    {
        var template = LevelBoardBuilder.Build(level, line =>
        {
            notes.Add(line);
            host.Context.Log.Warning(line);
        });
        var announced = false;
        using (host.Enter())
        {
            // The session plays this level id (its settings, its place in the sequence).
            SceneManagement.StartLevelId = level.Id;
            SceneManagement.OnSceneLoaded += () => announced = true;
        }
        GameSceneStarter.StartWithBoard(host, template);
        if (!host.AdvanceUntil(() => announced, 5) || GameManager.Instance is not { } game || GameLoop.Instance?.GetCurrentLevel is not { } board)
            throw new InvalidOperationException($"Level {level.Id}: the game scene did not open its board.");
        if (!game.IsPlaying()) game.Play();
        start = host.Time;
        if (record) Hook(game, board);
    }

    private void Hook(GameManager game, LevelProperties board)
    {
        var input = InputManager.Instance;
        if (input != null)
        {
            input.itemSelected += () => Add("picked", input.curItem?.GameObject.Name);
            input.itemUnselected += () => Add("released", input.curItem?.GameObject.Name);
        }
        ItemEntryPoint.OnPassengerBoarded += (station, vehicle, colour) =>
            events.Add(new SimulationEvent(Now, "boarded") { Station = station.Name, Vehicle = vehicle.Name, Color = colour.ToString() });
        foreach (var vehicle in board.GameObject.GetComponentsInChildren<ItemCollectorBehaviour>(true))
            vehicle.OnCollectorCompleted += v => Add("completed", v.Name);
        game.OnGameWin += () =>
        {
            if (Ended) return;
            outcome = Win;
            events.Add(new SimulationEvent(Now, "win"));
        };
        game.OnGameFail += () =>
        {
            if (Ended) return;
            outcome = Fail;
            events.Add(new SimulationEvent(Now, "fail") { Reason = game.lastFailReason.ToString() });
        };
    }

    private void Add(string name, string? vehicle) => events.Add(new SimulationEvent(Now, name) { Vehicle = vehicle });

    /// <summary>One drag; false when the vehicle is no longer on the board.</summary>
    private bool Perform(PlannedMove move, double seconds)
    {
        var vehicle = Find(move.Vehicle);
        var shape = level.FindVehicle(move.Vehicle);
        if (vehicle == null || shape == null || shape.Cells.Count == 0) return false;
        var cells = shape.CellsWithAnchorAt(move.To).ToList();
        var target = cells.Aggregate(Vector3.Zero, (sum, c) => sum + level.CellCentre(c)) / cells.Count;
        Drag(host, vehicle.Transform, target, () => Ended || Now >= seconds - Epsilon);
        return true;
    }

    /// <summary>Press on the vehicle, move the pointer to target, hold until it is there, let go.</summary>
    public static void Drag(HeadlessHost host, Transform vehicle, Vector3 target, Func<bool>? stop = null)
    {
        var from = vehicle.Position with { Y = 0 };
        host.PointerDownAtWorld(from);
        host.Step();
        for (var i = 1; i <= DragFrames; i++)
        {
            host.PointerMoveToWorld(Vector3.Lerp(from, target, i / (float)DragFrames));
            host.Step();
        }
        for (var i = 0; i < MaxHoldFrames && vehicle.GameObject.IsAlive() && !(stop?.Invoke() ?? false); i++)
        {
            var p = vehicle.Position;
            if (new Vector2(p.X - target.X, p.Z - target.Z).Length() < 0.05f) break;
            host.Step();
        }
        host.PointerUpAtWorld(target);
        host.Step();
    }

    private ItemCollectorBehaviour? Find(string id) =>
        host.Context.Scenes.FindObjectsOfType<ItemCollectorBehaviour>()
            .FirstOrDefault(v => v.Name == id && v.IsAlive() && !v.isCompleted && v.GetComponent<MoveItem>() != null);
}
