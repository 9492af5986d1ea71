using GameModel;

/// <summary>The levels editor: a row per level of the rules (experience and reward), edited on a copy and taken by the rules once saved.</summary>
public sealed class LevelsEditScene : AdminEditorScene
{
    public List<ProgressLevelScript> lvls = [];

    /// <summary>Makes the rows for that many levels; set by the layout.</summary>
    public Func<int, ProgressLevelScript[]> makeRows = static _ => [];

    /// <summary>The rows' list, for what is typed in them; set by the layout.</summary>
    public EditorRows? rows;

    protected override string Original() => Model.toJSON(model.rules.levels);

    protected override string? Edited() => Model.toJSON(Collect(new EditorCheck()));

    protected override void FillFromRules()
    {
        var levels = model.rules.levels ?? [];
        lvls = [.. makeRows(levels.Count)];
        for (int i = 0; i < lvls.Count; i++)
            lvls[i].setLevels(levels[i]);
    }

    /// <summary>A new level at the end of the table, its numbers left for the administrator to type.</summary>
    public void AddLevel()
    {
        if (!dataSet || saving)
            return;
        Relist(typed => typed.Add(null));
        ShowChanges();
    }

    /// <summary>Removes a level row; the levels after it move up a number.</summary>
    public void RemoveLevel(int i) => RemoveAsking(rows?.Holds(i) ?? false, () => Relist(typed => typed.RemoveAt(i)));

    /// <summary>Makes the rows again after <paramref name="change"/> to their list; every row keeps what was typed in it.</summary>
    void Relist(Action<List<Dictionary<string, string>?>> change)
    {
        var typed = rows?.Typed() ?? [.. lvls.Select(_ => (Dictionary<string, string>?)null)];
        change(typed);
        lvls = [.. makeRows(typed.Count)];
        for (int i = 0; i < lvls.Count; i++)
            lvls[i].setLevels(new Level { number = i + 1 });
        rows?.Restore(typed);
    }

    public List<Level> Collect(EditorCheck check) => [.. lvls.Select(row => row.getData(check))];

    public void Save()
    {
        if (saving || !dataSet)
            return;
        var check = new EditorCheck();
        var levels = Collect(check);
        StartRoutine(Saving(check, () => model.saveLevelsChecked(levels)));
    }

    /// <summary>"[3].exp" is the points of level 4.</summary>
    protected override string FieldName(string serverField)
    {
        var m = System.Text.RegularExpressions.Regex.Match(serverField, @"^\[(\d+)\]\.(\w+)$");
        return m.Success ? $"level {int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) + 1}: {m.Groups[2].Value}" : serverField;
    }
}
