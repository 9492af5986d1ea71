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
        ShowStacked(newLevelWindow!, model.upLevelReward ?? []);
        model.upLevelReward = [];
        NewLevelWindow.mastShow = false;
    }

    /// <summary>One copy of <paramref name="template"/> per level, each above the one before, so the earliest is on top.</summary>
    public static void ShowStacked(NewLevelWindow template, IReadOnlyList<Level> levels)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(levels);
        Hub.log("New levels: " + string.Join(", ", levels.Select(l => l.number)));
        for (var i = levels.Count - 1; i >= 0; i--)
        {
            var level = levels[i];
            var window = Instantiate(template, template.Transform.Parent);
            window.SceneObject.Name = "NewLevelWindow " + level.number;
            window.SceneObject.SetActive(true);
            window.Show(level);
            window.Transform.LocalScale = template.Transform.LocalScale;
            window.Transform.LocalPosition = template.Transform.LocalPosition with { Z = 0 };
            window.Transform.SetAsLastSibling();
        }
    }
}
