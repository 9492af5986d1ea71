namespace Brigade.Server.Storage;

/// <summary>
/// One battle of a player's history: when, against whom (a player's name in the arena, or the campaign's
/// city and area), the result, what it paid, and the battle document as it was sent. Lists leave the
/// document out (null): it is read one battle at a time.
/// </summary>
public sealed record BattleEntry(long Id, long PlayerId, int Moment, bool Arena, long? OpponentId, string Opponent,
    int Campaign, int City, int Area, bool Won, int Gold, int Exp, string? Document)
{
    /// <summary>How many battles each player keeps; a new one past this pushes the oldest out.</summary>
    public const int Kept = 50;
}
