using TramTangle.Engine.Scene;

namespace TramTangle.Engine.UI;

/// <summary>Clips the object's children to its rect (drawing and hits); the object's own graphic is
/// not clipped by it. Rotated masks clip to their screen bounds.</summary>
public sealed class RectMask : Component
{
}
