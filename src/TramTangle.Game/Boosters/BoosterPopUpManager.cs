using TramTangle.Game.Core;

namespace TramTangle.Game.Boosters;

/// <summary>Stand-in until the booster pop-ups and tutorials exist.</summary>
public sealed class BoosterPopUpManager : Manager<BoosterPopUpManager>
{
    public void CheckTutorial() { }
}
