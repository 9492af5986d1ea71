using Brigade.Server.Protocol;
using Brigade.Wire.Protocol;
using GameModel;
using Task = System.Threading.Tasks.Task;

namespace Brigade.Server.Game;

public sealed partial class GameService
{
    /// <summary>Places that earn an arena award.</summary>
    public const int AwardPlaces = 100;

    /// <summary>Names shown in the rating window.</summary>
    public const int RanksShown = 10;

    /// <summary>Places shown on each side of the player's own.</summary>
    public const int RanksAround = 2;

    /// <summary>Below this place the neighbours are not looked up: reading the table down to them would cost too much.</summary>
    public const int RanksAroundDepth = 1000;

    /// <summary>Rows read past the player's neighbours, where players of the same rating may stand before the player.</summary>
    private const int RanksTiesRead = 20;

    // The award moment whose places are known to be recorded, so most requests skip the store.
    private int _awardRecorded;

    private void RegisterRating()
    {
        var players = Players("rating");
        players.On(RequestNames.GetRanks, Ranks);
        players.On(RequestNames.GetArenaReward, ArenaAward);
    }

    /// <summary>The last award moment that has passed: midnight UTC of today.</summary>
    private int LastAwardMoment(int now) => ArenaClock.AwardMoment(now) - ArenaClock.Day;

    /// <summary>
    /// Records the places of the award that fell last, once. The first request after an award moment does
    /// it, before any battle of the new day can move a rating.
    /// </summary>
    private async Task EnsureAwardRecordedAsync(CancellationToken ct)
    {
        var moment = LastAwardMoment(Now);
        if (Volatile.Read(ref _awardRecorded) >= moment)
            return;
        await _store.RecordAwardPlacesAsync(moment, AwardPlaces, ct).ConfigureAwait(false);
        Volatile.Write(ref _awardRecorded, moment);
    }

    private ArenaReward? RewardFor(int place) => Rules.arenaRewards?.LastOrDefault(r => r is not null && r.from <= place && place <= r.to);

    private async Task<string> Ranks(PlayerLink link, string body, CancellationToken ct)
    {
        await EnsureAwardRecordedAsync(ct).ConfigureAwait(false);
        if (await ReadAsync(link, ct).ConfigureAwait(false) is not { } me)
            return NotConnectedReply;
        var moment = LastAwardMoment(Now);
        var awardPlace = me.Book.awardChecked < moment
            ? await _store.GetAwardPlaceAsync(moment, me.Record.Id, ct).ConfigureAwait(false)
            : null;
        var top = await _store.TopRatedAsync(RanksShown, ct).ConfigureAwait(false);
        return await ChangeAsync(link, p =>
        {
            var now = Now;
            var u = p.User;
            u.arenaResult ??= new ArenaResult();
            if (p.Book.awardChecked < moment)
            {
                p.Book.awardChecked = moment;
                if (awardPlace is { } place && RewardFor(place) is { } reward && (reward.gold > 0 || reward.exp > 0))
                {
                    u.arenaResult = new ArenaResult { gold = Math.Max(0, reward.gold), exp = Math.Max(0, reward.exp), timeout = moment };
                    u.arenaRewardPresent = true;
                }
            }
            // An award not collected before the next one falls is gone.
            if (u.arenaRewardPresent && now >= u.arenaResult.timeout + ArenaClock.Day)
            {
                u.arenaRewardPresent = false;
                u.arenaResult = new ArenaResult();
            }
            return "";
        }, ct).ConfigureAwait(false) is { } written && written != NotConnectedReply
            ? await RanksReply(link, top, ct).ConfigureAwait(false)
            : NotConnectedReply;
    }

    private async Task<string> RanksReply(PlayerLink link, IReadOnlyList<Storage.PlayerSummary> top, CancellationToken ct)
    {
        if (await ReadAsync(link, ct).ConfigureAwait(false) is not { } p)
            return NotConnectedReply;
        var place = await _store.CountRatedAboveAsync(p.Record.Rating, ct).ConfigureAwait(false) + 1;
        var around = new List<PlayerRank>();
        if (place <= RanksAroundDepth)
        {
            // Players of equal rating stand in the table's order, which is the order the award counts them in;
            // a few rows more find the player among them.
            var table = await _store.TopRatedAsync(place + RanksAround + RanksTiesRead, ct).ConfigureAwait(false);
            for (var i = 0; i < table.Count; i++)
            {
                if (table[i].Id == p.Record.Id)
                {
                    place = i + 1;
                    break;
                }
            }
            for (var i = Math.Max(0, place - 1 - RanksAround); i < Math.Min(table.Count, place + RanksAround); i++)
                around.Add(new PlayerRank { name = table[i].Name, place = i + 1 });
        }
        return WireText.Write(new Ranks
        {
            players = top.Select((t, i) => new PlayerRank { name = t.Name, place = i + 1 }).ToList(),
            rating = (int)Math.Round(p.Record.Rating),
            around = around,
            rank = place,
            arenaRewardPresent = p.User.arenaRewardPresent,
            arenaResult = p.User.arenaResult ?? new ArenaResult(),
            arenaAwardMoment = ArenaClock.AwardMoment(Now),
        });
    }

    private Task<string> ArenaAward(PlayerLink link, string body, CancellationToken ct) =>
        ChangeAsync(link, p =>
        {
            var now = Now;
            var u = p.User;
            var reply = new ArenaRewardResult { gold = u.gold, exp = u.exp };
            if (!u.arenaRewardPresent || u.arenaResult is not { } award || now >= award.timeout + ArenaClock.Day)
                return WireText.Write(reply);
            u.gold += award.gold;
            u.exp += award.exp;
            Progression.LevelUp(Rules, u, now);
            u.arenaResult = new ArenaResult { timeout = award.timeout };
            u.arenaRewardPresent = false;
            return WireText.Write(new ArenaRewardResult { gold = u.gold, exp = u.exp, goldDelta = award.gold, expDelta = award.exp });
        }, ct);
}
