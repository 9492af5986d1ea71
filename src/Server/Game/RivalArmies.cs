using System.Collections.Concurrent;
using Brigade.Server.Battles;
using GameModel;

namespace Brigade.Server.Game;

/// <summary>
/// Arena opponents' armies as their stored decks make them, kept by the version of the row they were made
/// from and the rules they were made under: every write of a player raises its row's version, so a kept army
/// is used only while the opponent's row and the rules still are what it was made from. Bounded in number.
/// </summary>
internal sealed class RivalArmies(int capacity)
{
    /// <summary>An opponent as last read: null <see cref="Army"/> for a player who has no deck to fight with.</summary>
    public sealed record Rival(long Id, string Name, CardInBattle?[]? Army);

    private sealed record Entry(long Version, Rules Rules, Rival Rival);

    private readonly ConcurrentDictionary<long, Entry> _kept = new();

    /// <summary>The opponent made from exactly that version of its row under these rules, or null.</summary>
    public Rival? Find(long id, long version, Rules rules) =>
        _kept.TryGetValue(id, out var e) && e.Version == version && ReferenceEquals(e.Rules, rules) ? e.Rival : null;

    /// <summary>
    /// Keeps what a row read at or after <paramref name="version"/> made: a newer row kept under an older version
    /// is only ever found by a search that read that older version, for which the newer deck is as good.
    /// </summary>
    public void Keep(long version, Rules rules, Rival rival)
    {
        if (_kept.Count >= capacity)
            _kept.Clear();
        _kept[rival.Id] = new Entry(version, rules, rival);
    }
}
