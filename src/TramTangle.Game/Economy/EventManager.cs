using System.Globalization;
using TramTangle.Game.Core;
using TramTangle.Game.Publisher;

namespace TramTangle.Game.Economy;

/// <summary>
/// The one place that turns the game's reports into analytics calls: the three level calls, named
/// events with their parameters, and coin transactions. Each call builds a fresh parameter bag and
/// is sent at once. Callers pass the level number of the moment; the level id travels as decimal
/// text. With <see cref="DEBUG"/> set, the level and streak reports also log a coloured line.
/// </summary>
public sealed class EventManager : RunLongSingleton<EventManager>
{
    /// <summary>Log the level and streak reports as they go out; the game keeps it on, so a
    /// session's log shows each level's start and end.</summary>
    public bool DEBUG = true;

    public void LevelStarted(int level, string originalLevel, int money)
    {
        Plover.LevelStarted(level, originalLevel, Params.New().Set("money", money));
        Debug("<color=blue>EVENT -> LV START - Lv. " + Text(level) + ", uniq lv. " + originalLevel + "</color>");
    }

    /// <param name="time">Seconds of play.</param>
    public void LevelCompleted(int level, string originalLevel, float time, int moveCount, int heart)
    {
        Plover.LevelCompleted(level, originalLevel, Params.New()
            .Set("time", Widen(time))
            .Set("used_move_count", moveCount)
            .Set("heart", heart));
        Debug("<color=green>EVENT -> LV COMPLETE - Lv. " + Text(level) + ", uniq lv. " + originalLevel + "</color>");
    }

    public void LevelFailed(int level, string originalLevel, FailReason reason, int heart)
    {
        Plover.LevelFailed(level, originalLevel, Params.New().Set("reason", reason.ToString()).Set("heart", heart));
        Debug("<color=red>Reason: " + reason + "\nEVENT -> LV FAIL - Lv. " + Text(level) + ", uniq lv. " + originalLevel + "</color>");
    }

    /// <param name="winStreak">Wins in a row, this one included.</param>
    public void ConsecutiveLevelCompleted(int level, int winStreak)
    {
        Send("consecutive_level_completed", level, Params.New().Set("win_streak", winStreak));
        Debug("<color=GREEN>EVENT -> consecutive_level_completed: " + Text(level) + " win streak: " + Text(winStreak) + "</color>");
    }

    /// <param name="eventName">"clicked", "purchased" or "cantafford".</param>
    /// <param name="numOfFail">Failures in this level so far.</param>
    public void KeepPlayingEvent(string eventName, int level, int money, int heart, int numOfFail) =>
        Send("keep_playing_" + eventName, level, Params.New().Set("money", money).Set("heart", heart).Set("numOfFail", numOfFail));

    public void GiveUpClickedEvent(int level, int heart) =>
        Send("giveup_clicked", level, Params.New().Set("heart", heart));

    /// <param name="eventName">"clicked", "purchased" or "cantafford"; the event has no parameters.</param>
    public void HeartRefillEvent(string eventName, int level) =>
        Send("heartrefill_" + eventName, level, Params.New());

    /// <param name="eventName">"tapped", "completed" or "failed".</param>
    /// <param name="rwName">The placement: "one_more_heart", "x2_coin" or "rewarded_grid".</param>
    public void RewardedEvent(string eventName, string rwName, int level) =>
        Send("rw_ad_" + eventName, level, Params.New().Set("rwName", rwName));

    /// <param name="eventName">"clicked", "purchased", "cantafford" or "used".</param>
    /// <param name="boosterName">The booster's type name: TimeFreeze, Hammer or Propeller.</param>
    public void BoosterEvent(string eventName, string boosterName, int level) =>
        Send("booster_" + eventName, level, Params.New().Set("booster", boosterName));

    /// <param name="eventName">"shown", "accepted" or "rejected".</param>
    public void OfferEvent(string eventName, string offerName, int level) =>
        Send("offer_" + eventName, level, Params.New().Set("type", offerName));

    /// <summary>A store item: "tapped" (with where the purchase started), "failed" (with the store's
    /// message as reason) or "purchased". An empty source or reason is left out.</summary>
    public void IapItemEvent(string eventName, string itemName, int level, string source, string reason)
    {
        var p = Params.New().Set("item_name", itemName);
        if (!string.IsNullOrEmpty(source)) p.Set("source", source);
        if (!string.IsNullOrEmpty(reason)) p.Set("reason", reason);
        Send("iap_item_" + eventName, level, p);
    }

    /// <param name="source">"auto_landing" (coins were short) or "ui_button" (the player opened it).</param>
    public void IapStoreOpened(string source, int level) =>
        Send("iap_store_opened", level, Params.New().Set("source", source));

    /// <param name="amount">Positive for a gain, negative for spending.</param>
    /// <param name="finalAmount">The balance afterwards.</param>
    public void Transaction(int level, MoneyType moneyType, long amount, long finalAmount, string source) =>
        Plover.Transaction(moneyType.ToString(), level, amount, finalAmount, source);

    private static void Send(string eventType, int level, Params p) => Plover.Event(eventType, level, p, "");

    private void Debug(string line)
    {
        if (DEBUG) Context.Log.Info(line);
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    // The play time is counted in single precision; widening through its shortest decimal text keeps
    // 12.3 s as 12.3 in the report instead of 12.300000190734863.
    private static double Widen(float seconds) =>
        double.Parse(seconds.ToString("R", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
}
