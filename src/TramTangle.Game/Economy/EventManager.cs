using TramTangle.Game.Core;
using TramTangle.Game.Publisher;

namespace TramTangle.Game.Economy;

/// <summary>
/// Stand-in until the analytics events exist: the level start, end and transaction reports go
/// to the analytics facade with their plain figures; the other reports are accepted and dropped.
/// </summary>
public sealed class EventManager : RunLongSingleton<EventManager>
{
    public void LevelStarted(int levelNumber, string originalLevel, int coins) =>
        Plover.LevelStarted(levelNumber, originalLevel, Params.New().Set("coins", coins));

    public void LevelFailed(int levelNumber, string originalLevel, FailReason reason, int hearts) =>
        Plover.LevelFailed(levelNumber, originalLevel, Params.New().Set("reason", reason.ToString()).Set("hearts", hearts));

    public void LevelCompleted(int levelNumber, string originalLevel, float playTime, int moveCount, int hearts) =>
        Plover.LevelCompleted(levelNumber, originalLevel,
            Params.New().Set("playTime", (double)playTime).Set("moves", moveCount).Set("hearts", hearts));

    public void ConsecutiveLevelCompleted(int levelNumber, int winStreak) { }
    public void KeepPlayingEvent(string action, int levelNumber, int coins, int hearts, int failCount) { }
    public void GiveUpClickedEvent(int levelNumber, int hearts) { }
    public void HeartRefillEvent(string action, int levelNumber) { }
    public void BoosterEvent(string action, string booster, int levelNumber) { }

    public void Transaction(int levelNumber, MoneyType type, int amount, int balance, string reason) =>
        Plover.Transaction(type.ToString(), levelNumber, amount, balance, reason);
}
