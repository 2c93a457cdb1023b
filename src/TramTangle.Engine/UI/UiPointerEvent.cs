using System.Numerics;
using TramTangle.Engine.Scene;

namespace TramTangle.Engine.UI;

/// <summary>
/// The pointer as an interface handler sees it. One instance is reused for every event of a host,
/// so read it during the call and do not keep it.
/// </summary>
public sealed class UiPointerEvent
{
    /// <summary>Pointer position, screen pixels, origin bottom-left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame, screen pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current (or last) press began, screen pixels.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The topmost hit element under the pointer now, if any.</summary>
    public GameObject? Target { get; internal set; }

    /// <summary>The element the current press went to, if any.</summary>
    public GameObject? PressTarget { get; internal set; }

    /// <summary>Whether the press has turned into a drag (moved past the drag threshold).</summary>
    public bool IsDragging { get; internal set; }
}
