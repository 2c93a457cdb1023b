using System.Diagnostics;
using TramTangle.Engine.Hosting;
using TramTangle.Game.Levels;
using TramTangle.Game.Progression;
using TramTangle.Game.Simulation;

namespace TramTangle.Benchmarks;

/// <summary>
/// Stopwatch measurements that do not fit one benchmark operation: how many game seconds the
/// headless host plays per wall second, and how long the game scene takes to load the next level.
/// </summary>
public static class PlayRate
{
    /// <summary>
    /// Plays level 12 with its shipped solution (six drags, boarding, the win) rounds times after
    /// warm-up rounds, timing only the play (not the scene opening); prints each round's rate and
    /// the median.
    /// </summary>
    public static void SimulatedSeconds(int warmup, int rounds, TextWriter output)
    {
        var level = LevelFile.LoadFromContent(ShippedLevels.ContentRoot, 12).Template!;
        var moves = ShippedLevels.LoadSolution(level, ShippedLevels.ContentRoot).Moves!;
        var rates = new List<double>();
        for (var round = 0; round < warmup + rounds; round++)
        {
            var sim = LevelSimulator.Opened(level, out var host);
            double wall;
            using (host)
            using (host.Enter())
            {
                var watch = Stopwatch.StartNew();
                sim.PlayMoves(moves, LevelSimulator.DefaultSeconds);
                wall = watch.Elapsed.TotalSeconds;
                sim.End();
            }
            if (sim.Outcome != LevelSimulator.Win) throw new InvalidOperationException($"Level 12 ended with {sim.Outcome}, not a win.");
            var game = sim.Events[^1].T;
            if (round >= warmup) rates.Add(game / wall);
        }
        output.WriteLine($"simulated seconds per wall second, level 12 with its solution ({rounds} rounds after {warmup}): " +
                         $"median {Median(rates):0} (min {rates.Min():0}, max {rates.Max():0})");
    }

    /// <summary>
    /// Loads the game scene on the next level count times in a data folder, as the game does
    /// between levels, and times the frames from the load request to the frame after the board is
    /// announced (CPU of that work; the few frames in between cost what an empty frame does).
    /// Prints the first load after the opening one and the median of the rest.
    /// </summary>
    public static void SceneReload(int count, TextWriter output)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tramtangle-reload-" + Guid.NewGuid().ToString("N"));
        try
        {
            var times = new List<double>();
            using (var play = FolderPlay.Open(dir, clock: new Engine.Timing.ManualClock(HeadlessHost.DefaultClockStart)))
            {
                var host = play.Host;
                play.NextSession().End();
                var announced = false;
                using (host.Enter()) SceneManagement.OnSceneLoaded += () => announced = true;
                for (var i = 0; i < count; i++)
                {
                    using (host.Enter())
                    {
                        var sequencing = SceneManagement.Instance!;
                        sequencing.LevelCompleted();
                        sequencing.LoadGameScene();
                    }
                    announced = false;
                    var watch = Stopwatch.StartNew();
                    var frames = 0;
                    while (!announced)
                    {
                        if (++frames > 600) throw new InvalidOperationException("The next level's board did not show.");
                        host.Step();
                    }
                    host.Step();
                    times.Add(watch.Elapsed.TotalMilliseconds);
                }
            }
            output.WriteLine($"scene reload to the next level (ms, {count} loads): first {times[0]:0.0}, " +
                             $"median of the rest {Median(times.Skip(1).ToList()):0.0} (min {times.Skip(1).Min():0.0}, max {times.Skip(1).Max():0.0})");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Opens the 20x20 board and lets it stand for the given game seconds (a frame loop to profile); prints the mean frame.</summary>
    public static void IdleBigBoard(double seconds, TextWriter output)
    {
        using var host = LevelSimulator.Open(BigBoard.Template());
        host.Advance(1);
        var watch = Stopwatch.StartNew();
        var frames = (int)Math.Round(seconds / HeadlessHost.FrameTime);
        host.Step(frames);
        output.WriteLine($"idle 20x20 board: {watch.Elapsed.TotalMicroseconds / frames:0.0} us per frame over {frames} frames");
    }

    internal static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        var mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }
}
