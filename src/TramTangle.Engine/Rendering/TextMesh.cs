using TramTangle.Engine.Scene;
using TramTangle.Engine.Tweening;

namespace TramTangle.Engine.Rendering;

/// <summary>A text label placed in the world (drawn facing the camera at the object's position).</summary>
public sealed class TextMesh : Component, IColorTarget
{
    public string Text { get; set; } = "";

    /// <summary>Height of a line of text in world units.</summary>
    public float CharacterSize { get; set; } = 0.4f;

    public Color Color { get; set; } = Color.White;
    public bool Bold { get; set; }
}
