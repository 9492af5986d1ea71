/*
 * Gives keys fixed numbers in blocks: each row starts at an explicit value and the names after it
 * count up by one, so Space is 45, Enter 46 and PageDown 55. A name inserted inside a row shifts
 * the ones after it, up to the next explicit value.
 */
namespace Brigade.Engine;

/// <summary>Keyboard keys the game reads. Values stay below 256 (the input state keeps them in a bit set).</summary>
public enum Key
{
    None = 0,
    A = 1, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0 = 30, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Space = 45, Enter, Escape, Tab, Backspace, Delete, Insert, Home, End, PageUp, PageDown,
    Left = 60, Right, Up, Down,
    F1 = 70, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift = 90, RightShift, LeftControl, RightControl, LeftAlt, RightAlt, LeftSuper, RightSuper,
    Minus = 100, Equal, LeftBracket, RightBracket, Backslash, Semicolon, Apostrophe, Comma, Period, Slash, Grave,
    Keypad0 = 120, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadEnter = 135, KeypadPlus, KeypadMinus, KeypadMultiply, KeypadDivide, KeypadDecimal,
    CapsLock = 145, PrintScreen, Pause, Menu,
}
