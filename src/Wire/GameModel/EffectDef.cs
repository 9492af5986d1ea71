namespace GameModel;

/// <summary>A change to one card caused by an action; <see cref="deck"/> 2 is the enemy's side, otherwise the player's.</summary>
public sealed class EffectDef
{
    public int deck;
    public int id;
    public int attack;
    public int hp;
    public int icon;
}
