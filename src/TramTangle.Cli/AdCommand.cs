using System.Text.Json;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Timing;
using TramTangle.Game;
using TramTangle.Game.Economy;
using TramTangle.Game.Monetisation;
using TramTangle.Game.Publisher;

namespace TramTangle.Cli;

/// <summary>
/// Drives an ad of the game in a data folder through the local ad service, under the game's ads
/// rules: the one-more-heart rewarded video watched to its end, closed early, or not available,
/// or an interstitial asked for as after a win. Prints one JSON line with what happened.
/// </summary>
internal static class AdCommand
{
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr, IClock? clock)
    {
        string? dataDir = null, kind = null, answer = "watch";
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--data-dir": dataDir = CliApp.DataDir(args, ref i); break;
                case "--answer":
                    answer = CliApp.Value(args, ref i);
                    if (answer is not ("watch" or "close" or "none")) throw new UsageException("--answer is watch, close or none");
                    break;
                default:
                    if (args[i].StartsWith('-') || kind != null) throw new UsageException($"unknown option '{args[i]}'");
                    kind = args[i];
                    if (kind is not ("heart" or "interstitial")) throw new UsageException("ad needs heart or interstitial");
                    break;
            }
        }
        if (dataDir == null || kind == null) throw new UsageException("ad needs --data-dir DIR and heart or interstitial");

        using var host = new HeadlessHost(new EngineOptions { DataDirectory = dataDir, AppVersion = GameInfo.Version });
        host.Context.Clock = clock ?? SystemClock.Instance;
        host.ThrowOnUnexpectedErrors = false;
        GameBootstrap.Start(host);
        if (!host.AdvanceUntil(() => InGameAdsManager.Instance != null && AdsController.Instance != null, 15))
        {
            stderr.WriteLine("error: the game scene did not open");
            return 1;
        }
        host.Step(2);
        using var entered = host.Enter();
        var service = VTAdvertisementManager.Instance;
        var ads = AdsController.Instance!;
        string outcome;
        if (kind == "interstitial")
        {
            var allowed = ads.InterCanBeShown();
            ads.ShowInter(InterstitialAdSource.LevelComplete);
            outcome = service.Showing != null ? "shown" : allowed ? "not_ready" : "not_allowed";
            host.Advance(VTAdvertisementManager.InterstitialSeconds + 0.5);
        }
        else
        {
            var before = QVL_HourlyHealtSystem.Instance?.Healt ?? 0;
            // The game offers this video on the out-of-lives panel only; a heart more than the most
            // a player can hold is not a state to put in a player's folder.
            if (before > 0)
            {
                stderr.WriteLine($"error: the heart video is offered with no hearts left; this folder has {before}");
                return 1;
            }
            if (answer == "none") host.Context.Prefs.SetInt(VTAdvertisementManager.NoRewardedKey, 1);
            InGameAdsManager.Instance!.OneMoreLifeRewarded();
            host.Step();
            if (service.Showing is { } shown)
            {
                if (answer == "close") shown.Close();
                else host.Advance(VTAdvertisementManager.RewardedSeconds + 0.5);
            }
            host.Step();
            if (answer == "none") host.Context.Prefs.DeleteKey(VTAdvertisementManager.NoRewardedKey);
            var after = QVL_HourlyHealtSystem.Instance?.Healt ?? 0;
            outcome = answer == "none" ? "unavailable" : after > before ? "rewarded" : "not_rewarded";
        }
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("ad", kind);
            w.WriteString("outcome", outcome);
            w.WriteNumber("hearts", QVL_HourlyHealtSystem.Instance?.Healt ?? 0);
            w.WriteNumber("seconds_since_full_screen_ad", Math.Round(ads.curInterTime, 2));
            w.WriteEndObject();
        }
        stdout.WriteLine(System.Text.Encoding.UTF8.GetString(buffer.ToArray()));
        return 0;
    }
}
