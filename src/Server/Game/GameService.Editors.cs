/*
 * Lets administrators replace parts of the rules: cards, backpacks, levels, cities and shared
 * settings. The plain requests pass no version and answer with a bare word, while saveContent
 * names the version it was made against and gets a JSON answer with the reason for a refusal. Both
 * ways end in EditAsync, which hands an edit delegate to the content service and audits the edit
 * if it took. An edit returns null to accept, or an EditRefusal naming the field and the reason.
 * Edits check their whole document before they assign anything to the rules, and that order must
 * be kept.
 */
using System.Globalization;
using Brigade.Server.Protocol;
using Brigade.Server.Storage;
using Brigade.Wire.Protocol;
using GameModel;
using Task = System.Threading.Tasks.Task;

namespace Brigade.Server.Game;

public sealed partial class GameService
{
    /// <summary>
    /// Compared exactly by LevelsRefusal, case included: "gold" passes and "Gold" is refused.
    /// </summary>
    private static readonly string[] RewardTypes = ["", "buster", "backpack", "gold", "premium"];

    /// <summary>A content edit: the document read from a body, checked and applied to a copy of the rules.</summary>
    private delegate EditRefusal? ContentEdit(Rules rules, string body, bool stepsOnly);

    /// <summary>
    /// Drives both the registration of the plain requests and the dispatch in CheckedSave. A new
    /// part needs its name here and its own arm in EditOf, or it would be read as a city. Cards
    /// stay out because their body starts with a card number and CardEditAsync splits it.
    /// </summary>
    private static readonly string[] ContentParts =
        [RequestNames.UpdateBackpackContent, RequestNames.UpdateLevels, RequestNames.UpdateRulesPart, RequestNames.UpdateArea];

    private void RegisterContentEditors()
    {
        var admin = Administrators("editors");
        // The editors' first requests, answered "OK" or "INVALID" and made against whatever rules are in force.
        admin.OnPrefix(RequestNames.UpdateCardJson, Forbidden, async (link, admin, body, ct) =>
        {
            var (done, _) = await CardEditAsync(admin, body, null, ct).ConfigureAwait(false);
            return done.Done ? "OK" : Invalid;
        });
        foreach (var part in ContentParts)
        {
            // Looked up once per part, and each handler captures its own edit. The handler passes
            // false for stepsOnly, so a city step sent as null is refused here with
            // ThreeDifficulties.
            var edit = EditOf(part);
            admin.On(part, Forbidden, async (link, admin, body, ct) =>
                (await EditAsync(admin, part, body, null, rules => edit(rules, body, false), ct).ConfigureAwait(false)).Done ? "OK" : Invalid);
        }
        admin.OnPrefix(RequestNames.SaveContent, JsonRefusal(new EditRefusal("", Forbidden)), CheckedSave);
    }

    /// <summary>
    /// In each arm the order is read, check, assign: the right side of ?? runs only when the check
    /// returned null. The body is read again on every call of the edit, which matters for cities,
    /// since ApplyArea writes into the document it was given. The last arm takes any name not
    /// matched above it.
    /// </summary>
    private static ContentEdit EditOf(string part) => part switch
    {
        RequestNames.UpdateBackpackContent => (rules, body, _) => WireText.TryRead<List<BackpackContent>>(body, out var list)
            ? BackpacksRefusal(list) ?? Assign(() => rules.backpackContent = list)
            : Unreadable,
        RequestNames.UpdateLevels => (rules, body, _) => WireText.TryRead<List<Level>>(body, out var list)
            ? LevelsRefusal(list) ?? Assign(() => rules.levels = list)
            : Unreadable,
        RequestNames.UpdateRulesPart => (rules, body, _) => WireText.TryRead<Rules>(body, out var part) ? ApplyRulesPart(rules, part) : Unreadable,
        _ => (rules, body, stepsOnly) => WireText.TryRead<AreaUpdate>(body, out var update) ? ApplyArea(rules, update, stepsOnly) : Unreadable,
    };

    private static readonly EditRefusal Unreadable = new("", EditReasons.Unreadable);

    /// <summary>
    /// Turns an assignment into an expression with the value null, so that it can stand to the
    /// right of ?? and report acceptance.
    /// </summary>
    private static EditRefusal? Assign(Action assign)
    {
        assign();
        return null;
    }

    /// <summary>
    /// The version stays 0 when the request is turned away before any edit was tried; Answer passes
    /// the outcome's version instead.
    /// </summary>
    private static string JsonRefusal(EditRefusal refusal, int version = 0) =>
        WireText.Write(new EditorSaveResult { result = "ERROR", version = version, error = refusal.Reason, field = refusal.Field });

