/*
 * Reads input state that the current context's BeginFrame refreshes once a frame; with no context
 * current on the thread, access throws.
 */
using System.Numerics;
using TramTangle.Engine.Hosting;

namespace TramTangle.Engine.Input;

/// <summary>The running host's pointer and keys, for the game's code.</summary>
public static class Input
{
    private static PointerInput P => EngineContext.Current.Input;

    public static Vector2 MousePosition => P.Position;
    public static int TouchCount => P.TouchCount;
    /// <summary>
    /// Only button 0 is tracked; other numbers give false.
    /// </summary>
    public static bool GetMouseButtonDown(int button) => P.GetMouseButtonDown(button);
    public static bool GetMouseButton(int button) => P.GetMouseButton(button);
    public static bool GetMouseButtonUp(int button) => P.GetMouseButtonUp(button);
    public static bool GetKey(Key key) => P.GetKey(key);
    /// <summary>
    /// Stays true for the whole frame, so two fixed steps in one frame both see the same press.
    /// </summary>
    public static bool GetKeyDown(Key key) => P.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => P.GetKeyUp(key);
}
