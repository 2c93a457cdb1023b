/*
 * Measures a host step followed by building the interface's draw list. Setup creates a panel of
 * six labelled buttons and warms both paths, and each measured call then reuses the same host and
 * the same list.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.UI;
using TramTangle.Game.UI;

namespace TramTangle.Benchmarks;

/// <summary>A frame of an interface-only scene plus building its draw list: a
/// panel with a clipped area, buttons and rich text (target: no allocation once warm).</summary>
[MemoryDiagnoser]
public class UiFrameBenchmark
{
    private HeadlessHost host = null!;
    /// <summary>
    /// Kept for the whole run, so that a measured call need not create a list of its own.
    /// </summary>
    private readonly List<UiDrawCommand> list = new();

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var canvas = UiBuild.Canvas("Canvas", 0);
        var panel = UiBuild.Rect(canvas.Transform, "Panel", UiBuild.Center, Vector2.Zero, new Vector2(900, 1200));
        UiBuild.Image(panel, Color.White, ImageShape.RoundedRectangle, 40);
        panel.GameObject.AddComponent<RectMask>();
        for (var i = 0; i < 6; i++)
        {
            // Centres step down by 170 from 450 to -400; with a height of 140 that leaves gaps of
            // 30 and keeps every button within the panel's 1200.
            var b = UiBuild.Rect(panel.Transform, "Button" + i, UiBuild.Center, new Vector2(0, 450 - i * 170), new Vector2(600, 140));
            UiBuild.Image(b, Color.FromBytes(0x4C, 0xC4, 0x5A), ImageShape.RoundedRectangle, 30);
            b.GameObject.AddComponent<Button>();
            var label = UiBuild.Stretch(b.Transform, "Label");
            UiBuild.Text(label, $"Level <b>{i + 1}</b> <color=#FFC83D>★</color>", 56, Color.White);
        }
        host.PointerMove(new Vector2(270, 480));
        host.Step(3);
        host.Context.Ui.BuildDrawList(list);
        // The first build starts from an empty list, the second from a filled one, as every
        // measured call does.
        host.Context.Ui.BuildDrawList(list);
    }

    [Benchmark]
    public int FrameAndDrawList()
    {
        host.Step();
        using var _ = host.Enter();
        host.Context.Ui.BuildDrawList(list);
        // Returning the count gives the benchmark runner a result to consume.
        return list.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