    /// <summary>
    /// "saveContent/" + version + "/" + a content request with its argument: the same edit, made only when the rules
    /// are still at that version, and answered with the new version (and a saved card's number) or the reason.
    /// A city's steps sent as null are kept as they are, so an editor sends only the steps it changed.
    /// </summary>
    private async Task<string> CheckedSave(PlayerLink link, PlayerRecord admin, string body, CancellationToken ct)
    {
        var slash = body.IndexOf('/');
        // Refuses a body with no slash or with nothing before it. NumberStyles.None takes digits
        // only, so "12/…" gives version 12, while "-1/…", "+12/…" and " 12/…" are unreadable.
        if (slash <= 0 || !int.TryParse(body[..slash], NumberStyles.None, CultureInfo.InvariantCulture, out var version))
            return JsonRefusal(Unreadable);
        var rest = body[(slash + 1)..];
        if (rest.StartsWith(RequestNames.UpdateCardJson, StringComparison.Ordinal))
        {
            // What follows the request name has the same form as the plain request's body, number,
            // slash and card, so CardEditAsync serves both.
            var (outcome, id) = await CardEditAsync(admin, rest[RequestNames.UpdateCardJson.Length..], version, ct).ConfigureAwait(false);
            return Answer(outcome, id);
        }
        foreach (var part in ContentParts)
        {
            // The name must end the text or be followed by a slash, so that a longer name with the
            // same beginning is not taken for this part: for a part "ab", both "ab" and "ab/x"
            // match and "abc/x" does not.
            if (!rest.StartsWith(part, StringComparison.Ordinal) || (rest.Length > part.Length && rest[part.Length] != '/'))
                continue;
            var document = rest.Length > part.Length ? rest[(part.Length + 1)..] : "";
            var edit = EditOf(part);
            // True lets null city steps keep the ones in force. The −1 says that no card number
            // belongs to this answer.
            return Answer(await EditAsync(admin, part, document, version, rules => edit(rules, document, true), ct).ConfigureAwait(false), -1);
        }
        return JsonRefusal(Unreadable);
    }

    /// <summary>
    /// A refusal carries the outcome's version too, so the editor learns it either way.
    /// </summary>
    private static string Answer(RulesEditOutcome outcome, int id) => outcome.Refusal is { } refusal
        ? JsonRefusal(refusal, outcome.Version)
        : WireText.Write(new EditorSaveResult { result = "OK", version = outcome.Version, id = id });

    /// <summary>Edits the rules in force; the change is logged when it took.</summary>
    private async Task<RulesEditOutcome> EditAsync(PlayerRecord admin, string action, string body, int? version, Func<Rules, EditRefusal?> edit, CancellationToken ct)
    {
        var outcome = await _content.EditRulesAsync(_store, version, edit, ct).ConfigureAwait(false);
        if (outcome.Done)
            await AuditAsync(admin, null, action, body, ct).ConfigureAwait(false);
        return outcome;
    }

    /// <summary>Body: the card's number, "/", the card. A new card (number −1) goes to the end of the list; its number is its place.</summary>
    private async Task<(RulesEditOutcome Outcome, int Id)> CardEditAsync(PlayerRecord admin, string body, int? version, CancellationToken ct)
    {
        var slash = body.IndexOf('/');
        // The sign is allowed here, unlike in the version, because −1 asks for a new card. A body
        // starting with the slash passes the first test but fails on the empty number.
        if (slash < 0 || !int.TryParse(body[..slash], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id)
            || !WireText.TryRead<CardType>(body[(slash + 1)..], out var card))
            return (new RulesEditOutcome(_content.Rules.version, Unreadable), -1);
        // Set from inside the edit when the card is accepted, so after a failed check it is still
        // −1.
        var saved = -1;
        var outcome = await EditAsync(admin, "updateCardJson/" + Num(id), body[(slash + 1)..], version, rules =>
        {
            var types = rules.cardTypes!;
            if (CardRefusal(card) is { } refusal)
                return refusal;
            if (id == -1)
            {
                // The number in the document is overwritten, which keeps a card's id equal to its
                // index; Upgrade and Sell look cards up by that. With 40 cards at 0 to 39 the new
                // one becomes 40.
                card.id = types.Count;
                types.Add(card);
            }
            else if (id < 0 || id >= types.Count)
            {
                // The number just past the end is refused as well: with 40 cards, 40 is no such
                // card, and only −1 appends.
                return new EditRefusal("id", EditReasons.NoSuchCard);
            }
            else
            {
                // The number from the request wins over the one in the document, again so that id
                // and index agree.
                card.id = id;
                types[id] = card;
            }
            saved = card.id;
            return null;
        }, ct).ConfigureAwait(false);
        return (outcome, saved);
    }

