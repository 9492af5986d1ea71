using Brigade.Engine;

/// <summary>
/// The battle scene's parts for the history: the button under a battle's reward that opens the history, and the
/// result panel of a replay, which pays nothing and says so.
/// </summary>
public static class BattleReplayLayout
{
    public static void Build(Ui ui, SceneObject results, BattleScene scene)
    {
        ArgumentNullException.ThrowIfNull(ui);
        ArgumentNullException.ThrowIfNull(scene);
        if (scene.rewardWindow is { } reward)
            ui.Button(reward.SceneObject, "История боёв", (0, -330), scene.OpenHistory, ButtonKind.Secondary, (360, 84), name: "HistoryButton");

        var panel = ui.Panel(results, "ReplayWindow", (820, 420), (0, -110));
        ui.Label(panel, "Повтор боя", Theme.Heading, (0, 140), (700, 70), name: "Title");
        var note = ui.Label(panel, "Это повтор: награда не начисляется", Theme.Body, (0, 40), (720, 110), name: "Note");
        note.Wrap = true;
        ui.Button(panel, "История боёв", (-190, -120), scene.OpenHistory, ButtonKind.Secondary, (340, Theme.ButtonHeight), name: "HistoryButton");
        ui.Button(panel, "Выйти", (190, -120), scene.ToHome, ButtonKind.Primary, (340, Theme.ButtonHeight), name: "LeaveButton");
        panel.SetActive(false);
        scene.ReplayWindow = panel;
    }
}
