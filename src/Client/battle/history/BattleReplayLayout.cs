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
        ui.Button(panel, "Выйти из повтора", (190, -120), scene.ToHome, ButtonKind.Primary, (340, Theme.ButtonHeight), name: "LeaveButton");
        panel.SetActive(false);
        scene.ReplayWindow = panel;
        if (scene.hud is { } hud)
            Bar(ui, hud, scene);
    }

    /// <summary>
    /// The replay's controls along the bottom edge, left of the way back: a step back, pause, a step forward,
    /// the speed, and the progress bar over every action with the count beside it.
    /// </summary>
    static void Bar(Ui ui, SceneObject hud, BattleScene scene)
    {
        var bar = ui.Panel(hud, "ReplayBar", (1420, 112), (-150, 72), anchor: Anchor.Bottom);
        var line = ui.Row(bar, "Controls", spacing: 16);
        var parts = bar.AddComponent<ReplayBar>();
        parts.scene = scene;
        Control(ui, line, BattleArt.StepBack, "StepBack", scene.StepBack);
        parts.pauseIcon = Control(ui, line, BattleArt.Pause, "Pause", scene.TogglePause);
        (parts.playSprite, parts.pauseSprite) = (BattleArt.Play, BattleArt.Pause);
        Control(ui, line, BattleArt.StepForward, "StepForward", scene.StepForward);
        var speed = ui.Image(line, Theme.ButtonFace(ButtonKind.Secondary), (130, 84), name: "Speed", raycast: true);
        speed.Type = ImageType.Sliced;
        var speedButton = speed.SceneObject.AddComponent<Button>();
        speedButton.TargetGraphic = speed;
        speedButton.Look = Theme.ButtonLook();
        speedButton.OnClick.AddListener(scene.AccelerateHandler);
        // A speed is a number, the same in every language.
        parts.speed = ui.Label(speed.SceneObject, "1x", Theme.ButtonText, (0, 3), (120, 84), name: "Caption", translate: false);

        var progress = ui.Slider(line, default, 700, 0, "Progress");
        progress.WholeNumbers = true;
        progress.OnValueChanged.AddListener(parts.Moved);
        parts.progress = progress;
        parts.counter = ui.Label(line, "", Theme.NumberSmall, size: (170, 60), name: "Counter", translate: false);
        bar.SetActive(false);
        scene.replayBar = bar;
    }

    static Image Control(Ui ui, SceneObject line, Sprite icon, string name, Action onClick)
    {
        var face = ui.Image(line, Theme.ButtonFace(ButtonKind.Secondary), (84, 84), name: name, raycast: true);
        var picture = ui.Image(face.SceneObject, icon, (54, 54), name: "Icon");
        var button = face.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.Look = Theme.ButtonLook();
        button.OnClick.AddListener(onClick);
        return picture;
    }
}
