/*
 * Checks how RemoteManager turns the remote configuration file into scalars and records, and when
 * it falls back to the built-in values. A test enters a temporary headless host, then calls
 * Create, which writes the file into that host's data root before adding the component, so the
 * values can be read straight afterwards. The host's log is part of the outcome: a bad value must
 * leave one error line, and a good or absent one none. Errors that a test provokes are announced
 * with ExpectError before Create runs.
 */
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
    /// <summary>
    /// The caller must have entered the host first, because the new GameObject is given no host and
    /// belongs to whichever one is current. A null remoteConfig leaves the file absent, which is
    /// how the tests ask for pure defaults.
    /// </summary>
    internal static RemoteManager Create(HeadlessHost host, string? remoteConfig)
    {
        // The file has to be in place before AddComponent: callers read the values right after
        // Create without stepping a frame, so loading is already done by then.
        if (remoteConfig != null) File.WriteAllText(Path.Combine(host.Context.Data.Root, RemoteConfig.FileName), remoteConfig);
        var remote = new GameObject("RemoteManager").AddComponent<RemoteManager>();
        return remote;
    }

    // The level order and settings read are exactly the built-in texts.
    private static void AssertBuiltInLevels(RemoteManager r)
    {
        // Used after a rejected remote value, to show that the fallback is complete and holds no
        // mixture of remote and built-in entries.
        var options = BuiltInLevels.Options;
        Assert.NotEmpty(options.uniqueLevels); // an empty read would match an empty record
        Assert.Equal(options.uniqueLevels, r.CurrentLevelOptions.uniqueLevels);
        Assert.Equal(options.recurringLevels, r.CurrentLevelOptions.recurringLevels);
        // Entries are projected to tuples so that they compare by value, whatever equality their
        // own type has.
        Assert.Equal(BuiltInLevels.Settings.levelSettings.Select(s => (s.Id, s.Time, s.LvDif)),
            r.CurrentLevelSettings.levelSettings.Select(s => (s.Id, s.Time, s.LvDif)));
    }

    /// <summary>
    /// Takes a snapshot of the lines at exactly Error level; lines logged later do not appear in a
    /// list already returned.
    /// </summary>
    private static List<string> Errors(HeadlessHost host) =>
        host.Context.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();

    [Fact]
    public void Without_remote_values_every_scalar_takes_its_default_and_every_record_its_built_in_text()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var entered = host.Enter();
        var r = Create(host, null);
        // With no file present every scalar must come from its default, and the absence itself is
        // no error, as the empty error list confirms.
        Assert.Equal((false, 5, 15, 450, 10, 20, 900, false),
            (r.AdminController, r.RateUs_Level, r.x2Claim_FirstLevel, r.StartingCoinAmount, r.TimeFreeze_Time,
             r.ExtraTimeFromKeepPlaying, r.HeartRefillCost, r.RewardedGridsEnable));
        Assert.Empty(Errors(host));

        var shipped = ShippedLevels.Ids(ShippedLevels.ContentRoot);
        // The ids must be 1 to 300 in ascending order. Comparing them with the sorted unique run
        // then fails on a missing id as well as on a repeated one.
        Assert.Equal(Enumerable.Range(1, 300), shipped);
        // Every shipped level is played once in the unique run, the plain ones first, in their order.
        Assert.Equal(shipped, r.CurrentLevelOptions.uniqueLevels.Order());
        Assert.Equal(Enumerable.Range(1, 12), r.CurrentLevelOptions.uniqueLevels.Take(12));
        Assert.NotEmpty(r.CurrentLevelOptions.recurringLevels);
        Assert.All(r.CurrentLevelOptions.recurringLevels, id => Assert.Contains(id, shipped));
        foreach (var id in shipped)
        {
            // The table matches the level files, so the shipped levels play as designed.
            var file = LevelFile.LoadFromContent(ShippedLevels.ContentRoot, id).Template!;
            // First throws when an id has no entry, so a level file without a row in the settings
            // table fails the test too.
            var setting = r.CurrentLevelSettings.levelSettings.First(s => s.Id == id);
            // The file's time is cut to whole seconds by the cast before it is compared with the
            // table's value.
            Assert.Equal(((int)file.Time, file.Difficulty), (setting.Time, setting.LvDif));
        }
        // Sorting the types and comparing them with the enum's values proves one pack for each
        // booster type, with none repeated.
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
        // Every value in the file is a string; a record is JSON text inside such a string, hence
        // the escaped quotes. The two TimeFreeze keys differ only in case, and 15 rather than 99
        // must be read, so keys are matched case-sensitively. The two flags show that both "true"
        // and "True" are accepted.
        var r = Create(host, """
            {"admin_controller":"true","Rateus_popup_show_level":"8","Starting_coin_amount":"100",
             "TimeFreeze_time":"15","TimeFreeze_Time":"99","HeartRefill_cost":"nope",
             "KeepPlayingCost":"{\"_1st\":7,\"_2nd\":8}","LevelOptions":"{\"uniqueLevels\":[3,2],\"recurringLevels\":[2]}",
             "rewarded_grids_enable":"True"}
            """);
        Assert.True(r.AdminController);
        // The 900 is the default for HeartRefillCost, because "nope" is not a number.
        Assert.Equal((8, 100, 15, 900), (r.RateUs_Level, r.StartingCoinAmount, r.TimeFreeze_Time, r.HeartRefillCost));
        Assert.True(r.RewardedGridsEnable);
        // Members the text lacks stay zero.
        Assert.Equal((7, 8, 0), (r.CurrentKeepPlayingCost._1st, r.CurrentKeepPlayingCost._2nd, r.CurrentKeepPlayingCost._allTheRest));
        Assert.Equal([3, 2], r.CurrentLevelOptions.uniqueLevels);
        // Text that does not parse as a number falls back silently here, unlike a parsed number
        // out of range, which is logged.
        Assert.Empty(Errors(host));
    }

    /// <summary>
    /// Each row gives a key, the text sent under it and the type name expected in the message. The
    /// "null" row matters because it is valid JSON that yields no record at all, so a parse that
    /// succeeds is not enough to accept a value.
    /// </summary>
    [Theory]
    [InlineData("LevelOptions", "{\"uniqueLevels\":[1,2", "LevelOptions")]             // not JSON
    [InlineData("LevelOptions", "{\"uniqueLevels\":\"1,2\"}", "LevelOptions")]         // JSON of the wrong shape
    [InlineData("BoosterCosts", "[1,2,3]", "BoosterCosts")]
    [InlineData("LevelSettings", "null", "LevelSettings")]
    public void A_remote_record_that_does_not_fit_is_logged_and_the_built_in_text_used(string key, string text, string type)
    {
        // Backslashes are doubled before quotes are escaped; the other order would double the
        // backslashes just added. The outer file thus stays valid JSON and only the inner text is
        // bad.
        var escaped = text.Replace("\\", "\\\\").Replace("\"", "\\\"");
        using var host = HeadlessHost.CreateTemporary();
        using var entered = host.Enter();
        // Announced before Create, since the error is logged while the component is being added.
        host.ExpectError($"Remote value \"{key}\" is not a valid {type}");
        var r = Create(host, $"{{\"{key}\":\"{escaped}\"}}");
        var error = Assert.Single(Errors(host));
        Assert.StartsWith($"Remote value \"{key}\" is not a valid {type}", error);
        AssertBuiltInLevels(r);
        // Three packs is the built-in count, so a rejected BoosterCosts array leaves the full
        // built-in set.
        Assert.Equal(3, r.CurrentBoosterCosts.BoosterCostsData.Length);
    }

    [Fact]
    public void A_broken_remote_file_is_logged_and_every_value_takes_its_default()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var entered = host.Enter();
        host.ExpectError(RemoteConfig.FileName);
        // The closing brace is missing. The coin amount before the break is readable, yet 450 is
        // expected and not 100: a broken file is rejected whole.
        var r = Create(host, "{\"Starting_coin_amount\":\"100\",");
        Assert.Single(Errors(host), e => e.Contains(RemoteConfig.FileName));
        Assert.Equal(450, r.StartingCoinAmount);
        AssertBuiltInLevels(r);
    }

    [Fact]
    public void A_second_copy_destroys_itself_and_the_first_keeps_its_values()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var entered = host.Enter();
        var first = Create(host, null);
        var second = new GameObject("RemoteManager").AddComponent<RemoteManager>();
        // One frame passes before the check, so a destruction that is deferred within the frame is
        // counted as well.
        host.Step();
        Assert.Same(first, RemoteManager.Instance);
        Assert.True(second.GameObject.IsDestroyed);
    }

    // What each case reads back, by name.
    private static readonly Dictionary<string, Func<RemoteManager, double>> Read = new()
    {
        ["RateUs_Level"] = r => r.RateUs_Level,
        ["x2Claim_FirstLevel"] = r => r.x2Claim_FirstLevel,
        ["StartingCoinAmount"] = r => r.StartingCoinAmount,
        ["TimeFreeze_Time"] = r => r.TimeFreeze_Time,
        ["ExtraTimeFromKeepPlaying"] = r => r.ExtraTimeFromKeepPlaying,
        ["HeartRefillCost"] = r => r.HeartRefillCost,
        ["Time of 3"] = r => r.CurrentLevelSettings.levelSettings.First(s => s.Id == 3).Time,
        ["LvDif of 3"] = r => r.CurrentLevelSettings.levelSettings.First(s => s.Id == 3).LvDif,
        ["Time of 4"] = r => r.CurrentLevelSettings.levelSettings.First(s => s.Id == 4).Time,
        ["entries of 999"] = r => r.CurrentLevelSettings.levelSettings.Count(s => s.Id == 999),
        ["Easy"] = r => r.CurrentCoinSettings.Easy,
        ["Medium"] = r => r.CurrentCoinSettings.Medium,
        ["Impossible"] = r => r.CurrentCoinSettings.Impossible,
        ["_1st"] = r => r.CurrentKeepPlayingCost._1st,
        ["_allTheRest"] = r => r.CurrentKeepPlayingCost._allTheRest,
        ["hammer amount"] = r => r.CurrentBoosterCosts.BoosterCostsData.First(c => c.Type == BoosterType.Hammer).Amount,
        ["hammer price"] = r => r.CurrentBoosterCosts.BoosterCostsData.First(c => c.Type == BoosterType.Hammer).Price,
        ["packs"] = r => r.CurrentBoosterCosts.BoosterCostsData.Length,
        ["InterCooldown"] = r => r.CurrentAdsSetting.InterCooldown,
        ["AdFirstLevel"] = r => r.CurrentAdsSetting.AdFirstLevel,
        ["price of product 1"] = r => Math.Round(r.CurrentIapSettings.IapDatas[0].Price, 2),
        ["coins of product 1"] = r => r.CurrentIapSettings.IapDatas[0].Items[0].ContentAmount,
        ["products"] = r => r.CurrentIapSettings.IapDatas.Length,
    };

    /// <summary>
    /// Rows give the key, the remote text, the name of a reader in Read and the number expected
    /// from it. Single quotes stand for double ones to keep the rows readable. Some rows look at a
    /// valid neighbour of the bad value: level 3 with time 0 returns to 75 while level 4 keeps its
    /// remote 80, and Easy returns to 10 while Medium keeps 16.
    /// </summary>
    [Theory]
    [InlineData("Rateus_popup_show_level", "0", "RateUs_Level", 5)]
    [InlineData("x2Claim_button_show_level", "-3", "x2Claim_FirstLevel", 15)]
    [InlineData("Starting_coin_amount", "-100", "StartingCoinAmount", 450)]
    [InlineData("TimeFreeze_time", "0", "TimeFreeze_Time", 10)]
    [InlineData("ExtraTime_keep_playing", "-20", "ExtraTimeFromKeepPlaying", 20)]
    [InlineData("HeartRefill_cost", "-900", "HeartRefillCost", 900)]
    [InlineData("LevelSettings", "{'levelSettings':[{'Id':3,'Time':0,'LvDif':1},{'Id':4,'Time':80,'LvDif':1}]}", "Time of 3", 75)]
    [InlineData("LevelSettings", "{'levelSettings':[{'Id':3,'Time':-5,'LvDif':4},{'Id':4,'Time':80,'LvDif':1}]}", "LvDif of 3", 1)]
    [InlineData("LevelSettings", "{'levelSettings':[{'Id':3,'Time':0,'LvDif':1},{'Id':4,'Time':80,'LvDif':1}]}", "Time of 4", 80)]
    [InlineData("LevelSettings", "{'levelSettings':[{'Id':999,'Time':-1,'LvDif':0},{'Id':3,'Time':80,'LvDif':1}]}", "entries of 999", 0)]
    [InlineData("CoinSettings", "{'Easy':-3000,'Medium':16,'Hard':20,'VeryHard':25,'Impossible':30}", "Easy", 10)]
    [InlineData("CoinSettings", "{'Easy':-3000,'Medium':16,'Hard':20,'VeryHard':25,'Impossible':30}", "Medium", 16)]
    [InlineData("CoinSettings", "{'Easy':5,'Medium':16,'Hard':20,'VeryHard':25,'Impossible':-1}", "Impossible", 30)]
    [InlineData("KeepPlayingCost", "{'_1st':-100,'_2nd':1,'_3rd':1,'_4th':1,'_allTheRest':1}", "_1st", 100)]
    [InlineData("KeepPlayingCost", "{'_1st':1,'_2nd':1,'_3rd':1,'_4th':1,'_allTheRest':-5}", "_allTheRest", 500)]
    [InlineData("BoosterCosts", "{'BoosterCostsData':[{'Type':1,'Amount':-3,'Price':900}]}", "hammer amount", 3)]
    [InlineData("BoosterCosts", "{'BoosterCostsData':[{'Type':1,'Amount':3,'Price':-900}]}", "hammer price", 900)]
    [InlineData("BoosterCosts", "{'BoosterCostsData':[{'Type':7,'Amount':3,'Price':900},{'Type':1,'Amount':2,'Price':5}]}", "packs", 1)]
    [InlineData("AdsSettings", "{'AdFreeHours':0,'AdFirstLevel':5,'BannerEnabled':true,'InterEnabled':true,'InterCooldown':-1}", "InterCooldown", 90)]
    [InlineData("AdsSettings", "{'AdFreeHours':0,'AdFirstLevel':-2,'BannerEnabled':true,'InterEnabled':true,'InterCooldown':30}", "AdFirstLevel", 5)]
    [InlineData("IAPSettings", "{'IapDatas':[{'StoreId':'a','ProductType':0,'Price':-1.5,'Items':[{'ContentType':1,'ContentAmount':10,'Text':'t','mini':false}]}]}", "price of product 1", 1.99)]
    [InlineData("IAPSettings", "{'IapDatas':[{'StoreId':'a','ProductType':0,'Price':1.5,'Items':[{'ContentType':1,'ContentAmount':-10,'Text':'t','mini':false}]}]}", "coins of product 1", 1000)]
    [InlineData("IAPSettings", "{'IapDatas':[{'StoreId':'a','ProductType':0,'Price':1,'Items':[]},{},{},{},{},{},{'StoreId':'e','ProductType':5,'Price':1,'Items':[]}]}", "products", 6)]
    public void A_remote_value_out_of_range_is_logged_once_and_the_built_in_one_used(string key, string text, string what, double expected)
    {
        var json = text.Replace('\'', '"');
        // Objects are embedded as a string, so their quotes are escaped; the scalar rows hold no
        // quotes and pass unchanged.
        var value = json.StartsWith('{') ? json.Replace("\"", "\\\"") : json;
        using var host = HeadlessHost.CreateTemporary();
        using var entered = host.Enter();
        host.ExpectError($"Remote value \"{key}\"");
        var r = Create(host, $"{{\"{key}\":\"{value}\"}}");
        // A level entry falls back as a whole: time -5 with difficulty 4 gives difficulty 1,
        // although 4 was not the bad number. An entry with no built-in counterpart is dropped
        // instead, so level 999 counts 0 and only one of the two booster packs remains.
        Assert.Equal(expected, Read[what](r));
        // One line covers the whole remote value, even where the record holds several entries.
        var error = Assert.Single(Errors(host));
        Assert.StartsWith($"Remote value \"{key}\"", error);
        Assert.Contains("out of range", error);
    }

    [Fact]
    public void The_built_in_values_are_all_in_range()
    {
        // The block ends this host's scope before the loop enters others.
        using (var host = HeadlessHost.CreateTemporary())
        using (host.Enter())
        {
            Create(host, null);
            Assert.Empty(Errors(host));
        }
        foreach (var name in new[] { "LevelSettings", "CoinSettings", "KeepPlayingCost", "BoosterCosts", "AdsSettings", "IAPSettings" })
        {
            // Each built-in text given as the remote value passes the same checks.
            var text = File.ReadAllText(Path.Combine(RemoteManager.BuiltInFolder, name + ".json"));
            // A fresh host for each record ties any logged error to that record alone; both are
            // disposed at the end of each pass.
            using var again = HeadlessHost.CreateTemporary();
            using var entered = again.Enter();
            // Serializing a string-to-string dictionary does the inner escaping that other tests
            // do by hand.
            Create(again, System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { [name] = text }));
            Assert.Empty(Errors(again));
        }
    }
}
