namespace Brigade.Server.Battles;

/// <summary>One card as it enters a battle: its type, level, premium flag, starting values and abilities.</summary>
public sealed record CardInBattle(int TypeId, int Level, int Premium, int Attack, int Hp, IReadOnlyList<CardAbility> Abilities);
