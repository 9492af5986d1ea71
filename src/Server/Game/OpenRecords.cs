using System.Collections.Concurrent;
using Brigade.Server.Storage;

namespace Brigade.Server.Game;

/// <summary>
/// Players' records as this server last stored them, kept opened, so that the next change of a player whose
/// row still holds exactly those documents goes on from them instead of parsing and writing them again. A row
/// changed by anything else (another request path, the administration, another server) no longer matches and
/// is opened afresh; the number of records kept is bounded.
/// </summary>
internal sealed class OpenRecords(int capacity)
{
    private readonly ConcurrentDictionary<long, PlayerContext> _open = new();

    /// <summary>The kept context for that row, taken out (a change owns it until it is kept again), or null.</summary>
    public PlayerContext? Take(PlayerRecord row) =>
        _open.TryRemove(row.Id, out var kept) ? kept.Reopen(row) : null;

    /// <summary>The rating of the player as last stored here, without taking the record; null when none is kept.</summary>
    public double? Rating(long id) => _open.TryGetValue(id, out var kept) ? kept.Record.Rating : null;

    /// <summary>Keeps a context whose record is now stored exactly as its documents say.</summary>
    public void Keep(PlayerContext ctx)
    {
        ctx.Battle = null;
        ctx.ForgetOpening();
        // A crude bound, but a cleared table only costs parses, never a wrong record.
        if (_open.Count >= capacity)
            _open.Clear();
        _open[ctx.Record.Id] = ctx;
    }
}
