using TramTangle.Game.Core;

namespace TramTangle.Game.Economy;

/// <summary>Stand-in until analytics exists: accepts every report and sends nothing.</summary>
public sealed class EventManager : RunLongSingleton<EventManager>
{
    public void LevelStarted(int levelNumber, string originalLevel, int coins) { }
    public void LevelFailed(int levelNumber, string originalLevel, FailReason reason, int hearts) { }
    public void LevelCompleted(int levelNumber, string originalLevel, float playTime, int moveCount, int hearts) { }
    public void ConsecutiveLevelCompleted(int levelNumber, int winStreak) { }
    public void KeepPlayingEvent(string action, int levelNumber, int coins, int hearts, int failCount) { }
    public void GiveUpClickedEvent(int levelNumber, int hearts) { }
    public void HeartRefillEvent(string action, int levelNumber) { }
    public void Transaction(int levelNumber, MoneyType type, int amount, int balance, string reason) { }
}
