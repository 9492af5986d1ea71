using Brigade.Engine;

/// <summary>The scene "LevelsEditor": a scrolling list of level rows made from the rules' levels.</summary>
public static class LevelsEditSceneLayout
{
    public static void Build()
    {
        LevelsEditScene scene = null!;
        var (ui, body) = AdminEditorLayout.Frame("LevelsEditor", "Уровни", out scene, () => scene.Save());
        var rows = EditorRows.Build(ui, body, "Levels", "Уровни игрока", ["points", "rewardType", "rewardCount"], (1200, 580));
        scene.makeRows = n => rows.Make(n, (row, i) =>
        {
            var level = row.AddComponent<ProgressLevelScript>();
            level.number = row.Transform.Find("Number")!.SceneObject.GetComponent<Label>();
            level.points = rows.Cell(row, "points", 3, scene);
            level.rewardType = ui.Dropdown(row, ProgressLevelScript.RewardTypes, default, ((rows.Width - 58) / 3 - 8, 58), "rewardType");
            level.rewardType.OnValueChanged.AddListener(_ => scene.ShowChanges());
            level.rewardCount = rows.Cell(row, "rewardCount", 3, scene);
            return level;
        });
    }
}
