/*
 * Builds the campaign editor's screen in code and connects it to CampaignEditorScene. Build makes
 * the choosers, the title fields and a block per difficulty level, then stores the controls in the
 * scene's fields. The choosers start without options; the scene fills them from the rules, and
 * later picks and edits reach it through the listeners added here.
 */
using Brigade.Engine;
using Brigade.Engine.Text;

/// <summary>
/// The scene "CampaignEditor": the campaign, city and step choosers, the city's three titles, and a row per
/// difficulty level with its gold and six card slots (card and level).
/// </summary>
public static class CampaignEditorSceneLayout
{
    public static void Build()
    {
        // The save lambda captures this variable, not its value, so it sees the scene that Frame
        // assigns through out.
        CampaignEditorScene scene = null!;
        var (ui, body) = AdminEditorLayout.Frame("CampaignEditor", "Кампании", out scene, () => scene.Save());
        var column = ui.Column(body, "Editor", spacing: 6, size: (1880, 790), align: Alignment.Top);

        var choosers = ui.Row(column, "Choosers", spacing: 16, size: (1880, 66));
        Dropdown Chooser(string caption, string name, float width)
        {
            ui.Label(choosers, caption, Theme.Small.With(Theme.TextLight), size: (160, 64), align: TextAlign.Right, name: name + "Caption");
            return ui.Dropdown(choosers, [], default, (width, 64), name);
        }
        scene.campaignChooser = Chooser("Кампания", "campaign", 200);
        scene.cities = Chooser("Город", "cities", 520);
        scene.areas = Chooser("Шаг", "areas", 300);
        // A handler may refuse the switch while a field does not read; it then puts the old choice
        // back with SetValueWithoutNotify, which does not call it again.
        scene.campaignChooser.OnValueChanged.AddListener(scene.SelectCampaign);
        scene.cities.OnValueChanged.AddListener(scene.SelectCity);
        scene.areas.OnValueChanged.AddListener(scene.SelectArea);

        var titles = ui.Row(column, "Titles", spacing: 16, size: (1880, 66));
        scene.titleRU = AdminEditorLayout.Field(ui, titles, "Город RU", "titleRU", 610, scene, captionWidth: 160, number: false);
        scene.titleEN = AdminEditorLayout.Field(ui, titles, "Город EN", "titleEN", 610, scene, captionWidth: 160, number: false);
        scene.titlePL = AdminEditorLayout.Field(ui, titles, "Город PL", "titlePL", 610, scene, captionWidth: 160, number: false);
        // An extra listener for the Russian title, since that is the name the city chooser lists.
        scene.titleRU.OnValueChanged.AddListener(scene.UpdateCityTitle);

        var levels = new LevelUI[CampaignEditorScene.Levels];
        var rows = new SceneObject[CampaignEditorScene.Levels];
        var gold = new InputField[CampaignEditorScene.Levels];
        for (int i = 0; i < CampaignEditorScene.Levels; i++)
        {
            var level = ui.Column(column, "Level" + (i + 1), spacing: 2, size: (1880, 196), align: Alignment.Top);
            // The whole block is kept, so hiding it for a step without this level hides the gold
            // field and the cards together.
            rows[i] = level;
            var head = ui.Row(level, "Head", spacing: 16, size: (1880, 60));
            var heading = AdminEditorLayout.Heading(ui, head, "Сложность %d", 400);
            heading.SceneObject.GetComponent<TranslatorScript>()?.SetValue(i + 1);
            gold[i] = AdminEditorLayout.Field(ui, head, "Золото", "goldLevel" + (i + 1), 420, scene, captionWidth: 160);
            ui.Object(head, "Spacer", (1000, 10));
            // Three cells of 600 with two gaps of 20 make 1840, and two rows of 64 with a gap of 4
            // make 132, which fits the six cards.
            var cards = ui.Grid(level, "Cards", columns: 3, cell: (600, 64), spacing: (20, 4), size: (1840, 132));
            var slots = new CardUI[CampaignEditorScene.Cards];
            for (int k = 0; k < CampaignEditorScene.Cards; k++)
            {
                var slot = ui.Row(cards, "Card" + (k + 1), spacing: 8, size: (600, 64));
                var card = slot.AddComponent<CardUI>();
                // The scene reads the choice by position: 0 is no card, and option n is card id n
                // - 1.
                card.type = ui.Dropdown(slot, [], default, (432, 60), "type");
                // Also read by position, as level minus one: option 0 is level 1.
                card.level = ui.Dropdown(slot, [], default, (160, 60), "level");
                card.type.OnValueChanged.AddListener(_ => scene.ShowChanges());
                card.level.OnValueChanged.AddListener(_ => scene.ShowChanges());
                slots[k] = card;
            }
            levels[i] = level.AddComponent<LevelUI>();
            // Slot order is the card's index in the level's list, so slots[k] edits cards[k].
            levels[i].cards = slots;
        }
        scene.levelsUI = levels;
        scene.levelRows = rows;
        (scene.goldLevel1, scene.goldLevel2, scene.goldLevel3) = (gold[0], gold[1], gold[2]);
    }
}
