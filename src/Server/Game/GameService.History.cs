using Brigade.Server.Battles;
using Brigade.Server.Protocol;
using Brigade.Server.Storage;
using Brigade.Wire.Protocol;
using GameModel;
using Task = System.Threading.Tasks.Task;

namespace Brigade.Server.Game;

/// <summary>The player's battle history: every battle fought is kept, to be listed and watched again.</summary>
public sealed partial class GameService
{
    public const string NoSuchBattleReply = """{"error":"no such battle"}""";

    private void RegisterHistory()
    {
        var players = Players("battles");
        players.On(RequestNames.GetBattles, Battles);
        players.On(RequestNames.GetBattle, OneBattle);
    }

    /// <summary>
    /// The battle's reply text, with the battle handed to the change so that it is stored in the same
    /// transaction as the result it applied. A campaign battle has no opponent id and names its place.
    /// </summary>
    private static string Kept(PlayerContext p, Battle battle, BattleOutcome outcome, int now, long? opponentId, string opponent,
        int campaign, int city, int area)
    {
        var text = WireText.Write(battle);
        var r = battle.profileResult!;
        p.Battle = new BattleEntry(0, p.Record.Id, now, campaign < 0, opponentId, opponent, Math.Max(campaign, 0), Math.Max(city, 0),
            Math.Max(area, 0), outcome.PlayerWon, r.deltaGold, r.deltaExp, text);
        return text;
    }

    private async Task<string> Battles(PlayerLink link, string body, CancellationToken ct)
    {
        var list = await _store.GetBattlesAsync(link.PlayerId!.Value, BattleEntry.Kept, ct).ConfigureAwait(false);
        return WireText.Write(new BattleHistory
        {
            battles = list.Select(b => new BattleHistoryEntry
            {
                id = b.Id,
                moment = b.Moment,
                arena = b.Arena,
                opponent = b.Opponent,
                campaign = b.Campaign,
                city = b.City,
                area = b.Area,
                win = b.Won,
                gold = b.Gold,
                exp = b.Exp,
            }).ToList(),
        });
    }

    /// <summary>
    /// A kept battle's document: any of the asking player's own, or an arena battle of another player, which is
    /// shared by its number. Another player's campaign battle stays private and is answered as not found, the
    /// same as a number nobody has, so a number says nothing about whose it is.
    /// </summary>
    private async Task<string> OneBattle(PlayerLink link, string body, CancellationToken ct)
    {
        if (!long.TryParse(body.Trim(), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var id))
            return NoSuchBattleReply;
        var kept = await _store.GetBattleAsync(link.PlayerId!.Value, id, ct).ConfigureAwait(false)
            ?? await _store.GetArenaBattleAsync(id, ct).ConfigureAwait(false);
        return kept is { Document: { Length: > 0 } document } ? document : NoSuchBattleReply;
    }
}
