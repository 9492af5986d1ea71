/*
 * Builds the rules editor's controls and gives RulesEditorScene the means to make its rows. The
 * number of rows depends on the rules, so the layout passes four factories instead of rows; the
 * scene calls them with a count when it shows rules or when a list grows or shrinks, and then
 * fills the rows through setData. The single fields are made once and assigned directly. Buttons
 * lead back into the scene's Save, Export, Import, AddRow and RemoveRow.
 */
using Brigade.Engine;

/// <summary>
/// The scene "RulesEditor": the offers' rows (boosters, premium, real money), the battle rewards and common
/// parameters, and the arena rewards' rows, with export and import of the parts as a JSON file.
/// </summary>
public static class RulesEditorSceneLayout
{
    public static void Build()
    {
        // Declared with a placeholder because the save lambda captures it in the same call that
        // assigns it through out; the lambda reads the variable only when it runs, by which time
        // it holds the scene.
        RulesEditorScene scene = null!;
        var (ui, body) = AdminEditorLayout.Frame("RulesEditor", "Правила", out scene, () => scene.Save());
        // Found by name, so the frame must have a child called "Top" under its root; without it
        // the build fails here.
        var top = ui.Root.Transform.Find("Top")!.SceneObject;
        var files = ui.Row(top, "Files", spacing: 16, at: (-330, -58), size: (620, Theme.ButtonHeight), anchor: Anchor.TopRight);
        ui.Button(files, "Экспорт", default, scene.Export, ButtonKind.Secondary, (300, Theme.ButtonHeight), name: "ExportButton");
        ui.Button(files, "Импорт", default, scene.Import, ButtonKind.Secondary, (300, Theme.ButtonHeight), name: "ImportButton");

        // The three columns of 620, 560 and 640 with two gaps of 24 take 1868 of the 1880 width.
        var columns = ui.Row(body, "Columns", spacing: 24, size: (1880, 790), align: Alignment.Top);
        var offers = ui.Column(columns, "Offers", spacing: 8, size: (620, 790), align: Alignment.Top);
        // The key given to AddRow and RemoveRow decides which list of the rules changes, so it has
        // to match the rows built here.
        var boosters = EditorRows.Build(ui, offers, "Boosters", "Бустеры", ["cost", "size"], (620, 130), rowHeight: 62,
            add: () => scene.AddRow(RulesEditorScene.Boosters), remove: i => scene.RemoveRow(RulesEditorScene.Boosters, i));
        var premium = EditorRows.Build(ui, offers, "Premium", "Премиум", ["cost", "time", "extraExp", "extraGold"], (620, 190), rowHeight: 62,
            add: () => scene.AddRow(RulesEditorScene.Premium), remove: i => scene.RemoveRow(RulesEditorScene.Premium, i));
        // No add or remove callbacks are given: the real-money offers are a fixed list, and only
        // their gold can be edited.
        var real = EditorRows.Build(ui, offers, "Real", "За деньги", ["gold", "rubles", "euros"], (620, 190), rowHeight: 62);

        var singles = ui.Column(columns, "Singles", spacing: 8, size: (560, 790), align: Alignment.Top);
        AdminEditorLayout.Heading(ui, singles, "Награды за бой", 560);
        // One name serves as caption and object name, and translation is off so that the parameter
        // appears under the same name that the scene's checks report.
        InputField F(string name) => AdminEditorLayout.Field(ui, singles, name, name, 560, scene, captionWidth: 280, translate: false);
        scene.battleGoldBattles = F("battleGoldBattles");
        scene.battleGoldGold = F("battleGoldGold");
        scene.battleExpWin = F("battleExpWin");
        scene.battleExpFail = F("battleExpFail");
        scene.batlesRewardCard = F("batlesRewardCard");
        AdminEditorLayout.Heading(ui, singles, "Общие параметры", 560);
        scene.freeBackpackTimer = F("freeBackpackTimer");
        scene.continueArenaCost = F("continueArenaCost");
        scene.maxCouponsPerDay = F("maxCouponsPerDay");

        var arena = EditorRows.Build(ui, columns, "ArenaRewards", "Награды арены", ["from", "to", "gold", "exp"], (640, 620),
            add: () => scene.AddRow(RulesEditorScene.ArenaRewards), remove: i => scene.RemoveRow(RulesEditorScene.ArenaRewards, i));
        (scene.boosterRows, scene.premiumRows, scene.arenaRewardRows) = (boosters, premium, arena);

        // Makes empty rows only; the scene calls setData on each afterwards. The 2 passed to Cell
        // equals the number of column headings given to Build, and must change along with them.
        scene.makeBoosters = n => boosters.Make(n, (row, i) =>
        {
            var edit = row.AddComponent<BoosterEdit>();
            edit.cost = boosters.Cell(row, "cost", 2, scene);
            edit.size = boosters.Cell(row, "size", 2, scene);
            return edit;
        });
        scene.makePremium = n => premium.Make(n, (row, i) =>
        {
            var edit = row.AddComponent<PremiumEdit>();
            edit.cost = premium.Cell(row, "cost", 4, scene);
            edit.time = premium.Cell(row, "time", 4, scene);
            edit.extraExp = premium.Cell(row, "extraExp", 4, scene);
            edit.extraGold = premium.Cell(row, "extraGold", 4, scene);
            return edit;
        });
        // Only gold is an input. The prices are plain text cells, which RealEdit fills and does
        // not read back.
        scene.makeReal = n => real.Make(n, (row, i) =>
        {
            var edit = row.AddComponent<RealEdit>();
            edit.gold = real.Cell(row, "gold", 3, scene);
            edit.rubles = real.Text(row, "rubles", 3);
            edit.euros = real.Text(row, "euros", 3);
            return edit;
        });
        // The edits come back in row order, and the scene matches edit i with arena reward i.
        scene.makeArenaRewards = n => arena.Make(n, (row, i) =>
        {
            var edit = row.AddComponent<ArenaRewardEdit>();
            edit.from = arena.Cell(row, "from", 4, scene);
            edit.to = arena.Cell(row, "to", 4, scene);
            edit.gold = arena.Cell(row, "gold", 4, scene);
            edit.exp = arena.Cell(row, "exp", 4, scene);
            return edit;
        });
        // The scene's Import opens this window to choose the JSON file, and does nothing while the
        // field is null.
        scene.fileChooser = FileChooserWindowLayout.Build(ui);
    }
}
