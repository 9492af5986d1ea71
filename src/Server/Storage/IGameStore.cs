namespace Brigade.Server.Storage;

/// <summary>
/// Everything the server keeps. Implementations take parameters only, never SQL built from input,
/// and write each player change as one transaction that lands whole or not at all, and never on top
/// of a change made after the record was read.
/// </summary>
public interface IGameStore : IAsyncDisposable
{
    /// <summary>Creates or upgrades the schema; called once at start.</summary>
    Task MigrateAsync(CancellationToken ct);

    Task<PlayerRecord?> GetPlayerAsync(long id, CancellationToken ct);
    Task<long?> FindPlayerByDeviceAsync(string deviceId, CancellationToken ct);
    Task<PlayerRecord?> FindPlayerByEmailAsync(string email, CancellationToken ct);
    Task<long?> FindPlayerByTokenAsync(string tokenHash, CancellationToken ct);

    /// <summary>
    /// Inserts a new player and gives its number. When the device identifier already belongs to a player
    /// (a second connection of the same new device won the race), that player's number is given instead.
    /// </summary>
    Task<long> CreatePlayerAsync(PlayerRecord record, CancellationToken ct);

    /// <summary>
    /// Reads the player, lets <paramref name="change"/> alter the record and writes it back in the same
    /// transaction when asked to. Changes of one player never interleave. Null when there is no such player.
    /// Throws <see cref="DuplicateKeyException"/> when the written record collides with another player.
    /// </summary>
    Task<PlayerChange<T>?> ChangePlayerAsync<T>(long id, Func<PlayerRecord, PlayerChange<T>> change, CancellationToken ct);

    Task AddTokenAsync(string tokenHash, long playerId, long created, CancellationToken ct);

    /// <summary>Up to <paramref name="count"/> other players nearest in rating, nearest first.</summary>
    Task<IReadOnlyList<RatedPlayer>> FindOpponentsAsync(long excludeId, double rating, int count, CancellationToken ct);

    /// <summary>How many players have a higher rating: the player's arena place is this plus one.</summary>
    Task<int> CountRatedAboveAsync(double rating, CancellationToken ct);

    /// <summary>A stored content document (the rules, a language table) or null when the built-in one holds.</summary>
    Task<string?> GetContentAsync(string key, CancellationToken ct);
    Task SetContentAsync(string key, string json, CancellationToken ct);
}
