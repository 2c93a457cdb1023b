using TramTangle.Game.Core;

namespace TramTangle.Game.Economy;

/// <summary>Stand-in until hearts exist: hearts are always available.</summary>
public sealed class QVL_HourlyHealtSystem : Manager<QVL_HourlyHealtSystem>
{
    public int Healt = 5;
    public bool IsUnlimitedHealtActive;

    /// <summary>Hearts taken this session, so tests can see the first move spends one.</summary>
    public int TakenCount { get; private set; }

    public void TakeHealt() => TakenCount++;
    public void GiveHealtBack() => TakenCount--;
    public void RefillHealth() { }
    public void AddHealtRw() => Healt++;
    public void ResetLastTimeIfHealtFull() { }
    public string PrintRemainingTime() => "MAX";
}
