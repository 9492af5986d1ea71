namespace GameModel;

/// <summary>An owned card: type (-1 an empty place), level, and p 1 for a premium card.</summary>
public sealed class CardV3
{
    public int id;
    public int level;
    public int p;

    public CardV3()
    {
    }

    public CardV3(int id, int level, int p)
    {
        this.id = id;
        this.level = level;
        this.p = p;
    }

    public bool present() => id != -1;

    public int country() => CardCountry.Of(id);
}
