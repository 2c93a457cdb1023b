/*
 * Checks how DevicePerformanceManager picks a graphics tier from processor and memory figures,
 * logs the choice and stores it so that later launches skip the measuring. Start hands the manager
 * made-up figures through a delegate and steps the host once, after which the result is read from
 * GraphicsQuality, the log and the prefs. The last test covers the parsing of the system texts the
 * real figures come from.
 */
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Scene;
using TramTangle.Game.Effects;

namespace TramTangle.Tests.Game.Effects;

public class DevicePerformanceTests
{
    private static DevicePerformanceManager Start(HeadlessHost host, DeviceFigures figures) => Start(host, () => figures);

    private static DevicePerformanceManager Start(HeadlessHost host, Func<DeviceFigures> figures)
    {
        var go = new GameObject("DevicePerformanceManager");
        // The object stays inactive until figures is set, so the manager can't wake up and measure
        // the real machine first.
        go.SetActive(false);
        var m = go.AddComponent<DevicePerformanceManager>();
        m.figures = figures;
        go.SetActive(true);
        host.Step();
        return m;
    }

    /// <summary>
    /// One weak figure is enough for the low tier: 1400 MHz gets it despite 8192 MB. Lighting
    /// follows the processor alone, turning real-time at 2000 MHz, and the texture limit goes with
    /// the memory, so that same 1400 MHz device keeps full textures. Unknown figures count as
    /// high-end.
    /// </summary>
    [Theory]
    [InlineData(1999, 3000, GraphicsQuality.Medium, 0, "Mid-range device detected", "baked lighting")]
    [InlineData(2000, 3000, GraphicsQuality.Medium, 0, "Mid-range device detected", "real-time lighting")]
    [InlineData(3000, 1024, GraphicsQuality.Low, 1, "Low-end device detected", "real-time lighting")]
    [InlineData(1400, 8192, GraphicsQuality.Low, 0, "Low-end device detected", "baked lighting")]
    [InlineData(2500, 4096, GraphicsQuality.High, 0, "High-end device detected", "real-time lighting")]
    [InlineData(null, null, GraphicsQuality.High, 0, "High-end device detected", "real-time lighting")]
    public void The_tier_follows_the_processor_and_memory_figures(int? mhz, int? mb, int level, int textureLimit,
        string tierLine, string lightingLine)
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        Start(host, new DeviceFigures(mhz, mb));
        Assert.Equal(level, GraphicsQuality.Level);
        Assert.Equal(level == GraphicsQuality.Low, GraphicsQuality.ExpensiveChangesApplied);
        Assert.Equal(textureLimit, GraphicsQuality.TextureMipmapLimit);
        var lines = host.Context.Log.Lines.Select(l => l.Text).ToList();
        Assert.Single(lines, l => l.StartsWith(tierLine));
        Assert.Single(lines, l => l.Contains(textureLimit == 1 ? "reduced texture resolution" : "using full texture resolution"));
        Assert.Single(lines, l => l.EndsWith(lightingLine + "."));
        Assert.Equal(1, host.Context.Prefs.GetInt(DevicePerformanceManager.PerformanceSettingsSaved));
    }

    [Fact]
    public void It_runs_once_per_install_and_a_later_launch_keeps_the_chosen_level()
    {
        using var host = HeadlessHost.CreateTemporary();
        using (host.Enter())
        {
            Start(host, new DeviceFigures(1000, 1024));
            Assert.Equal(GraphicsQuality.Low, GraphicsQuality.Level);
        }
        using var later = new HeadlessHost(new EngineOptions { DataDirectory = host.Context.Data.Root });
        using var _ = later.Enter();
        var asked = false;
        // The delegate notes whether it was called. The flag saved by the first launch must stop
        // the manager from asking at all, and the level has to come from the store.
        Start(later, () => { asked = true; return default; });
        Assert.False(asked);
        Assert.Equal(GraphicsQuality.Low, GraphicsQuality.Level);
        Assert.DoesNotContain(later.Context.Log.Lines, l => l.Text.Contains("device detected"));
        // A low tier throws half the particles of an effect.
        Assert.Equal(14, GraphicsQuality.ParticleCount(28));
    }

    [Fact]
    public void This_machines_figures_are_read_from_the_system_texts()
    {
        // The fastest core counts, not the first, and the fraction is cut off: 1200.5 and 2596.122
        // give 2596.
        Assert.Equal(2596, DeviceFigures.ParseCpuInfo("processor\t: 0\ncpu MHz\t\t: 1200.5\n\nprocessor\t: 1\ncpu MHz\t\t: 2596.122\n"));
        Assert.Null(DeviceFigures.ParseCpuInfo("processor\t: 0\nBogoMIPS\t: 48.00\n"));
        // Kilobytes are divided by 1024 and rounded down: 24678064 / 1024 is about 24099.7, giving
        // 24099.
        Assert.Equal(24099, DeviceFigures.ParseMemInfo("MemTotal:       24678064 kB\nMemFree:        1000 kB\n"));
        Assert.Null(DeviceFigures.ParseMemInfo("garbage"));
        var here = DeviceFigures.OfThisMachine();
        // This reads the real machine, so it needs a system whose memory size can be found; a null
        // figure fails the comparison too.
        Assert.True(here.MemoryMB > 0);
    }
}
