namespace Brigade.Server.Battles;

/// <summary>An ability a card has at its level: its kind (the icon number) and its first value.</summary>
public readonly record struct CardAbility(AbilityKind Kind, int Value);
