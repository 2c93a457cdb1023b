using System.Numerics;
using TramTangle.Engine.Hosting;
using TramTangle.Game.Board;
using TramTangle.Game.Core;
using TramTangle.Game.Progression;
using TramTangle.Game.Scenes;

namespace TramTangle.Tests.Game;

/// <summary>
/// A level sketched in the test, built by the board builder and played in the real game scene on a headless host: the
/// scene is loaded, the board announced, and (levels up to 14) the session starts by itself.
/// The host stays current until the session is disposed, which also disposes the host.
/// </summary>
internal sealed class BoardSession : IDisposable
{
    private readonly EngineContext.Scope entered;

    private BoardSession(HeadlessHost host, LevelSketch board, EngineContext.Scope entered)
    {
        Host = host;
        Board = board;
        this.entered = entered;
    }

    public HeadlessHost Host { get; }
    public LevelSketch Board { get; }

    /// <summary>Plays the board; with demo, the built-in demo board (the builder then only gives cell positions).</summary>
    public static BoardSession Start(LevelSketch board, Action<HeadlessHost>? beforeLoad = null, bool demo = false)
    {
        var host = HeadlessHost.CreateTemporary();
        var entered = host.Enter();
        var session = new BoardSession(host, board, entered);
        try
        {
            KeepBoardSettings(host);
            var template = BoardBuilder.Build(board.Level);
            beforeLoad?.Invoke(host);
            if (demo)
                GameSceneStarter.StartWithBoards(host, _ => null);
            else
                GameSceneStarter.StartWithBoard(host, template);
            session.BornAt = WaitForBoard(host);
            return session;
        }
        catch
        {
            session.DisposeQuietly();
            throw;
        }
    }

    public void Dispose()
    {
        entered.Dispose();
        Host.Dispose();
    }

    // A failed start reports its own exception, not the host's complaint about error lines.
    private void DisposeQuietly()
    {
        try { Dispose(); }
        catch (InvalidOperationException) { }
    }

    /// <summary>Remote settings with no per-level entries, so built boards keep their own time and difficulty.</summary>
    public static void KeepBoardSettings(HeadlessHost host, string levelSettings = "{\"levelSettings\":[]}") =>
        File.WriteAllText(Path.Combine(host.Context.Data.Root, TramTangle.Game.Publisher.RemoteConfig.FileName),
            System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { ["LevelSettings"] = levelSettings }));

    /// <summary>Runs until sequencing has announced the board, then until stations and vehicles settle (0.3 s).</summary>
    public static double WaitForBoard(HeadlessHost host)
    {
        Assert.True(host.AdvanceUntil(() => SceneManagement.Instance?.CurrentBoard != null, 3));
        var born = host.Time;
        host.Advance(0.35);
        return born;
    }

    /// <summary>Host time at which the board was announced.</summary>
    public double BornAt { get; private set; }

    public GameManager Game => GameManager.Instance!;
    public GameLoop Loop => GameLoop.Instance!;
    public LevelProperties Level => Loop.GetCurrentLevel!;

    public ItemCollectorBehaviour Vehicle(string name) =>
        Host.Context.Scenes.FindObjectsOfType<ItemCollectorBehaviour>().First(v => v.Name == name);

    public ItemEntryPoint Station(string name) =>
        Host.Context.Scenes.FindObjectsOfType<ItemEntryPoint>().First(s => s.Name == name);

    public Vector3 Cell(int col, int row) => Board.CellCentre(col, row);

    /// <summary>Press and release on a vehicle without moving it (the first move of a level).</summary>
    public void Tap(string vehicle)
    {
        var at = Vehicle(vehicle).GetComponent<MoveItem>()!.points[0].Position;
        Host.PointerDownAtWorld(at);
        Host.Step();
        Host.PointerUpAtWorld(at);
        Host.Step();
    }

    /// <summary>Press on the vehicle's anchor cell, drag the pointer to the target cell, release.</summary>
    public void Drag(string vehicle, int toCol, int toRow, int moveFrames = 20)
    {
        var v = Vehicle(vehicle);
        var from = v.GetComponent<MoveItem>()!.points[0].Position;
        Host.DragWorld(from, Cell(toCol, toRow), moveFrames);
    }
}
