/*
 * Carries one key press to its handlers, with the modifiers copied from the input state when Reset
 * runs.
 */
namespace Brigade.Engine;

public sealed class KeyEventData
{
    public Key Key { get; internal set; }

    /// <summary>True for the keyboard's auto-repeat rather than a fresh press.</summary>
    public bool IsRepeat { get; internal set; }

    public bool Shift { get; internal set; }

    public bool Control { get; internal set; }

    public bool Alt { get; internal set; }

    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset(Key key, bool repeat, InputState input)
    {
        Key = key;
        IsRepeat = repeat;
        Shift = input.Shift;
        Control = input.Control;
        Alt = input.Alt;
        // Use can only set the flag, so a reused event would otherwise arrive already used.
        Used = false;
    }
}
