/*
 * Reports app activation to the social platform on Awake: at once when the SDK is already
 * initialised, otherwise from the callback passed to Init, which tests IsInitialized again because
 * initialisation can end in failure.
 */
using TramTangle.Engine.Logging;
using TramTangle.Engine.Scene;
using TramTangle.Game.Publisher;

namespace TramTangle.Game.Progression;

/// <summary>Starts the social platform when the app starts and reports the app's activation.</summary>
public sealed class FB_Initialize : Component
{
    protected override void Awake()
    {
        var sdk = SocialPlatform.Current;
        if (sdk.IsInitialized)
        {
            sdk.ActivateApp();
            return;
        }
        sdk.Init(InitCallback);
    }

    private static void InitCallback()
    {
        var sdk = SocialPlatform.Current;
        if (sdk.IsInitialized) sdk.ActivateApp();
        else Log.Info("Failed to Initialize the Facebook SDK");
    }
}
