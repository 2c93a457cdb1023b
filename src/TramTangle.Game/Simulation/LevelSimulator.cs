using System.Numerics;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Timing;
using TramTangle.Game.Board;
using TramTangle.Game.Board.Obstacles;
using TramTangle.Game.Boosters;
using TramTangle.Game.Core;
using TramTangle.Game.Economy;
using TramTangle.Game.LevelLoading;
using TramTangle.Game.Levels;
using TramTangle.Game.Progression;
using TramTangle.Game.Scenes;

namespace TramTangle.Game.Simulation;

/// <summary>
/// Plays one session of a level in the real game scene, as a player would: each move presses on
/// the vehicle, drags the pointer to the target cell over a few frames and lets go (a tap lets go
/// where it pressed). Records what the game reports, in game seconds since the session started.
/// </summary>
public sealed class LevelSimulator
{
    public const string Win = "win";
    public const string Fail = "fail";
    public const string None = "none";
    public const string OutOfLives = "out_of_lives";
    public const double DefaultSeconds = 120;

    /// <summary>Frames the pointer takes from the vehicle to its target.</summary>
    public const int DragFrames = 12;

    /// <summary>Stations and vehicles finish setting up in the board's first 0.3 s; earlier moves wait for it.</summary>
    public const double SettleSeconds = 0.35;

    /// <summary>Longest hold at the target before letting go, waiting for the vehicle to catch up.</summary>
    public const int MaxHoldFrames = 60;

    // Frame times add up in steps of 1/60 s; compare with a little slack.
    private const double Epsilon = 1e-6;

    private readonly EngineContext engine;
    private readonly HeadlessHost? headless;
    private readonly List<SimulationEvent> events = new();
    private readonly List<string> notes;
    private readonly List<Action> unhooks = new();
    // Vehicles let go and not yet at rest: their next settling is reported.
    private readonly HashSet<string> putDown = new(StringComparer.Ordinal);
    // The member each joined group was last picked up by, and the vehicle the move being played names.
    private readonly Dictionary<MoveItemJoint, string> groupNames = new();
    private string? performing;
    private double start = double.NaN;
    private string outcome = None;
    private int played;

    internal LevelSimulator(LevelTemplate level, HeadlessHost host, List<string>? notes = null)
        : this(level, host.Context, notes) => headless = host;

    private LevelSimulator(LevelTemplate level, EngineContext context, List<string>? notes = null)
    {
        Level = level;
        engine = context;
        this.notes = notes ?? new List<string>();
    }

    // Moves are played by stepping a headless host; a session in a window is only watched.
    private HeadlessHost host => headless ?? throw new InvalidOperationException("A watched session plays no moves.");

    /// <summary>The level played, as its file describes it (vehicle shapes, cells).</summary>
    public LevelTemplate Level { get; }

    public string Outcome => outcome;

    public IReadOnlyList<SimulationEvent> Events => events;

    internal double Now => engine.Time.TimeAsDouble - start;

    private bool Ended => outcome != None;

    /// <summary>Plays the moves; stops at the win, the failure or after seconds of session time.
    /// With number, the session is at that level number (booster buttons, introductions and guides follow it).
    /// With seed, the game's randomness starts from it when the board opens, as in the recorded session.</summary>
    public static SimulationResult Run(LevelTemplate level, IReadOnlyList<PlannedMove> moves, double seconds = DefaultSeconds, int? number = null,
        int? seed = null)
    {
        using var host = SimulationHost(HeadlessHost.CreateTemporary());
        using var _ = host.Enter();
        if (number is { } n) host.Context.Prefs.SetInt(SceneManagement.LevelKey, n);
        var sim = new LevelSimulator(level, host);
        sim.StartSession(seed);
        sim.Begin(number);
        sim.PlayMoves(moves, seconds);
        sim.End();
        return sim.Result();
    }

