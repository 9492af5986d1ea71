/// <summary>One prize of an opened backpack: its kind and amount.</summary>
public readonly record struct BackPuckPrize(BackPuckPrize.PrizeType prizeType, int count)
{
    public enum PrizeType
    {
        Gold = 0,
        Exp = 1,
        VIP = 2,
    }
}
