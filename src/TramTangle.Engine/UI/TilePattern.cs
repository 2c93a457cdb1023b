using TramTangle.Engine.Rendering;

namespace TramTangle.Engine.UI;

/// <summary>The little picture repeated in every tile of a pattern.</summary>
public enum TileMotif
{
    /// <summary>A round dot in the middle of the tile.</summary>
    Dots,
    /// <summary>A band running from one corner to the other.</summary>
    Stripes,
    /// <summary>Two rails across the tile tied by sleepers.</summary>
    Tracks,
}

/// <summary>A small tile the host draws procedurally: a ground colour and a motif in an ink colour.
/// A value, so a background can be swapped by assignment.</summary>
public sealed record TilePattern(Color Ground, Color Ink, TileMotif Motif);
