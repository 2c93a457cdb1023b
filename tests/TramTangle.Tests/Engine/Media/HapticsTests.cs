/*
 * Checks how playing a preset becomes an event: its base intensity times an output level held in 0
 * to 1, stamped with the clock's time, kept in a bounded history and passed to listeners. The
 * first test goes through the static entry point and a host's game time; the others build a system
 * of their own and need no host.
 */
using TramTangle.Engine.Haptics;
using TramTangle.Engine.Hosting;

namespace TramTangle.Tests.Engine.Media;

public sealed class HapticsTests
{
    [Fact]
    public void Play_RecordsPresetScaledIntensityAndGameTime_AndRaisesPlayed()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var haptics = host.Context.Haptics;
        var heard = new List<HapticEvent>();
        haptics.Played += heard.Add;
        haptics.OutputLevel = 0.5f;

        // The static call reaches this host's system because the host was entered above.
        Haptics.Play(HapticPreset.HeavyImpact);
        host.Advance(0.5);
        Haptics.Play(HapticPreset.Selection);

        Assert.Equal([HapticPreset.HeavyImpact, HapticPreset.Selection], haptics.History.Select(e => e.Preset));
        Assert.Equal(0.5f, haptics.History[0].Intensity, 5);
        // Selection has a base intensity of 0.25, so at level 0.5 it records 0.125; HeavyImpact,
        // at base 1, records 0.5.
        Assert.Equal(0.125f, haptics.History[1].Intensity, 5);
        Assert.Equal(0.5, haptics.Last!.Value.Time, 6);
        Assert.Equal(haptics.History, heard);
    }

    [Fact]
    public void WhenDisabled_NothingIsRecordedOrRaised()
    {
        var haptics = new HapticsSystem { Enabled = false };
        var raised = 0;
        haptics.Played += _ => raised++;
        foreach (var preset in Enum.GetValues<HapticPreset>()) haptics.Play(preset);
        Assert.Empty(haptics.History);
        Assert.Null(haptics.Last);
        Assert.Equal(0, raised);

        haptics.Enabled = true;
        haptics.Play(HapticPreset.Success);
        Assert.Single(haptics.History);
        Assert.Equal(1, raised);
    }

    /// <summary>
    /// Levels below 0 become 0, those above 1 become 1, and NaN, which a plain comparison would let
    /// through, is stored as 0.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(0f, 0f)]
    [InlineData(-2f, 0f)]
    [InlineData(4f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void OutputLevel_IsStoredWithinRange(float level, float expected)
    {
        var haptics = new HapticsSystem { OutputLevel = level, Clock = () => 2.5 };
        Assert.Equal(expected, haptics.OutputLevel);
        haptics.Play(HapticPreset.Warning);
        Assert.Equal(HapticPreset.Warning.BaseIntensity() * expected, haptics.Last!.Value.Intensity, 5);
        Assert.Equal(2.5, haptics.Last!.Value.Time);
    }

    [Fact]
    public void History_KeepsTheLatestOnes()
    {
        var haptics = new HapticsSystem { HistoryCapacity = 3, Clock = () => 0 };
        var presets = Enum.GetValues<HapticPreset>();
        foreach (var p in presets) haptics.Play(p);
        // With a capacity of 3 the older events drop out, leaving the last three enum values in
        // play order.
        Assert.Equal(presets[^3..], haptics.History.Select(e => e.Preset));
        Assert.All(presets, p => Assert.InRange(p.BaseIntensity(), 0.05f, 1f));
    }
}
