namespace TramTangle.Desktop.Memory;

/// <summary>
/// What the window does after its frames to hold less memory, none of it seen on the screen: once
/// the first frame is out the C heap takes its settings (<see cref="NativeHeap"/>); and once a scene
/// has run <see cref="SettleFrames"/> frames after it was loaded, the managed heap is collected and
/// its free memory returned (the load's garbage is gone by then, and a resting frame allocates
/// nothing) and, on a worker, the C heap's free pages are handed back.
/// </summary>
public sealed class MemoryUpkeep : IThreadPoolWorkItem
{
    /// <summary>How long a scene runs before the heaps are settled (about a second).</summary>
    public const int SettleFrames = 60;

    private object? scene;
    private long frames;
    private long settleAt = -1;
    private int queued;

    /// <summary>Managed collections made after scene loads so far.</summary>
    public int Settled { get; private set; }

    /// <summary>Called by the window's thread after each frame, with the scene that frame showed.</summary>
    public void AfterFrame(object activeScene)
    {
        // Once the first frame is out: the window's opening allocates and frees large blocks all along,
        // and runs slower with them in mappings of their own (about 20 ms).
        if (++frames == 2) NativeHeap.Configure();
        if (!ReferenceEquals(activeScene, scene))
        {
            scene = activeScene;
            settleAt = frames + SettleFrames;
        }
        if (frames != settleAt) return;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        Settled++;
        if (Interlocked.Exchange(ref queued, 1) == 0) ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    void IThreadPoolWorkItem.Execute()
    {
        NativeHeap.Trim();
        Volatile.Write(ref queued, 0);
    }
}
