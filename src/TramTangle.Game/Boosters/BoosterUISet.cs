using TramTangle.Engine.UI;
using TramTangle.Game.Core;

namespace TramTangle.Game.Boosters;

/// <summary>What the pop-ups show of one booster: its name, what it does and its picture.</summary>
public sealed class BoosterUISet
{
    public BoosterType _boosterType;
    public string _boosterName = "";
    public string _boosterDesc = "";
    /// <summary>Builds the booster's picture inside the given rect (the pop-ups draw it anew).</summary>
    public Action<RectTransform>? _boosterIcon;
}
