/*
 * Holds five prizes; RemoteValueRanges replaces a negative one and lets zero pass.
 */
namespace TramTangle.Game.Progression;

/// <summary>Level prize by difficulty.</summary>
public sealed class CoinSettings
{
    public int Easy;
    public int Medium;
    public int Hard;
    public int VeryHard;
    public int Impossible;
}
