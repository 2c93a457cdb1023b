using TramTangle.Engine.Rendering;
using TramTangle.Engine.UI;

namespace TramTangle.Game.Progression;

/// <summary>The play button's look for one difficulty band: its colour and its label's font.</summary>
public sealed class LevelUIType
{
    public Color buttonColor = Color.White;
    public FontAsset fontAsset = new(true, Color.White, Color.Black, 0);
}
