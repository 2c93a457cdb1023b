using Raylib_cs;
using TramTangle.Engine.Input;

namespace TramTangle.Desktop.Input;

/// <summary>The Raylib keys the game can read, and their engine names.</summary>
public static class KeyMap
{
    private static readonly (KeyboardKey Raylib, Key Key)[] pairs = Build();

    public static IReadOnlyList<(KeyboardKey Raylib, Key Key)> Pairs => pairs;

    private static (KeyboardKey, Key)[] Build()
    {
        var list = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter),
            (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up),
            (KeyboardKey.Down, Key.Down), (KeyboardKey.Grave, Key.BackQuote),
        };
        for (var i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, Key.A + i));
        for (var i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, Key.Alpha0 + i));
        for (var i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, Key.F1 + i));
        return list.ToArray();
    }

    /// <summary>Feeds the current key states; keys with two Raylib keys (Enter) are down if either is.
    /// A key pressed and let go within one frame is down only in Raylib's queue of presses, so the
    /// queue is fed first.</summary>
    public static void Feed(PointerInput input)
    {
        for (var pressed = Raylib.GetKeyPressed(); pressed != 0; pressed = Raylib.GetKeyPressed())
            foreach (var (raylib, key) in pairs)
                if ((int)raylib == pressed) input.SetKey(key, true);
        Span<bool> down = stackalloc bool[(int)Key.BackQuote + 1];
        // The array itself, not the list view: a frame allocates nothing.
        foreach (var (raylib, key) in pairs)
            if (Raylib.IsKeyDown(raylib)) down[(int)key] = true;
        foreach (var (_, key) in pairs) input.SetKey(key, down[(int)key]);
    }
}
