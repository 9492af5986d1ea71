namespace Brigade.Server.Battles;

/// <summary>An ability a card has at its level: its kind (the icon number) and its first value.</summary>
public readonly record struct AbilitySpec(AbilityKind Kind, int Value);
