using System.Numerics;
using TramTangle.Engine.Rendering;

namespace TramTangle.Engine.UI;

/// <summary>The pictures an interface image can show, drawn by the host from shapes.</summary>
public enum ImageShape
{
    Rectangle,
    RoundedRectangle,
    Ellipse,
    Triangle,
    Heart,
    Star,
    Coin,
    Check,
    Cross,
    /// <summary>The rectangle less a rounded rectangle of the same bounds: only the four corners
    /// outside the rounded edge are filled (the rim of a hole with rounded corners).</summary>
    RoundedHole,
}

/// <summary>How a partial fill amount cuts an image.</summary>
public enum FillMethod
{
    /// <summary>Fill from the left edge.</summary>
    Horizontal,
    /// <summary>Fill from the bottom edge.</summary>
    Vertical,
    /// <summary>A clockwise sweep from the top.</summary>
    Radial360,
}

public enum UiDrawKind { Shape, Text, PushClip, PopClip, Pattern, Texture }

/// <summary>
/// One thing to draw, in window pixels with the origin at the top-left corner and y down
/// (the host's natural space). Produced in hierarchy order: later commands draw on top.
/// Equal commands draw the same pixels, so a host may keep a picture of a list that stays equal.
/// </summary>
public readonly record struct UiDrawCommand
{
    public UiDrawKind Kind { get; init; }

    /// <summary>Shape: the element's rectangle before rotation; Text: the run's glyph box before
    /// rotation (top-left, measured width, <see cref="FontSize"/> tall); PushClip: the clip rectangle,
    /// already intersected with any enclosing clip (PopClip returns to the enclosing one).</summary>
    public RectangleF Rect { get; init; }

    public Color Color { get; init; }

    // Shapes
    public ImageShape Shape { get; init; }
    /// <summary>Window pixels, already capped at half the shorter side.</summary>
    public float CornerRadius { get; init; }
    public float FillAmount { get; init; }
    public FillMethod FillMethod { get; init; }
    /// <summary>No soft rim outside the shape's edges (see <see cref="Image.HardEdges"/>).</summary>
    public bool HardEdges { get; init; }

    /// <summary>Rotation in degrees, clockwise on screen, about <see cref="Pivot"/> (window pixels).
    /// Text runs carry their element's rotation and pivot.</summary>
    public float Rotation { get; init; }
    public Vector2 Pivot { get; init; }

    // Text
    public string? Text { get; init; }
    /// <summary>Window pixels (canvas size times scale factor and element scale).</summary>
    public float FontSize { get; init; }
    public bool Bold { get; init; }
    /// <summary>Outline around the glyphs; none when <see cref="OutlineWidth"/> is 0 (window pixels).</summary>
    public Color OutlineColor { get; init; }
    public float OutlineWidth { get; init; }

    // Patterns: the tile and which part of the tiling shows (see RawImage); Color tints the tile.
    public TilePattern? Pattern { get; init; }
    public RectangleF UvRect { get; init; }

    // Textures: the latest frame of the texture stretched over Rect; Color tints it.
    public Video.RenderTexture? Texture { get; init; }
}

/// <summary>A rectangle in window pixels (top-left origin).</summary>
public readonly record struct RectangleF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public bool Contains(Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Bottom;
}

/// <summary>Text measurement supplied by the host, so layout and line breaks match what is drawn.</summary>
public interface IFontMetrics
{
    /// <summary>Width in pixels of a single-line string drawn at the given pixel size.</summary>
    float MeasureWidth(string text, float fontSize, bool bold);

    /// <summary>Distance between baselines of two lines at the given pixel size.</summary>
    float LineHeight(float fontSize);
}

/// <summary>A fixed-advance stand-in for hosts without a font (headless): about half an em per letter.</summary>
public sealed class ApproximateFontMetrics : IFontMetrics
{
    public static readonly ApproximateFontMetrics Instance = new();
    public float MeasureWidth(string text, float fontSize, bool bold) => text.Length * fontSize * (bold ? 0.6f : 0.55f);
    public float LineHeight(float fontSize) => fontSize * 1.2f;
}
