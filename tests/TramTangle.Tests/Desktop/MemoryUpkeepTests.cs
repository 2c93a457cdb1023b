using TramTangle.Desktop.Memory;

namespace TramTangle.Tests.Desktop;

/// <summary>What the window does to hold less memory: when the heap is collected, and the C heap's settings.</summary>
public sealed class MemoryUpkeepTests
{
    [Fact]
    public void The_heap_is_collected_once_per_scene_when_it_has_run_a_while()
    {
        var upkeep = new MemoryUpkeep();
        object first = new(), second = new();
        for (var i = 0; i < MemoryUpkeep.SettleFrames - 1; i++) upkeep.AfterFrame(first);
        Assert.Equal(0, upkeep.Settled);
        for (var i = 0; i < 5 * MemoryUpkeep.SettleFrames; i++) upkeep.AfterFrame(first);
        Assert.Equal(1, upkeep.Settled);

        // Counted from the first frame that shows the new scene.
        for (var i = 0; i < MemoryUpkeep.SettleFrames; i++) upkeep.AfterFrame(second);
        Assert.Equal(1, upkeep.Settled);
        upkeep.AfterFrame(second);
        Assert.Equal(2, upkeep.Settled);
        // While scenes keep changing, none has run long enough.
        for (var i = 0; i < 3 * MemoryUpkeep.SettleFrames; i++) upkeep.AfterFrame(i % 2 == 0 ? first : second);
        Assert.Equal(2, upkeep.Settled);
    }

    [Fact]
    public void The_c_library_takes_the_heap_settings_on_linux()
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.True(NativeHeap.Configure());
    }
}