    /// <summary>A session of the level opened and recording on a fresh host, for a caller that times the
    /// play alone: it plays the moves, calls End and disposes the host. With number, at that level number.</summary>
    public static LevelSimulator Opened(LevelTemplate level, out HeadlessHost host, int? number = null)
    {
        host = SimulationHost(HeadlessHost.CreateTemporary());
        var sim = new LevelSimulator(level, host);
        using (host.Enter())
        {
            if (number is { } n) host.Context.Prefs.SetInt(SceneManagement.LevelKey, n);
            sim.StartSession();
            sim.Begin(number);
        }
        return sim;
    }

    /// <summary>A simulation's errors belong to what it reports, not to a failure of the run.</summary>
    internal static HeadlessHost SimulationHost(HeadlessHost host)
    {
        host.ThrowOnUnexpectedErrors = false;
        return host;
    }

    /// <summary>A host with the level's session started and nothing recorded (the benchmark drives it itself).</summary>
    public static HeadlessHost Open(LevelTemplate level)
    {
        var host = SimulationHost(HeadlessHost.CreateTemporary());
        using (host.Enter()) new LevelSimulator(level, host).StartSession();
        return host;
    }

    /// <summary>Opens the game scene on the level and starts the session as the play button does.</summary>
    internal void StartSession(int? seed = null)
    {
        var template = LevelBoardBuilder.Build(Level, line =>
        {
            notes.Add(line);
            host.Context.Log.Warning(line);
        });
        var announced = false;
        using (host.Enter())
        {
            // The session plays this level id (its settings, its place in the sequence).
            SceneManagement.StartLevelId = Level.Id;
            SceneManagement.OnSceneLoaded += () =>
            {
                announced = true;
                if (seed is { } s) SessionRecorder.SeedBoard(host.Context, s);
            };
        }
        GameSceneStarter.StartWithBoard(host, template);
        var opened = host.AdvanceUntil(() => announced, 5);
        // The session's own managers, even when another host is current on this thread.
        using (host.Enter())
        {
            if (!opened || GameManager.Instance is not { } game || GameLoop.Instance?.GetCurrentLevel == null)
                throw new InvalidOperationException($"Level {Level.Id}: the game scene did not open its board.");
            if (!game.IsPlaying()) game.Play();
        }
    }

    /// <summary>Starts recording on the session now open: the level_loaded line, then what the game reports.</summary>
    internal void Begin(int? number)
    {
        using var _ = engine.Enter();
        start = engine.Time.TimeAsDouble;
        var game = GameManager.Instance ?? throw new InvalidOperationException("The game scene has no session.");
        var board = GameLoop.Instance?.GetCurrentLevel ?? throw new InvalidOperationException("The game scene has no board.");
        events.Add(new SimulationEvent(0, "level_loaded") { Id = Level.Id, Number = number, Time = board.LevelTime });
        Hook(game, board);
    }

    /// <summary>The out-of-lives panel opened instead of the board: nothing can be played.</summary>
    internal void PanelInstead(string name)
    {
        events.Add(new SimulationEvent(Now, "panel") { Name = name });
        outcome = OutOfLives;
    }

    internal void Add(SimulationEvent e) => events.Add(e);

    /// <summary>Plays the moves in time order until the session ends or seconds pass.</summary>
    public void PlayMoves(IReadOnlyList<PlannedMove> moves, double seconds)
    {
        var delay = Prepare();
        foreach (var _ in MoveFrames(moves, seconds, delay)) host.Step();
        while (!Ended && Now < seconds - Epsilon) host.Step();
    }

    /// <summary>
    /// Clears what covers the board before the first move (an ad, a prompt, a booster's guided
    /// step) and gives the delay that adds to every move's time: the moves' times count from when
    /// the board could first be touched.
    /// </summary>
    internal double Prepare()
    {
        WaitOutAd();
        ClosePrompts();
        FollowBoosterIntroduction();
        return Math.Max(0, Now - SettleSeconds);
    }

