using TramTangle.Engine.Rendering;
using TramTangle.Engine.UI;

namespace TramTangle.Game.UI;

/// <summary>One look of a switch, drawn from a shape: the symbol and its colour.</summary>
public readonly record struct SwitchPicture(ImageShape Shape, Color Color)
{
    public void ShowOn(Image image)
    {
        image.Shape = Shape;
        image.Color = Color;
    }
}
