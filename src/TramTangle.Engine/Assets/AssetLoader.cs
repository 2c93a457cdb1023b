using TramTangle.Engine.Hosting;

namespace TramTangle.Engine.Assets;

/// <summary>STUB: address-based loader (replaced by the assets work).</summary>
public sealed class AssetLoader
{
    private readonly EngineContext context;
    public string ContentRoot { get; }
    internal AssetLoader(EngineContext context, string contentRoot) { this.context = context; ContentRoot = contentRoot; }

    /// <summary>Frame start: delivers completed loads to their callbacks on the main loop.</summary>
    internal void ProcessCompletions() { }
}
