/*
 * Fights arena and campaign battles and pays for them. Each handler reads the slot order from a
 * "/"-joined body, then does its work inside one ChangeAsync call, so cost, fight, rewards and
 * counters belong to the same change of the player. Finish levels the player up, records in the
 * book what the battle earned and builds the reply; a battle that may not be fought goes to
 * Refused instead. DoubleReward later pays from those book entries, once for each battle.
 * RivalAsync supplies arena opponents, reusing armies built earlier.
 */
using System.Security.Cryptography;
using Brigade.Server.Battles;
using Brigade.Server.Protocol;
using Brigade.Server.Storage;
using Brigade.Wire.Protocol;
using GameModel;
using Task = System.Threading.Tasks.Task;

namespace Brigade.Server.Game;

public sealed partial class GameService
{
    public const string FreeBattleData = "freeBattle";
    /// <summary>
    /// The most one battle can move a rating; between equal ratings a win or a loss moves it by
    /// half of this, 16.
    /// </summary>
    private const double EloK = 32;

    private readonly BattleEngine _engine = new();
    /// <summary>
    /// Opponents' armies already built, looked up by row version and rules so that a change in
    /// either is not answered with an old army.
    /// </summary>
    private readonly RivalArmies _rivals = new(4096);

    private void RegisterBattles()
    {
        var players = Players("battles");
        players.On(RequestNames.Battle, ArenaBattle);
        players.On(RequestNames.BattleCampaign, CampaignBattle);
        players.On(RequestNames.DoubleReward, DoubleReward);
    }

    /// <summary>
    /// Drawn from the cryptographic generator, so a seed cannot be worked out from the clock or
    /// from earlier seeds.
    /// </summary>
    private static ulong NewSeed() => BitConverter.ToUInt64(RandomNumberGenerator.GetBytes(8));

    /// <summary>Numbers of a "/"-joined body; a part that is not a number reads as −1.</summary>
    private static int[] Numbers(string[] parts, int from, int count)
    {
        var list = new int[count];
        // Missing parts also read as −1, so the result has count entries however short the body
        // is: "3/x" with from 0 and count 3 gives 3, −1, −1.
        for (var i = 0; i < count; i++)
            list[i] = from + i < parts.Length && TryInt(parts[from + i], out var v) ? v : -1;
        return list;
    }

