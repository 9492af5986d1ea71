using System.Collections;
using Brigade.Wire.Protocol;

namespace GameModel;

public sealed partial class Model
{
    /// <summary>The answer to the last checked content save, or null while none has come.</summary>
    [System.Text.Json.Serialization.JsonIgnore] public EditorSaveResult? editorSaveResult;

    /// <summary>Reads the rules again, whatever is loaded: an editor whose save met newer rules starts over from them.</summary>
    public IEnumerator reloadRules() => send(RequestNames.Rules, "", reply => rules = Expect<Rules>(reply));

    /// <summary>
    /// Sends one content request checked against the version of the rules the editor started from. Only a save the
    /// server took changes the model: the rules move to the new version and <paramref name="adopt"/> puts the saved
    /// part in; a refusal (its reason and field in <see cref="editorSaveResult"/>) leaves the rules as they were.
    /// </summary>
    IEnumerator saveChecked(string part, string body, Action<EditorSaveResult> adopt)
    {
        editorSaveResult = null;
        yield return send(RequestNames.SaveContent + D(rules.version) + "/" + part, body, reply =>
        {
            var result = Expect<EditorSaveResult>(reply);
            editorSaveResult = result;
            if (!result.ok())
            {
                return;
            }
            rules.version = result.version;
            adopt(result);
        });
    }

    /// <summary>
    /// Saves an edited card. A new card takes the number the server gave it, so saving it again changes that card
    /// instead of adding another; the rules' card list gets a copy of what was saved.
    /// </summary>
    public IEnumerator saveCardChecked(CardType card)
    {
        var sent = toJSON(card);
        yield return saveChecked(RequestNames.UpdateCardJson + D(card.id), sent, result =>
        {
            card.id = result.id;
            var copy = Expect<CardType>(sent);
            copy.id = result.id;
            var types = rules.cardTypes ??= [];
            if (result.id >= 0 && result.id < types.Count)
            {
                types[result.id] = copy;
            }
            else if (result.id == types.Count)
            {
                types.Add(copy);
            }
        });
    }

    /// <summary>Saves the rules editor's eight parts, taken from <paramref name="edited"/>.</summary>
    public IEnumerator saveRulesPartChecked(Rules edited)
    {
        var sent = rulesPartJson(edited);
        yield return saveChecked(RequestNames.UpdateRulesPart, sent, _ =>
        {
            var saved = Expect<Rules>(sent);
            rules.boosters = saved.boosters;
            rules.premium = saved.premium;
            rules.real = saved.real;
            rules.battleGold = saved.battleGold;
            rules.battleExp = saved.battleExp;
            rules.battleRewardCard = saved.battleRewardCard;
            rules.commonParams = saved.commonParams;
            rules.arenaRewards = saved.arenaRewards;
        });
    }

    public IEnumerator saveBackpackContentChecked(List<BackpackContent> contents)
    {
        var sent = toJSON(contents);
        yield return saveChecked(RequestNames.UpdateBackpackContent, sent, _ => rules.backpackContent = Expect<List<BackpackContent>>(sent));
    }

    public IEnumerator saveLevelsChecked(List<Level> levels)
    {
        var sent = toJSON(levels);
        yield return saveChecked(RequestNames.UpdateLevels, sent, _ => rules.levels = Expect<List<Level>>(sent));
    }

    /// <summary>
    /// Saves a city of the campaign editor: <paramref name="update"/> carries the city with only its changed steps
    /// (the others null, kept as they are by the server); <paramref name="whole"/> is the whole edited city, which the
    /// rules take once the server has.
    /// </summary>
    public IEnumerator saveAreaChecked(MsgUpdateAreaData update, City whole)
    {
        var copy = toJSON(whole);
        yield return saveChecked(RequestNames.UpdateArea, toJSON(update), _ =>
        {
            if (rules.campaigns is { } campaigns && update.campaign_id >= 0 && update.campaign_id < campaigns.Count
                && update.city_id >= 0 && update.city_id < campaigns[update.campaign_id].Count)
            {
                campaigns[update.campaign_id][update.city_id] = Expect<City>(copy);
            }
        });
    }

    /// <summary>The eight editable parts of some rules, as one object with the keys in a fixed order.</summary>
    internal static string rulesPartJson(Rules r) => new System.Text.StringBuilder()
        .Append("{\"boosters\":").Append(toJSON(r.boosters))
        .Append(",\"premium\":").Append(toJSON(r.premium))
        .Append(",\"real\":").Append(toJSON(r.real))
        .Append(",\"battleGold\":").Append(toJSON(r.battleGold))
        .Append(",\"battleExp\":").Append(toJSON(r.battleExp))
        .Append(",\"battleRewardCard\":").Append(toJSON(r.battleRewardCard))
        .Append(",\"commonParams\":").Append(toJSON(r.commonParams))
        .Append(",\"arenaRewards\":").Append(toJSON(r.arenaRewards))
        .Append('}')
        .ToString();
}
