using TramTangle.Engine.Rendering;

namespace TramTangle.Engine.UI;

/// <summary>The look of a stretch of text: size in canvas units, weight, and an optional own colour
/// (without one it takes the text's colour when drawn, so colour tweens need no new layout).</summary>
public readonly record struct TextStyle(float Size, bool Bold, bool HasColor, Color Color);

/// <summary>A stretch of parsed text in one style; may contain spaces and line breaks.</summary>
public readonly record struct TextSegment(string Text, TextStyle Style);

/// <summary>One laid-out run: a single-style piece of one line. X/Y are the top-left of its glyph box
/// (height = Size) relative to the text rect's top-left, canvas units, y down.</summary>
public readonly record struct TextRun(string Text, TextStyle Style, float X, float Y, float Width, int Line);