    private async Task<string> ArenaBattle(PlayerLink link, string body, CancellationToken ct)
    {
        var parts = body.Split('/');
        var order = Numbers(parts, 0, BattleEngine.Slots);
        // What follows the slot numbers is joined again with "/", so data that itself holds a
        // slash arrives whole.
        var data = parts.Length > BattleEngine.Slots ? string.Join('/', parts.Skip(BattleEngine.Slots)) : "";
        // The day's award places are taken before this battle can move a rating.
        await EnsureAwardRecordedAsync(ct).ConfigureAwait(false);
        // Only the rating is needed before the change, to find the opponents: the one kept with the player's
        // opened record will do, else the row is read. The record itself is read, and opened, inside the change.
        var id = link.PlayerId!.Value;
        var rating = _openRecords.Rating(id);
        if (rating is null)
        {
            if (await _store.GetPlayerAsync(id, ct).ConfigureAwait(false) is not { } me)
                return NotConnectedReply;
            rating = me.Rating;
        }

        var seed = NewSeed();
        // Choices around the battle draw from their own numbers, so they say nothing of the battle's.
        var rng = new BattleRandom(NewSeed());
        // The opponent is read before the change; its deck may move on meanwhile, which a battle can ignore.
        CardInBattle?[]? enemy = null;
        // Stays null when no stored opponent is used; the rating step then takes the player's own
        // rating, which makes the expected score 0.5.
        double? enemyRating = null;
        (long? Id, string Name) rivalName = (null, "");
        var candidates = await _store.FindOpponentsAsync(id, rating.Value, 10, ct).ConfigureAwait(false);
        // One candidate is drawn. If it cannot field an army no other is tried, and the battle
        // falls back to an army made for the player's level.
        if (candidates.Count > 0
            && await RivalAsync(candidates[rng.Next(candidates.Count)], ct).ConfigureAwait(false) is { } rival)
        {
            enemy = rival.Army;
            enemyRating = rival.Rating;
            rivalName = (rival.Id, rival.Name);
        }

        return await ChangeAsync(link, p =>
        {
            var now = Now;
            var u = p.User;
            var periodStart = ArenaClock.PeriodStart(now);
            // Two resets for a new period: todayBattles goes by the moment of the last battle, the
            // ad and paid counts by the period start kept in the book. Both must come before the
            // choice of free, ad or paid below.
            if (u.lastBattleMoment < periodStart)
                u.todayBattles = 0;
            if (p.Book.arenaPeriodStart != periodStart)
            {
                p.Book.arenaPeriodStart = periodStart;
                p.Book.adBattles = 0;
                p.Book.paidBattles = 0;
            }
            // The first card of the deck, or 0 for an empty deck. It steers both the generated
            // enemy and the country of a reward card.
            var general = p.Deck.cards.Count > 0 ? p.Deck.cards[0].id : 0;
            var enemyArmy = enemy ?? Armies.ForLevel(Rules, u.level, general, rng);
            var mine = Armies.FromDeck(Rules, p.Deck, order, u.level);

            var cost = Rules.commonParams!.continueArenaCost;
            // Tried in this order, so at most one holds: a free battle, then one for an ad if the
            // request asks for it and some are left, then gold. A negative cost switches paid
            // battles off.
            var free = u.todayBattles < ArenaClock.FreeBattles;
            var byAd = !free && data == FreeBattleData && p.Book.adBattles < ArenaClock.AdBattlesPerPeriod;
            var paid = !free && !byAd && cost >= 0 && u.gold >= cost;
            if (!free && !byAd && !paid)
            {
                return Refused(p, mine, enemyArmy, now);
            }
            if (byAd)
                p.Book.adBattles++;
            if (paid)
            {
                // Taken before goldBefore is read, so the price does not show in the reported gold
                // change and does not lower what a doubling pays.
                u.gold -= cost;
                p.Book.paidBattles++;
            }

            var outcome = _engine.Fight(mine, enemyArmy, seed);
            var result = Progression.Totals(u);
            var goldBefore = u.gold;
            var expBefore = u.exp;
            if (outcome.PlayerWon)
            {
                u.wins++;
                p.Book.arenaWins++;
                u.exp += Rules.battleExp!.win;
                u.winsWithoutGold++;
                u.winsWithoutCard++;
                // Counts wins since the last payment: with battles = 3, the third win pays and the
                // count starts again. A setting of 0 or less is treated as 1, so each win pays.
                if (u.winsWithoutGold >= Math.Max(1, Rules.battleGold!.battles))
                {
                    u.gold += Rules.battleGold.gold;
                    u.winsWithoutGold = 0;
                }
                PremiumBonus(u, mine);
                if (u.winsWithoutCard >= Math.Max(1, Rules.battleRewardCard!.battleWins))
                {
                    u.winsWithoutCard = 0;
                    result.cards!.Add(GiveCard(u, general, 1, rng));
                }
            }
            else
            {
                u.fails++;
                u.exp += Rules.battleExp!.fail;
            }
            var score = outcome.PlayerWon ? 1.0 : 0.0;
            // The Elo expectation. Equal ratings give 0.5, so a win adds 16 and a loss takes 16.
            // Against an opponent 400 higher it is 1/11, so a win adds about 29.1 and a loss takes
            // about 2.9. The result is kept at 0 or above.
            var expected = 1.0 / (1.0 + Math.Pow(10, ((enemyRating ?? p.Record.Rating) - p.Record.Rating) / 400.0));
            p.Record.Rating = Math.Max(0, p.Record.Rating + EloK * (score - expected));
            // Ad and paid battles count here too, so the total can pass the free number; the
            // remaining count below is therefore held at 0.
            u.todayBattles++;
            u.lastBattleMoment = now;

            var battle = Finish(p, result, outcome, mine, enemyArmy, goldBefore, expBefore, now);
            battle.remainBattles = Math.Max(0, ArenaClock.FreeBattles - u.todayBattles);
            // The three −1 stand where a campaign battle passes its campaign, city and area.
            return Kept(p, battle, outcome, now, rivalName.Id, enemy is null ? "" : rivalName.Name, -1, -1, -1);
        }, ct).ConfigureAwait(false);
    }

