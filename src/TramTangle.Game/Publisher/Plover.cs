namespace TramTangle.Game.Publisher;

/// <summary>The publisher's analytics and privacy facade.</summary>
public static class Plover
{
    /// <summary>Opens the privacy and settings screen over the game; returns at once.</summary>
    public static void ShowSettingsView() => PrivacyView.Open();
}
