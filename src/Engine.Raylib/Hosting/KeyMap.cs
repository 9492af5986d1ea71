/*
 * Pairs Raylib's keys with the engine's and turns key names from text into engine keys. The pairs
 * are built once, and the window's input feed walks them every frame to pass on presses, repeats
 * and releases, so a key without a pair is not reported by that feed. Parsing names does not
 * consult the pairs; it uses a few short aliases and then the engine's own enum names.
 */
using Raylib_cs;

namespace Brigade.Engine.Raylib.Hosting;

/// <summary>Raylib's keyboard keys and the engine's.</summary>
static class KeyMap
{
    public static readonly (KeyboardKey Raylib, Key Key)[] Pairs = Build();

    static (KeyboardKey, Key)[] Build()
    {
        // The loops rely on both enums numbering letters, digits, keypad digits and function keys
        // consecutively: i = 2 pairs A + 2 with A + 2, which is C on both sides. Renumbering
        // either enum would silently mismatch keys.
        var list = new List<(KeyboardKey, Key)>();
        for (int i = 0; i < 26; i++)
            list.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++)
        {
            list.Add((KeyboardKey.Zero + i, Key.D0 + i));
            list.Add((KeyboardKey.Kp0 + i, Key.Keypad0 + i));
        }
        for (int i = 0; i < 12; i++)
            list.Add((KeyboardKey.F1 + i, Key.F1 + i));
        // These keys have no shared run of values to count through, so each pair is spelled out.
        list.AddRange(
        [
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.Escape, Key.Escape),
            (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete),
            (KeyboardKey.Insert, Key.Insert), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
            (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
            (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
            (KeyboardKey.LeftSuper, Key.LeftSuper), (KeyboardKey.RightSuper, Key.RightSuper),
            (KeyboardKey.Minus, Key.Minus), (KeyboardKey.Equal, Key.Equal), (KeyboardKey.LeftBracket, Key.LeftBracket),
            (KeyboardKey.RightBracket, Key.RightBracket), (KeyboardKey.Backslash, Key.Backslash),
            (KeyboardKey.Semicolon, Key.Semicolon), (KeyboardKey.Apostrophe, Key.Apostrophe), (KeyboardKey.Comma, Key.Comma),
            (KeyboardKey.Period, Key.Period), (KeyboardKey.Slash, Key.Slash), (KeyboardKey.Grave, Key.Grave),
            (KeyboardKey.KpEnter, Key.KeypadEnter), (KeyboardKey.KpAdd, Key.KeypadPlus), (KeyboardKey.KpSubtract, Key.KeypadMinus),
            (KeyboardKey.KpMultiply, Key.KeypadMultiply), (KeyboardKey.KpDivide, Key.KeypadDivide), (KeyboardKey.KpDecimal, Key.KeypadDecimal),
            (KeyboardKey.CapsLock, Key.CapsLock), (KeyboardKey.PrintScreen, Key.PrintScreen), (KeyboardKey.Pause, Key.Pause),
            (KeyboardKey.KeyboardMenu, Key.Menu),
        ]);
        return list.ToArray();
    }

    /// <summary>A key by the name a script uses: the engine's names plus Esc, Return, Ctrl, Shift, Alt.</summary>
    public static Key? Parse(string name)
    {
        var n = name.Trim();
        switch (n.ToLowerInvariant())
        {
            // Aliases for a modifier give the left key; the right one needs its full enum name,
            // such as RightControl.
            case "esc": return Key.Escape;
            case "return": return Key.Enter;
            case "ctrl" or "control": return Key.LeftControl;
            case "shift": return Key.LeftShift;
            case "alt": return Key.LeftAlt;
            case "del": return Key.Delete;
            case "pgup": return Key.PageUp;
            case "pgdn": return Key.PageDown;
        }
        // A single digit must be caught before the enum parse, which would read "7" as the numeric
        // value 7 rather than as the key D7.
        if (n.Length == 1 && char.IsAsciiDigit(n[0]))
            return Key.D0 + (n[0] - '0');
        // Unknown or empty names give null, and so does "None", so a caller never receives
        // Key.None.
        return Enum.TryParse<Key>(n, ignoreCase: true, out var key) && key != Key.None ? key : null;
    }
}
