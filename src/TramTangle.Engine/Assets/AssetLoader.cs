using TramTangle.Engine.Hosting;
using TramTangle.Engine.Scene;

namespace TramTangle.Engine.Assets;

/// <summary>
/// Finds and loads content by address. An address names a registered template builder, a file in
/// the content folder (address plus a registered extension, turned into a template by that
/// extension's handler) or a registered scene. Every operation answers on the main loop, in
/// <see cref="ProcessCompletions"/> at the start of a later frame and never inside the call, so the
/// game is written for loading that takes time even where it is instant.
/// </summary>
public sealed class AssetLoader
{
    private readonly EngineContext context;
    private readonly Dictionary<string, Func<GameObject>> templates = new(StringComparer.Ordinal);
    private readonly List<(string Extension, Func<string, string, GameObject?> Load)> fileTypes = new();
    private readonly Dictionary<string, CacheEntry> cache = new(StringComparer.Ordinal);
    private readonly List<Completion> queue = new();
    private readonly List<Completion> due = new();
    private long frame;
    private int latency = 1;

    private readonly record struct Completion(long Due, Action Run);

    private sealed class CacheEntry(GameObject template)
    {
        public GameObject Template { get; } = template;
        public int Holders { get; set; }
    }

    /// <summary>The content folder, as a full path without a trailing separator.</summary>
    public string ContentRoot { get; }

    public bool IsInitialized { get; private set; }

    /// <summary>Frames an answer waits before it is delivered; at least 1 (the next frame).</summary>
    public int SimulatedLatencyFrames
    {
        get => latency;
        set => latency = Math.Max(1, value);
    }

    /// <summary>Operations asked for and not answered yet.</summary>
    public int PendingCount => queue.Count;

    /// <summary>Addresses whose templates are loaded and held.</summary>
    public int CachedCount => cache.Count;

