/*
 * Pins down the exact line each EventManager report writes and the console line it logs when
 * debugging is on. Analytics turns the JSON lines of the log file into a compact text, which other
 * tests of played sessions use too, so a change to Render changes their expected strings as well.
 * The tests here take their cases from two tables: a row holds a call on an EventManager and the
 * text it must produce. Each case runs in its own temporary host, which must be entered before the
 * component is made.
 */
using System.Text;
using System.Text.Json;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Storage;
using TramTangle.Game.Core;
using TramTangle.Game.Economy;
using TramTangle.Game.Publisher;

namespace TramTangle.Tests.Game.Economy;

/// <summary>The analytics lines on disk, written out compactly: the call, the event, the level,
/// the level id, then the text (s), whole-number (i) and real (d) parameters in the order set.</summary>
internal static class Analytics
{
    /// <summary>
    /// Reads the complete lines of the log, one JSON object per line, and keeps their order.
    /// ToArray makes it a snapshot, so reports sent later do not appear in a result already taken.
    /// </summary>
    public static IReadOnlyList<string> Lines(HeadlessHost host) =>
        AtomicFile.ReadCompleteLines(Plover.PathIn(host.Context)).Select(Render).ToArray();

    /// <summary>
    /// The operation and level must be present, or GetProperty throws and the test fails. Other
    /// properties are left out of the text when the JSON lacks them. An empty level id still prints
    /// as "id=", which is how Event lines show it, while Transaction lines have no id part at all.
    /// </summary>
    public static string Render(string json)
    {
        var e = JsonDocument.Parse(json).RootElement;
        var b = new StringBuilder(e.GetProperty("operation").GetString());
        if (e.TryGetProperty("eventType", out var type)) b.Append(' ').Append(type.GetString());
        b.Append(" lv=").Append(e.GetProperty("level").GetInt32());
        if (e.TryGetProperty("levelId", out var id)) b.Append(" id=").Append(id.GetString());
        // The order of kinds is fixed here, but inside a bag the parameters keep the order of the
        // JSON. A bag that is present but empty prints as s{}, so it can be told apart from one
        // that is absent.
        foreach (var (kind, letter) in new[] { ("strings", 's'), ("ints", 'i'), ("doubles", 'd') })
        {
            if (!e.TryGetProperty(kind, out var bag)) continue;
            // Numbers are copied as raw JSON text, which keeps them free of culture and rounding:
            // 12.3 stays 12.3. Text is copied without escaping, so a comma inside a value would
            // look like a separator.
            b.Append(' ').Append(letter).Append('{')
                .AppendJoin(',', bag.EnumerateObject().Select(p => p.Name + "=" + (p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : p.Value.GetRawText())))
                .Append('}');
        }
        // These sit at the top level of a transaction, outside the three bags, and follow in this
        // order whatever their order in the JSON.
        foreach (var key in new[] { "amount", "finalAmount", "source" })
            if (e.TryGetProperty(key, out var v)) b.Append(' ').Append(key).Append('=').Append(v.ValueKind == JsonValueKind.String ? v.GetString() : v.GetRawText());
        return b.ToString();
    }
}

