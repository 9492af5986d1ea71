namespace Brigade.Server.Battles;

/// <summary>One entry of the action list: 1 attack, 2 dead, 3 win, 4 fail, 5 buff.</summary>
public sealed record BattleStep(int Action, int ActorSide, int ActorSlot, IReadOnlyList<BattleEffect> Effects)
{
    public const int Attack = 1;
    public const int Dead = 2;
    public const int Win = 3;
    public const int Fail = 4;
    public const int Buff = 5;
}