    /// <summary>
    /// Returns the first problem found, or null. The lengths are checked first because the loops
    /// below index without looking, and other code relies on them: Sell reads cardDefs[level − 1]
    /// for levels 1 to 3, and Upgrade reads upgradeCost[level − 1] for levels 1 and 2.
    /// </summary>
    private static EditRefusal? CardRefusal(CardType card)
    {
        if (card.title is not { Length: 3 })
            return new EditRefusal("title", EditReasons.ThreeTitles);
        if (card.cardDefs is not { Length: 3 })
            return new EditRefusal("cardDefs", EditReasons.ThreeLevels);
        if (card.upgradeCost is not { Length: 2 })
            return new EditRefusal("upgradeCost", EditReasons.TwoUpgrades);
        for (int i = 0; i < 3; i++)
        {
            var d = card.cardDefs[i];
            if (d is null)
                return new EditRefusal($"cardDefs[{i}]", EditReasons.ThreeLevels);
            if (d.hp <= 0)
                return new EditRefusal($"cardDefs[{i}].hp", EditReasons.AboveZero);
            if (d.attack < 0)
                return new EditRefusal($"cardDefs[{i}].attack", EditReasons.NotNegative);
            if (d.sell < 0)
                return new EditRefusal($"cardDefs[{i}].sell", EditReasons.NotNegative);
        }
        for (int i = 0; i < 2; i++)
        {
            // The pattern fails for a missing entry as well as for a negative price, and both are
            // reported on the gold field.
            if (card.upgradeCost[i] is not { gold: >= 0 })
                return new EditRefusal($"upgradeCost[{i}].gold", EditReasons.NotNegative);
        }
        return null;
    }

    /// <summary>
    /// A null list passes, as a kind of prize the backpack does not give. The caller sets the
    /// highest value in most: 3 for cards, where the value is a card level, and int.MaxValue
    /// elsewhere, which no value can exceed.
    /// </summary>
    private static EditRefusal? PrizesRefusal(string field, List<PValue>? prizes, int most)
    {
        for (int i = 0; prizes is not null && i < prizes.Count; i++)
        {
            if (prizes[i] is not { } p)
                return new EditRefusal($"{field}[{i}]", EditReasons.Unreadable);
            if (p.p is < 0 or > 100)
                return new EditRefusal($"{field}[{i}].p", EditReasons.Percent);
            if (p.value < 0)
                return new EditRefusal($"{field}[{i}].value", EditReasons.NotNegative);
            if (p.value > most)
                return new EditRefusal($"{field}[{i}].value", EditReasons.CardLevel);
        }
        return null;
    }

    /// <summary>
    /// The document is the list itself, so field paths start with the index. A card prize of value
    /// 4, first in the second backpack, is reported as "[1].cards[0].value" with CardLevel.
    /// </summary>
    private static EditRefusal? BackpacksRefusal(List<BackpackContent> list)
    {
        if (list.Count != 3)
            return new EditRefusal("", EditReasons.ThreeBackpacks);
        for (int k = 0; k < 3; k++)
        {
            if (list[k] is not { } b)
                return new EditRefusal($"[{k}]", EditReasons.Unreadable);
            if (b.cost < 0)
                return new EditRefusal($"[{k}].cost", EditReasons.NotNegative);
            // A backpack that can give nothing would take the player's backpack for no prize at all.
            if (new[] { b.premium, b.exp, b.cards, b.gold }.All(prizes => prizes is not { Count: > 0 }))
                return new EditRefusal($"[{k}]", EditReasons.NoPrize);
            // The chain stops at the first refusal, so a fault in premium hides one in gold until
            // it is corrected.
            var refusal = PrizesRefusal($"[{k}].premium", b.premium, int.MaxValue) ?? PrizesRefusal($"[{k}].exp", b.exp, int.MaxValue)
                ?? PrizesRefusal($"[{k}].cards", b.cards, 3) ?? PrizesRefusal($"[{k}].gold", b.gold, int.MaxValue);
            if (refusal is not null)
                return refusal;
        }
        return null;
    }