    /// <summary>
    /// The moves as frames: each item asks the caller to run one frame of the host, the pointer
    /// already set for it. Ends after the last move (or at the session's end, or after seconds);
    /// a live clip runs them one per game frame, <see cref="PlayMoves"/> all at once.
    /// </summary>
    internal IEnumerable<object?> MoveFrames(IReadOnlyList<PlannedMove> moves, double seconds, double delay = 0)
    {
        for (var i = 0; i < moves.Count && !Ended; i++)
        {
            var move = moves[i];
            var at = Math.Max(move.At, SettleSeconds) + delay;
            while (!Ended && Now < at - Epsilon && Now < seconds - Epsilon) yield return null;
            if (Ended || Now >= seconds - Epsilon) break;
            var performed = Perform(move, seconds, delay);
            if (performed == null)
            {
                notes.Add($"move {i + 1}: vehicle {move.Vehicle} is no longer on the board; skipped");
                continue;
            }
            played++;
            foreach (var frame in performed) yield return frame;
        }
    }

    /// <summary>
    /// Pop-ups that open with a level and cover the board, which a player closes before playing:
    /// the rating prompt on its level, and the one-time offer after the first interstitial.
    /// </summary>
    private void ClosePrompts()
    {
        GameObject? rating, offer;
        using (engine.Enter())
        {
            rating = Publisher.RatingPrompt.Showing?.GameObject;
            offer = Monetisation.PayWallManager.Instance?.mainMenuNoAdsBundle is { ActiveInHierarchy: true } bundle ? bundle : null;
        }
        if (rating != null) Close(rating, RatingPromptName);
        if (offer != null) Close(offer, offer.Name);
    }

    /// <summary>A pop-up a player closes before playing on: the panel line, then its close button.</summary>
    private void Close(GameObject popUp, string name)
    {
        events.Add(new SimulationEvent(Now, "panel") { Name = name });
        if (!PlayerPress.WhenSteady(host, () => ButtonIn(popUp, "CloseButton"), ButtonWaitSeconds)) notes.Add($"the {name} did not close");
    }

    public const string RatingPromptName = "RateUsPopUp";

    /// <summary>How long a player takes to read an introduction's card.</summary>
    public const double ReadingSeconds = 1.5;

    /// <summary>
    /// An interstitial shown between levels may still cover the board as it opens: a player waits
    /// for it to close by itself. The panel line names it.
    /// </summary>
    private void WaitOutAd()
    {
        Publisher.AdOverlay? ad;
        using (engine.Enter()) ad = Publisher.VTAdvertisementManager.Instance.Showing;
        if (ad == null) return;
        events.Add(new SimulationEvent(Now, "panel") { Name = ad.GameObject.Name });
        var wait = Publisher.VTAdvertisementManager.RewardedSeconds + 1;
        if (!host.AdvanceUntil(() => Publisher.VTAdvertisementManager.Instance.Showing == null, wait))
            notes.Add($"the {ad.GameObject.Name} did not close within {wait} s");
    }

    /// <summary>
    /// On the two levels that bring in a booster its introduction opens first and a guided step
    /// follows it, covering the board until it is done. A player reads the card (the panel line),
    /// presses "Got it", then does what the hand shows: presses the freeze button, or presses the
    /// hammer button and taps the one vehicle left free.
    /// </summary>
    private void FollowBoosterIntroduction()
    {
        GameObject? intro;
        using (engine.Enter()) intro = BoosterPopUpManager.Instance?.boosterTutorialPopUp is { ActiveInHierarchy: true } p ? p : null;
        if (intro == null) return;
        events.Add(new SimulationEvent(Now, "panel") { Name = intro.Name });
        // A player reads the card before pressing on.
        host.Advance(ReadingSeconds);
        if (!PlayerPress.WhenSteady(host, () => ButtonIn(intro, "ContinueButton"), ButtonWaitSeconds))
        {
            notes.Add($"the {intro.Name} did not close");
            return;
        }
        BoosterType? guided;
        MoveItem? bus;
        using (engine.Enter())
        {
            var tutorial = BoosterTutorialManager.Instance;
            var showing = UI.CutOutManager.Instance is { Showing: true };
            guided = !tutorial.IsAlive() || !showing ? null
                : SceneManagement.LoadLastIndex() == BoosterPopUpManager.HammerIntroLevel ? BoosterType.Hammer : BoosterType.TimeFreeze;
            bus = tutorial?.specificBus;
        }
        if (guided is not { } type) return;
        if (!PlayerPress.WhenSteady(host, () => Button(type), ButtonWaitSeconds))
        {
            notes.Add($"the guided step's {type} button did not show");
            return;
        }
        if (type == BoosterType.Hammer && bus.IsAlive())
        {
            // The hammer bar opens first; the tap lands once the hole has moved onto the vehicle.
            host.Advance(0.6);
            Tap(host, bus!.Transform);
        }
        // The dark layer takes presses while it fades: the first move waits for it to go.
        if (!host.AdvanceUntil(() => UI.CutOutManager.Instance is not { Showing: true }, ButtonWaitSeconds))
            notes.Add("the guided step's dark layer did not go");
    }

