using TramTangle.Engine.Scene;

namespace TramTangle.Engine.Rendering;

/// <summary>
/// Highlights every shape of its object and children with a bright edge while enabled.
/// </summary>
public sealed class Outline : Component
{
    public Color OutlineColor { get; set; } = new(1f, 1f, 1f);
    public float OutlineWidth { get; set; } = 0.06f;
}
