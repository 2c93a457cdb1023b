using TramTangle.Engine.Rendering;

namespace TramTangle.Engine.UI;

/// <summary>A picture an image can show: a drawn shape in a colour. Pictures are values, so a
/// manager can hold several and swap them on one image.</summary>
public sealed record Sprite(ImageShape Shape, Color Color, float CornerRadius = 24f);