    private Engine.UI.Button? ButtonIn(GameObject root, string name)
    {
        using var _ = engine.Enter();
        return root.IsAlive() && root.ActiveInHierarchy
            ? root.GetComponentsInChildren<Engine.UI.Button>().FirstOrDefault(b => b.GameObject.Name == name) : null;
    }

    /// <summary>Stops recording: the end line, and every listener taken off the game.</summary>
    public void End()
    {
        events.Add(new SimulationEvent(Now, "end") { Outcome = outcome });
        using var _ = engine.Enter();
        foreach (var unhook in unhooks) unhook();
        unhooks.Clear();
    }

    public SimulationResult Result() => new(events, outcome, events[^1].T, played)
    {
        Notes = notes,
        Errors = headless?.UnexpectedErrors.Select(l => l.Text).ToList() ?? [],
    };

    private void Hook(GameManager game, LevelProperties board)
    {
        if (InputManager.Instance is { } input)
        {
            Action picked = () => Add("picked", input.curItem?.GameObject.Name ?? GroupPicked(input.curJoint));
            Action released = () =>
            {
                var name = input.curItem?.GameObject.Name;
                if (name != null) putDown.Add(name);
                Add("released", name);
            };
            input.itemSelected += picked;
            input.itemUnselected += released;
            unhooks.Add(() =>
            {
                input.itemSelected -= picked;
                input.itemUnselected -= released;
            });
        }
        Action<ItemEntryPoint, ItemCollectorBehaviour, ItemType> boarded = (station, vehicle, colour) =>
            events.Add(new SimulationEvent(Now, "boarded") { Station = station.Name, Vehicle = vehicle.Name, Color = colour.ToString() });
        ItemEntryPoint.OnPassengerBoarded += boarded;
        unhooks.Add(() => ItemEntryPoint.OnPassengerBoarded -= boarded);
        Action<ItemCollectorBehaviour> completed = v => Add("completed", v.Name);
        Action<MoveItem> settled = Settled;
        foreach (var vehicle in board.GameObject.GetComponentsInChildren<ItemCollectorBehaviour>(true))
        {
            vehicle.OnCollectorCompleted += completed;
            unhooks.Add(() => vehicle.OnCollectorCompleted -= completed);
            if (vehicle.GetComponent<MoveItem>() is { } move)
            {
                move.OnSettled += settled;
                unhooks.Add(() => move.OnSettled -= settled);
            }
            HookFreed(vehicle);
            HookRefused(vehicle);
        }
        HookJoined(board);
        HookBombs(board);
        HookRopes(board);
        Action won = () =>
        {
            if (Ended) return;
            outcome = Win;
            events.Add(new SimulationEvent(Now, "win"));
        };
        Action failed = () =>
        {
            if (Ended) return;
            outcome = Fail;
            events.Add(new SimulationEvent(Now, "fail") { Reason = game.lastFailReason.ToString() });
        };
        HookPaths(board);
        HookIce(board);
        HookBoosters(completed);
        game.OnGameWin += won;
        game.OnGameFail += failed;
        unhooks.Add(() =>
        {
            game.OnGameWin -= won;
            game.OnGameFail -= failed;
        });
        HookUnlocked();
    }

    /// <summary>ice {vehicle or station, count} whenever an ice counter changes.</summary>
    private void HookIce(LevelProperties board)
    {
        foreach (var vehicle in board.GameObject.GetComponentsInChildren<ItemCollectorBehaviour>(true))
            if (vehicle.ice is { } ice) HookIce(ice, vehicle.Name, null);
        foreach (var station in board.GameObject.GetComponentsInChildren<ItemEntryPoint>(true))
            if (station.ice is { } ice) HookIce(ice, null, station.Name);
    }