    /// <summary>Levels numbered 1, 2, 3 … in order, each taking more experience than the one before, rewards of the known kinds.</summary>
    private static EditRefusal? LevelsRefusal(List<Level> levels)
    {
        if (levels.Count == 0)
            return new EditRefusal("", EditReasons.NoLevels);
        for (int i = 0; i < levels.Count; i++)
        {
            var l = levels[i];
            if (l is null)
                return new EditRefusal($"[{i}]", EditReasons.Unreadable);
            // The number must be the index plus one, so a gap, a repeat or a swapped pair is
            // caught at the first level out of place.
            if (l.number != i + 1)
                return new EditRefusal($"[{i}].number", EditReasons.LevelOrder);
            if (l.exp < 0)
                return new EditRefusal($"[{i}].exp", EditReasons.NotNegative);
            // The level before was found non-null on the previous pass. Equal values are refused
            // too: experience 0, 100, 100 fails at "[2].exp".
            if (i > 0 && l.exp <= levels[i - 1].exp)
                return new EditRefusal($"[{i}].exp", EditReasons.LevelExp);
            if (!RewardTypes.Contains(l.rewardType ?? ""))
                return new EditRefusal($"[{i}].rewardType", EditReasons.RewardKind);
            if (l.rewardValue < 0)
                return new EditRefusal($"[{i}].rewardValue", EditReasons.NotNegative);
        }
        return null;
    }

    /// <summary>
    /// A section that is null is skipped, since ApplyRulesPart then keeps the one in force.
    /// </summary>
    private static EditRefusal? RulesPartRefusal(Rules part)
    {
        if (part.commonParams is { } c)
        {
            (string Name, int Value, bool Positive)[] numbers =
            [
                ("maxMessageLength", c.maxMessageLength, true), ("chatSize", c.chatSize, true), ("chatUpdateTime", c.chatUpdateTime, true),
                ("maxCouponsPerDay", c.maxCouponsPerDay, false), ("continueArenaCost", c.continueArenaCost, false),
                ("freeBackpackTimer", c.freeBackpackTimer, false), ("chatMinimumDelta", c.chatMinimumDelta, false),
            ];
            // Positive marks the settings that must be above zero; the others may be 0. So a
            // chatSize of 0 is refused, while a maxCouponsPerDay of 0 passes and makes UseCoupon
            // answer OVERLOAD to otherwise valid codes.
            foreach (var (name, value, positive) in numbers)
            {
                if (positive ? value <= 0 : value < 0)
                    return new EditRefusal("commonParams." + name, positive ? EditReasons.AboveZero : EditReasons.NotNegative);
            }
        }
        // The null test sits in the loop condition, so a missing section ends the loop before its
        // first pass. The loops below work alike.
        for (int i = 0; part.arenaRewards is { } rewards && i < rewards.Count; i++)
        {
            var r = rewards[i];
            if (r is null)
                return new EditRefusal($"arenaRewards[{i}]", EditReasons.Unreadable);
            if (r.from < 1)
                return new EditRefusal($"arenaRewards[{i}].from", EditReasons.PlaceFrom);
            // Both ends belong to the range, so from 1 to 1 is a single place. After a range 1–3,
            // one starting at 3 is refused as overlapping, while 4 or 5 passes: gaps are allowed.
            if (r.to < r.from)
                return new EditRefusal($"arenaRewards[{i}].to", EditReasons.PlaceTo);
            if (r.gold < 0)
                return new EditRefusal($"arenaRewards[{i}].gold", EditReasons.NotNegative);
            if (r.exp < 0)
                return new EditRefusal($"arenaRewards[{i}].exp", EditReasons.NotNegative);
            // A place finds its reward by the first range that holds it: ranges out of order or overlapping hide rewards.
            if (i > 0 && rewards[i - 1] is { } before && r.from <= before.to)
                return new EditRefusal($"arenaRewards[{i}].from", EditReasons.PlaceOrder);
        }
        for (int i = 0; part.boosters is { } boosters && i < boosters.Count; i++)
        {
            if (boosters[i] is not { } b)
                return new EditRefusal($"boosters[{i}]", EditReasons.Unreadable);
            if (b.cost < 0)
                return new EditRefusal($"boosters[{i}].cost", EditReasons.NotNegative);
            if (b.size <= 0)
                return new EditRefusal($"boosters[{i}].size", EditReasons.AboveZero);
        }
        for (int i = 0; part.premium is { } premium && i < premium.Count; i++)
        {
            if (premium[i] is not { } p)
                return new EditRefusal($"premium[{i}]", EditReasons.Unreadable);
            if (p.cost < 0)
                return new EditRefusal($"premium[{i}].cost", EditReasons.NotNegative);
            if (p.time <= 0)
                return new EditRefusal($"premium[{i}].time", EditReasons.AboveZero);
            if (p.extraExp < 0)
                return new EditRefusal($"premium[{i}].extraExp", EditReasons.NotNegative);
            if (p.extraGold < 0)
                return new EditRefusal($"premium[{i}].extraGold", EditReasons.NotNegative);
        }
        return null;
    }

