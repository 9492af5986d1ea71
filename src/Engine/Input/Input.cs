/*
 * Forwards every query to the InputState of the loop that EngineLoop.Require returns, so callers
 * need no reference to a loop. It stores nothing itself: button, key, pointer and wheel answers
 * change when that state's BeginFrame runs.
 */
using System.Numerics;

namespace Brigade.Engine;

/// <summary>Input of the engine loop running on this thread, as of the current frame.</summary>
public static class Input
{
    /// <summary>
    /// Looked up again on every access, so a change of loop takes effect at the next query.
    /// </summary>
    private static InputState State => EngineLoop.Require().Input;

    public static Vector2 PointerPosition => State.PointerPosition;

    public static Vector2 WheelDelta => State.WheelDelta;

    public static bool GetButton(PointerButton b) => State.GetButton(b);

    public static bool GetButtonDown(PointerButton b) => State.GetButtonDown(b);

    public static bool GetButtonUp(PointerButton b) => State.GetButtonUp(b);

    public static bool GetKey(Key k) => State.GetKey(k);

    public static bool GetKeyDown(Key k) => State.GetKeyDown(k);

    public static bool GetKeyUp(Key k) => State.GetKeyUp(k);

    public static bool GetKeyDownOrRepeat(Key k) => State.GetKeyDownOrRepeat(k);

    public static string TypedText => State.TypedText;

    public static IClipboard Clipboard => State.Clipboard;

    public static int TouchCount => State.TouchCount;
}
