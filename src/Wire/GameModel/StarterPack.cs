namespace GameModel;

/// <summary>What the starter pack gives, shown before purchase.</summary>
public sealed class StarterPack
{
    public int gold;
    public int exp;
    public int premiumCards;
    public int card2level;
    public int card3level;
    public int disableAds;
    public int premiumDays;
    public int heavyBackbacks;
}
