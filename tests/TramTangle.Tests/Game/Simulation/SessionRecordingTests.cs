/*
 * Plays sessions through the pointer in a headless host while the recorder writes them to a file,
 * then checks that the file loads as moves and gives the same events in the simulator. A test
 * starts the app with recording requested, drags buses or presses boosters, and reads the file
 * back. Times are stripped from both event lists before they are compared, so order and all other
 * fields must agree. The last test skips the host and gives literal text to the moves parser.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using TramTangle.Engine.Hosting;
using TramTangle.Game;
using TramTangle.Game.Board;
using TramTangle.Game.Core;
using TramTangle.Game.Boosters;
using TramTangle.Game.Levels;
using TramTangle.Game.Progression;
using TramTangle.Game.Simulation;

namespace TramTangle.Tests.Game.Simulation;

/// <summary>A player's session, recorded as the desktop program records it, replays headless to what the player saw.</summary>
public class SessionRecordingTests
{
    /// <summary>The session's lines without their times (the replay's drags take their own time).</summary>
    internal static List<string> Untimed(IEnumerable<string> lines) =>
        lines.Select(l =>
        {
            // The line is parsed and written again without its time, so {"t":0.5,"event":"win"}
            // becomes {"event":"win"}. The other fields keep their order, which the string
            // comparison relies on.
            var o = JsonNode.Parse(l)!.AsObject();
            o.Remove("t");
            return o.ToJsonString();
        }).ToList();

    /// <summary>
    /// Recorded events go through the same parse and write as replayed ones, so the file's spacing
    /// can't cause a difference.
    /// </summary>
    internal static List<string> RecordedEvents(JsonNode record) =>
        Untimed(record["events"]!.AsArray().Select(e => e!.ToJsonString()));

    /// <summary>Replays the recorded file as simulate --level ID --moves FILE does; its lines without times.</summary>
    internal static (List<string> Events, string Outcome) Replay(string file, int levelId)
    {
        // The caller chooses the level, while the run's length, number and seed come from the
        // file. A file without a length throws at the Seconds value below.
        var level = LevelFile.LoadFromContent(ShippedLevels.ContentRoot, levelId).Template!;
        var loaded = MovesFile.Load(file, level);
        // The faults are the failure message, so a rejected recording says why.
        Assert.True(loaded.IsValid, string.Join("\n", loaded.Faults));
        var result = LevelSimulator.Run(level, loaded.Moves!, loaded.Seconds!.Value, loaded.Number, loaded.Seed);
        Assert.Empty(result.Errors);
        return (Untimed(result.Events.Select(e => e.ToJson())), result.Outcome);
    }

    /// <summary>Drags the vehicle's body by as many cells as its anchor goes from one cell to the other.</summary>
    private static void DragThroughPointer(HeadlessHost host, LevelTemplate level, string vehicle, Cell anchor, Cell to)
    {
        // The press lands on the body's own position, laid flat at height 0, which need not be the
        // anchor cell's centre. Only the difference between the two cell centres is added to it:
        // (1, 0) to (1, 3) drags three cells, and equal cells give a press without movement.
        // Single fails the test if no vehicle, or more than one, has the name.
        var from = host.Context.Scenes.FindObjectsOfType<MoveItem>().Single(m => m.Name == vehicle).Transform.Position with { Y = 0 };
        // A player's quick drag: straight to the place, held there a moment.
        host.DragWorld(from, from + level.CellCentre(to) - level.CellCentre(anchor), moveFrames: 1, holdFrames: 15);
    }

    /// <summary>The app started as the desktop program starts it with --record, run until its first board is playing.</summary>
    private static HeadlessHost StartRecordedApp(string file, int seed, int? number = null, int? levelId = null)
    {
        // The caller owns the returned host and must dispose it.
        var host = HeadlessHost.CreateTemporary();
        using (host.Enter())
        {
            // The level number and the recording request are set before the first scene starts.
            // Without a number the preference stays untouched; levelId can open a board whose id
            // differs from the number, as the booster test does with level 1 at number 10.
            if (number is { } n) host.Context.Prefs.SetInt(SceneManagement.LevelKey, n);
            SessionRecorder.Request(file, seed);
            GameBootstrap.Register(host.Context, levelId);
            host.StartScene(GameBootstrap.FirstScene);
        }
        // The wait is bounded, so an app that never opens a board fails here instead of hanging.
        Assert.True(host.AdvanceUntil(() => SceneManagement.Instance?.CurrentBoard != null, 5));
        host.Advance(0.6);
        return host;
    }

    /// <summary>
    /// Each read loads the level file again, so callers keep the result in a local.
    /// </summary>
    private static LevelTemplate Level1 => LevelFile.LoadFromContent(ShippedLevels.ContentRoot, 1).Template!;

    /// <summary>Wins level 1 through the pointer: the red bus up to its stop, then the blue one
    /// (first pressed where it stands, when asked), and waits for the end.</summary>
    private static void WinLevel1(HeadlessHost host, bool pressInPlace = false)
    {
        var level = Level1;
        using (host.Enter())
        {
            DragThroughPointer(host, level, "v1", new Cell(1, 0), new Cell(1, 3));
            // The red bus gets time to finish its move before the blue one is touched.
            host.Advance(1.2);
            if (pressInPlace)
            {
                // Start and target are the same cell, so v2 stays at (2, 0) and the next drag can
                // still count from there.
                DragThroughPointer(host, level, "v2", new Cell(2, 0), new Cell(2, 0));
                host.Advance(0.4);
            }
            DragThroughPointer(host, level, "v2", new Cell(2, 0), new Cell(2, 3));
        }
        // Comparing with false keeps a missing GameManager from passing as a finished game, since
        // null is not equal to false. The wait ends on any stop of play, so callers check the win
        // themselves.
        Assert.True(host.AdvanceUntil(() => GameManager.Instance?.IsPlaying() == false, 5));
    }

    [Fact]
    public void A_session_played_through_the_pointer_is_recorded_with_its_level_seed_and_moves_and_replays_to_the_same_events()
    {
        // Disposal runs in reverse order, so the host declared below is gone before its folder is.
        using var folder = new TramTangle.Tests.Engine.Storage.TempFolder();
        var file = Path.Combine(folder.Root, "session.json");
        using var host = StartRecordedApp(file, seed: 4242);
        var level = Level1;
        // A press on a bus that is not dragged anywhere is a move too.
        WinLevel1(host, pressInPlace: true);
        host.Advance(0.5);
        // The recording is closed before it is read: the checks below expect a final end event and
        // no ".part" file beside it.
        using (host.Enter()) SessionRecorder.Instance!.Finish();

        var record = JsonNode.Parse(File.ReadAllText(file))!;
        Assert.Equal((1, 1, 4242), ((int)record["level"]!, (int)record["number"]!, (int)record["seed"]!));
        var moves = MovesFile.Load(file, level).Moves!;
        // Three moves for two buses: the middle one is the press in place, recorded with v2's own
        // cell as its target.
        Assert.Equal([("v1", new Cell(1, 3)), ("v2", new Cell(2, 0)), ("v2", new Cell(2, 3))], moves.Select(m => (m.Vehicle, m.To)));
        // Each move is paired with its successor, so three moves give two pairs, and equal start
        // times would fail.
        Assert.True(moves.Zip(moves.Skip(1)).All(p => p.First.At < p.Second.At));
        var recorded = RecordedEvents(record);
        Assert.Contains("{\"event\":\"win\"}", recorded);
        Assert.Equal("{\"event\":\"end\",\"outcome\":\"win\"}", recorded[^1]);
        Assert.False(File.Exists(file + ".part"));

        var (replayed, outcome) = Replay(file, 1);
        Assert.Equal(LevelSimulator.Win, outcome);
        Assert.Equal(recorded, replayed);
    }

    [Fact]
    public void The_file_holds_the_last_board_moved_on_a_new_board_takes_it_over_at_its_first_move()
    {
        using var folder = new TramTangle.Tests.Engine.Storage.TempFolder();
        var file = Path.Combine(folder.Root, "session.json");
        using var host = StartRecordedApp(file, seed: 1);
        WinLevel1(host);
        // Pressing the win button is what leads on from level 1 to the board of level 2.
        Assert.True(PlayerPress.WhenSteady(host, () => TramTangle.Game.UI.UIManager.Instance?.normalWinButton, 3));
        Assert.True(host.AdvanceUntil(() => SceneManagement.Instance?.CurrentBoard is { LevelID: 2 }, 5));
        host.Advance(1);
        // Level 2 is open but untouched: the won level 1 stays in the file.
        Assert.Equal(1, (int)JsonNode.Parse(File.ReadAllText(file))!["level"]!);

        var level2 = LevelFile.LoadFromContent(ShippedLevels.ContentRoot, 2).Template!;
        // A vehicle may have no anchor; the filter makes the Value reads below valid.
        var bus = level2.Vehicles.First(v => v.Anchor != null);
        // A press without movement is enough to count as the new board's first move.
        using (host.Enter()) DragThroughPointer(host, level2, bus.Id, bus.Anchor!.Value, bus.Anchor.Value);
        host.Advance(0.5);
        var record = JsonNode.Parse(File.ReadAllText(file))!;
        Assert.Equal((2, 2), ((int)record["level"]!, (int)record["number"]!));
        // Only the new press is listed, so level 1's moves did not carry over into the file.
        Assert.Equal([bus.Id], MovesFile.Load(file, level2).Moves!.Select(m => m.Vehicle));
    }

    [Fact]
    public void Boosters_pressed_on_their_buttons_are_recorded_as_booster_moves_and_replay_to_the_same_events()
    {
        using var folder = new TramTangle.Tests.Engine.Storage.TempFolder();
        var file = Path.Combine(folder.Root, "session.json");
        // Level number 10: the booster buttons are unlocked.
        using var host = StartRecordedApp(file, seed: 5, number: 10, levelId: 1);
        var level = LevelFile.LoadFromContent(ShippedLevels.ContentRoot, 1).Template!;
        using (host.Enter())
        {
            var hud = TramTangle.Game.UI.UIManager.Instance!.GamePanel!;
            TramTangle.Tests.Game.UI.Panels.Press(host, hud, "TimeFreezeButton");
            host.Advance(0.5);
            TramTangle.Tests.Game.UI.Panels.Press(host, hud, "HammerButton");
            host.Advance(0.3);
            // The hammer's target is chosen by pressing the bus itself. One step runs between
            // pointer down and up, so the press spans a frame.
            var v1 = host.Context.Scenes.FindObjectsOfType<MoveItem>().Single(m => m.Name == "v1").Transform.Position with { Y = 0 };
            host.PointerDownAtWorld(v1);
            host.Step();
            host.PointerUpAtWorld(v1);
            host.Advance(2.5);
            // Only v2 is dragged; v1 is left to the hammer, and the level must still be won.
            DragThroughPointer(host, level, "v2", new Cell(2, 0), new Cell(2, 3));
        }
        Assert.True(host.AdvanceUntil(() => GameManager.Instance?.IsPlaying() == false, 5));
        using (host.Enter()) SessionRecorder.Instance!.Finish();

        var moves = MovesFile.Load(file, level).Moves!;
        // A freeze has no target, so its vehicle is empty; the hammer names its bus; a plain drag
        // has no booster. The press on v1 does not appear as a drag of its own.
        Assert.Equal([(BoosterType.TimeFreeze, ""), (BoosterType.Hammer, "v1"), (null, "v2")],
            moves.Select(m => (m.Booster, m.Vehicle)).ToList<(BoosterType?, string)>());
        var recorded = RecordedEvents(JsonNode.Parse(File.ReadAllText(file))!);
        // These two checks keep the final comparison from passing on two lists that both lack the
        // booster events.
        Assert.Contains(recorded, l => l.Contains("\"hammered\""));
        Assert.Contains(recorded, l => l.Contains("\"freeze\""));

        var (replayed, outcome) = Replay(file, 1);
        Assert.Equal(LevelSimulator.Win, outcome);
        Assert.Equal(recorded, replayed);
    }

    [Fact]
    public void A_recording_names_its_level_number_seed_and_length_and_a_replay_of_another_level_is_refused()
    {
        // Level, number and seed all differ, so a reader that mixed them up would fail; the seed
        // also shows that negative values are kept.
        var text = """{"level": 1, "number": 3, "seed": -7, "seconds": 9.5, "moves": [{"at": 0.5, "vehicle": "v1", "to": [1, 3]}], "events": []}""";
        var level1 = LevelFile.LoadFromContent(ShippedLevels.ContentRoot, 1).Template!;
        var read = MovesFile.Parse(text, "session.json", level1);
        Assert.Equal((1, 3, -7, 9.5), (read.Level, read.Number, read.Seed, read.Seconds));
        Assert.Single(read.Moves!);

        var level2 = LevelFile.LoadFromContent(ShippedLevels.ContentRoot, 2).Template!;
        Assert.Equal(["session.json: the recording is of level 1, not of level 2"], MovesFile.Parse(text, "session.json", level2).Faults);
        // Without a level the text is checked on its own. The 'moves' key decides the message: an
        // object lacking it is not taken as a recording at all, while one with null there is a
        // recording with its moves missing.
        Assert.Equal(["session.json: the file must hold a list of moves, not {...}"], MovesFile.Parse("""{"level": 1}""", "session.json").Faults);
        Assert.Equal(["session.json: the recording is missing 'moves'"], MovesFile.Parse("""{"level": 1, "moves": null}""", "session.json").Faults);
        // Moves are counted from 1 in the message, and the release time is on the same clock as
        // the start, so 0.2 comes before 0.5.
        Assert.Equal(["session.json: move 1 lets go at 0.2 s, before it starts at 0.5 s"],
            MovesFile.Parse("""{"moves": [{"at": 0.5, "vehicle": "v1", "to": [1, 3], "release": 0.2}]}""", "session.json").Faults);
        Assert.Equal(["session.json: the recording has an unknown field 'mvoes'"],
            MovesFile.Parse("""{"level": 1, "moves": [], "mvoes": []}""", "session.json").Faults);
    }
}