    private void HookIce(IceBlock ice, string? vehicle, string? station)
    {
        Action<IceBlock> changed = i => events.Add(new SimulationEvent(Now, "ice") { Vehicle = vehicle, Station = station, Count = i.counter });
        ice.CounterChanged += changed;
        unhooks.Add(() => ice.CounterChanged -= changed);
    }

    /// <summary>booster {type, left} when one is spent; freeze {seconds} and freeze_end; hammered {vehicle, case};
    /// replaced {vehicle, by}; popped {station, color} for each passenger a booster takes.</summary>
    private void HookBoosters(Action<ItemCollectorBehaviour> completed)
    {
        if (DataManager.Instance is { } data)
        {
            var counts = Enum.GetValues<BoosterType>().ToDictionary(t => t, data.GetBoosterValue);
            Action updated = () =>
            {
                foreach (var type in Enum.GetValues<BoosterType>())
                {
                    var now = data.GetBoosterValue(type);
                    if (now < counts[type]) events.Add(new SimulationEvent(Now, "booster") { Type = type.ToString(), Left = now });
                    counts[type] = now;
                }
            };
            data.OnBoosterUpdated += updated;
            unhooks.Add(() => data.OnBoosterUpdated -= updated);
        }
        if (BoosterManager.Instance is { } boosters)
        {
            Action started = () => events.Add(new SimulationEvent(Now, "freeze") { Seconds = boosters.timeFreeze_time });
            Action ended = () => events.Add(new SimulationEvent(Now, "freeze_end"));
            Action<ItemCollectorBehaviour, BoosterManager.HammerCase> hammered = (v, c) =>
                events.Add(new SimulationEvent(Now, "hammered") { Vehicle = v.Name, Case = CaseName(c) });
            Action<ItemEntryPoint, ItemType> popped = (st, colour) =>
                events.Add(new SimulationEvent(Now, "popped") { Station = st.Name, Color = colour.ToString() });
            boosters.FreezeStarted += started;
            boosters.FreezeEnded += ended;
            boosters.Hammered += hammered;
            boosters.ItemPopped += popped;
            unhooks.Add(() =>
            {
                boosters.FreezeStarted -= started;
                boosters.FreezeEnded -= ended;
                boosters.Hammered -= hammered;
                boosters.ItemPopped -= popped;
            });
        }
        if (engine.Scenes.FindObjectsOfType<PropellerBehaviour>().FirstOrDefault() is { } propeller)
        {
            Action<ItemCollectorBehaviour, ItemCollectorBehaviour?> replaced = (old, next) =>
            {
                events.Add(new SimulationEvent(Now, "replaced") { Vehicle = old.Name, By = next?.Name });
                if (next == null) return;
                // The replacement is played under the name of the vehicle it replaced.
                next.GameObject.Name = old.Name;
                next.OnCollectorCompleted += completed;
                unhooks.Add(() => next.OnCollectorCompleted -= completed);
            };
            propeller.Replaced += replaced;
            unhooks.Add(() => propeller.Replaced -= replaced);
        }
    }

    private static string CaseName(BoosterManager.HammerCase c) => c switch
    {
        BoosterManager.HammerCase.Ice => "ice",
        BoosterManager.HammerCase.Ropes => "ropes",
        BoosterManager.HammerCase.SecondBody => "second_body",
        BoosterManager.HammerCase.BusPieces => "bus_pieces",
        _ => "plain",
    };

    /// <summary>Each rope's snip: cut {rope, vehicle}.</summary>
    private void HookRopes(LevelProperties board)
    {
        foreach (var rope in board.GameObject.GetComponentsInChildren<Rope>(true))
        {
            Action<Rope> cut = r => events.Add(new SimulationEvent(Now, "cut") { Rope = r.Name, Vehicle = r.myCollector?.Name });
            rope.OnCut += cut;
            unhooks.Add(() => rope.OnCut -= cut);
        }
    }

