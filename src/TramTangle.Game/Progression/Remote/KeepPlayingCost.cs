namespace TramTangle.Game.Progression;

/// <summary>Keep-playing prices by failure count in one level.</summary>
public sealed class KeepPlayingCost
{
    public int _1st;
    public int _2nd;
    public int _3rd;
    public int _4th;
    public int _allTheRest;
}
