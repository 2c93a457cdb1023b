using TramTangle.Engine.Scene;
using TramTangle.Game.DevTools;
using TramTangle.Game.Economy;
using TramTangle.Game.Monetisation;
using TramTangle.Game.Progression;

namespace TramTangle.Game.Scenes;

/// <summary>The components that live for the whole run and that the game scene's managers read.</summary>
public static class RunLongParts
{
    /// <summary>Creates those that do not exist yet, remote configuration first.</summary>
    public static void Ensure()
    {
        if (RemoteManager.Instance == null) new GameObject("RemoteManager").AddComponent<RemoteManager>();
        if (SceneRemoteInterconnect.Instance == null) new GameObject("SceneRemoteInterconnect").AddComponent<SceneRemoteInterconnect>();
        if (EventManager.Instance == null) new GameObject("EventManager").AddComponent<EventManager>();
        if (AdsController.Instance == null) new GameObject("AdsController").AddComponent<AdsController>();
        if (TWIAPController.Instance == null) new GameObject("TWIAPController").AddComponent<TWIAPController>();
        if (ServerTimeFetcher.Instance == null) new GameObject("ServerTimeFetcher").AddComponent<ServerTimeFetcher>();
        if (AdminController.Instance == null) AdminPanelBuilder.Build();
        Simulation.SessionRecorder.EnsureRequested();
    }
}
