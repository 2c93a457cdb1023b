using TramTangle.Engine.Scene;

namespace TramTangle.Engine.Assets;

public enum AssetStatus { Loading, Loaded, Failed, Released }

/// <summary>
/// One request for a template. While the handle is held the loader keeps the template cached;
/// releasing the last handle of an address destroys the template. Releasing a handle that is still
/// loading cancels it: neither callback runs.
/// </summary>
[CopiedByReference]
public sealed class AssetHandle
{
    private readonly AssetLoader loader;

    public string Address { get; }
    public AssetStatus Status { get; private set; } = AssetStatus.Loading;
    public GameObject? Template { get; private set; }
    public string? Error { get; private set; }

    public bool IsDone => Status is AssetStatus.Loaded or AssetStatus.Failed;
    public bool Succeeded => Status == AssetStatus.Loaded;

    /// <summary>True while the handle counts as a holder of a cached template.</summary>
    internal bool Holds { get; private set; }
    internal string? CacheKey { get; private set; }

    internal AssetHandle(AssetLoader loader, string address)
    {
        this.loader = loader;
        Address = address;
    }

    public void Release() => loader.Release(this);

    internal void Succeed(GameObject template, string cacheKey)
    {
        Template = template;
        CacheKey = cacheKey;
        Holds = true;
        Status = AssetStatus.Loaded;
    }

    internal void Fail(string reason)
    {
        Error = reason;
        Status = AssetStatus.Failed;
    }

    internal void MarkReleased()
    {
        Holds = false;
        Template = null;
        Status = AssetStatus.Released;
    }

    public override string ToString() => $"{Address} ({Status})";
}
