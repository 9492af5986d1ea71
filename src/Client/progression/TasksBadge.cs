using System.Globalization;
using Brigade.Engine;

/// <summary>The number of task rewards waiting, on the corner of the home screen's tasks tile; hidden at none.</summary>
public sealed class TasksBadge : SceneComponent
{
    public SceneObject? badge;
    public Label? number;
    public int shown = -1;

    protected override void Update()
    {
        var waiting = TasksWindow.RewardsWaiting();
        if (waiting == shown)
        {
            return;
        }
        shown = waiting;
        badge?.SetActive(waiting > 0);
        number?.Text = waiting.ToString(CultureInfo.InvariantCulture);
    }
}
