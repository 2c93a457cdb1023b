/*
 * Boots the game in a temporary headless host and checks what start-up has done at chosen moments
 * of game time. StartApp runs the bootstrap, the test then enters the host, and from there the
 * components are reached through their static Instance properties. Game time moves by the host's
 * Step and Advance calls, so each check belongs to the sum of the steps before it. The social
 * platform test leaves the bootstrap out and adds its one component by hand.
 */
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Scene;
using TramTangle.Game;
using TramTangle.Game.Progression;
using TramTangle.Game.Publisher;
using TramTangle.Game.Scenes;

namespace TramTangle.Tests.Game.Progression;

public class StartUpTests
{
    /// <summary>
    /// Hands back a host that is booted but not yet entered: the caller enters it before reading an
    /// Instance, and disposes of it.
    /// </summary>
    private static HeadlessHost StartApp()
    {
        var host = HeadlessHost.CreateTemporary();
        GameBootstrap.Start(host);
        return host;
    }

    /// <summary>
    /// Looks the canvas up afresh at each call, so it needs an entered host with a loading screen
    /// in it.
    /// </summary>
    private static float Bar() => LoadingScreenCanvas.Instance!.loadingBar.FillAmount;

    [Fact]
    public void The_loading_bar_fills_to_a_tenth_three_tenths_and_one_half_over_two_seconds()
    {
        using var host = StartApp();
        using var _ = host.Enter();
        var lsc = LoadingScreenCanvas.Instance!;
        Assert.True(lsc.IsLoadingScreenShown);
        host.Step();
        Assert.Equal("v" + GameInfo.Version, lsc.versionTxt.Value);

        host.Advance(0.25);
        Assert.InRange(Bar(), 0.04f, 0.06f);  // half-way through a 0.5 s linear fill to 0.1
        // 0.75 s falls between two fills: the first ended at 0.5 s and the next starts at 1 s, so
        // the bar rests at 0.1.
        host.Advance(0.5);
        Assert.Equal(0.1f, Bar(), 4);
        host.Advance(0.5);                    // 1.25 s: half-way from 0.1 to 0.3
        Assert.InRange(Bar(), 0.19f, 0.21f);
        host.Advance(0.5);
        Assert.Equal(0.3f, Bar(), 4);
    }

    [Fact]
    public void After_two_seconds_the_game_scene_replaces_the_first_and_the_run_long_parts_stay()
    {
        using var host = StartApp();
        using var _ = host.Enter();
        var scenes = host.Context.Scenes;
        // These references are taken before the scene change so that Assert.Same can later prove
        // the objects were carried over, not rebuilt.
        var loader = AddressableManager.Instance;
        var canvas = LoadingScreenCanvas.Instance;
        var remote = RemoteManager.Instance;
        Assert.NotNull(loader);
        Assert.NotNull(remote); // exists before the game scene's managers start
        Assert.NotNull(scenes.Find("FirstSceneLoad"));

        host.Advance(1.95);
        Assert.Equal(SceneAddresses.FirstScene_Address, scenes.ActiveScene.Address);
        host.Advance(0.15); // the load lands within a few frames after 2 s
        Assert.Equal(SceneAddresses.GameScene_Address, scenes.ActiveScene.Address);
        Assert.Null(scenes.Find("FirstSceneLoad"));
        Assert.Same(loader, AddressableManager.Instance);
        Assert.Same(canvas, LoadingScreenCanvas.Instance);
        Assert.Same(remote, RemoteManager.Instance);
        // Instance could still hold a destroyed object, so sameness alone would not prove that the
        // loader survived.
        Assert.False(loader!.GameObject.IsDestroyed);

        // The game scene reports readiness; the bar completes from one half and the panel goes.
        host.Advance(0.6);
        Assert.False(canvas!.IsLoadingScreenShown);
        Assert.Equal(1f, Bar());
    }

    [Fact]
    public void A_second_copy_of_a_run_long_component_destroys_itself()
    {
        using var host = StartApp();
        using var _ = host.Enter();
        var first = LoadingScreenCanvas.Instance;
        var copy = FirstSceneBuilder.BuildLoadingScreen();
        var secondLoader = new GameObject("AddressableManager").AddComponent<AddressableManager>();
        host.Step();
        Assert.True(copy.GameObject.IsDestroyed);
        Assert.True(secondLoader.GameObject.IsDestroyed);
        Assert.Same(first, LoadingScreenCanvas.Instance);
    }

    [Fact]
    public void Closing_the_loading_panel_early_jumps_to_one_half_then_fills_in_half_a_second_and_a_second_call_does_nothing()
    {
        using var host = StartApp();
        using var _ = host.Enter();
        host.Advance(1.6); // bar at 0.3, start-up still running
        var lsc = LoadingScreenCanvas.Instance!;
        Assert.Equal(0.3f, Bar(), 2);
        lsc.CloseLoadingPanel();
        // No frame runs between the call and this check, so the jump to one half happens inside
        // CloseLoadingPanel.
        Assert.Equal(0.5f, Bar());
        host.Advance(0.25);
        // Half of the 0.5 s fill from 0.5 to 1 gives 0.5 + 0.25 = 0.75.
        Assert.InRange(Bar(), 0.74f, 0.76f);
        lsc.CloseLoadingPanel(); // still closing: no restart from one half
        // Because the jump is immediate, a restarted close would read 0.5 here.
        Assert.InRange(Bar(), 0.74f, 0.76f);
        host.Advance(0.25);
        Assert.False(lsc.IsLoadingScreenShown);
        Assert.Equal(1f, Bar());
        host.Advance(1); // the start-up's last step must not refill a closed screen
        Assert.Equal(1f, Bar());
        lsc.CloseLoadingPanel();
        Assert.False(lsc.IsLoadingScreenShown);
    }

