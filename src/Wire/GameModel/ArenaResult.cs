namespace GameModel;

/// <summary>A waiting arena reward; <see cref="timeout"/> is the server moment of the result.</summary>
public sealed class ArenaResult
{
    public int gold;
    public int exp;
    public int timeout;

    public bool empty() => gold == 0 && exp == 0;
}
