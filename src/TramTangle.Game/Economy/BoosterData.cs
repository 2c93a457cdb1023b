using TramTangle.Engine.Hosting;
using TramTangle.Game.Core;

namespace TramTangle.Game.Economy;

/// <summary>One inventory line: how many of one booster the player holds. The count lives only in
/// the key-value store, so every read is current.</summary>
public sealed class BoosterData
{
    public const string KeyPrefix = "booster_";

    public BoosterType BoosterType;

    public BoosterData() { }

    public BoosterData(BoosterType type) => BoosterType = type;

    /// <summary>The store key of this line's count.</summary>
    public string Key => KeyPrefix + BoosterType;

    public int Value
    {
        get => EngineContext.Current.Prefs.GetInt(Key, 0);
        set => EngineContext.Current.Prefs.SetInt(Key, value);
    }
}