public class EventManagerTests
{
    /// <summary>
    /// Rows are name, call, expected line. Some calls build the event name from their first
    /// argument: "cantafford" ends up in keep_playing_cantafford. Empty text arguments of
    /// IapItemEvent drop their parameter, so a failed purchase without a source has item_name and
    /// reason alone. The large transaction goes beyond the 32-bit range of about 2.1 billion, so
    /// the amounts must stay 64-bit all the way to the file.
    /// </summary>
    public static TheoryData<string, Action<EventManager>, string> Calls => new()
    {
        { "level start", m => m.LevelStarted(3, "17", 450), "LevelStarted lv=3 id=17 s{} i{money=450} d{}" },
        { "level complete", m => m.LevelCompleted(3, "17", 12.3f, 9, 4), "LevelCompleted lv=3 id=17 s{} i{used_move_count=9,heart=4} d{time=12.3}" },
        { "level complete, whole seconds stay real", m => m.LevelCompleted(1, "1", 20f, 0, 5), "LevelCompleted lv=1 id=1 s{} i{used_move_count=0,heart=5} d{time=20}" },
        { "level fail", m => m.LevelFailed(3, "17", FailReason.BombExplode, 2), "LevelFailed lv=3 id=17 s{reason=BombExplode} i{heart=2} d{}" },
        { "level left", m => m.LevelFailed(4, "9", FailReason.LeftTheLevel, 0), "LevelFailed lv=4 id=9 s{reason=LeftTheLevel} i{heart=0} d{}" },
        { "streak", m => m.ConsecutiveLevelCompleted(3, 4), "Event consecutive_level_completed lv=3 id= s{} i{win_streak=4} d{}" },
        { "keep playing", m => m.KeepPlayingEvent("cantafford", 5, 80, 3, 2), "Event keep_playing_cantafford lv=5 id= s{} i{money=80,heart=3,numOfFail=2} d{}" },
        { "give up", m => m.GiveUpClickedEvent(5, 3), "Event giveup_clicked lv=5 id= s{} i{heart=3} d{}" },
        { "heart refill has no parameters", m => m.HeartRefillEvent("purchased", 6), "Event heartrefill_purchased lv=6 id= s{} i{} d{}" },
        { "rewarded", m => m.RewardedEvent("completed", "x2_coin", 7), "Event rw_ad_completed lv=7 id= s{rwName=x2_coin} i{} d{}" },
        { "booster", m => m.BoosterEvent("used", "TimeFreeze", 8), "Event booster_used lv=8 id= s{booster=TimeFreeze} i{} d{}" },
        { "offer", m => m.OfferEvent("shown", "no_ads_offer", 9), "Event offer_shown lv=9 id= s{type=no_ads_offer} i{} d{}" },
        { "store item tapped", m => m.IapItemEvent("tapped", "coin_pack_1", 10, "iap_store", ""), "Event iap_item_tapped lv=10 id= s{item_name=coin_pack_1,source=iap_store} i{} d{}" },
        { "store item failed: no source", m => m.IapItemEvent("failed", "coin_pack_1", 10, "", "User cancelled"), "Event iap_item_failed lv=10 id= s{item_name=coin_pack_1,reason=User cancelled} i{} d{}" },
        { "store item purchased", m => m.IapItemEvent("purchased", "coin_pack_1", 10, "", ""), "Event iap_item_purchased lv=10 id= s{item_name=coin_pack_1} i{} d{}" },
        { "store opened", m => m.IapStoreOpened("auto_landing", 11), "Event iap_store_opened lv=11 id= s{source=auto_landing} i{} d{}" },
        { "coins spent", m => m.Transaction(12, MoneyType.Coin, -300, 150, "Hammer_purchased"), "Transaction Coin lv=12 amount=-300 finalAmount=150 source=Hammer_purchased" },
        { "large amounts", m => m.Transaction(12, MoneyType.Coin, 5_000_000_000, 5_000_000_450, "lv_win"), "Transaction Coin lv=12 amount=5000000000 finalAmount=5000000450 source=lv_win" },
    };

    /// <summary>
    /// The constructor takes no host, so the component belongs to whichever host is entered at the
    /// time.
    /// </summary>
    private static EventManager Start() => new GameObject("EventManager").AddComponent<EventManager>();

    [Theory]
    [MemberData(nameof(Calls))]
#pragma warning disable xUnit1026 // the case's name shows which row failed
    public void Each_report_is_one_line_with_its_name_and_parameters(string call, Action<EventManager> report, string expected)
#pragma warning restore xUnit1026
    {
        using var host = HeadlessHost.CreateTemporary();
        // Declared after the host so that it is disposed first: usings end in reverse order, and
        // the scope must be left before its host goes away.
        using var _ = host.Enter();
        report(Start());
        // Compares the whole file with a single line, so a report that wrote twice, or wrote
        // something besides, would fail here.
        Assert.Equal([expected], Analytics.Lines(host));
    }

    /// <summary>
    /// Empty text marks a report that logs nothing even with debug on, as giving up and
    /// transactions do. The failure row has a line break inside one log entry, with the reason
    /// ahead of the event.
    /// </summary>
    public static TheoryData<Action<EventManager>, string> LoggedCalls => new()
    {
        { m => m.LevelStarted(3, "17", 0), "<color=blue>EVENT -> LV START - Lv. 3, uniq lv. 17</color>" },
        { m => m.LevelCompleted(3, "17", 1, 1, 1), "<color=green>EVENT -> LV COMPLETE - Lv. 3, uniq lv. 17</color>" },
        { m => m.LevelFailed(3, "17", FailReason.TimeOut, 1), "<color=red>Reason: TimeOut\nEVENT -> LV FAIL - Lv. 3, uniq lv. 17</color>" },
        { m => m.ConsecutiveLevelCompleted(3, 2), "<color=GREEN>EVENT -> consecutive_level_completed: 3 win streak: 2</color>" },
        { m => m.GiveUpClickedEvent(3, 2), "" },
        { m => m.Transaction(3, MoneyType.Coin, 10, 20, "lv_win"), "" },
    };

    [Theory]
    [MemberData(nameof(LoggedCalls))]
    public void With_debug_on_the_level_and_streak_reports_log_a_line_and_without_it_nothing(Action<EventManager> report, string logged)
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var events = Start();
        // The same component serves both passes, which shows that the flag is read at each report
        // and not just at startup. Clearing the log in between keeps the first pass out of the
        // second.
        foreach (var debug in new[] { true, false })
        {
            events.DEBUG = debug;
            host.Context.Log.Clear();
            report(events);
            // Looks at entries containing EVENT and ignores whatever else the host or the
            // component logs.
            var lines = host.Context.Log.Lines.Where(l => l.Text.Contains("EVENT", StringComparison.Ordinal)).Select(l => l.Text);
            Assert.Equal(debug && logged != "" ? [logged] : Array.Empty<string>(), lines);
        }
    }
}
