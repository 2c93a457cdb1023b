using System.Diagnostics;
using TramTangle.Engine.Hosting;
using TramTangle.Game.Core;
using TramTangle.Game.Progression;
using TramTangle.Game.Scenes;

namespace TramTangle.StoreWriter;

/// <summary>
/// Plays the real game in a data folder up to a running level, then wins it in one frame. Prints
/// "before" and "after" with the stores' snapshots around the win, and "steps" with the number of
/// file operations the win's commit took. Given killAt > 0, the process kills itself just before
/// that file operation of the win's commit, printing "kill" with the step first.
/// </summary>
internal static class WinWriter
{
    public static int Run(string folder, int killAt)
    {
        using var host = GameProcess.Open(folder, Console.Error);
        var announced = false;
        using (host.Enter()) SceneManagement.OnSceneLoaded += () => announced = true;
        host.StartScene(SceneAddresses.GameScene_Address);
        if (!host.AdvanceUntil(() => announced && GameManager.Instance?.IsPlaying() == true, 10))
        {
            Console.Error.WriteLine("the level did not start");
            return 3;
        }
        host.Advance(0.5);

        var ctx = host.Context;
        Console.Out.WriteLine("before " + StoreSnapshot.Take(ctx.Prefs, ctx.Records));
        var step = 0;
        ctx.Saves.BeforeFileStep = what =>
        {
            if (++step != killAt) return;
            Console.Out.WriteLine($"kill {step} {what}");
            Console.Out.Flush();
            Process.GetCurrentProcess().Kill();
        };
        ctx.Post(() => GameManager.Instance!.Win());
        host.Step();
        ctx.Saves.BeforeFileStep = null;
        Console.Out.WriteLine("after " + StoreSnapshot.Take(ctx.Prefs, ctx.Records));
        Console.Out.WriteLine("steps " + step);
        return 0;
    }
}
