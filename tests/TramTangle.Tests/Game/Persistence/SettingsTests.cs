/*
 * Drives the game's settings in a headless host and checks that saved values, audio and haptics
 * state and the switch images agree. The tests get the Settings component from StartGame, call its
 * handlers directly instead of clicking, and read the outcome from SaveManager or the host's
 * context. A stored 1 means off for both keys, so the numbers run opposite to the switches. The
 * host is entered before the static SaveManager is used, and the restart test enters a second host
 * over the same data folder.
 */
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Scene;
using TramTangle.Engine.UI;
using TramTangle.Game.Persistence;
using TramTangle.Game.Publisher;
using TramTangle.Game.Scenes;
using TramTangle.Game.UI;

namespace TramTangle.Tests.Game.Persistence;

public class SettingsTests
{
    /// <summary>
    /// Expects the host to be entered already. Single() makes the test fail if the scene holds no
    /// Settings or more than one.
    /// </summary>
    private static Settings StartGame(HeadlessHost host)
    {
        GameSceneStarter.StartWithBoards(host, _ => null);
        host.Step(2);
        return host.Context.Scenes.FindObjectsOfType<Settings>().Single();
    }

    [Fact]
    public void The_first_start_keeps_sound_on_and_turns_vibration_off_and_the_switches_show_it()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var settings = StartGame(host);

        Assert.False(SaveManager.HasKey(Settings.SoundKey)); // only a toggle writes it
        // The fallback of -1 tells a missing key from a stored one: the first start itself writes
        // 1, which is off.
        Assert.Equal(1, SaveManager.GetInt(Settings.VibrateKey, -1));
        Assert.False(host.Context.Audio.Paused);
        Assert.False(host.Context.Haptics.Enabled);
        Assert.Equal(0.1f, host.Context.Haptics.OutputLevel, 5);
        Assert.Equal(ImageShape.Check, settings.soundImage!.Shape);
        Assert.Equal(ImageShape.Cross, settings.vibrateImage!.Shape);
    }

    [Fact]
    public void Toggles_flip_the_stored_value_apply_it_and_survive_a_restart()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var root = host.Context.Data.Root;
        var settings = StartGame(host);

        // The sound key goes from absent to 1, then 0, then 1 again before the restart, so both
        // directions of the flip are covered.
        settings.SoundOnOff();
        Assert.Equal(1, SaveManager.GetInt(Settings.SoundKey));
        Assert.True(host.Context.Audio.Paused);
        Assert.Equal(ImageShape.Cross, settings.soundImage!.Shape);
        settings.SoundOnOff();
        Assert.Equal(0, SaveManager.GetInt(Settings.SoundKey));
        Assert.False(host.Context.Audio.Paused);

        settings.VibrateOnOff(); // off (first start) → on
        Assert.True(host.Context.Haptics.Enabled);
        settings.SoundOnOff();   // sound off for the restart

        // The first host is neither stepped nor disposed before this one starts on its folder, so
        // the toggled values must already be on disk by then. Only the saved data links the two
        // runs.
        using var again = new HeadlessHost(new EngineOptions { DataDirectory = root, ContentDirectory = host.Context.Assets.ContentRoot });
        using var enteredAgain = again.Enter();
        var restarted = StartGame(again);
        Assert.True(again.Context.Audio.Paused);
        Assert.True(again.Context.Haptics.Enabled);
        Assert.Equal(ImageShape.Cross, restarted.soundImage!.Shape);
        Assert.Equal(ImageShape.Check, restarted.vibrateImage!.Shape);
    }

    [Fact]
    public void The_panel_buttons_open_the_privacy_view_and_restore_the_stores_purchases()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var settings = StartGame(host);
        var buttons = settings.GameObject.GetComponentsInChildren<Button>(includeInactive: true);
        Assert.Contains(buttons, b => b.GameObject.Name == "PrivacyButton");
        Assert.Contains(buttons, b => b.GameObject.Name == "RestoreButton");

        settings.PrivacyButton();
        host.Step();
        var view = host.Context.Scenes.FindObjectsOfType<PrivacyView>().Single();
        Assert.Equal("Personalised ads: On", view.consentText!.Value);
        // Consent starts as On, so one toggle must leave the static flag false.
        view.ToggleConsent();
        Assert.False(PrivacyView.PersonalisedAds);
        settings.PrivacyButton(); // already open: no second screen
        host.Step();
        Assert.Single(host.Context.Scenes.FindObjectsOfType<PrivacyView>());

        settings.RestorePurchasesButton();
        host.Step(2);
        Assert.Contains(host.Context.Log.Lines, l => l.Text == "Restore Successful");
    }
}
