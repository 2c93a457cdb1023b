using System.Numerics;

namespace TramTangle.Engine.Input;

/// <summary>
/// The primary pointer (mouse button 0 or the first touch) and the keyboard, as seen this frame.
/// Hosts feed the raw state; the frame loop turns it into down / held / up edges once a frame.
/// Screen points are pixels with the origin at the bottom-left corner, y up.
/// </summary>
public sealed class PointerInput
{
    private bool rawDown;
    private Vector2 rawPosition;
    private bool held, wasHeld;
    private readonly HashSet<Key> rawKeys = new();
    private readonly HashSet<Key> keys = new();
    private readonly HashSet<Key> previousKeys = new();
    /// <summary>Keys pressed since the last frame, kept so a tap shorter than a frame is still seen.</summary>
    private readonly HashSet<Key> pendingKeyPresses = new();
    private bool pressedThisFrame, releasedThisFrame;

    /// <summary>Presses and releases that started and ended between two frames still count.</summary>
    private bool pendingPress, pendingRelease;

    public Vector2 Position { get; private set; }
    public bool Down => held && !wasHeld || pressedThisFrame;
    public bool Held => held;
    public bool Up => releasedThisFrame;
    public bool Enabled { get; set; } = true;

    /// <summary>Touches on the screen: 1 while the pointer is held, else 0.</summary>
    public int TouchCount => held ? 1 : 0;

    // Host side ----------------------------------------------------------------------------------

    public void SetPointer(Vector2 screenPosition, bool buttonDown)
    {
        rawPosition = screenPosition;
        if (buttonDown && !rawDown) pendingPress = true;
        if (!buttonDown && rawDown) pendingRelease = true;
        rawDown = buttonDown;
    }

    public void MovePointer(Vector2 screenPosition) => rawPosition = screenPosition;

    public void SetKey(Key key, bool down)
    {
        if (down)
        {
            if (rawKeys.Add(key)) pendingKeyPresses.Add(key);
        }
        else rawKeys.Remove(key);
    }

    // Frame side ---------------------------------------------------------------------------------

    internal void BeginFrame()
    {
        wasHeld = held;
        Position = rawPosition;
        pressedThisFrame = false;
        releasedThisFrame = false;
        if (!Enabled)
        {
            held = false;
            pendingPress = pendingRelease = false;
            pendingKeyPresses.Clear();
            return;
        }
        if (pendingPress && pendingRelease && !rawDown)
        {
            // A click shorter than a frame: a press now, the release next frame.
            pressedThisFrame = !wasHeld;
            held = true;
            pendingPress = false;
        }
        else
        {
            held = rawDown;
            pressedThisFrame = held && !wasHeld;
            releasedThisFrame = !held && wasHeld;
            pendingPress = pendingRelease = false;
        }
        previousKeys.Clear();
        previousKeys.UnionWith(keys);
        keys.Clear();
        keys.UnionWith(rawKeys);
        // A key pressed and let go between two frames is down for one frame.
        keys.UnionWith(pendingKeyPresses);
        pendingKeyPresses.Clear();
    }

    public bool GetMouseButtonDown(int button) => button == 0 && pressedThisFrame;
    public bool GetMouseButton(int button) => button == 0 && held;
    public bool GetMouseButtonUp(int button) => button == 0 && releasedThisFrame;

    public bool GetKey(Key key) => keys.Contains(key);
    public bool GetKeyDown(Key key) => keys.Contains(key) && !previousKeys.Contains(key);
    public bool GetKeyUp(Key key) => !keys.Contains(key) && previousKeys.Contains(key);
}

public enum Key
{
    None, Escape, Space, Enter, Backspace, Tab,
    Left, Right, Up, Down,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12, BackQuote,
}
