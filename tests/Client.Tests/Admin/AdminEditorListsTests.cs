/*
 * Drives the level, backpack and rules editors against a real server and checks both the rows on
 * screen and what the server stored. Each test opens an editor through the harness, changes rows
 * by clicks or direct calls, saves, and compares the message and the stored model with a copy read
 * beforehand. The static helpers find rows and fields by name in the scene tree on every call,
 * because adding or removing a row makes the rows again. A removal that raises a question has to
 * be answered through Answer or the confirm window before the list shrinks.
 */
using System.Globalization;
using Brigade.Client.Tests.Net;
using Brigade.Engine;
using Brigade.Server.Game;
using GameModel;

namespace Brigade.Client.Tests.Admin;

/// <summary>
/// The editors' lists that grow and shrink against the real server: rows added and removed on the copy, a
/// removal that loses numbers asked once, what was typed kept across the rows being made again, and the
/// server refusing a table of the wrong shape with the editor keeping the edits.
/// </summary>
[Collection(NetCollection.Name)]
public sealed class AdminEditorListsTests : IDisposable
{
    readonly AdminHarness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Invariant formatting keeps the expected digits the same whatever culture the machine runs
    /// in.
    /// </summary>
    static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The walk starts at the parent, so an object bearing the name itself does not count as being
    /// under it.
    /// </summary>
    static bool Under(Transform t, string name)
    {
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            if (p.SceneObject.Name == name)
                return true;
        }
        return false;
    }

    /// <summary>The live rows of a list (rows being dropped are already out of the tree).</summary>
    static List<SceneObject> Rows(AdminEditorScene editor, string section) =>
        [.. editor.SceneObject.GetComponentsInChildren<Label>(includeInactive: true)
            .Where(l => l.SceneObject.Name == "Number" && l.Transform.Parent?.Parent?.SceneObject.Name == "Rows" && Under(l.Transform, section))
            .Select(l => l.Transform.Parent!.SceneObject)];

    /// <summary>
    /// Rows are named from zero, so row 1 is level 2. The field is looked up anew each time; Single
    /// fails the test if the row or the field is missing or doubled.
    /// </summary>
    static InputField Cell(AdminEditorScene editor, string section, int row, string name) =>
        Rows(editor, section).Single(r => r.Name == "Row" + row).GetComponentsInChildren<InputField>(includeInactive: true).Single(f => f.SceneObject.Name == name);

    /// <summary>
    /// The field name alone may not be enough, so the search is narrowed to fields that have the
    /// worker's object above them.
    /// </summary>
    static InputField Named(AdminEditorScene editor, string worker, string name) =>
        editor.SceneObject.GetComponentsInChildren<InputField>(includeInactive: true).Single(f => f.SceneObject.Name == name && Under(f.Transform, worker));

    static SceneObject Confirm(AdminEditorScene editor) => editor.confirm!.SceneObject;

    /// <summary>
    /// Requires a question already on screen, so a removal that failed to ask fails here instead of
    /// clicking a hidden button.
    /// </summary>
    void Answer(AdminEditorScene editor, bool yes)
    {
        Assert.True(Confirm(editor).ActiveInHierarchy);
        _h.Host.Click(editor.SceneObject.Name + "/" + AdminConfirmWindowLayout.WindowName + (yes ? "/YesButton" : "/NoButton"));
        _h.Host.Step();
    }

    [Fact]
    public void A_level_added_at_the_end_is_typed_and_saved_and_a_level_removed_from_the_middle_renumbers_the_rest()
    {
        var editor = _h.Open<LevelsEditScene>(AdminEditorsMenu.Levels);
        var levels = _h.Stored().levels!;
        var count = levels.Count;
        // Typed before the row is added, so that the rebuilt rows have an unsaved edit to carry
        // over.
        Cell(editor, "Levels", 1, "rewardCount").Text = "9";

        _h.Host.Click("LevelsEditor/Body/Levels/Head/AddButton");
        _h.Host.Step();

        Assert.Equal(count + 1, Rows(editor, "Levels").Count);
        // The new level comes empty, and the rows made again keep what was typed in them.
        Assert.Equal(("", ""), (Cell(editor, "Levels", count, "points").Text, Cell(editor, "Levels", count, "rewardCount").Text));
        Assert.Equal("9", Cell(editor, "Levels", 1, "rewardCount").Text);
        // Being zero-based, index count is the added row. Its points lie 5000 above the last
        // stored level, which keeps the table rising.
        Cell(editor, "Levels", count, "points").Text = N(levels[^1].exp + 5000);
        Cell(editor, "Levels", count, "rewardCount").Text = "300";
        // Choice 3 of the reward type is the one expected to be stored as "gold" below.
        editor.lvls[count].rewardType!.Value = 3;

        // Level 3 holds numbers: its removal asks, and "no" keeps it.
        _h.Host.Click(Rows(editor, "Levels")[2].Transform.Find("RemoveButton")!.SceneObject);
        _h.Host.Step();
        Answer(editor, yes: false);
        Assert.Equal(count + 1, Rows(editor, "Levels").Count);
        // The button is fetched again from the current rows rather than reused from before the
        // refusal.
        _h.Host.Click(Rows(editor, "Levels")[2].Transform.Find("RemoveButton")!.SceneObject);
        _h.Host.Step();
        Answer(editor, yes: true);
        Assert.False(Confirm(editor).ActiveInHierarchy);
        Assert.Equal(count, Rows(editor, "Levels").Count);
        // With index 2 gone, the old index 3 moves into its place: its points are kept but its
        // number becomes 3.
        Assert.Equal(N(levels[3].exp), Cell(editor, "Levels", 2, "points").Text);
        Assert.Equal(N(3), editor.lvls[2].number!.Text);

        _h.Save(editor);

        Assert.Equal(AdminEditorText.Saved, editor.message!.Text);
        var saved = _h.Stored().levels!;
        Assert.Equal(Enumerable.Range(1, count), saved.Select(l => l.number));
        // The expected points are the old ones without index 2, followed by the new level, so the
        // length is again count.
        Assert.Equal(levels.Where((_, i) => i != 2).Select(l => l.exp).Append(levels[^1].exp + 5000), saved.Select(l => l.exp));
        Assert.Equal((9, "gold", 300), (saved[1].rewardValue, saved[^1].rewardType, saved[^1].rewardValue));
    }

    [Fact]
    public void A_level_table_that_does_not_rise_is_refused_by_the_server_and_the_editor_keeps_its_rows()
    {
        var editor = _h.Open<LevelsEditScene>(AdminEditorsMenu.Levels);
        var before = _h.Stored();
        var count = before.levels!.Count;
        editor.AddLevel();
        // Points equal to the last level's are enough for a refusal, since the table must strictly
        // rise. The message names level count + 1 because levels are numbered from one.
        Cell(editor, "Levels", count, "points").Text = N(before.levels[^1].exp);
        Cell(editor, "Levels", count, "rewardCount").Text = "0";

        _h.Save(editor);

        Assert.Equal($"{AdminEditorText.NotSaved}: level {count + 1}: exp: {EditReasons.LevelExp}", editor.message!.Text);
        // Comparing the models as JSON catches a partial write anywhere in the serialised content,
        // not just in the levels.
        Assert.Equal(GameModel.Model.toJSON(before), GameModel.Model.toJSON(_h.Stored()));
        Assert.Equal(count + 1, Rows(editor, "Levels").Count);
        Assert.Equal(N(before.levels[^1].exp), Cell(editor, "Levels", count, "points").Text);

        // A row that holds nothing goes without a question.
        editor.AddLevel();
        // Index count still holds the refused row, so the empty row added after it is at count +
        // 1.
        editor.RemoveLevel(count + 1);
        Assert.False(Confirm(editor).ActiveInHierarchy);
        Assert.Equal(count + 1, Rows(editor, "Levels").Count);
    }

    [Fact]
    public void A_backpack_prize_removed_and_added_back_is_saved_and_a_backpack_left_without_prizes_is_refused()
    {
        var editor = _h.Open<BackpackEditorScene>(AdminEditorsMenu.Backpacks);
        var before = _h.Stored();
        var worker = editor.backpackTypeWorker1!;
        var gold = before.backpackContent![0].gold!;
        // The steps below rely on the stored data starting with two gold prizes: one to remove and
        // one to survive.
        Assert.Equal(2, gold.Count);
        var add = worker.SceneObject.Transform.Find("gold")!.Find("Head")!.Find("AddButton")!.SceneObject;
        // Two prizes of a kind are the most the editor adds.
        Assert.False(add.ActiveSelf);

        _h.Host.Click(worker.SceneObject.Transform.Find("gold")!.Find("gold1")!.Find("RemoveButton")!.SceneObject);
        _h.Host.Step();
        Answer(editor, yes: true);

        Assert.Single(worker.slots["gold"]);
        // Field names go by position, so the former second prize now answers to the gold1 names
        // with its own numbers.
        Assert.Equal((N(gold[1].p), N(gold[1].value)), (Named(editor, "backpackTypeWorker1", "gold1Percent").Text, Named(editor, "backpackTypeWorker1", "gold1Value").Text));
        Assert.True(add.ActiveSelf);
        _h.Host.Click(add);
        _h.Host.Step();
        Assert.Equal(("", ""), (Named(editor, "backpackTypeWorker1", "gold2Percent").Text, Named(editor, "backpackTypeWorker1", "gold2Value").Text));
        Named(editor, "backpackTypeWorker1", "gold2Percent").Text = "7";
        Named(editor, "backpackTypeWorker1", "gold2Value").Text = "700";
        Assert.False(add.ActiveSelf);

        _h.Save(editor);

        Assert.Equal(AdminEditorText.Saved, editor.message!.Text);
        var saved = _h.Stored().backpackContent![0].gold!;
        // The surviving prize comes first and the added one last, which fixes the order the server
        // must store.
        Assert.Equal([(gold[1].p, gold[1].value), (7, 700)], saved.Select(p => (p.p, p.value)));

        // Every prize of the second backpack removed: the server refuses it and the editor keeps the empty backpack.
        var second = editor.backpackTypeWorker2!;
        foreach (var kind in BackpackTypeWorker.Kinds)
        {
            // Removing index 0 repeatedly empties the list without tracking positions. The
            // question is answered when it appears, because the loop ends only once the list is
            // empty.
            while (second.slots[kind].Count > 0)
            {
                editor.RemovePrize(second, kind, 0);
                if (editor.confirm!.SceneObject.ActiveInHierarchy)
                    editor.confirm.Yes();
            }
        }
        // Taken after the first save, so the refused save is compared with the data that already
        // holds the new gold prize.
        var stored = GameModel.Model.toJSON(_h.Stored());

        _h.Save(editor);

        // The index in the message is zero-based: [1] is the second backpack.
        Assert.Equal($"{AdminEditorText.NotSaved}: [1]: {EditReasons.NoPrize}", editor.message!.Text);
        Assert.Equal(stored, GameModel.Model.toJSON(_h.Stored()));
        Assert.All(BackpackTypeWorker.Kinds, kind => Assert.Empty(second.slots[kind]));
    }

    [Fact]
    public void Offers_and_arena_rewards_grow_and_shrink_keeping_every_other_field_as_typed()
    {
        var editor = _h.Open<RulesEditorScene>(AdminEditorsMenu.Rules);
        var before = _h.Stored();
        Assert.NotNull(before.boosters);
        Assert.NotNull(before.arenaRewards);
        Cell(editor, "Boosters", 0, "cost").Text = "111";
        // This field lies outside the lists; changing it shows that rebuilding rows leaves single
        // fields as typed and that they are saved together.
        var expWin = N(before.battleExp!.win + 3);
        editor.battleExpWin!.Text = expWin;

        _h.Host.Click("RulesEditor/Body/Columns/Offers/Boosters/Head/AddButton");
        _h.Host.Step();
        // The old count is the zero-based index of the row just added.
        var added = before.boosters.Count;
        Cell(editor, "Boosters", added, "cost").Text = "900";
        Cell(editor, "Boosters", added, "size").Text = "30";
        _h.Host.Click(Rows(editor, "ArenaRewards")[0].Transform.Find("RemoveButton")!.SceneObject);
        _h.Host.Step();
        Answer(editor, yes: true);
        // The first place now has no reward: the next range starts at 2, which the server takes.
        Cell(editor, "ArenaRewards", 0, "from").Text = "1";

        Assert.Equal(("111", expWin), (Cell(editor, "Boosters", 0, "cost").Text, editor.battleExpWin.Text));
        Assert.Equal(before.arenaRewards!.Count - 1, Rows(editor, "ArenaRewards").Count);

        _h.Save(editor);

        Assert.Equal(AdminEditorText.Saved, editor.message!.Text);
        var saved = _h.Stored();
        var boosters = saved.boosters!;
        var rewards = saved.arenaRewards!;
        // Row 0 carries the typed 111, the middle rows keep their stored cost, and the new row
        // closes the list with 900.
        Assert.Equal([111, .. before.boosters!.Skip(1).Select(b => b.cost), 900], boosters.Select(b => b.cost));
        Assert.Equal(30, boosters[^1].size);
        // Old row 0 was removed and old row 1 had its start typed as 1, so the untouched starts
        // begin at old index 2.
        Assert.Equal([1, .. before.arenaRewards!.Skip(2).Select(r => r.from)], rewards.Select(r => r.from));
        Assert.Equal(before.arenaRewards[1].to, rewards[0].to);
        Assert.Equal(before.battleExp.win + 3, saved.battleExp!.win);
        // The real-money offers are the store's: a fixed list.
        Assert.Null(editor.SceneObject.Transform.Find("Body")!.Find("Columns")!.Find("Offers")!.Find("Real")!.Find("Head"));

        // Overlapping places are the server's refusal; the editor keeps the rows as typed.
        Cell(editor, "ArenaRewards", 1, "from").Text = N(rewards[0].to);
        // Row 1 now starts at the very place where row 0 ends, so that place would fall in both
        // ranges. The snapshot is what the refused save must leave unchanged.
        var stored = GameModel.Model.toJSON(saved);
        _h.Save(editor);
        Assert.Equal($"{AdminEditorText.NotSaved}: arenaRewards[1].from: {EditReasons.PlaceOrder}", editor.message!.Text);
        Assert.Equal(stored, GameModel.Model.toJSON(_h.Stored()));
        Assert.Equal(N(rewards[0].to), Cell(editor, "ArenaRewards", 1, "from").Text);
    }
}
