/// <summary>Values of a card at one level; <see cref="sell"/> is paid when a card of this level is sold.</summary>
public sealed class CardDef
{
    public int attack;
    public int hp;
    public int sell;
}
