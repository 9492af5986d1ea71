using Brigade.Server.Protocol;
using Brigade.Server.Storage;
using Brigade.Wire.Protocol;
using GameModel;
using Task = System.Threading.Tasks.Task;

namespace Brigade.Server.Game;

public sealed partial class GameService
{
    private static readonly string[] RewardTypes = ["", "buster", "backpack", "gold", "premium"];

    private void RegisterContentEditors()
    {
        var admin = Administrators("editors");
        admin.OnPrefix(RequestNames.UpdateCardJson, Forbidden, UpdateCard);
        admin.On(RequestNames.UpdateBackpackContent, Forbidden, (link, admin, body, ct) =>
            EditAsync(admin, "updateBackpackContent", body, rules =>
                WireText.TryRead<List<BackpackContent>>(body, out var list) && list.Count == 3 && list.All(ValidBackpack)
                && Set(() => rules.backpackContent = list), ct));
        admin.On(RequestNames.UpdateLevels, Forbidden, (link, admin, body, ct) =>
            EditAsync(admin, "updateLevels", body, rules =>
                WireText.TryRead<List<Level>>(body, out var list) && ValidLevels(list) && Set(() => rules.levels = list), ct));
        admin.On(RequestNames.UpdateRulesPart, Forbidden, (link, admin, body, ct) =>
            EditAsync(admin, "updateRulesPart", body, rules => WireText.TryRead<Rules>(body, out var part) && ApplyRulesPart(rules, part), ct));
        admin.On(RequestNames.UpdateArea, Forbidden, (link, admin, body, ct) =>
            EditAsync(admin, "updateArea", body, rules => WireText.TryRead<AreaUpdate>(body, out var update) && ApplyArea(rules, update), ct));
    }

    private static bool Set(Action assign)
    {
        assign();
        return true;
    }

    /// <summary>Edits the rules in force; the change is logged when it took.</summary>
    private async Task<string> EditAsync(PlayerRecord admin, string action, string body, Func<Rules, bool> edit, CancellationToken ct)
    {
        if (!await _content.EditRulesAsync(_store, edit, ct).ConfigureAwait(false))
            return Invalid;
        await AuditAsync(admin, null, action, body, ct).ConfigureAwait(false);
        return "OK";
    }

    private static bool ValidPrizes(List<PValue>? prizes) => prizes is null || prizes.All(p => p is not null && p.p is >= 0 and <= 100 && p.value >= 0);

    private static bool ValidBackpack(BackpackContent? b) =>
        b is not null && b.cost >= 0 && ValidPrizes(b.premium) && ValidPrizes(b.exp) && ValidPrizes(b.gold)
        && ValidPrizes(b.cards) && (b.cards is null || b.cards.All(c => c.value <= 3));

    /// <summary>Levels numbered 1, 2, 3 … in order, their experience never falling, rewards of the known kinds.</summary>
    private static bool ValidLevels(List<Level> levels) =>
        levels.Count > 0
        && levels.Select((l, i) => l is not null && l.number == i + 1 && l.exp >= 0 && l.rewardValue >= 0 && RewardTypes.Contains(l.rewardType ?? "")).All(ok => ok)
        && levels.Zip(levels.Skip(1)).All(pair => pair.First.exp <= pair.Second.exp);

    private async Task<string> UpdateCard(PlayerLink link, PlayerRecord admin, string body, CancellationToken ct)
    {
        var slash = body.IndexOf('/');
        if (slash < 0 || !int.TryParse(body[..slash], System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var id)
            || !WireText.TryRead<CardType>(body[(slash + 1)..], out var card))
            return Invalid;
        return await EditAsync(admin, "updateCardJson/" + Num(id), body[(slash + 1)..], rules =>
        {
            var types = rules.cardTypes!;
            if (card.cardDefs is not { Length: 3 } || card.cardDefs.Any(d => d is null || d.hp <= 0 || d.attack < 0 || d.sell < 0)
                || card.upgradeCost is not { Length: 2 } || card.upgradeCost.Any(c => c is null || c.gold < 0)
                || card.title is not { Length: 3 })
                return false;
            // A new card (number −1) goes to the end of the list; its number is its place.
            if (id == -1)
            {
                card.id = types.Count;
                types.Add(card);
                return true;
            }
            if (id < 0 || id >= types.Count)
                return false;
            card.id = id;
            types[id] = card;
            return true;
        }, ct).ConfigureAwait(false);
    }

    private static bool ApplyRulesPart(Rules rules, Rules part)
    {
        if (part.commonParams is { } common && (common.maxMessageLength <= 0 || common.chatSize <= 0 || common.chatUpdateTime <= 0
            || common.maxCouponsPerDay < 0 || common.continueArenaCost < 0 || common.freeBackpackTimer < 0 || common.chatMinimumDelta < 0))
            return false;
        if (part.arenaRewards is { } rewards && rewards.Any(r => r is null || r.from < 1 || r.to < r.from || r.gold < 0 || r.exp < 0))
            return false;
        rules.boosters = part.boosters ?? rules.boosters;
        rules.premium = part.premium ?? rules.premium;
        rules.real = part.real ?? rules.real;
        rules.battleGold = part.battleGold ?? rules.battleGold;
        rules.battleExp = part.battleExp ?? rules.battleExp;
        rules.battleRewardCard = part.battleRewardCard ?? rules.battleRewardCard;
        rules.commonParams = part.commonParams ?? rules.commonParams;
        rules.arenaRewards = part.arenaRewards ?? rules.arenaRewards;
        return true;
    }

    private static bool ApplyArea(Rules rules, AreaUpdate update)
    {
        var campaigns = rules.campaigns!;
        var types = rules.cardTypes!.Count;
        if (update.city is not { areas: { } areas } city || update.campaign_id < 0 || update.campaign_id >= campaigns.Count)
            return false;
        var cities = campaigns[update.campaign_id];
        if (update.city_id < 0 || update.city_id >= cities.Count || update.area_id < 0 || update.area_id >= areas.Count)
            return false;
        // Every step keeps its three difficulty levels, each an army of known cards led by a general.
        var playable = areas.All(levels => levels is { Count: 3 } && levels.All(a =>
            a is { cards: { Count: > 0 } cards } && a.reward_gold >= 0 && Armies.IsGeneral(cards[0].id)
            && cards.All(c => c is not null && (c.id == -1 || (c.id >= 0 && c.id < types && c.level is >= 1 and <= 3)))));
        if (!playable || city.title is not { Count: 3 })
            return false;
        cities[update.city_id] = city;
        return true;
    }
}
