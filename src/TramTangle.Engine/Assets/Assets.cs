/*
 * Passes each call to the asset loader of the current engine context, looked up afresh every time,
 * so no state is kept here.
 */
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Scene;

namespace TramTangle.Engine.Assets;

/// <summary>The running host's asset loader, for the game's code.</summary>
public static class Assets
{
    private static AssetLoader Loader => EngineContext.Current.Assets;

    /// <summary>
    /// Still false just after Initialize returns; a queued operation sets it when a later frame
    /// runs it.
    /// </summary>
    public static bool IsInitialized => Loader.IsInitialized;

    public static void Initialize(Action? onDone = null) => Loader.Initialize(onDone);

    public static void Exists(string address, Action<bool> onCompleted) => Loader.Exists(address, onCompleted);

    public static AssetHandle LoadTemplate(string address, Action<GameObject> onLoaded, Action<string>? onFailed = null) =>
        Loader.LoadTemplate(address, onLoaded, onFailed);

    public static void LoadScene(string address, Action? onLoaded = null, Action<string>? onFailed = null) =>
        Loader.LoadScene(address, onLoaded, onFailed);

    /// <summary>
    /// Null or already released handles are ignored. This uses the current loader's cache, while
    /// handle.Release() goes to the loader that made the handle.
    /// </summary>
    public static void Release(AssetHandle? handle) => Loader.Release(handle);
}