    /// <summary>The vehicle's last rope went: freed {vehicle}.</summary>
    private void HookFreed(ItemCollectorBehaviour vehicle)
    {
        Action<ItemCollectorBehaviour> freed = v => Add("freed", v.Name);
        vehicle.OnRopesGone += freed;
        unhooks.Add(() => vehicle.OnRopesGone -= freed);
    }

    /// <summary>refused {vehicle, why}: a press the rules refused, on a tied bus (a rope holds it
    /// whatever its ice) or an iced one.</summary>
    private void HookRefused(ItemCollectorBehaviour vehicle)
    {
        Action<ItemCollectorBehaviour> refused = v =>
        {
            if (v.currentRopes.Count > 0) Refused(v.Name, "tied");
            else if (v.iceCounter > 0) Refused(v.Name, "iced");
        };
        vehicle.OnDragRefused += refused;
        unhooks.Add(() => vehicle.OnDragRefused -= refused);
    }

    private void Refused(string vehicle, string why) => events.Add(new SimulationEvent(Now, "refused") { Vehicle = vehicle, Why = why });

    /// <summary>A barrier line whenever a coloured path's barrier rises or sinks.</summary>
    private void HookPaths(LevelProperties board)
    {
        Action<ColoredPathBehaviour, bool> changed = (path, up) =>
            events.Add(new SimulationEvent(Now, "barrier") { Path = path.Name, Up = up });
        foreach (var path in board.GameObject.GetComponentsInChildren<ColoredPathBehaviour>(true))
        {
            path.BarrierChanged += changed;
            unhooks.Add(() => path.BarrierChanged -= changed);
        }
    }

    /// <summary>A group's pick, release and rest are reported under the member the move named
    /// (another drag of the group, under its first member); a member going free is a split.</summary>
    private void HookJoined(LevelProperties board)
    {
        Action<MoveItemJoint> released = joint =>
        {
            var name = groupNames.GetValueOrDefault(joint) ?? GroupPicked(joint);
            if (name != null) putDown.Add(name);
            Add("released", name);
        };
        Action<MoveItemJoint> settled = joint =>
        {
            if (groupNames.GetValueOrDefault(joint) is { } name && joint.GetComponentsInChildren<MoveItem>().FirstOrDefault(m => m.Name == name) is { } member)
                Settled(member);
        };
        Action<MoveItem> split = member => Add("split", member.Name);
        foreach (var joint in board.GameObject.GetComponentsInChildren<MoveItemJoint>(true))
        {
            joint.OnReleased += released;
            joint.OnSettled += settled;
            joint.OnMemberFreed += split;
            unhooks.Add(() =>
            {
                joint.OnReleased -= released;
                joint.OnSettled -= settled;
                joint.OnMemberFreed -= split;
            });
        }
    }

    /// <summary>bomb {id, count} at every step of a bomb's count, defused {id} when its own vehicle completes first.</summary>
    private void HookBombs(LevelProperties board)
    {
        Action<BombBehaviour> counted = b => events.Add(new SimulationEvent(Now, "bomb") { Item = b.Name, Count = (int)b.Count });
        Action<BombBehaviour> defused = b => events.Add(new SimulationEvent(Now, "defused") { Item = b.Name });
        foreach (var bomb in board.GameObject.GetComponentsInChildren<BombBehaviour>(true))
        {
            bomb.CountChanged += counted;
            bomb.Defused += defused;
            unhooks.Add(() =>
            {
                bomb.CountChanged -= counted;
                bomb.Defused -= defused;
            });
        }
    }

    private string? GroupPicked(MoveItemJoint? joint)
    {
        if (joint == null) return null;
        var member = joint._moveList.FirstOrDefault(m => m.Name == performing) ?? joint._moveList.FirstOrDefault();
        if (member == null) return null;
        groupNames[joint] = member.Name;
        return member.Name;
    }

    /// <summary>unlocked {station, key}: a key has landed in its lock and the station opens.</summary>
    private void HookUnlocked()
    {
        Action<KeyBehaviour, ItemEntryPoint> used = (key, station) =>
            events.Add(new SimulationEvent(Now, "unlocked") { Station = station.Name, Key = key.Name });
        KeyBehaviour.OnKeyUsed += used;
        unhooks.Add(() => KeyBehaviour.OnKeyUsed -= used);
    }

