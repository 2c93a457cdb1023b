using TramTangle.Engine.Hosting;
using TramTangle.Engine.Logging;

namespace TramTangle.Game.Publisher;

/// <summary>
/// Our local stand-in for the social platform's SDK: it initialises on the main loop (one frame
/// later) and records each report of the app's activation in the log. A setting makes the
/// initialisation fail so the failure path can be seen.
/// </summary>
public sealed class SocialPlatform
{
    private static readonly HostLocal<SocialPlatform> current = new(() => new SocialPlatform());

    public static SocialPlatform Current => current.Value;

    public bool IsInitialized { get; private set; }
    public int ActivationCount { get; private set; }

    /// <summary>When set, initialisation completes without becoming initialised.</summary>
    public bool FailInitialization { get; set; }

    /// <summary>Starts initialisation; the callback runs on a later frame.</summary>
    public void Init(Action onInitComplete)
    {
        EngineContext.Current.Post(() =>
        {
            IsInitialized = !FailInitialization;
            onInitComplete();
        });
    }

    public void ActivateApp()
    {
        ActivationCount++;
        Log.Info("Social platform: app activated");
    }
}
