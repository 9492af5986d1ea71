using Brigade.Engine;
using Brigade.Engine.Text;

/// <summary>The settings window's "play the tutorial again" button and the question it asks first.</summary>
public static class TutorialReplayLayout
{
    public const string QuestionName = "TutorialReplayQuestion";

    public static TutorialReplay Build(Ui ui, SceneObject column, SettingsWindowScript settings)
    {
        ArgumentNullException.ThrowIfNull(ui);
        ArgumentNullException.ThrowIfNull(settings);
        var replay = settings.SceneObject.AddComponent<TutorialReplay>();
        replay.homeScene = settings.homeScene;
        replay.settings = settings;
        // The last row of the page; while it is shown the page moves down by half of it, so its top stays under the tabs.
        replay.button = ui.Button(column, "Пройти обучение снова", default, replay.Ask, ButtonKind.Secondary, (520, Theme.ButtonHeight), name: "TutorialReplayButton").SceneObject;
        replay.button.SetActive(false);
        replay.page = column.Transform;
        replay.pageAt = column.Transform.LocalPosition;
        replay.pageShift = (replay.button.Transform.Size.Y + (column.GetComponent<ColumnLayout>()?.Spacing ?? 0)) / 2;

        var ask = ui.Window(QuestionName, (960, 440), "Пройти обучение снова?");
        ui.Label(ask, "Обучение начнётся с первого шага.", Theme.Body, (0, 30), (860, 80), TextAlign.Center, "Text");
        var yes = ui.Button(ask, "Начать", (200, -120), replay.Replay, ButtonKind.Primary, (340, Theme.ButtonHeight), name: "YesButton");
        ui.Button(ask, "Отмена", (-200, -120), replay.Cancel, ButtonKind.Secondary, (340, Theme.ButtonHeight), name: "NoButton");
        ask.GetComponent<StackedWindow>()!.DefaultButton = yes;
        ask.SetActive(false);
        replay.ask = ask;
        return replay;
    }
}
