namespace Brigade.Server.Battles;

/// <summary>SplitMix64: the same seed gives the same battle on every machine and runtime version.</summary>
public sealed class BattleRandom(ulong seed)
{
    private ulong _state = seed;

    public ulong NextULong()
    {
        var z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A number from 0 up to, not including, <paramref name="bound"/> (which must be positive).</summary>
    public int Next(int bound) => (int)(NextULong() % (ulong)bound);
}
