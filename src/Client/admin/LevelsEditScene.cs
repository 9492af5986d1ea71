using GameModel;

/// <summary>The levels editor: a row per level of the rules (experience and reward), edited on a copy and taken by the rules once saved.</summary>
public sealed class LevelsEditScene : AdminEditorScene
{
    public List<ProgressLevelScript> lvls = [];

    /// <summary>Makes the rows for that many levels; set by the layout.</summary>
    public Func<int, ProgressLevelScript[]> makeRows = static _ => [];

    protected override string Original() => Model.toJSON(model.rules.levels);

    protected override string? Edited() => Model.toJSON(Collect(new EditorCheck()));

    protected override void FillFromRules()
    {
        var levels = model.rules.levels ?? [];
        lvls = [.. makeRows(levels.Count)];
        for (int i = 0; i < lvls.Count; i++)
            lvls[i].setLevels(levels[i]);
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
