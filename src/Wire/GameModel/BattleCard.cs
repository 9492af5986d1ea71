namespace GameModel;

/// <summary>A card in a battle slot; id -1 is an empty slot, p 1 a premium card.</summary>
public sealed class BattleCard
{
    public int id = -1;
    public int level;
    public int attack;
    public int hp;
    public int p;

    public bool present() => id != -1;

    public int country() => CardCountry.Of(id);

    public bool isGeneral() => id is 0 or 6 or 12;
}