    /// <summary>
    /// The opponent found by the search, with the army of its stored deck, made once for each version of its row;
    /// null when it has no general to lead an army (or no longer exists).
    /// </summary>
    private async Task<(long Id, string Name, double Rating, CardInBattle?[] Army)?> RivalAsync(RatedPlayer candidate, CancellationToken ct)
    {
        // Read once, so that the lookups, the army and the kept entry go by the same rules even if
        // they are replaced during an await.
        var rules = Rules;
        var rival = _rivals.Find(candidate.Id, candidate.Version, rules);
        if (rival is null)
        {
            if (await _store.GetPlayerAsync(candidate.Id, ct).ConfigureAwait(false) is not { } row)
                return null;
            var makings = RivalArmies.MakingsOf(row.UserJson);
            // A row gets a new version even when nothing that shapes the army has changed, so an
            // army with the same makings is looked for before the record is opened and a new one
            // is built.
            rival = _rivals.FindSame(candidate.Version, rules, row.Name, row.Id, makings);
            if (rival is null)
            {
                var army = PlayerContext.TryOpen(row) is { Deck.cards: [{ } general, ..] } opponent && Armies.IsGeneral(general.id)
                    ? Armies.FromStoredDeck(rules, opponent.Deck, opponent.User.level)
                    : null;
                // Kept even when the army is null, so a player without a general is not read and
                // opened again for the same version.
                rival = new RivalArmies.Rival(row.Id, row.Name, army);
                _rivals.Keep(candidate.Version, rules, makings, rival);
            }
        }
        // The rating is the search's own, as fresh as it gets: it moves with every battle, the deck seldom.
        return rival.Army is { } enemy ? (rival.Id, rival.Name, candidate.Rating, enemy) : null;
    }

    private async Task<string> CampaignBattle(PlayerLink link, string body, CancellationToken ct)
    {
        var parts = body.Split('/');
        // The body starts with campaign, city and area, and the slot order follows from the fourth
        // part.
        var where = Numbers(parts, 0, 3);
        var order = Numbers(parts, 3, BattleEngine.Slots);
        var seed = NewSeed();
        return await ChangeAsync(link, p =>
        {
            var now = Now;
            var u = p.User;
            var (c, city, area) = (where[0], where[1], where[2]);
            var campaigns = Rules.campaigns!;
            var mine = Armies.FromDeck(Rules, p.Deck, order, u.level);
            // Must run before stars is indexed below: it makes sure there is an entry for each
            // area the rules hold.
            var stars = NormalizeCampaigns(u);
            // The bounds are tested from the outside in, and AreaOpen comes last because it
            // indexes without checks. Parts that were missing or not numbers are −1 and are
            // refused here.
            if (c < 0 || c >= campaigns.Count || city < 0 || city >= campaigns[c].Count
                || campaigns[c][city].areas is not { } areas || area < 0 || area >= areas.Count
                || !AreaOpen(stars[c], city, area))
            {
                return Refused(p, mine, new CardInBattle?[BattleEngine.Slots], now, keepArena: true);
            }
            var had = stars[c][city][area];
            var levels = areas[area];
            // Stars already held choose the level: none fights level 0, one fights level 1, two
            // fight level 2, capped at the last level the area has.
            var difficulty = Math.Min(Math.Min(had, 2), levels.Count - 1);
            var enemy = Armies.FromArea(Rules, levels[difficulty]);
            if (enemy[0] is null)
            {
                return Refused(p, mine, enemy, now, keepArena: true);
            }

            var outcome = _engine.Fight(mine, enemy, seed);
            var result = Progression.Totals(u);
            var goldBefore = u.gold;
            var expBefore = u.exp;
            var earned = 0;
            // Worked out before wins is raised, since afterwards the count would no longer be 0.
            var firstWin = outcome.PlayerWon && u.wins == 0 && u.level <= 1;
            if (outcome.PlayerWon)
            {
                u.wins++;
                u.exp += Rules.battleExp!.win;
                u.gold += Math.Max(0, levels[difficulty].reward_gold);
                PremiumBonus(u, mine);
                // Comes after the win's and the premium cards' experience are added and before
                // Finish calls LevelUp, so it acts on the full sum before any level is reached.
                if (firstWin)
                    Progression.KeepAtFirstLevel(Rules, u);
                // One star for the win, one if the general keeps at least half its health, one if
                // no army card was lost. Doubling avoids rounding: 8 of 15 gives 16 ≥ 15 and earns
                // the star, 7 of 15 gives 14 and does not.
                earned = 1
                    + (outcome.PlayerGeneralHpLeft * 2 >= outcome.PlayerGeneralHpStart ? 1 : 0)
                    + (outcome.PlayerArmyLost == 0 ? 1 : 0);
                // The best result stands, so a poorer win later takes no stars away.
                stars[c][city][area] = Math.Max(had, earned);
            }
            else
            {
                u.fails++;
                u.exp += Rules.battleExp!.fail;
            }
            var battle = Finish(p, result, outcome, mine, enemy, goldBefore, expBefore, now);
            // Set after Finish, which clears this flag for each battle; set earlier it would be
            // lost, and DoubleReward would not hold the player at the first level.
            p.Book.lastBattleFirstWin = firstWin;
            battle.stars = earned;
            return Kept(p, battle, outcome, now, null, "", c, city, area);
        }, ct).ConfigureAwait(false);
    }

