using System.Collections;
using Brigade.Engine;
using GameModel;

/// <summary>
/// The campaign editor: choose a campaign, a city and a step, then edit the city's titles and, per difficulty
/// level of the step, its gold reward and six enemy cards with their levels. It edits a copy of the campaigns:
/// switching step keeps the edits of the one left, and a save sends the city with only the steps that differ
/// from the rules (the others go as null and stay as they are).
/// </summary>
public sealed class CampaignEditorScene : AdminEditorScene
{
    public const int Levels = 3, Cards = 6;

    public InputField? titleRU, titleEN, titlePL;
    public InputField? goldLevel1, goldLevel2, goldLevel3;
    public Dropdown? campaignChooser, cities, areas;
    public LevelUI[] levelsUI = [];
    public int campaign, city, area;

    /// <summary>The copy being edited.</summary>
    public Campaigns campaigns = [];

    /// <summary>The difficulty levels' rows, hidden for a step with fewer levels.</summary>
    public SceneObject?[] levelRows = [];

    InputField?[] Gold => [goldLevel1, goldLevel2, goldLevel3];

    protected override string Original() => Model.toJSON(model.rules.campaigns);

    protected override string? Edited()
    {
        var copy = Model.parseJSON<Campaigns>(Model.toJSON(campaigns));
        if (copy is null || City(copy) is null)
            return Model.toJSON(campaigns);
        Collect(copy, new EditorCheck());
        return Model.toJSON(copy);
    }

