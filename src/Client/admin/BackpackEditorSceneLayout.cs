/*
 * Builds the backpack editor's screen in code and wires it to BackpackEditorScene. Build makes
 * three columns, each with a BackpackTypeWorker, its cost field and a section per prize kind.
 * Prize rows are not made here: each worker gets a makeSlots callback, which it calls when content
 * is set or a prize is added or removed. The workers are handed to the scene at the end.
 */
using Brigade.Engine;
using Brigade.Engine.Text;

/// <summary>
/// The scene "BackpackEditor": a column per backpack kind with its cost and its prizes' chance and value rows,
/// each prize kind with "Добавить" (up to two prizes) and a remove control per prize.
/// </summary>
public static class BackpackEditorSceneLayout
{
    const float Width = 600, RowHeight = 50, CaptionWidth = 150, CellWidth = 140;

    /// <summary>
    /// Matched by position with BackpackTypeWorker.Kinds (premium, exp, cards, gold), so both
    /// arrays must keep the same order and length.
    /// </summary>
    static readonly string[] KindCaptions = ["Премиум", "Опыт", "Карты", "Золото"];

    public static void Build()
    {
        // Declared first so that the lambdas can capture the variable; Frame fills it through out,
        // and they read it only when they run.
        BackpackEditorScene scene = null!;
        var (ui, body) = AdminEditorLayout.Frame("BackpackEditor", "Рюкзаки", out scene, () => scene.Save());
        // Three columns of 600 with two gaps of 30 take 1860 of the 1880 width.
        var columns = ui.Row(body, "Columns", spacing: 30, size: (1880, 790), align: Alignment.Top);
        var workers = new BackpackTypeWorker[3];
        for (int k = 0; k < 3; k++)
        {
            var column = ui.Column(columns, "backpackTypeWorker" + (k + 1), spacing: 4, size: (Width, 790), align: Alignment.Top);
            var heading = AdminEditorLayout.Heading(ui, column, "Рюкзак %d", Width);
            heading.SceneObject.GetComponent<TranslatorScript>()?.SetValue(k + 1);
            var worker = column.AddComponent<BackpackTypeWorker>();
            worker.cost = AdminEditorLayout.Field(ui, column, "Цена", "cost", Width, scene, captionWidth: 200);
            // Declared inside the loop, so each column's callbacks hold their own sections,
            // buttons and rows.
            var sections = new Dictionary<string, SceneObject>();
            var adds = new Dictionary<string, Button>();
            for (int n = 0; n < BackpackTypeWorker.Kinds.Length; n++)
            {
                var name = BackpackTypeWorker.Kinds[n];
                var section = ui.Column(column, name, spacing: 2, size: (Width, 0), align: Alignment.Top);
                var head = ui.Row(section, "Head", spacing: 8, size: (Width, 46));
                ui.Label(head, KindCaptions[n], Theme.Small.With(Theme.GoldLight), size: (CaptionWidth, 46), align: TextAlign.Right, name: "Caption");
                ui.Label(head, "%", Theme.Small, size: (CellWidth, 46), name: "Percent", translate: false);
                ui.Label(head, "Значение", Theme.Small, size: (CellWidth, 46), name: "Value");
                adds[name] = EditorRows.AddButton(ui, head, () => scene.AddPrize(worker, name));
                // The add button takes what is left of the head row: 600 - 150 - 2 * 140 - 24 =
                // 146, where 24 is the three gaps of 8 between four items.
                adds[name].Transform.Size = new System.Numerics.Vector2(Width - CaptionWidth - 2 * CellWidth - 24, 46);
                sections[name] = section;
            }
            var rows = new Dictionary<string, List<SceneObject>>();
            // Replaces all rows of one kind and returns their empty fields in prize order; the
            // worker then fills them by index, so the list must hold exactly count pairs.
            worker.makeSlots = (name, count) =>
            {
                foreach (var old in rows.GetValueOrDefault(name) ?? [])
                {
                    old.SetActive(false);
                    // Detaching takes the old row out of the section before new rows with the same
                    // names are added to it.
                    old.Transform.SetParent((Transform?)null, false);
                    EngineObject.Destroy(old);
                }
                var made = new List<SceneObject>();
                var fields = new List<(InputField, InputField)>();
                for (int i = 0; i < count; i++)
                {
                    var row = ui.Row(sections[name], $"{name}{i + 1}", spacing: 8, size: (Width, RowHeight));
                    ui.Label(row, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Theme.Small, size: (CaptionWidth, RowHeight), align: TextAlign.Right, name: "Number", translate: false);
                    var percent = ui.Input(row, "", default, (CellWidth, RowHeight - 6), InputContentType.IntegerNumber, name: $"{name}{i + 1}Percent");
                    var value = ui.Input(row, "", default, (CellWidth, RowHeight - 6), InputContentType.IntegerNumber, name: $"{name}{i + 1}Value");
                    // A for loop's variable is shared by its lambdas, so without this copy both
                    // buttons of a two-prize kind would pass 2 instead of 0 and 1.
                    var index = i;
                    EditorRows.RemoveButton(ui, row, RowHeight - 8, () => scene.RemovePrize(worker, name, index));
                    percent.OnValueChanged.AddListener(_ => scene.ShowChanges());
                    value.OnValueChanged.AddListener(_ => scene.ShowChanges());
                    made.Add(row);
                    fields.Add((percent, value));
                }
                // Remembered so that the next call for this kind can remove these rows.
                rows[name] = made;
                // A backpack gives at most two prizes of a kind.
                adds[name].SceneObject.SetActive(count < BackpackTypeWorker.MostOfAKind);
                return fields;
            };
            workers[k] = worker;
        }
        (scene.backpackTypeWorker1, scene.backpackTypeWorker2, scene.backpackTypeWorker3) = (workers[0], workers[1], workers[2]);
    }
}