    /// <summary>Makes the stored stars the shape of the campaigns in the rules, keeping what is there.</summary>
    private List<List<List<int>>> NormalizeCampaigns(User u)
    {
        // Lists are lengthened and not cut, and null ones become empty. The list returned is the
        // player's own, so a star written into it is written to the record.
        u.campaigns ??= [];
        var campaigns = Rules.campaigns!;
        while (u.campaigns.Count < campaigns.Count)
            u.campaigns.Add([]);
        for (var c = 0; c < campaigns.Count; c++)
        {
            var cities = u.campaigns[c] ??= [];
            while (cities.Count < campaigns[c].Count)
                cities.Add([]);
            for (var i = 0; i < campaigns[c].Count; i++)
            {
                var areas = cities[i] ??= [];
                while (areas.Count < (campaigns[c][i].areas?.Count ?? 0))
                    areas.Add(0);
            }
        }
        return u.campaigns;
    }

    /// <summary>
    /// An area may be fought when it is not yet liberated (three stars) and it is the first, already has a
    /// star, or the area before it (for a city's first area, the last of the city before) has two stars.
    /// </summary>
    public static bool AreaOpen(List<List<int>> cities, int city, int area)
    {
        // City and area must already be within the lists; CampaignBattle sees to that with
        // NormalizeCampaigns and its bounds test.
        var stars = cities[city][area];
        if (stars >= 3)
            return false;
        if (stars >= 1 || (city == 0 && area == 0))
            return true;
        if (area > 0)
            return cities[city][area - 1] >= 2;
        // The first area of city 0 has returned above, so city is at least 1 here. A previous city
        // ending in [1, 2] opens this one, one ending in [3, 1] does not, and one with no areas
        // keeps it closed.
        var previous = cities[city - 1];
        return previous.Count > 0 && previous[^1] >= 2;
    }

    private void PremiumBonus(User u, CardInBattle?[] army)
    {
        // Counts cards in the army that fought, not the whole collection: 3 premium cards at 2
        // gold each add 6. Both callers run this on a win before Finish, so a doubling pays it
        // again.
        var premiumCards = army.Count(f => f is { Premium: 1 });
        u.gold += premiumCards * Math.Max(0, Rules.commonParams!.premiumCardBonusFarm);
        u.exp += premiumCards * Math.Max(0, Rules.commonParams.premiumCardBonusExp);
    }

    private CardMini GiveCard(User u, int general, int level, BattleRandom rng)
    {
        var country = Armies.IsGeneral(general) ? general : 0;
        // Ids run from one to five above the general's id, or 1 to 5 when the first card is no
        // general. The card goes to the reserve of the first deck, so it does not join the army by
        // itself.
        var card = new CardMini { id = country + 1 + rng.Next(5), level = level, p = 0 };
        u.decks[0].reserve.Add(new CardV3(card.id, card.level, card.p));
        return card;
    }