    protected override void FillFromRules()
    {
        // The screen shows the rules afresh: nothing of it goes into the new copy.
        dataSet = false;
        campaigns = Model.parseJSON<Campaigns>(Model.toJSON(model.rules.campaigns ?? [])) ?? [];
        UpdateCardTypes();
        campaignChooser?.ClearOptions();
        campaignChooser?.AddOptions(campaigns.Select((_, i) => (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        var keep = (campaign, city, area);
        SelectCampaign(Math.Clamp(keep.campaign, 0, Math.Max(0, campaigns.Count - 1)));
        if (keep.city < (campaigns.ElementAtOrDefault(campaign)?.Count ?? 0))
            SelectCity(keep.city);
        if (keep.area < (City(campaigns)?.areas?.Count ?? 0))
            SelectArea(keep.area);
        dataSet = true;
    }

    /// <summary>Every card chooser lists "Нет карты" and then every card of the rules by its Russian title.</summary>
    public void UpdateCardTypes()
    {
        var names = new List<string> { AdminEditorText.T(AdminEditorText.NoCardChosen) };
        names.AddRange((model.rules.cardTypes ?? []).Select(t => t.title.ElementAtOrDefault(0) ?? ""));
        foreach (var slot in levelsUI.SelectMany(l => l.cards))
        {
            slot.type?.ClearOptions();
            slot.type?.AddOptions(names);
            slot.level?.ClearOptions();
            slot.level?.AddOptions(["1", "2", "3"]);
        }
    }

    City? City(Campaigns list) =>
        campaign < list.Count && city < list[campaign].Count ? list[campaign][city] : null;

    /// <summary>The screen into the step before leaving it; false (and the reason shown) while a field does not read.</summary>
    bool KeepScreen()
    {
        if (!dataSet || City(campaigns) is null)
            return true;
        var check = new EditorCheck();
        Collect(campaigns, check);
        if (check.Ok)
            return true;
        Say(AdminEditorText.NotSaved);
        message!.Text += ": " + check.Describe();
        return false;
    }

    public void SelectCampaign(int id)
    {
        if (id != campaign && !KeepScreen())
        {
            campaignChooser?.SetValueWithoutNotify(campaign);
            return;
        }
        campaign = id;
        city = area = 0;
        campaignChooser?.SetValueWithoutNotify(id);
        cities?.ClearOptions();
        cities?.AddOptions(campaign < campaigns.Count ? campaigns[campaign].Select(c => c.title?.ElementAtOrDefault(0) ?? "") : []);
        cities?.SetValueWithoutNotify(0);
        areas?.SetValueWithoutNotify(0);
        UpdateCity();
    }

    public void SelectCity(int id)
    {
        if (id != city && !KeepScreen())
        {
            cities?.SetValueWithoutNotify(city);
            return;
        }
        city = id;
        area = 0;
        areas?.SetValueWithoutNotify(0);
        UpdateCity();
    }

    public void SelectArea(int id)
    {
        if (id != area && !KeepScreen())
        {
            areas?.SetValueWithoutNotify(area);
            return;
        }
        area = id;
        areas?.SetValueWithoutNotify(id);
        UpdateArea();
    }

    /// <summary>Shows the chosen city: its titles and its steps in the step chooser, then the step.</summary>
    public void UpdateCity()
    {
        var c = City(campaigns);
        var wasSet = dataSet;
        dataSet = false;
        titleRU?.SetTextWithoutNotify(c?.title?.ElementAtOrDefault(0) ?? "");
        titleEN?.SetTextWithoutNotify(c?.title?.ElementAtOrDefault(1) ?? "");
        titlePL?.SetTextWithoutNotify(c?.title?.ElementAtOrDefault(2) ?? "");
        areas?.ClearOptions();
        areas?.AddOptions(Enumerable.Range(1, c?.areas?.Count ?? 0).Select(n => AdminEditorText.T(AdminEditorText.Step.Trim()) + " " + n));
        areas?.SetValueWithoutNotify(area);
        dataSet = wasSet;
        UpdateArea();
    }

    /// <summary>Shows the chosen step: each level's gold and its cards with their levels.</summary>
    public void UpdateArea()
    {
        var step = City(campaigns)?.areas?.ElementAtOrDefault(area);
        for (int i = 0; i < Levels; i++)
        {
            var level = step?.ElementAtOrDefault(i);
            if (i < levelRows.Length)
                levelRows[i]?.SetActive(level is not null);
            if (level is null)
                continue;
            RulesEditorScene.Set(Gold[i], level.reward_gold);
            for (int k = 0; k < Cards && i < levelsUI.Length && k < levelsUI[i].cards.Length; k++)
            {
                var card = level.cards?.ElementAtOrDefault(k);
                levelsUI[i].cards[k].type?.SetValueWithoutNotify(card is null ? 0 : card.id + 1);
                levelsUI[i].cards[k].level?.SetValueWithoutNotify(card is null ? 0 : Math.Max(0, card.level - 1));
            }
        }
        ShowChanges();
    }

    /// <summary>The Russian title names the city in the city chooser as it is typed.</summary>
    public void UpdateCityTitle(string title)
    {
        if (cities is null || city >= cities.Options.Count)
            return;
        var options = cities.Options.ToList();
        options[city] = titleRU?.Text ?? title;
        cities.ClearOptions();
        cities.AddOptions(options);
        cities.SetValueWithoutNotify(city);
        ShowChanges();
    }

    /// <summary>Copies the screen into the chosen city and step of <paramref name="list"/>.</summary>
    public void Collect(Campaigns list, EditorCheck check)
    {
        if (City(list) is not { } c)
            return;
        c.title = [titleRU?.Text ?? "", titleEN?.Text ?? "", titlePL?.Text ?? ""];
        if (c.areas?.ElementAtOrDefault(area) is not { } step)
            return;
        for (int i = 0; i < Levels && i < step.Count; i++)
        {
            var level = step[i];
            level.reward_gold = check.Int(Gold[i], "goldLevel" + (i + 1), 0);
            var cards = level.cards ??= [];
            for (int k = 0; k < Cards && i < levelsUI.Length && k < levelsUI[i].cards.Length; k++)
            {
                var id = (levelsUI[i].cards[k].type?.Value ?? 0) - 1;
                var cardLevel = (levelsUI[i].cards[k].level?.Value ?? 0) + 1;
                if (k < cards.Count)
                {
                    cards[k].id = id;
                    cards[k].level = cardLevel;
                }
                else if (id >= 0)
                {
                    // A slot beyond the army's cards adds one; the empty places before it stay empty.
                    while (cards.Count < k)
                        cards.Add(new CampaignCard { id = -1, level = 1 });
                    cards.Add(new CampaignCard { id = id, level = cardLevel });
                }
            }
        }
    }

    /// <summary>The steps of the chosen city that differ from the rules' city.</summary>
    public List<int> ChangedSteps()
    {
        var mine = City(campaigns)?.areas ?? [];
        var theirs = City(model.rules.campaigns ?? [])?.areas ?? [];
        return [.. Enumerable.Range(0, mine.Count).Where(s => s >= theirs.Count || Model.toJSON(mine[s]) != Model.toJSON(theirs[s]))];
    }

    public void Save()
    {
        if (saving || !dataSet || City(campaigns) is null)
            return;
        var check = new EditorCheck();
        Collect(campaigns, check);
        var whole = City(campaigns)!;
        var changed = ChangedSteps();
        var sent = new City { title = whole.title, areas = [.. whole.areas!.Select((step, s) => changed.Contains(s) ? step : null!)] };
        var update = new MsgUpdateAreaData { campaign_id = campaign, city_id = city, area_id = area, city = sent };
        StartRoutine(Saving(check, () => model.saveAreaChecked(update, whole)));
    }
}
