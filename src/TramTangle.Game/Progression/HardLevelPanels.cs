using TramTangle.Engine.Scene;

namespace TramTangle.Game.Progression;

/// <summary>What the hard-level warning shows for one difficulty: the banner's content and the
/// small badge that stays on top during play.</summary>
public sealed class HardLevelPanels
{
    public GameObject hardLevelPanel = null!;
    public GameObject hardLevelTop = null!;
}
