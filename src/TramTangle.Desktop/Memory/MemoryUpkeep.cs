namespace TramTangle.Desktop.Memory;

/// <summary>
/// What the window does after its frames to hold less memory, none of it seen on the screen:
/// every <see cref="CompilerPages.ReleaseEveryFrames"/> frames the shader compiler's code pages are
/// let go of (on a worker), and once a scene has run that long after it was loaded, the managed heap
/// is collected and its free memory returned (the load's garbage is gone by then, and a resting
/// frame allocates nothing) and the C heap's free pages are handed back.
/// </summary>
public sealed class MemoryUpkeep : IThreadPoolWorkItem
{
    private readonly CompilerPages? compilerPages;
    private object? scene;
    private long frames;
    private long settleAt = -1;
    private int queued;
    private volatile bool trimHeap;

    public MemoryUpkeep(CompilerPages? compilerPages) => this.compilerPages = compilerPages;

    /// <summary>Managed collections made after scene loads so far.</summary>
    public int Settled { get; private set; }

    /// <summary>Called by the window's thread after each frame, with the scene that frame showed.</summary>
    public void AfterFrame(object activeScene)
    {
        frames++;
        if (!ReferenceEquals(activeScene, scene))
        {
            scene = activeScene;
            settleAt = frames + CompilerPages.ReleaseEveryFrames;
        }
        var settle = frames == settleAt;
        if (settle)
        {
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            Settled++;
            trimHeap = true;
        }
        if (settle || frames % CompilerPages.ReleaseEveryFrames == 0) Queue();
    }

    private void Queue()
    {
        if (Interlocked.Exchange(ref queued, 1) == 0) ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    void IThreadPoolWorkItem.Execute()
    {
        compilerPages?.Release();
        if (trimHeap)
        {
            trimHeap = false;
            NativeHeap.Trim();
        }
        Volatile.Write(ref queued, 0);
    }
}