    private Battle Finish(PlayerContext p, BackpackResult result, BattleOutcome outcome, CardInBattle?[] mine, CardInBattle?[] enemy,
        int goldBefore, int expBefore, int now)
    {
        var u = p.User;
        // A doubling pays the battle's own gold and experience again, not the rewards of levels it reached.
        var battleGold = Math.Max(0, u.gold - goldBefore);
        var battleExp = Math.Max(0, u.exp - expBefore);
        // The two amounts above are fixed before this call. If the battle earned 20 gold and a
        // level gives 50, the reply reports 70 while a doubling pays 20.
        var reached = Progression.LevelUp(Rules, u, now);
        var cards = result.cards;
        // Totals are taken again because levelling may have changed them; the cards won are
        // carried over from the earlier result.
        result = Progression.Totals(u);
        result.cards = cards;
        result.reward = reached;
        result.deltaGold = u.gold - goldBefore;
        result.deltaExp = u.exp - expBefore;
        // Raised before it is used as the id, so the first battle gets 1 and 0 is left to mean
        // that there was none, as DoubleReward reads it.
        p.Book.battleCounter++;
        p.Book.lastBattleId = p.Book.battleCounter;
        p.Book.lastBattleGold = battleGold;
        p.Book.lastBattleExp = battleExp;
        p.Book.lastBattleDoubled = false;
        p.Book.lastBattleFirstWin = false;
        return new Battle
        {
            disposition = [Armies.Disposition(mine), Armies.Disposition(enemy)],
            actions = outcome.Steps.Select(ToAction).ToList(),
            total_wins = u.wins,
            total_fails = u.fails,
            arenaDropMoment = ArenaClock.DropMoment(now),
            lastBattleMoment = u.lastBattleMoment,
            todayBattles = u.todayBattles,
            remainAdBattles = ArenaClock.AdBattlesLeft(p.Book.arenaPeriodStart, p.Book.adBattles, now),
            profileResult = result,
        };
    }

    private static ActionDef ToAction(BattleStep s) => new()
    {
        action = s.Action,
        actorDeck = s.ActorSide,
        actorId = s.ActorSlot,
        effects = s.Effects.Select(e => new EffectDef { deck = e.Side, id = e.Slot, attack = e.Attack, hp = e.Hp, icon = e.Icon }).ToList(),
    };

    /// <summary>
    /// A battle that is not fought: the board shows both sides and ends at once in a fail, and the totals
    /// in it are the player's unchanged ones, so applying it changes nothing.
    /// </summary>
    private string Refused(PlayerContext p, CardInBattle?[] mine, CardInBattle?[] enemy, int now, bool keepArena = false)
    {
        // Nothing of the player is changed here. With keepArena, as campaign refusals pass it, the
        // remaining free arena battles are reported as 0.
        var u = p.User;
        var result = Progression.Totals(u, -1);
        return WireText.Write(new Battle
        {
            disposition = [Armies.Disposition(mine), Armies.Disposition(enemy)],
            actions = [new ActionDef { action = BattleStep.Fail, actorDeck = 1, actorId = 0, effects = [] }],
            total_wins = u.wins,
            total_fails = u.fails,
            arenaDropMoment = ArenaClock.DropMoment(now),
            lastBattleMoment = u.lastBattleMoment,
            todayBattles = u.todayBattles,
            remainBattles = keepArena ? 0 : Math.Max(0, ArenaClock.FreeBattles - u.todayBattles),
            remainAdBattles = ArenaClock.AdBattlesLeft(p.Book.arenaPeriodStart, p.Book.adBattles, now),
            profileResult = result,
        });
    }

    private Task<string> DoubleReward(PlayerLink link, string body, CancellationToken ct) =>
        ChangeAsync(link, p =>
        {
            var u = p.User;
            // With no battle fought yet, or the last one already doubled, the reply carries the
            // totals and nothing is paid. A lost battle can be doubled too, for the experience it
            // gave.
            if (p.Book.lastBattleId == 0 || p.Book.lastBattleDoubled)
                return WireText.Write(Progression.Totals(u, -1));
            var now = Now;
            var goldBefore = u.gold;
            var expBefore = u.exp;
            u.gold += p.Book.lastBattleGold;
            u.exp += p.Book.lastBattleExp;
            // The extra experience is held to the same first-level rule as the battle itself,
            // again before LevelUp.
            if (p.Book.lastBattleFirstWin)
                Progression.KeepAtFirstLevel(Rules, u);
            var reached = Progression.LevelUp(Rules, u, now);
            // Set in the same change as the payment, so a repeated request finds it and is not
            // paid; the next battle's Finish clears it.
            p.Book.lastBattleDoubled = true;
            var result = Progression.Totals(u);
            result.reward = reached;
            result.deltaGold = u.gold - goldBefore;
            result.deltaExp = u.exp - expBefore;
            return WireText.Write(result);
        }, ct);
}