    /// <summary>
    /// The whole part is checked before the first assignment, so a refusal leaves these rules as
    /// they were.
    /// </summary>
    private static EditRefusal? ApplyRulesPart(Rules rules, Rules part)
    {
        if (RulesPartRefusal(part) is { } refusal)
            return refusal;
        // Sections are replaced whole, not merged: sending one booster leaves one booster, and an
        // empty list, unlike null, clears the section.
        rules.boosters = part.boosters ?? rules.boosters;
        rules.premium = part.premium ?? rules.premium;
        rules.real = part.real ?? rules.real;
        rules.battleGold = part.battleGold ?? rules.battleGold;
        rules.battleExp = part.battleExp ?? rules.battleExp;
        rules.battleRewardCard = part.battleRewardCard ?? rules.battleRewardCard;
        rules.commonParams = part.commonParams ?? rules.commonParams;
        rules.arenaRewards = part.arenaRewards ?? rules.arenaRewards;
        return null;
    }

    /// <summary>
    /// Replaces a city. With <paramref name="stepsOnly"/> a step sent as null keeps the one in force, so the
    /// city must bring as many steps as it has.
    /// </summary>
    private static EditRefusal? ApplyArea(Rules rules, AreaUpdate update, bool stepsOnly)
    {
        var campaigns = rules.campaigns!;
        var types = rules.cardTypes!.Count;
        // A missing city, a city without steps and a campaign number out of range are all reported
        // under this one field.
        if (update.city is not { areas: { } areas } city || update.campaign_id < 0 || update.campaign_id >= campaigns.Count)
            return new EditRefusal("campaign_id", EditReasons.NoSuchPlace);
        var cities = campaigns[update.campaign_id];
        if (update.city_id < 0 || update.city_id >= cities.Count)
            return new EditRefusal("city_id", EditReasons.NoSuchPlace);
        // Checked against the steps that were sent, not those in force. The whole city is replaced
        // whichever step is named.
        if (update.area_id < 0 || update.area_id >= areas.Count)
            return new EditRefusal("area_id", EditReasons.NoSuchPlace);
        if (city.title is not { Count: 3 })
            return new EditRefusal("city.title", EditReasons.ThreeTitles);
        var kept = cities[update.city_id].areas ?? [];
        // Null steps are filled by position, so the counts must agree or a step would have no
        // counterpart.
        if (stepsOnly && areas.Count != kept.Count)
            return new EditRefusal("city.areas", EditReasons.StepCount);
        for (int s = 0; s < areas.Count; s++)
        {
            if (areas[s] is null && stepsOnly)
            {
                // With steps A, B, C in force, sending null, X, null gives A, X, C. The kept steps
                // skip the checks below, and only X goes through them.
                areas[s] = kept[s];
                continue;
            }
            // Every step keeps its three difficulty levels, each an army of known cards led by a general.
            if (areas[s] is not { Count: 3 } levels)
                return new EditRefusal($"city.areas[{s}]", EditReasons.ThreeDifficulties);
            for (int d = 0; d < 3; d++)
            {
                var field = $"city.areas[{s}][{d}]";
                if (levels[d] is not { cards: { Count: > 0 } cards } a)
                    return new EditRefusal(field + ".cards", EditReasons.GeneralFirst);
                if (a.reward_gold < 0)
                    return new EditRefusal(field + ".reward_gold", EditReasons.NotNegative);
                // A null first card is asked about as −1, so the entry is refused through the
                // general check without being dereferenced.
                if (!Armies.IsGeneral(cards[0]?.id ?? -1))
                    return new EditRefusal(field + ".cards[0]", EditReasons.GeneralFirst);
                for (int k = 0; k < cards.Count; k++)
                {
                    // An id of −1 is accepted and its level is not looked at. Otherwise the id
                    // must be an index into the card list: with 40 cards, 39 passes and 40 is
                    // unknown.
                    if (cards[k] is not { } c || (c.id != -1 && (c.id < 0 || c.id >= types)))
                        return new EditRefusal($"{field}.cards[{k}].id", EditReasons.UnknownCard);
                    if (c.id != -1 && c.level is < 1 or > 3)
                        return new EditRefusal($"{field}.cards[{k}].level", EditReasons.CardLevel);
                }
            }
        }
        // Reached only when every step has passed, so a refusal at any step leaves the city in
        // force untouched.
        cities[update.city_id] = city;
        return null;
    }
}
