using TramTangle.Engine.Rendering;

namespace TramTangle.Engine.UI;

/// <summary>A text look that can be swapped as a whole: weight, colour and an outline
/// (an outline width of 0 draws none).</summary>
public sealed record FontAsset(bool Bold, Color Color, Color OutlineColor, float OutlineWidth);
