namespace Brigade.Wire.Protocol;

/// <summary>Numbers of the shop's goods: the body of "buy" names one, and its result gives it back.</summary>
public static class Goods
{
    public const int GOOD_GOLD1000 = 0;
    public const int GOOD_GOLD350 = 1;
    public const int GOOD_GOLD50 = 2;
    public const int GOOD_BACKPACK3 = 3;
    public const int GOOD_BACKPACK2 = 4;
    public const int GOOD_BACKPACK1 = 5;
    public const int GOOD_VIP30 = 6;
    public const int GOOD_VIP15 = 7;
    public const int GOOD_VIP3 = 8;
    public const int GOOD_LEADER2 = 9;
    public const int GOOD_LEADER3 = 10;
    public const int GOOD_CARD1 = 11;
    public const int GOOD_CARD2 = 12;
    public const int GOOD_CARD3 = 13;
    public const int GOOD_CARD4 = 14;
    public const int GOOD_CARD5 = 15;
    public const int GOOD_DISABLE_ADS_LITTLE = 16;
    public const int GOOD_DISABLE_ADS_BIG = 17;
    public const int GOOD_STARTER_PACK = 18;
    public const int GOOD_GOLD_PACK4 = 19;
    public const int GOOD_GOLD_PACK5 = 20;
    public const int GOOD_GOLD_PACK6 = 21;
    public const int GOOD_VIP_V4 = 22;
    public const int GOOD_VIP_V5 = 23;
    public const int GOOD_VIP_V6 = 24;
    public const int GOOD_BACKPACKS_X3 = 25;
    public const int GOOD_BACKPACKS_X6 = 26;
    public const int GOOD_BACKPACKS_X9 = 27;

    /// <summary>A card good gives the card type of its number less this: goods 11 to 15 give types 1 to 5.</summary>
    public const int CARD_GOOD_OFFSET = 10;

    /// <summary>The result of a refused purchase, sale or backpack.</summary>
    public const int REFUSED = -1;
}
