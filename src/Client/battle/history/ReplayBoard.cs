/// <summary>
/// Both rows of the board at one moment of a battle, by card number (side × 6 + the slot it started in):
/// <see cref="slots"/> holds for each place (the player's six, then the enemy's six) the number of the card
/// standing there or -1, and <see cref="attack"/> and <see cref="hp"/> each card's numbers.
/// </summary>
public sealed class ReplayBoard
{
    public readonly int[] slots = [-1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1];
    public readonly int[] attack = new int[2 * ReplayTimeline.Slots];
    public readonly int[] hp = new int[2 * ReplayTimeline.Slots];

    /// <summary>The card number in a slot of a side (0 the player's, 1 the enemy's), or -1 for an empty slot.</summary>
    public int CardAt(int side, int slot) => slots[side * ReplayTimeline.Slots + slot];

    public void CopyFrom(ReplayBoard other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Array.Copy(other.slots, slots, slots.Length);
        Array.Copy(other.attack, attack, attack.Length);
        Array.Copy(other.hp, hp, hp.Length);
    }

    public ReplayBoard Clone()
    {
        var copy = new ReplayBoard();
        copy.CopyFrom(this);
        return copy;
    }
}