    /// <summary>Records what the game reports in a session played elsewhere (a window), from now on, in game
    /// seconds since origin; <see cref="End"/> stops it.</summary>
    internal static LevelSimulator Watch(LevelTemplate level, EngineContext context, int? number, double origin)
    {
        var sim = new LevelSimulator(level, context);
        sim.Begin(number);
        sim.start = origin;
        return sim;
    }

    /// <summary>The cell under the anchor of the vehicle (or joined member) of that name as it stands now.</summary>
    internal Cell? CellOf(string vehicle) =>
        Level.FindVehicle(vehicle) is { Cells.Count: > 0 } shape
        && engine.Scenes.FindObjectsOfType<MoveItem>().FirstOrDefault(m => m.Name == vehicle && m.IsAlive()) is { } move
            ? AnchorCell(shape, move.Transform.Position) : null;

    private void Settled(MoveItem move)
    {
        var name = move.GameObject.Name;
        if (!putDown.Remove(name) || Level.FindVehicle(name) is not { Cells.Count: > 0 } shape) return;
        events.Add(new SimulationEvent(Now, "settled") { Vehicle = name, Cell = AnchorCell(shape, move.Transform.Position) });
    }

    /// <summary>The cell under the vehicle's anchor, from where its body's centre stands now.</summary>
    private Cell AnchorCell(VehicleTemplate shape, Vector3 centre)
    {
        var home = Centre(shape.Cells);
        var anchor = shape.Cells[0];
        return new Cell(anchor.Col + (int)MathF.Round(centre.X - home.X), anchor.Row + (int)MathF.Round(centre.Z - home.Z));
    }

    private Vector3 Centre(IEnumerable<Cell> cells)
    {
        var list = cells.ToList();
        return list.Aggregate(Vector3.Zero, (sum, c) => sum + Level.CellCentre(c)) / list.Count;
    }

    private void Add(string name, string? vehicle) => events.Add(new SimulationEvent(Now, name) { Vehicle = vehicle });

    /// <summary>The frames of one drag or tap; null when the vehicle is no longer on the board.</summary>
    private IEnumerable<object?>? Perform(PlannedMove move, double seconds, double delay = 0)
    {
        // A booster's button presses wait for the HUD and run their frames at once.
        if (move.Booster is { } booster) return UseBooster(booster, move.Vehicle) ? [] : null;
        var vehicle = Find(move.Vehicle);
        var shape = Level.FindVehicle(move.Vehicle);
        if (vehicle == null || shape == null || shape.Cells.Count == 0) return null;
        Func<bool> stop = () => Ended || Now >= seconds - Epsilon;
        var target = Centre(shape.CellsWithAnchorAt(move.To));
        IEnumerable<object?> frames;
        if (move.Tap) frames = TapSteps(host, vehicle.Transform);
        // A recorded drag goes to its target at once, as a player's quick drag does, and is held until it was let go.
        else if (move.Release is { } release)
            frames = DragSteps(host, vehicle.Transform, target, stop, () => Now < release + delay - Epsilon, moveFrames: 1);
        else frames = DragSteps(host, vehicle.Transform, target, stop);
        return Performing(move.Vehicle, frames);
    }

    /// <summary>The frames of a move, with the vehicle it names remembered while they run.</summary>
    private IEnumerable<object?> Performing(string vehicle, IEnumerable<object?> frames)
    {
        performing = vehicle;
        try
        {
            foreach (var frame in frames) yield return frame;
        }
        finally
        {
            performing = null;
        }
    }

