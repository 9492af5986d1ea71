/*
 * Queues platform reports in _incoming until BeginFrame turns them into bit sets, a wheel sum,
 * typed code points and a copied event list. The button, key, pointer and wheel getters read that
 * result, which stays fixed until the next BeginFrame, while EventSystem.Process replays the same
 * events in order through FrameEvents. BeginFrame must therefore run before Process, and a report
 * made after it waits for the following frame. Reporting and BeginFrame share one plain list, so
 * they must not run at the same time.
 */
using System.Numerics;

namespace Brigade.Engine;

/// <summary>
/// Input of one loop. The platform reports what happened since the last frame (in order); at the start of
/// the next frame the events become that frame's state (down/held/up bits, wheel, typed text) and are
/// routed to the scene by the event system.
/// </summary>
public sealed class InputState
{
    private readonly List<InputEvent> _incoming = new();
    private readonly List<InputEvent> _frame = new();
    private readonly List<int> _typed = new();
    /// <summary>
    /// Four 64-bit words give one bit per key code below 256. Held bits last across frames until a
    /// KeyUp; the down, up and repeat bits are cleared each frame.
    /// </summary>
    private readonly ulong[] _held = new ulong[4];
    private readonly ulong[] _down = new ulong[4];
    private readonly ulong[] _up = new ulong[4];
    private readonly ulong[] _repeat = new ulong[4];
    private int _buttonsHeld;
    private int _buttonsDown;
    private int _buttonsUp;
    private Vector2 _pointer;
    /// <summary>
    /// Latest reported position, kept apart from _pointer so that PointerPosition does not change
    /// in the middle of a frame.
    /// </summary>
    private Vector2 _pendingPointer;

    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    /// <summary>Fingers on a touch screen, as the platform reports them; 0 with a mouse.</summary>
    public int TouchCount { get; set; }

    // ---- what the platform calls between frames ----

    public void MovePointer(Vector2 screenPosition)
    {
        _pendingPointer = screenPosition;
        _incoming.Add(new InputEvent(InputEventKind.PointerMove, screenPosition));
    }

    public void PressButton(PointerButton button) => _incoming.Add(new InputEvent(InputEventKind.PointerDown, Code: (int)button));

    public void ReleaseButton(PointerButton button) => _incoming.Add(new InputEvent(InputEventKind.PointerUp, Code: (int)button));

    /// <summary>Wheel movement; positive y scrolls up.</summary>
    public void Scroll(Vector2 delta) => _incoming.Add(new InputEvent(InputEventKind.Wheel, delta));

    public void PressKey(Key key) => _incoming.Add(new InputEvent(InputEventKind.KeyDown, Code: (int)key));

    public void RepeatKey(Key key) => _incoming.Add(new InputEvent(InputEventKind.KeyRepeat, Code: (int)key));

    public void ReleaseKey(Key key) => _incoming.Add(new InputEvent(InputEventKind.KeyUp, Code: (int)key));

    /// <summary>A typed character as a Unicode code point (control characters are ignored).</summary>
    public void TypeCharacter(int codePoint)
    {
        // Surrogate values must not get through: char.ConvertFromUtf32 throws on them, and both
        // TypedText and EventSystem.Process call it on queued codes.
        if (codePoint < 0x20 || codePoint == 0x7F || codePoint > 0x10FFFF || (codePoint >= 0xD800 && codePoint <= 0xDFFF)) return;
        _incoming.Add(new InputEvent(InputEventKind.Text, Code: codePoint));
    }

    /// <summary>Files dropped onto the window from the desktop (full paths).</summary>
    public void DropFiles(IEnumerable<string> paths)
    {
        // ToArray evaluates the sequence now, so the queued event does not depend on what the
        // caller does with it later. A drop with only blank paths queues nothing.
        var list = paths.Where(static p => !string.IsNullOrWhiteSpace(p)).ToArray();
        if (list.Length > 0) _incoming.Add(new InputEvent(InputEventKind.FilesDropped, Files: list));
    }

