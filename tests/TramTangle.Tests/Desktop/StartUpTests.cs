/*
 * Tests two helpers used while the window starts: font metrics that can be asked for sizes before
 * the fonts exist, and the probe that reports start-up steps. The font tests start a measurement
 * on another thread and then either provide the metrics or abandon them. The probe test runs a
 * method for the first time between two steps and looks for it in the report.
 */
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using TramTangle.Desktop.Perf;
using TramTangle.Desktop.Text;
using TramTangle.Engine.UI;

namespace TramTangle.Tests.Desktop;

/// <summary>What the window's start-up does off its own thread, and how its steps are reported.</summary>
public sealed class StartUpTests
{
    private sealed class FixedMetrics : IFontMetrics
    {
        /// <summary>
        /// Bold and regular use different factors, so a lost flag shows: "Play" at 10 is 4 * 10 * 3
        /// = 120 in bold, "ab" is 2 * 10 * 2 = 40 in regular.
        /// </summary>
        public float MeasureWidth(string text, float fontSize, bool bold) => text.Length * fontSize * (bold ? 3 : 2);
        public float LineHeight(float fontSize) => fontSize + 1;
    }

    [Fact]
    public async Task Text_measured_before_the_fonts_are_loaded_waits_for_them_and_gets_their_sizes()
    {
        var pending = new PendingFontMetrics();
        // The measurement blocks its thread, so it runs on the pool and leaves the test free to
        // provide the fonts.
        var measuring = Task.Run(() => (pending.MeasureWidth("Play", 10, bold: true), pending.LineHeight(10)));
        // It cannot finish: nothing has given it the fonts yet.
        Assert.False(measuring.IsCompleted);

        pending.Provide(new FixedMetrics());

        Assert.Equal((120f, 11f), await measuring);
        Assert.Equal(40f, pending.MeasureWidth("ab", 10, bold: false));
    }

    [Fact]
    public async Task Fonts_that_never_come_fail_the_waiting_measurement_instead_of_hanging_it()
    {
        var pending = new PendingFontMetrics();
        var measuring = Task.Run(() => pending.MeasureWidth("Play", 10, bold: false));

        pending.Abandon(new InvalidOperationException("the window did not open"));

        var e = await Assert.ThrowsAsync<InvalidOperationException>(() => measuring);
        Assert.Equal("the window did not open", e.Message);
    }

    /// <summary>
    /// A struct as type argument gets its own compiled copy of a generic method, so FirstCall has
    /// to be compiled when the test calls it.
    /// </summary>
    private readonly struct NeverCompiled;

    /// <summary>
    /// Inlined into the test, the method would not be compiled as one of its own during the step.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int FirstCall<T>() => typeof(T).Name.Length;

    [Fact]
    public void Each_start_up_step_reports_the_methods_its_thread_compiled()
    {
        var probe = new FrameProbe(1);
        probe.StartUpStep("before");
        Assert.True(FirstCall<NeverCompiled>() > 0);
        probe.StartUpStep("new code");
        probe.FirstFrameMs = 1;

        var line = probe.Report(residentBytes: 0, managedHeapBytes: 0).Split('\n').Single(l => l.StartsWith("methods compiled"));
        var counts = Regex.Matches(line, @"(before|new code) (\d+) \(").ToDictionary(m => m.Groups[1].Value, m => int.Parse(m.Groups[2].Value));
        Assert.Equal(2, counts.Count);
        Assert.True(counts["new code"] >= 1, line);
    }
}
