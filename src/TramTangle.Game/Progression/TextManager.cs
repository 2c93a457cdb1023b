using System.Globalization;
using TramTangle.Engine.Scene;
using TramTangle.Engine.UI;

namespace TramTangle.Game.Progression;

/// <summary>Writes the level number into a label when it starts.</summary>
public sealed class TextManager : Component
{
    public Text levelText = null!;

    protected override void Start() =>
        levelText.Value = "Level " + SceneManagement.LoadLastIndex().ToString(CultureInfo.InvariantCulture);
}
