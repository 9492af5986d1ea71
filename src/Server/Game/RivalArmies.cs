using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using Brigade.Server.Battles;
using GameModel;

namespace Brigade.Server.Game;

/// <summary>
/// Arena opponents' armies as their stored decks make them. An army is used again while the opponent's row
/// has the version it was made from (every write of a player raises it) and the rules are the same; a row
/// written since, as by the opponent's own battles, is looked at only for what an army is made of, its level
/// and the cards of its deck, and the army is made anew only when those moved. Bounded in number.
/// </summary>
internal sealed class RivalArmies(int capacity)
{
    /// <summary>An opponent as last read: null <see cref="Army"/> for a player who has no deck to fight with.</summary>
    public sealed record Rival(long Id, string Name, CardInBattle?[]? Army);

    /// <summary>What an army was made from: the level and the deck's cards as their stored text.</summary>
    public readonly record struct Makings(int Level, string Cards);

    private sealed record Entry(long Version, Rules Rules, Makings? Makings, Rival Rival);

    private readonly ConcurrentDictionary<long, Entry> _kept = new();

    /// <summary>The opponent made from exactly that version of its row under these rules, or null.</summary>
    public Rival? Find(long id, long version, Rules rules) =>
        _kept.TryGetValue(id, out var e) && e.Version == version && ReferenceEquals(e.Rules, rules) ? e.Rival : null;

    /// <summary>
    /// The opponent kept for a newer row of it, when that row makes the same army under these rules: kept
    /// again under the newer version (with the row's name), so the next search finds it at once. Else null.
    /// </summary>
    public Rival? FindSame(long version, Rules rules, string name, long id, Makings? makings)
    {
        if (makings is null || !_kept.TryGetValue(id, out var e) || !ReferenceEquals(e.Rules, rules) || e.Makings != makings)
            return null;
        var rival = e.Rival with { Name = name };
        Keep(version, rules, makings, rival);
        return rival;
    }

    /// <summary>
    /// Keeps what a row read at or after <paramref name="version"/> made: a newer row kept under an older version
    /// is only ever found by a search that read that older version, for which the newer deck is as good.
    /// </summary>
    public void Keep(long version, Rules rules, Makings? makings, Rival rival)
    {
        if (_kept.Count >= capacity)
            _kept.Clear();
        _kept[rival.Id] = new Entry(version, rules, makings, rival);
    }

    /// <summary>
    /// The level and the first deck's cards of a stored player document, found by reading through it without
    /// building the rest (a long-played record is mostly its reserve); null when it does not read that way.
    /// </summary>
    public static Makings? MakingsOf(string userJson)
    {
        try
        {
            var bytes = Encoding.UTF8.GetBytes(userJson);
            var r = new Utf8JsonReader(bytes);
            int? level = null;
            string? cards = null;
            if (!r.Read() || r.TokenType != JsonTokenType.StartObject)
                return null;
            while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
            {
                if (r.ValueTextEquals("level"))
                {
                    r.Read();
                    level = r.TokenType == JsonTokenType.Number && r.TryGetInt32(out var l) ? l : null;
                }
                else if (r.ValueTextEquals("decks"))
                {
                    r.Read();
                    if (r.TokenType != JsonTokenType.StartArray || !r.Read() || r.TokenType != JsonTokenType.StartObject)
                        return null;
                    while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
                    {
                        var isCards = r.ValueTextEquals("cards");
                        r.Read();
                        var start = (int)r.TokenStartIndex;
                        r.Skip();
                        if (isCards)
                            cards = Encoding.UTF8.GetString(bytes, start, (int)r.BytesConsumed - start);
                    }
                    while (r.Read() && r.TokenType != JsonTokenType.EndArray)
                        r.Skip();
                }
                else
                {
                    r.Read();
                    r.Skip();
                }
            }
            return level is { } lv && cards is not null ? new Makings(lv, cards) : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
