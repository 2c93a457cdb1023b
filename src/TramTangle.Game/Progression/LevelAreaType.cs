using TramTangle.Engine.UI;

namespace TramTangle.Game.Progression;

/// <summary>One node of the menu's level path: its picture and its number label.</summary>
public sealed class LevelAreaType
{
    public Image levelAreaImage = null!;
    public Text levelAreaText = null!;
}
