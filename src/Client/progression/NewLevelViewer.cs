using Brigade.Engine;
using GameModel;

/// <summary>Shows, when the home scene starts, one window per level-up a battle left, the earliest on top.</summary>
public sealed class NewLevelViewer : SceneComponent
{
    public NewLevelWindow? newLevelWindow;

    protected override void Start()
    {
        if (!NewLevelWindow.mastShow || !newLevelWindow)
            return;
        var model = GameManager.Instance.model;
        var levels = model.upLevelReward ?? [];
        Hub.log("New levels: " + string.Join(", ", levels.Select(l => l.number)));
        var reversed = new List<Level>(levels);
        reversed.Reverse();
        var template = newLevelWindow!;
        foreach (var level in reversed)
        {
            var window = Instantiate(template, template.Transform.Parent);
            window.SceneObject.Name = "NewLevelWindow " + level.number;
            window.SceneObject.SetActive(true);
            window.Show(level);
            window.Transform.LocalScale = template.Transform.LocalScale;
            window.Transform.LocalPosition = template.Transform.LocalPosition with { Z = 0 };
            window.Transform.SetAsLastSibling();
        }
        model.upLevelReward = [];
        NewLevelWindow.mastShow = false;
    }
}
