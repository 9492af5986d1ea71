namespace GameModel;

/// <summary>One step of a battle script: 1 attack, 2 dead, 3 win, 4 fail, 5 buff; <see cref="actorDeck"/> 1 is the player's side, 2 the enemy's.</summary>
public sealed class ActionDef
{
    public int action;
    public int actorDeck;
    public int actorId;
    public List<EffectDef>? effects;
}