    public void TypeText(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            // A surrogate pair becomes one code point: D83D followed by DE00 gives 1F600, and i++
            // skips the second half. An unpaired half goes to TypeCharacter, which drops it.
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                TypeCharacter(char.ConvertToUtf32(text[i], text[i + 1]));
                i++;
            }
            else
            {
                TypeCharacter(text[i]);
            }
        }
    }

    // ---- this frame's state ----

    public Vector2 PointerPosition => _pointer;

    public Vector2 PointerDelta { get; private set; }

    public Vector2 WheelDelta { get; private set; }

    public bool GetButton(PointerButton b) => (_buttonsHeld & (1 << (int)b)) != 0;

    public bool GetButtonDown(PointerButton b) => (_buttonsDown & (1 << (int)b)) != 0;

    public bool GetButtonUp(PointerButton b) => (_buttonsUp & (1 << (int)b)) != 0;

    public bool GetKey(Key k) => Test(_held, k);

    public bool GetKeyDown(Key k) => Test(_down, k);

    public bool GetKeyUp(Key k) => Test(_up, k);

    /// <summary>Pressed this frame or repeated by the keyboard's auto-repeat (what text editing wants).</summary>
    public bool GetKeyDownOrRepeat(Key k) => Test(_down, k) || Test(_repeat, k);

    public bool Shift => GetKey(Key.LeftShift) || GetKey(Key.RightShift);

    public bool Control => GetKey(Key.LeftControl) || GetKey(Key.RightControl);

    public bool Alt => GetKey(Key.LeftAlt) || GetKey(Key.RightAlt);

    /// <summary>Code points typed during the last frame.</summary>
    public IReadOnlyList<int> TypedCodePoints => _typed;

    public string TypedText
    {
        get
        {
            if (_typed.Count == 0) return "";
            var sb = new System.Text.StringBuilder();
            foreach (var cp in _typed) sb.Append(char.ConvertFromUtf32(cp));
            return sb.ToString();
        }
    }

    internal IReadOnlyList<InputEvent> FrameEvents => _frame;

    private static bool Test(ulong[] bits, Key k)
    {
        var i = (int)k;
        // The upper bits of the code pick the word and the low six the bit: code 70 is word 1, bit
        // 6. Code 0 and codes from 256 up read as not pressed, matching Set, which ignores them.
        return i > 0 && i < 256 && (bits[i >> 6] & (1UL << (i & 63))) != 0;
    }

    private static void Set(ulong[] bits, int i, bool on)
    {
        if (i <= 0 || i >= 256) return;
        if (on) bits[i >> 6] |= 1UL << (i & 63);
        else bits[i >> 6] &= ~(1UL << (i & 63));
    }

    internal void BeginFrame()
    {
        // Only the per-frame bits are cleared; _held and _buttonsHeld carry over, so a key stays
        // held without new events.
        Array.Clear(_down);
        Array.Clear(_up);
        Array.Clear(_repeat);
        _buttonsDown = _buttonsUp = 0;
        _typed.Clear();
        _frame.Clear();
        var wheel = Vector2.Zero;
        var before = _pointer;
        foreach (var e in _incoming)
        {
            _frame.Add(e);
            switch (e.Kind)
            {
                case InputEventKind.PointerDown:
                    // Down and up bits are independent, so a press and release within one frame
                    // sets both and leaves the button not held.
                    _buttonsDown |= 1 << e.Code;
                    _buttonsHeld |= 1 << e.Code;
                    break;
                case InputEventKind.PointerUp:
                    _buttonsUp |= 1 << e.Code;
                    _buttonsHeld &= ~(1 << e.Code);
                    break;
                case InputEventKind.Wheel:
                    wheel += e.Vector;
                    break;
                case InputEventKind.KeyDown:
                    Set(_down, e.Code, true);
                    Set(_held, e.Code, true);
                    break;
                case InputEventKind.KeyRepeat:
                    Set(_repeat, e.Code, true);
                    // A repeat leaves _down alone, so GetKeyDown is true only for a real press.
                    break;
                case InputEventKind.KeyUp:
                    Set(_up, e.Code, true);
                    Set(_held, e.Code, false);
                    break;
                case InputEventKind.Text:
                    _typed.Add(e.Code);
                    break;
            }
        }
        _incoming.Clear();
        // Moves within a frame collapse into their net result: from x 0, reports of 5 and then 3
        // give a PointerDelta of 3. The single moves remain in _frame for routing.
        _pointer = _pendingPointer;
        PointerDelta = _pointer - before;
        WheelDelta = wheel;
    }
}
