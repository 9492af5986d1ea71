namespace Brigade.Server.Storage;

/// <summary>
/// What a change function decided: whether to write the record back, and the value to hand back.
/// A written change may carry a battle for the player's history, stored in the same transaction.
/// </summary>
public readonly record struct PlayerChange<T>(bool Write, T Result)
{
    public BattleEntry? Battle { get; init; }

    public static PlayerChange<T> Save(T result) => new(true, result);
    public static PlayerChange<T> Keep(T result) => new(false, result);
}