    /// <summary>
    /// Presses the booster's button in the HUD, then taps the hammer's vehicle or picks up and lets
    /// go the propeller's; false when that vehicle or the button is gone. With none left the press
    /// opens the purchase pop-up: the panel line, and the pop-up closed again as a player would.
    /// </summary>
    private bool UseBooster(BoosterType type, string vehicleId)
    {
        ItemCollectorBehaviour? vehicle = null;
        if (type != BoosterType.TimeFreeze && (vehicle = Find(vehicleId)) == null) return false;
        if (Button(type) == null) return false;
        performing = vehicleId;
        try
        {
            if (!PlayerPress.WhenSteady(host, () => Button(type), ButtonWaitSeconds))
            {
                notes.Add($"the {type} button did not show; the booster was not used");
                return false;
            }
            if (PurchasePopUp() is { } popUp)
            {
                Close(popUp, popUp.Name);
                return true;
            }
            if (vehicle != null && vehicle.IsAlive()) Tap(host, vehicle.Transform);
        }
        finally
        {
            performing = null;
        }
        return true;
    }

    /// <summary>Longest wait for a button to show and stand still before it is pressed.</summary>
    private const double ButtonWaitSeconds = 2;

    /// <summary>
    /// Why these moves cannot be played at that level number: booster moves press the HUD's
    /// buttons, which only work from their start level on. Null when they can.
    /// </summary>
    public static string? BoosterNumberProblem(IReadOnlyList<PlannedMove> moves, int? number)
    {
        if (!moves.Any(m => m.Booster != null)) return null;
        const int from = BoosterButtonBehaviour.DefaultStartLevel;
        if (number is not { } n) return $"booster moves press the booster buttons, which need a level number (--number {from} or more)";
        return n < from ? $"booster moves need a level number of {from} or more: the buttons are locked at level number {n}" : null;
    }

    private Engine.UI.Button? Button(BoosterType type)
    {
        using var _ = host.Enter();
        return host.Context.Scenes.FindObjectsOfType<BoosterButtonBehaviour>()
            .FirstOrDefault(b => b._buttonBoosterType == type && b.IsAlive())?.GetComponent<Engine.UI.Button>();
    }

    private GameObject? PurchasePopUp()
    {
        using var _ = host.Enter();
        return BoosterPopUpManager.Instance?.boosterPopUp is { ActiveInHierarchy: true } popUp ? popUp : null;
    }

    /// <summary>Press on the vehicle and let go a frame later, without moving.</summary>
    public static void Tap(HeadlessHost host, Transform vehicle)
    {
        foreach (var _ in TapSteps(host, vehicle)) host.Step();
    }

    private static IEnumerable<object?> TapSteps(HeadlessHost host, Transform vehicle)
    {
        var at = vehicle.Position with { Y = 0 };
        host.PointerDownAtWorld(at);
        yield return null;
        host.PointerUpAtWorld(at);
        yield return null;
    }

    /// <summary>Press on the vehicle, move the pointer to target, hold until it is there (and while holding says so), let go.</summary>
    public static void Drag(HeadlessHost host, Transform vehicle, Vector3 target, Func<bool>? stop = null, Func<bool>? holding = null,
        int moveFrames = DragFrames)
    {
        foreach (var _ in DragSteps(host, vehicle, target, stop, holding, moveFrames)) host.Step();
    }

    private static IEnumerable<object?> DragSteps(HeadlessHost host, Transform vehicle, Vector3 target, Func<bool>? stop,
        Func<bool>? holding = null, int moveFrames = DragFrames)
    {
        var from = vehicle.Position with { Y = 0 };
        host.PointerDownAtWorld(from);
        yield return null;
        for (var i = 1; i <= moveFrames; i++)
        {
            host.PointerMoveToWorld(Vector3.Lerp(from, target, i / (float)moveFrames));
            yield return null;
        }
        for (var i = 0; vehicle.GameObject.IsAlive() && !(stop?.Invoke() ?? false); i++)
        {
            var p = vehicle.Position;
            var there = new Vector2(p.X - target.X, p.Z - target.Z).Length() < 0.05f;
            if (!(holding?.Invoke() ?? false) && (there || i >= MaxHoldFrames)) break;
            yield return null;
        }
        host.PointerUpAtWorld(target);
        yield return null;
    }

    private ItemCollectorBehaviour? Find(string id)
    {
        using var _ = host.Enter();
        return host.Context.Scenes.FindObjectsOfType<ItemCollectorBehaviour>()
            .FirstOrDefault(v => v.Name == id && v.IsAlive() && !v.isCompleted && v.GetComponent<MoveItem>() != null);
    }
}
