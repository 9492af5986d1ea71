/*
 * Drives the content editors through their own fields and buttons against an in-process server,
 * and compares up to three states of the rules: what the editor holds, what the client's model
 * holds, and what the server has stored. A test usually gets its editor from Open, reaches inputs
 * by object name with Field or RowField, and presses the save button through the harness, which
 * waits for the answer. The stored rules come from Stored, which asks on a connection of its own,
 * so they show what the server really kept. Expected messages are built from the same constants
 * the editors and the server use.
 */
using Brigade.Client.Tests.Net;
using Brigade.Engine;
using Brigade.Server.Game;
using GameModel;

namespace Brigade.Client.Tests.Admin;

/// <summary>The content editors against the real server: their checks, the server's refusals, a new card saved twice, stale saves, copies.</summary>
[Collection(NetCollection.Name)]
public sealed class AdminEditorTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case has its own server
    /// and data folder, and an edit saved by one is not seen by the next. The harness constructor
    /// has already signed in the administrator and loaded the rules.
    /// </summary>
    readonly AdminHarness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>Opens the editor a case is about (the card editor on card 1).</summary>
    static AdminEditorScene Open(AdminHarness h, string scene)
    {
        // Any name without a case of its own ends in the campaign branch. A new editor therefore
        // needs its own case, or the harness would wait for a CampaignEditorScene that its scene
        // does not hold.
        switch (scene)
        {
            case AdminEditorsMenu.Card:
                // The card has to be chosen before the scene is loaded, because the scene name
                // alone does not say which card to edit.
                h.Model.editCard(1);
                // The round trip through JSON makes the current card a separate object, so edits
                // to it cannot reach the object that was there before.
                h.Model.currentEditorCard = GameModel.Model.parseJSON<CardType>(GameModel.Model.toJSON(h.Model.currentEditorCard));
                return h.Open<EditScene>(scene);
            case AdminEditorsMenu.Rules:
                return h.Open<RulesEditorScene>(scene);
            case AdminEditorsMenu.Backpacks:
                return h.Open<BackpackEditorScene>(scene);
            case AdminEditorsMenu.Levels:
                return h.Open<LevelsEditScene>(scene);
            default:
                return h.Open<CampaignEditorScene>(scene);
        }
    }

    /// <summary>
    /// Takes the first input of that name among the editor's descendants, hidden ones included, and
    /// throws if there is none. Where rows repeat a name it gives the first, which is why "cost" in
    /// the backpack editor is expected to be reported as backpack 1.
    /// </summary>
    static InputField Field(AdminEditorScene editor, string name) =>
        editor.SceneObject.GetComponentsInChildren<InputField>(includeInactive: true).First(f => f.SceneObject.Name == name);

    /// <summary>
    /// Finds an input whose direct parent is the numbered row and which lies somewhere under the
    /// section, since row names can repeat between sections. Rows count from 0 while the editors'
    /// messages count from 1: row 2 of "Levels" is reported as "level 3".
    /// </summary>
    static InputField RowField(AdminEditorScene editor, string section, int row, string name) =>
        editor.SceneObject.GetComponentsInChildren<InputField>(includeInactive: true)
            .First(f => f.SceneObject.Name == name && f.Transform.Parent!.SceneObject.Name == "Row" + row && HasAncestor(f.Transform, section));

    /// <summary>
    /// The search starts at the parent, so the transform's own name does not count, and it ends
    /// with false once the root has been passed.
    /// </summary>
    static bool HasAncestor(Transform t, string name)
    {
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            if (p.SceneObject.Name == name)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Each case holds the scene, the typed text, a way to find the field, the name the message
    /// must use and the reason. The field is given as a function because the editor does not exist
    /// until the case runs. An empty text and a lone "-" have different reasons, and "-5" does read
    /// as a number but is below the field's minimum.
    /// </summary>
    public static TheoryData<string, string, Func<AdminEditorScene, InputField>, string, string> Unreadable() => new()
    {
        { AdminEditorsMenu.Card, "", e => Field(e, "attack1"), "attack1", AdminEditorText.Empty },
        { AdminEditorsMenu.Card, "-", e => Field(e, "hp2"), "hp2", AdminEditorText.NotWhole },
        { AdminEditorsMenu.Card, "-5", e => Field(e, "upgrade1"), "upgrade1", AdminEditorText.TooSmall },
        { AdminEditorsMenu.Card, "", e => Field(e, "level2Param1"), "level2Param1", AdminEditorText.Empty },
        { AdminEditorsMenu.Rules, "", e => Field(e, "battleExpWin"), "battleExpWin", AdminEditorText.Empty },
        { AdminEditorsMenu.Rules, "0", e => RowField(e, "ArenaRewards", 1, "from"), "arenaRewards 2: from", AdminEditorText.TooSmall },
        { AdminEditorsMenu.Rules, "-", e => RowField(e, "Premium", 0, "time"), "premium 1: time", AdminEditorText.NotWhole },
        { AdminEditorsMenu.Backpacks, "150", e => Field(e, "gold1Percent"), "backpack 1: gold1Percent", AdminEditorText.TooLarge },
        { AdminEditorsMenu.Backpacks, "", e => Field(e, "cost"), "backpack 1: cost", AdminEditorText.Empty },
        { AdminEditorsMenu.Levels, "", e => RowField(e, "Levels", 2, "points"), "level 3: points", AdminEditorText.Empty },
        { AdminEditorsMenu.Campaigns, "", e => Field(e, "goldLevel2"), "goldLevel2", AdminEditorText.Empty },
        { AdminEditorsMenu.Campaigns, "-3", e => Field(e, "goldLevel1"), "goldLevel1", AdminEditorText.TooSmall },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_field_that_does_not_read_is_refused_by_name_and_nothing_is_sent(string scene, string typed, Func<AdminEditorScene, InputField> field,
        string name, string reason)
    {
        var editor = Open(_h, scene);
        // Read before typing, so that the comparison at the end covers the whole of the rules and
        // not just the edited field.
        var before = _h.Stored();
        field(editor).Text = typed;

        _h.Save(editor);

        Assert.Equal(AdminEditorText.NotSaved + ": " + name + ": " + reason, editor.message!.Text);
        // A save that had been answered would leave its result here, so null shows that the editor
        // stopped before asking the server.
        Assert.Null(_h.Model.editorSaveResult);
        // The rejected text stays in the field for the administrator to correct.
        Assert.Equal(typed, field(editor).Text);
        Assert.Equal(GameModel.Model.toJSON(before), GameModel.Model.toJSON(_h.Stored()));
    }

    [Fact]
    public void A_refusal_of_the_server_is_shown_with_its_reason_under_the_editors_name_of_the_field()
    {
        var editor = (EditScene)Open(_h, AdminEditorsMenu.Card);
        var version = _h.Stored().version;
        // Zero gets past the editor's own check, so the refusal comes from the server. A negative
        // number or an empty text would be stopped earlier and would not test this path.
        Field(editor, "hp2").Text = "0";

        _h.Save(editor);

        Assert.Equal(AdminEditorText.NotSaved + ": hp2: " + EditReasons.AboveZero, editor.message!.Text);
        Assert.Equal(version, _h.Stored().version);
        // Field names count levels from 1 and cardDefs from 0, so "hp2" is cardDefs[1].hp. The
        // refused value must not stay in the client's rules either.
        Assert.NotEqual(0, _h.Model.rules.cardTypes![1].cardDefs[1].hp);
        // Reloading is offered when the rules have gone stale, not when a value is refused.
        Assert.False(editor.reloadButton!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_new_card_saved_twice_is_one_card_under_the_number_the_server_gave()
    {
        // Card ids are positions in the list from 0, so the count before the save is the id the
        // new card must get: with 30 cards, ids 0 to 29 are taken and the new one is 30.
        var count = _h.Stored().cardTypes!.Count;
        _h.Host.Load(AdminEditorsMenu.CardList);
        _h.StepUntil(() => _h.Host.Find<EditCardListScene>() is { list.Count: > 0 }, "the card list");
        Assert.Equal(count, _h.Host.Find<EditCardListScene>()!.list!.Count);
        _h.Host.Click("EditorCardList/Top/NewCardButton");
        _h.StepUntil(() => _h.Host.Find<EditScene>() is { dataSet: true }, "the card editor on a new card");
        var editor = _h.Host.Find<EditScene>()!;
        foreach (var (name, text) in new[] { ("titleRU", "Разведчик"), ("titleEN", "Scout"), ("titlePL", "Zwiadowca"), ("attack1", "2"), ("hp1", "3"),
            ("attack2", "3"), ("hp2", "4"), ("attack3", "4"), ("hp3", "6"), ("upgrade1", "40"), ("upgrade2", "90"), ("level2DescriptionRU", "Меткость +%d"), ("level2Param1", "2") })
            Field(editor, name).Text = text;

        _h.Save(editor);
        Assert.Equal(AdminEditorText.Saved, editor.message!.Text);
        // The editor has to take over the id from the server's answer. Without it the second save
        // would again look like a new card and add another.
        Assert.Equal(count, editor.card()!.id);
        Field(editor, "attack1").Text = "5";
        _h.Save(editor);
        Assert.Equal(AdminEditorText.Saved, editor.message!.Text);

        var stored = _h.Stored().cardTypes!;
        Assert.Equal(count + 1, stored.Count);
        // Attack 5 comes from the second save, while the other values come from the first and must
        // survive it. Index 1 is English in the title and level 2 in cardDefs; upgradeCost[1] is
        // the "upgrade2" field.
        Assert.Equal(("Scout", 5, 4, 90), (stored[count].title[1], stored[count].cardDefs[0].attack, stored[count].cardDefs[1].hp, stored[count].upgradeCost[1].gold));
        Assert.Equal(("Меткость +%d", 2), (stored[count].abilities![0].text![0], stored[count].abilities![0].values![0]));
        // The client's own rules gain the card as well, with no separate loading of the rules
        // here.
        Assert.Equal(count + 1, _h.Model.rules.cardTypes!.Count);
        Assert.Equal("Scout", _h.Model.rules.cardTypes[count].title[1]);
    }

    [Fact]
    public void A_save_against_rules_another_administrator_changed_is_refused_and_the_editor_reads_them_again()
    {
        var editor = (LevelsEditScene)Open(_h, AdminEditorsMenu.Levels);
        var levels = _h.Stored().levels!;
        // The editor is already open at this point and holds the older version. Changing the
        // levels before opening it would make its save a valid one.
        levels[1].rewardValue = 77;
        using (var other = _h.OtherAdministrator())
            Assert.Equal("OK", other.Ask("updateLevels", GameModel.Model.toJSON(levels)));
        RowField(editor, "Levels", 1, "rewardCount").Text = "5";

        _h.Save(editor);

        Assert.Equal(AdminEditorText.NotSaved + ": version: " + EditReasons.Stale, editor.message!.Text);
        // The other administrator's 77 is still stored, so the refused save did not overwrite it
        // with 5.
        Assert.Equal(77, _h.Stored().levels![1].rewardValue);
        Assert.True(editor.reloadButton!.SceneObject.ActiveSelf);

        _h.Host.Click("LevelsEditor/Top/ReloadButton");
        _h.StepUntil(() => editor.message!.Text == AdminEditorText.Reloaded, "the rules read again");
        // Reading again replaces the typed 5 with the stored 77, so the edit must be typed once
        // more before it can be saved.
        Assert.Equal("77", RowField(editor, "Levels", 1, "rewardCount").Text);
        RowField(editor, "Levels", 1, "rewardCount").Text = "5";
        _h.Save(editor);
        Assert.Equal(AdminEditorText.Saved, editor.message!.Text);
        Assert.Equal(5, _h.Stored().levels![1].rewardValue);
    }

    [Fact]
    public void Edits_are_made_on_a_copy_listed_before_saving_and_reverted_or_left_without_touching_the_rules()
    {
        var editor = (RulesEditorScene)Open(_h, AdminEditorsMenu.Rules);
        var win = _h.Model.rules.battleExp!.win;
        Field(editor, "battleExpWin").Text = (win + 11).ToString(System.Globalization.CultureInfo.InvariantCulture);

        // A change is listed as its path, the old value and the new one; with win at 20 the line
        // would be "battleExp.win: 20 -> 31".
        Assert.Equal([$"battleExp.win: {win} -> {win + 11}"], editor.Changes());
        Assert.Contains($"battleExp.win: {win} -> {win + 11}", editor.changes!.Text, StringComparison.Ordinal);
        Assert.Equal(win, _h.Model.rules.battleExp.win);

        _h.Host.Click("RulesEditor/Bottom/Actions/Buttons/RevertButton");
        // A frame is stepped after the click before the fields are read again.
        _h.Host.Step();
        Assert.Equal(win.ToString(System.Globalization.CultureInfo.InvariantCulture), Field(editor, "battleExpWin").Text);
        Assert.Empty(editor.Changes());

        Field(editor, "battleExpWin").Text = "1";
        // Leaves with an unsaved edit. Neither the client's rules nor the stored ones may have
        // taken the typed 1.
        _h.Host.Click("RulesEditor/Top/BackButton");
        _h.StepUntil(() => _h.Host.ActiveScene.Name == AdminScenes.Menu, "the administration menu");
        Assert.Equal(win, _h.Model.rules.battleExp.win);
        Assert.Equal(win, _h.Stored().battleExp!.win);
    }

    [Fact]
    public void The_campaign_editor_keeps_a_steps_edits_across_a_switch_and_sends_only_the_changed_steps()
    {
        var editor = (CampaignEditorScene)Open(_h, AdminEditorsMenu.Campaigns);
        var city = _h.Stored().campaigns![0][0];
        // The step names count from 1, but SelectArea takes a position from 0, so SelectArea(1)
        // below opens "Шаг 2".
        Assert.Equal(Enumerable.Range(1, city.areas!.Count).Select(n => "Шаг " + n), editor.areas!.Options);
        editor.SelectArea(1);
        Field(editor, "goldLevel3").Text = "4321";
        // Choice 0 in the list of cards stands for no card and is stored as id -1, as the check
        // after the save shows.
        editor.levelsUI[0].cards[1].type!.Value = 0;
        // Going back to the first step before saving makes the test depend on the editor keeping
        // the second step's edits while they are off the screen.
        editor.SelectArea(0);
        Field(editor, "titleRU").Text = "Заречье";
        Assert.Equal("Заречье", editor.cities!.Options[0]);
        // Only the second step counts as changed. The new title belongs to the city and marks no
        // step.
        Assert.Equal([1], editor.ChangedSteps());

        _h.Save(editor);

        Assert.Equal(AdminEditorText.Saved, editor.message!.Text);
        var saved = _h.Stored().campaigns![0][0];
        Assert.Equal(("Заречье", 4321, -1), (saved.title![0], saved.areas![1][2].reward_gold, saved.areas[1][0].cards![1].id));
        // The city was read before the edits, so equal JSON means the first step went through the
        // save unchanged.
        Assert.Equal(GameModel.Model.toJSON(city.areas[0]), GameModel.Model.toJSON(saved.areas[0]));
        Assert.Equal(GameModel.Model.toJSON(saved), GameModel.Model.toJSON(_h.Model.rules.campaigns![0][0]));
    }

    [Fact]
    public void A_failed_upload_leaves_the_cards_picture_address_as_it_was_and_says_so()
    {
        var editor = (EditScene)Open(_h, AdminEditorsMenu.Card);
        var address = editor.card()!.image;
        // The name ends like a picture's but the bytes are plain text, so the extension alone must
        // not be enough.
        var notPicture = Path.Combine(_h.World.Folder, "notes.png");
        File.WriteAllText(notPicture, "not a picture at all");

        editor.upload(notPicture);
        // The upload goes on over several frames and the editor's saving flag stays set until it
        // ends, so the message is read only afterwards.
        _h.StepUntil(() => !editor.saving, "the upload's answer");

        Assert.Equal(AdminEditorText.UploadFailed, editor.message!.Text);
        Assert.Equal(address, editor.card()!.image);
        Assert.Equal(address, Field(editor, "imageURL").Text);
        Assert.Empty(editor.Changes());
    }

    [Fact]
    public void The_rules_written_to_a_file_and_read_back_fill_the_fields_and_reach_the_server_only_by_saving()
    {
        var editor = (RulesEditorScene)Open(_h, AdminEditorsMenu.Rules);
        var win = _h.Model.rules.battleExp!.win;
        // The data folder is static state, so it is set before the export and before ExportPath is
        // asked for the file's name.
        Persistence.DataFolder = _h.World.Folder;
        editor.Export();
        var file = RulesEditorScene.ExportPath(_h.Model.rules.version);
        Assert.Equal(AdminEditorText.Exported + ": " + file, editor.message!.Text);
        var written = File.ReadAllText(file);
        Assert.Equal(GameModel.Model.rulesPartJson(_h.Model.rules), written);

        var part = GameModel.Model.parseJSON<Rules>(written)!;
        part.battleExp!.win = win + 3;
        // The price in the file is changed too, but importing must leave it out: the list of
        // changes below names just battleExp.win, and the stored price is still not 1 after the
        // save.
        part.real![0].rubles = 1;
        var edited = Path.Combine(_h.World.Folder, "edited.json");
        File.WriteAllText(edited, GameModel.Model.rulesPartJson(part));
        editor.Import(edited);
        Assert.Equal(AdminEditorText.Imported, editor.message!.Text);
        Assert.Equal((win + 3).ToString(System.Globalization.CultureInfo.InvariantCulture), Field(editor, "battleExpWin").Text);
        Assert.Equal([$"battleExp.win: {win} -> {win + 3}"], editor.Changes());
        // Importing only fills the editor. The server keeps the old value until the save.
        Assert.Equal(win, _h.Stored().battleExp!.win);

        _h.Save(editor);
        Assert.Equal(AdminEditorText.Saved, editor.message!.Text);
        Assert.Equal(win + 3, _h.Stored().battleExp!.win);
        Assert.NotEqual(1, _h.Stored().real![0].rubles);

        // This is well-formed JSON but lacks nearly all of the rules, so the import is refused for
        // its contents and not for its syntax.
        File.WriteAllText(edited, "{\"boosters\":[]}");
        editor.Import(edited);
        Assert.Equal(AdminEditorText.ImportFailed, editor.message!.Text);
    }
}