    [Fact]
    public void The_dark_overlay_stays_off_under_the_loading_screen_and_fades_in_and_out_later()
    {
        using var host = StartApp();
        using var _ = host.Enter();
        var lsc = LoadingScreenCanvas.Instance!;
        var dark = lsc.darkScreen;

        lsc.DarkScreen(true);
        host.Step();
        Assert.False(dark.GameObject.ActiveSelf);
        lsc.DarkScreen(false); // only schedules a fade of an overlay that is already hidden
        // 0.7 s covers both the delay and the fade, so the scheduled fade has run its course and
        // must leave the overlay inactive with alpha 0.
        host.Advance(0.7);
        Assert.False(dark.GameObject.ActiveSelf);
        Assert.Equal(0f, dark.Color.A);

        host.Advance(3); // game scene ready, loading screen closed
        Assert.False(lsc.IsLoadingScreenShown);
        lsc.DarkScreen(true);
        Assert.True(dark.GameObject.ActiveSelf);
        host.Advance(0.1);
        Assert.Equal(1f, dark.Color.A);

        lsc.DarkScreen(false);
        host.Advance(0.28);
        Assert.Equal(1f, dark.Color.A); // the 0.3 s delay
        // 0.45 s after the call the fade is under way; the range leaves out both 0 and 1 to prove
        // a partial alpha.
        host.Advance(0.17);
        Assert.InRange(dark.Color.A, 0.05f, 0.95f);
        host.Advance(0.2);
        Assert.False(dark.GameObject.ActiveSelf);
        Assert.Equal(0f, dark.Color.A);
    }

    [Fact]
    public void Showing_the_overlay_again_during_its_fade_out_stops_the_fade()
    {
        using var host = StartApp();
        using var _ = host.Enter();
        host.Advance(3);
        var lsc = LoadingScreenCanvas.Instance!;
        lsc.DarkScreen(true);
        host.Advance(0.1);
        lsc.DarkScreen(false);
        // 0.4 s is past the 0.3 s delay, so the overlay is shown again in mid-fade.
        host.Advance(0.4);
        lsc.DarkScreen(true);
        // That makes 0.9 s since the fade was asked for, longer than it needs to finish, so a fade
        // still running would have hidden the overlay.
        host.Advance(0.5);
        Assert.True(lsc.darkScreen.GameObject.ActiveSelf);
        Assert.Equal(1f, lsc.darkScreen.Color.A);
    }

    [Fact]
    public void The_loader_answers_on_the_main_loop_and_a_failed_load_only_logs()
    {
        using var host = StartApp();
        using var _ = host.Enter();
        host.ExpectError("Asset 'Assets/Test/Nothing' couldn't be loaded");
        host.ExpectError("Addressable load fail");
        var loader = AddressableManager.Instance!;
        host.Context.Assets.RegisterTemplate("Assets/Test/Thing", () => GameObject.CreateTemplate("Thing"));
        // Null means the callback has not run, which a plain bool could not tell from a false
        // answer.
        bool? exists = null, missing = null;
        GameObject? loaded = null;
        var calls = 0;
        loader.AddressExists("Assets/Test/Thing", e => exists = e);
        loader.AddressExists("Assets/Test/Nothing", e => missing = e);
        loader.LoadAsset("Assets/Test/Thing", t => loaded = t);
        loader.LoadAsset("Assets/Test/Nothing", _ => calls++);
        Assert.Null(exists);
        host.Step(3);
        Assert.True(exists);
        Assert.False(missing);
        Assert.Equal("Thing", loaded?.Name);
        // The failed load leaves its callback uncalled, so a caller that waits for it hears
        // nothing; the failure shows in the log.
        Assert.Equal(0, calls);
        Assert.Contains(host.Context.Log.Lines, l => l.Text == "Addressable load fail");
    }

    [Theory]
    [InlineData(false, false, "Social platform: app activated")]
    [InlineData(false, true, "Failed to Initialize the Facebook SDK")]
    [InlineData(true, false, "Social platform: app activated")]
    public void The_social_start_reports_activation_or_the_failure(bool alreadyInitialised, bool fails, string line)
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var sdk = SocialPlatform.Current;
        sdk.FailInitialization = fails;
        if (alreadyInitialised)
        {
            // The empty callback activates nothing, so the count checked below comes from the
            // component alone.
            sdk.Init(() => { });
            host.Step();
            Assert.True(sdk.IsInitialized);
        }
        new GameObject("FB_Initialize").AddComponent<FB_Initialize>();
        Assert.Equal(alreadyInitialised ? 1 : 0, sdk.ActivationCount); // at once only when ready
        host.Step();
        Assert.True(host.Context.Log.Contains(line));
        Assert.Equal(fails ? 0 : 1, sdk.ActivationCount);
    }
}
