using BenchmarkDotNet.Running;
using TramTangle.Benchmarks;

switch (args)
{
    // "--probe" runs the level frame window once and says what it saw, without the benchmark runner.
    case ["--probe"]:
        Console.WriteLine(new LevelFrameBenchmark().Probe());
        Console.WriteLine(new JoinedFrameBenchmark().Probe());
        return;
    // "--rate": game seconds played per wall second, level 12 with its solution, after warm-up.
    case ["--rate"]:
        PlayRate.SimulatedSeconds(warmup: 20, rounds: 30, Console.Out);
        return;
    // "--rate N": the same with N measured rounds (a longer loop to profile).
    case ["--rate", var count] when int.TryParse(count, out var rounds) && rounds > 0:
        PlayRate.SimulatedSeconds(warmup: 20, rounds, Console.Out);
        return;
    // "--reload": the game scene loading the next level, the first time in the process and after.
    case ["--reload"]:
        PlayRate.SceneReload(count: 40, Console.Out);
        return;
    // "--verify": the whole levels verify (solver and simulator over every shipped level) on 8 threads;
    // "--verify N": the same over N levels, the shipped set filled up with copies of its booster-free levels.
    case ["--verify"]:
        VerifyTime.Run(rounds: 3, Console.Out);
        return;
    case ["--verify", var total] when int.TryParse(total, out var n) && n > 0:
        VerifyTime.Run(rounds: 3, Console.Out, n);
        return;
    // "--solve": every shipped level solved, median milliseconds of 20 rounds each.
    case ["--solve"]:
        SolveRate.PerLevel(rounds: 20, Console.Out);
        return;
    // "--prove": every shipped level solved, timed in the scene and won, in parallel: the wall time.
    case ["--prove"]:
        SolveRate.Proof(Console.Out);
        return;
    // "--idle": the 20x20 board standing for five minutes of game time (a loop to profile).
    case ["--idle"]:
        PlayRate.IdleBigBoard(300, Console.Out);
        return;
}
BenchmarkSwitcher.FromAssembly(typeof(EngineFrameBenchmark).Assembly).Run(args);
