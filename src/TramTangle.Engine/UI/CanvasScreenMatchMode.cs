namespace TramTangle.Engine.UI;

/// <summary>How a canvas that scales with the screen picks its scale when the screen's shape
/// differs from the reference size's.</summary>
public enum CanvasScreenMatchMode
{
    /// <summary>Blends the width and height scales by <see cref="Canvas.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,
    /// <summary>Matches whichever side is tighter, so the whole reference size always shows and the
    /// canvas grows along the other side: width in a tall window, height in a wide one.</summary>
    Expand,
}
