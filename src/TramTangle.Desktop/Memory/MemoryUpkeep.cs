namespace TramTangle.Desktop.Memory;

/// <summary>
/// What the window does after its frames to hold less memory, none of it seen on the screen: once
/// the first frame is out the C heap takes its settings (<see cref="NativeHeap"/>); every
/// <see cref="CompilerPages.ReleaseEveryFrames"/> frames the shader compiler's code pages are let go
/// of (on a worker); and once a scene has run that long after it was loaded, the managed heap is
/// collected and its free memory returned (the load's garbage is gone by then, and a resting frame
/// allocates nothing) and the C heap's free pages are handed back.
/// </summary>
public sealed class MemoryUpkeep : IThreadPoolWorkItem
{
    private readonly bool releaseCompilerPages;
    private CompilerPages? compilerPages;
    private bool found;
    private object? scene;
    private long frames;
    private long settleAt = -1;
    private int queued;
    private volatile bool trimHeap;

    /// <param name="releaseCompilerPages">Whether to let the shader compiler's pages go (they are looked
    /// for on the first worker run, after the first frame).</param>
    public MemoryUpkeep(bool releaseCompilerPages) => this.releaseCompilerPages = releaseCompilerPages;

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
        if (!found)
        {
            found = true;
            if (releaseCompilerPages) compilerPages = CompilerPages.Find();
        }
        compilerPages?.Release();
        if (trimHeap)
        {
            trimHeap = false;
            NativeHeap.Trim();
        }
        Volatile.Write(ref queued, 0);
    }
}
