namespace GameModel;

/// <summary>A possible prize: chance <see cref="p"/> in percent of the amount <see cref="value"/>.</summary>
public sealed class PValue
{
    public int p;
    public int value;

    public PValue()
    {
    }

    public PValue(int value, int p)
    {
        this.value = value;
        this.p = p;
    }
}
