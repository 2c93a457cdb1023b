using BenchmarkDotNet.Attributes;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Video;
using TramTangle.Game.Clips;
using TramTangle.Game.Simulation;

namespace TramTangle.Benchmarks;

/// <summary>
/// What a tutorial clip costs the game: opening a playing (the frame a clip starts or loops on,
/// which builds the game scene on the clip's stage) and a game frame with the clip playing its
/// drag and boarding beside it.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(LevelFrameBenchmark.FullyCompiled))]
public class ClipFrameBenchmark
{
    public const int Frames = 60;

    private LevelClip clip = null!;
    private HeadlessHost host = null!;
    private VideoPlayer player = null!;

    [GlobalSetup]
    public void Setup()
    {
        var loaded = LevelClip.LoadShipped("bus-to-station", ShippedLevels.ContentRoot);
        clip = loaded.Clip ?? throw new InvalidOperationException(string.Join("; ", loaded.Faults));
        host = HeadlessHost.CreateTemporary();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void OpenPlaying()
    {
        using var _ = host.Enter();
        clip.Open(host.Context, 540, 960).Dispose();
    }

    [IterationSetup(Target = nameof(FramesWithClip))]
    public void StartClip()
    {
        using var _ = host.Enter();
        var go = new GameObject("VideoPanel");
        go.SetActive(false);
        player = go.AddComponent<VideoPlayer>();
        player.clip = clip;
        player.targetTexture = new RenderTexture(540, 960, 24);
        player.isLooping = false;
        go.SetActive(true);
        host.Step();
        // The drag starts at 1 s: measure from just before it, through the boarding.
        while (player.time < 0.9) host.Step();
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void FramesWithClip() => host.Step(Frames);

    [IterationCleanup(Target = nameof(FramesWithClip))]
    public void StopClip()
    {
        using var _ = host.Enter();
        Objects.Destroy(player.GameObject);
        host.Step();
    }
}
