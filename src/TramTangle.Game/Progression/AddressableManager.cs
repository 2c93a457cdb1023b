using System.Collections;
using TramTangle.Engine.Assets;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Logging;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Timing;
using TramTangle.Game.Core;

namespace TramTangle.Game.Progression;

/// <summary>
/// The game's door to the address-based loader: whether an address exists, loading a template
/// object, loading a scene. Every answer arrives on the main loop through its callback.
/// </summary>
public sealed class AddressableManager : RunLongSingleton<AddressableManager>
{
    /// <summary>Handle of the last template load; the loaded template stays held by it.</summary>
    public AssetHandle? handle;

    protected override void Start()
    {
        if (IsTheInstance) StartCoroutine(Init());
    }

    private IEnumerator Init()
    {
        var loader = Context.Assets;
        loader.Initialize(null);
        while (!loader.IsInitialized) yield return null;
        yield return new WaitForSeconds(0.25f);
    }

    public void AddressExists(string address, Action<bool> onCompleted) =>
        Context.Assets.Exists(address, onCompleted);

    public void LoadAsset(string key, Action<GameObject> onAssetLaoded)
    {
        handle = Context.Assets.LoadTemplate(key, onAssetLaoded, _ => Log.Error("Addressable load fail"));
    }

    /// <summary>Replaces every loaded scene with the scene at sceneKey once it is loaded.</summary>
    public static void LoadScene(string sceneKey) => EngineContext.Current.Assets.LoadScene(sceneKey);
}
