namespace TramTangle.Game.Core;

/// <summary>State of one play session.</summary>
public enum GameStatus
{
    Null = 0,
    Playing = 1,
    Win = 2,
    Finish = 3,
    GameOver = 4,
    Pause = 5,
}

/// <summary>Why a session ended without a win (also reported for left and restarted levels).</summary>
public enum FailReason
{
    Default = 0,
    TimeOut = 1,
    BombExplode = 2,
    LeftTheLevel = 3,
    RefreshLevel = 4,
    AppQuit = 5,
    LevelStuck = 6,
}

public enum BoosterType
{
    TimeFreeze = 0,
    Hammer = 1,
    Propeller = 2,
}

/// <summary>Currencies; only coins are ever paid or shown.</summary>
public enum MoneyType
{
    Coin = 0,
    Gem = 1,
}
