namespace Brigade.Server.Battles;

/// <summary>The fought battle: the action list and what the rewards depend on.</summary>
public sealed record BattleOutcome(
    IReadOnlyList<BattleStep> Steps,
    bool PlayerWon,
    int PlayerGeneralHpLeft,
    int PlayerGeneralHpStart,
    int PlayerArmyLost,
    int Rounds);