    internal AssetLoader(EngineContext context, string contentRoot)
    {
        this.context = context;
        ContentRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentRoot));
    }

    // Registration -------------------------------------------------------------------------------

    /// <summary>Makes address load the template that build makes (with GameObject.CreateTemplate).</summary>
    public void RegisterTemplate(string address, Func<GameObject> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        if (!ContentPaths.TryNormalize(address, out var key, out var reason))
            throw new ArgumentException($"Template address '{address}' is not usable: {reason}.", nameof(address));
        templates[key] = build;
    }

    /// <summary>
    /// Makes files ending in extension loadable: load gets the file's full path and the address and
    /// returns a template (or null when the file is unusable). Extensions are tried in the order
    /// they were registered.
    /// </summary>
    public void RegisterFileType(string extension, Func<string, string, GameObject?> load)
    {
        ArgumentNullException.ThrowIfNull(load);
        if (string.IsNullOrWhiteSpace(extension) || extension.Trim('.').Length == 0)
            throw new ArgumentException("A file extension is needed.", nameof(extension));
        var ext = "." + extension.Trim().TrimStart('.');
        fileTypes.RemoveAll(f => string.Equals(f.Extension, ext, StringComparison.OrdinalIgnoreCase));
        fileTypes.Add((ext, load));
    }

    // Operations ---------------------------------------------------------------------------------

    /// <summary>Prepares the loader; onDone runs on a later frame. Other operations do this first by themselves.</summary>
    public void Initialize(Action? onDone)
    {
        Enqueue(() =>
        {
            EnsureInitialized();
            onDone?.Invoke();
        });
    }

    /// <summary>Answers whether address names a template, a content file or a scene.</summary>
    public void Exists(string address, Action<bool> onCompleted)
    {
        ArgumentNullException.ThrowIfNull(onCompleted);
        Enqueue(() =>
        {
            EnsureInitialized();
            onCompleted(Normalize(address, "checked", out var key) && FindSource(key) != SourceKind.None);
        });
    }

    /// <summary>
    /// Loads the template at address. On success onLoaded gets the template and the handle holds it
    /// until released; on any failure onFailed gets the reason and onLoaded is not called.
    /// </summary>
    public AssetHandle LoadTemplate(string address, Action<GameObject> onLoaded, Action<string>? onFailed = null)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        var handle = new AssetHandle(this, address);
        Enqueue(() => CompleteLoad(handle, onLoaded, onFailed));
        return handle;
    }

    /// <summary>
    /// Replaces the loaded scene with the registered scene at address; onLoaded runs once the new
    /// scene is active. If another scene load is asked for before this one happens, the later one wins
    /// and this one's callback does not run.
    /// </summary>
    public void LoadScene(string address, Action? onLoaded = null, Action<string>? onFailed = null)
    {
        Enqueue(() =>
        {
            EnsureInitialized();
            if (!Normalize(address, "loaded", out var key))
            {
                onFailed?.Invoke("the address was rejected");
                return;
            }
            var scene = SceneKey(key, address);
            if (scene == null)
            {
                Fail(address, "no scene is registered at that address", onFailed);
                return;
            }
            var op = context.Scenes.LoadScene(scene);
            op.Completed += done =>
            {
                // The scene manager finishes the load at the start of a frame; answer in this
                // frame's completions, which run right after it.
                if (done.Failed) Enqueue(() => onFailed?.Invoke("the scene could not be built"));
                else Enqueue(() => onLoaded?.Invoke(), 1);
            };
        });
    }

    /// <summary>Gives a handle back; the template is destroyed once no handle holds it.</summary>
    public void Release(AssetHandle? handle)
    {
        if (handle == null || handle.Status == AssetStatus.Released) return;
        if (handle.Holds && handle.CacheKey != null && cache.TryGetValue(handle.CacheKey, out var entry))
        {
            entry.Holders--;
            if (entry.Holders <= 0)
            {
                cache.Remove(handle.CacheKey);
                Objects.DestroyImmediate(entry.Template);
            }
        }
        handle.MarkReleased();
    }

    /// <summary>Frame start: delivers the answers that are due, in the order they were asked for.</summary>
    internal void ProcessCompletions()
    {
        frame++;
        if (queue.Count == 0) return;
        due.Clear();
        var kept = 0;
        for (var i = 0; i < queue.Count; i++)
        {
            var c = queue[i];
            if (c.Due <= frame) due.Add(c);
            else queue[kept++] = c;
        }
        queue.RemoveRange(kept, queue.Count - kept);
        foreach (var c in due)
        {
            try
            {
                c.Run();
            }
            catch (Exception e)
            {
                context.Log.Exception(e, "An asset callback failed");
            }
        }
        due.Clear();
    }

    // Loading ------------------------------------------------------------------------------------

    private enum SourceKind { None, Template, File, Scene }

    private void Enqueue(Action run, int? frames = null) => queue.Add(new Completion(frame + (frames ?? latency), run));

    private void EnsureInitialized()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        if (!Directory.Exists(ContentRoot))
            context.Log.Warning($"Content folder '{ContentRoot}' doesn't exist; only registered templates and scenes can load.");
    }

    private bool Normalize(string address, string verb, out string key)
    {
        if (ContentPaths.TryNormalize(address, out key, out var reason)) return true;
        context.Log.Error($"Asset '{address}' couldn't be {verb} because {reason}.");
        return false;
    }

    private SourceKind FindSource(string key)
    {
        if (templates.ContainsKey(key)) return SourceKind.Template;
        if (FindFile(key) != null) return SourceKind.File;
        if (SceneKey(key, key) != null) return SourceKind.Scene;
        return SourceKind.None;
    }

    private string? SceneKey(string key, string raw) =>
        context.Scenes.Exists(key) ? key : context.Scenes.Exists(raw) ? raw : null;

    /// <summary>The first existing file for key: key plus an extension, or key itself when it has one.</summary>
    private (string Path, Func<string, string, GameObject?> Load)? FindFile(string key)
    {
        foreach (var (ext, load) in fileTypes)
        {
            var suffix = key.EndsWith(ext, StringComparison.OrdinalIgnoreCase) ? "" : ext;
            var path = ContentPaths.Resolve(ContentRoot, key, suffix);
            if (path != null && File.Exists(path)) return (path, load);
        }
        return null;
    }

    private void CompleteLoad(AssetHandle handle, Action<GameObject> onLoaded, Action<string>? onFailed)
    {
        if (handle.Status == AssetStatus.Released) return;
        EnsureInitialized();
        if (!Normalize(handle.Address, "loaded", out var key))
        {
            handle.Fail("the address was rejected");
            onFailed?.Invoke(handle.Error!);
            return;
        }
        if (!TryGetTemplate(key, out var template, out var reason))
        {
            handle.Fail(reason);
            Fail(handle.Address, reason, onFailed);
            return;
        }
        if (!cache.TryGetValue(key, out var entry))
        {
            entry = new CacheEntry(template);
            cache[key] = entry;
        }
        entry.Holders++;
        handle.Succeed(template, key);
        onLoaded(template);
    }

    private bool TryGetTemplate(string key, out GameObject template, out string reason)
    {
        template = null!;
        reason = "";
        if (cache.TryGetValue(key, out var cached))
        {
            if (cached.Template.IsTemplate)
            {
                template = cached.Template;
                return true;
            }
            // Someone destroyed the cached template; build it afresh.
            cache.Remove(key);
        }

        GameObject? made;
        if (templates.TryGetValue(key, out var build))
        {
            if (!TryRun(() => build(), "its template builder", out made, out reason)) return false;
        }
        else if (FindFile(key) is { } file)
        {
            if (!TryRun(() => file.Load(file.Path, key), $"the loader of '{Path.GetFileName(file.Path)}'", out made, out reason))
                return false;
        }
        else
        {
            reason = SceneKey(key, key) != null
                ? "it is a scene; load it with LoadScene"
                : "no template, content file or scene has that address";
            return false;
        }

        if (made == null) reason = "its loader returned nothing";
        else if (made.IsDestroyed) reason = "its loader returned a destroyed object";
        else if (!made.IsTemplate) reason = "its loader returned an object in a scene instead of a template";
        if (reason.Length > 0) return false;
        template = made!;
        return true;
    }

    private bool TryRun(Func<GameObject?> load, string what, out GameObject? made, out string reason)
    {
        try
        {
            made = load();
            reason = "";
            return true;
        }
        catch (Exception e)
        {
            context.Log.Exception(e, $"{what} threw");
            made = null;
            reason = $"{what} threw {e.GetType().Name}: {e.Message}";
            return false;
        }
    }

    private void Fail(string address, string reason, Action<string>? onFailed)
    {
        context.Log.Error($"Asset '{address}' couldn't be loaded because {reason}.");
        onFailed?.Invoke(reason);
    }
}
