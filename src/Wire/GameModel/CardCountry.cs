namespace GameModel;

/// <summary>The country of a card type by its number: six cards per country.</summary>
public static class CardCountry
{
    public static int Of(int id) => id < 6 ? 2 : id < 12 ? 1 : 0;
}
