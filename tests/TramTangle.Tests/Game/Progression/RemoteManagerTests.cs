using TramTangle.Engine.Hosting;
using TramTangle.Engine.Logging;
using TramTangle.Engine.Scene;
using TramTangle.Game.Core;
using TramTangle.Game.Levels;
using TramTangle.Game.Progression;
using TramTangle.Game.Publisher;
using TramTangle.Game.Simulation;

namespace TramTangle.Tests.Game.Progression;

public class RemoteManagerTests
{
    internal static RemoteManager Create(HeadlessHost host, string? remoteConfig)
    {
        if (remoteConfig != null) File.WriteAllText(Path.Combine(host.Context.Data.Root, RemoteConfig.FileName), remoteConfig);
        var remote = new GameObject("RemoteManager").AddComponent<RemoteManager>();
        return remote;
    }

    private static List<string> Errors(HeadlessHost host) =>
        host.Context.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();

    [Fact]
    public void Without_remote_values_every_scalar_takes_its_default_and_every_record_its_built_in_text()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var entered = host.Enter();
        var r = Create(host, null);
        Assert.Equal((false, 5, 15, 450, 10, 20, 900, false),
            (r.AdminController, r.RateUs_Level, r.x2Claim_FirstLevel, r.StartingCoinAmount, r.TimeFreeze_Time,
             r.ExtraTimeFromKeepPlaying, r.HeartRefillCost, r.RewardedGridsEnable));
        Assert.Empty(Errors(host));

        var shipped = ShippedLevels.Ids(ShippedLevels.ContentRoot);
        Assert.Equal(Enumerable.Range(1, 12), shipped);
        Assert.Equal(shipped, r.CurrentLevelOptions.uniqueLevels);
        Assert.NotEmpty(r.CurrentLevelOptions.recurringLevels);
        Assert.All(r.CurrentLevelOptions.recurringLevels, id => Assert.Contains(id, shipped));
        foreach (var id in shipped)
        {
            // The table matches the level files, so the shipped levels play as designed.
            var file = LevelFile.LoadFromContent(ShippedLevels.ContentRoot, id).Template!;
            var setting = r.CurrentLevelSettings.levelSettings.First(s => s.Id == id);
            Assert.Equal(((int)file.Time, file.Difficulty), (setting.Time, setting.LvDif));
        }
        Assert.Equal(Enum.GetValues<BoosterType>(), r.CurrentBoosterCosts.BoosterCostsData.Select(c => c.Type).Order());
        Assert.All(r.CurrentBoosterCosts.BoosterCostsData, c => Assert.True(c.Amount > 0 && c.Price > 0));
        Assert.Equal((100, 200, 300, 400, 500), (r.CurrentKeepPlayingCost._1st, r.CurrentKeepPlayingCost._2nd,
            r.CurrentKeepPlayingCost._3rd, r.CurrentKeepPlayingCost._4th, r.CurrentKeepPlayingCost._allTheRest));
        Assert.Equal((10, 15, 20, 25, 30), (r.CurrentCoinSettings.Easy, r.CurrentCoinSettings.Medium,
            r.CurrentCoinSettings.Hard, r.CurrentCoinSettings.VeryHard, r.CurrentCoinSettings.Impossible));
        Assert.True(r.CurrentAdsSetting.BannerEnabled && r.CurrentAdsSetting.InterEnabled);
        Assert.Contains(r.CurrentIapSettings.IapDatas, p => p.Items.Any(i => i.ContentType == IapContent.NoAds));
    }

    [Fact]
    public void Remote_values_replace_the_defaults_under_their_own_keys()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var entered = host.Enter();
        var r = Create(host, """
            {"admin_controller":"true","Rateus_popup_show_level":"8","Starting_coin_amount":"100",
             "TimeFreeze_time":"15","TimeFreeze_Time":"99","HeartRefill_cost":"nope",
             "KeepPlayingCost":"{\"_1st\":7,\"_2nd\":8}","LevelOptions":"{\"uniqueLevels\":[3,2],\"recurringLevels\":[2]}",
             "rewarded_grids_enable":"True"}
            """);
        Assert.True(r.AdminController);
        Assert.Equal((8, 100, 15, 900), (r.RateUs_Level, r.StartingCoinAmount, r.TimeFreeze_Time, r.HeartRefillCost));
        Assert.True(r.RewardedGridsEnable);
        // Members the text lacks stay zero.
        Assert.Equal((7, 8, 0), (r.CurrentKeepPlayingCost._1st, r.CurrentKeepPlayingCost._2nd, r.CurrentKeepPlayingCost._allTheRest));
        Assert.Equal([3, 2], r.CurrentLevelOptions.uniqueLevels);
        Assert.Empty(Errors(host));
    }

    [Theory]
    [InlineData("LevelOptions", "{\"uniqueLevels\":[1,2", "LevelOptions")]             // not JSON
    [InlineData("LevelOptions", "{\"uniqueLevels\":\"1,2\"}", "LevelOptions")]         // JSON of the wrong shape
    [InlineData("BoosterCosts", "[1,2,3]", "BoosterCosts")]
    [InlineData("LevelSettings", "null", "LevelSettings")]
    public void A_remote_record_that_does_not_fit_is_logged_and_the_built_in_text_used(string key, string text, string type)
    {
        var escaped = text.Replace("\\", "\\\\").Replace("\"", "\\\"");
        using var host = HeadlessHost.CreateTemporary();
        using var entered = host.Enter();
        host.ExpectError($"Remote value \"{key}\" is not a valid {type}");
        var r = Create(host, $"{{\"{key}\":\"{escaped}\"}}");
        var error = Assert.Single(Errors(host));
        Assert.StartsWith($"Remote value \"{key}\" is not a valid {type}", error);
        Assert.Equal(12, r.CurrentLevelOptions.uniqueLevels.Length);
        Assert.Equal(3, r.CurrentBoosterCosts.BoosterCostsData.Length);
        Assert.Equal(12, r.CurrentLevelSettings.levelSettings.Count);
    }

    [Fact]
    public void A_broken_remote_file_is_logged_and_every_value_takes_its_default()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var entered = host.Enter();
        host.ExpectError(RemoteConfig.FileName);
        var r = Create(host, "{\"Starting_coin_amount\":\"100\",");
        Assert.Single(Errors(host), e => e.Contains(RemoteConfig.FileName));
        Assert.Equal(450, r.StartingCoinAmount);
        Assert.Equal(12, r.CurrentLevelOptions.uniqueLevels.Length);
    }

    [Fact]
    public void A_second_copy_destroys_itself_and_the_first_keeps_its_values()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var entered = host.Enter();
        var first = Create(host, null);
        var second = new GameObject("RemoteManager").AddComponent<RemoteManager>();
        host.Step();
        Assert.Same(first, RemoteManager.Instance);
        Assert.True(second.GameObject.IsDestroyed);
    }
}
