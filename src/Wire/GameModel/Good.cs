namespace GameModel;

/// <summary>A good of the shop.</summary>
public sealed class Good
{
    public int id;
    public List<string>? title;
    public int count;
    public int cost;
    public int discount;
    public int color;
    public bool real;
}
