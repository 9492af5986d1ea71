/*
 * Wires LevelsEditScene to an EditorRows list. The scene calls makeRows with a count whenever its
 * list is filled or changed, and gets back one ProgressLevelScript per row with its controls
 * attached; the add and remove buttons call back into the scene.
 */
using Brigade.Engine;

/// <summary>The scene "LevelsEditor": a scrolling list of level rows made from the rules' levels.</summary>
public static class LevelsEditSceneLayout
{
    public static void Build()
    {
        LevelsEditScene scene = null!;
        var (ui, body) = AdminEditorLayout.Frame("LevelsEditor", "Уровни", out scene, () => scene.Save());
        var rows = EditorRows.Build(ui, body, "Levels", "Уровни игрока", ["points", "rewardType", "rewardCount"], (1200, 580),
            add: () => scene.AddLevel(), remove: i => scene.RemoveLevel(i));
        scene.rows = rows;
        scene.makeRows = n => rows.Make(n, (row, i) =>
        {
            var level = row.AddComponent<ProgressLevelScript>();
            // EditorRows.Make adds the "Number" label before calling this function, so Find can
            // rely on it.
            level.number = row.Transform.Find("Number")!.SceneObject.GetComponent<Label>();
            // The names are the keys under which Typed and Restore carry values across a rebuild,
            // so they must differ within a row.
            level.points = rows.Cell(row, "points", 3, scene);
            level.rewardType = rows.Choice(row, "rewardType", 3, ProgressLevelScript.RewardTypes, scene);
            level.rewardCount = rows.Cell(row, "rewardCount", 3, scene);
            return level;
        });
    }
}
