using TramTangle.Game.Core;

namespace TramTangle.Game.Progression;

/// <summary>Stand-in until remote configuration exists: the built-in defaults the session needs.</summary>
public sealed class RemoteManager : RunLongSingleton<RemoteManager>
{
    public int StartingCoinAmount = 450;
    public int ExtraTimeFromKeepPlaying = 20;
    public int HeartRefillCost = 900;
    public KeepPlayingCost CurrentKeepPlayingCost = new();
    public CoinSettings CurrentCoinSettings = new();
}

/// <summary>Keep-playing prices by failure count in one session.</summary>
public sealed class KeepPlayingCost
{
    public int _1st = 100;
    public int _2nd = 200;
    public int _3rd = 300;
    public int _4th = 400;
    public int _allTheRest = 500;
}

/// <summary>Level prize by difficulty.</summary>
public sealed class CoinSettings
{
    public int Easy = 10;
    public int Medium = 15;
    public int Hard = 20;
    public int VeryHard = 25;
    public int Impossible = 30;
}
