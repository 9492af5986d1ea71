namespace Brigade.Server.Battles;

/// <summary>A card's new values after an action. Side 1 is the player's, 2 the enemy's; slots are those of the closed-up board.</summary>
public readonly record struct BattleEffect(int Side, int Slot, int Attack, int Hp, int Icon);
