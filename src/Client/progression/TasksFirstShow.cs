using Brigade.Engine;
using GameModel;

/// <summary>
/// Opens the tasks window by itself on the first home screen of the run, last of what the first start shows:
/// the language choice, the tutorial and the level-ups come first. It waits until the player's data is in,
/// the tutorial is over (a player of level 2 or more) and no window is open, then a short moment more, so a
/// window that opens on the same start (a level-up shown a frame later) is not covered.
/// </summary>
public sealed class TasksFirstShow : SceneComponent
{
    /// <summary>Seconds the screen must stay free of windows before the tasks window opens.</summary>
    public const float Calm = 0.5f;

    public TasksWindow? tasksWindow;
    public HomeScene? home;
    public float calm;

    static Model model => GameManager.Instance.model;

    protected override void Update()
    {
        if (!HomeScene.needTasksShow || tasksWindow is null || home is null)
        {
            return;
        }
        var ready = model.syncronized
            && model.user is { level: >= 2 }
            && home.preloader is { } dots && !dots.SceneObject.ActiveSelf
            && WindowStack.Of(home.SceneObject).IsEmpty;
        calm = ready ? calm + Time.DeltaTime : 0;
        if (calm >= Calm)
        {
            tasksWindow.OpenIfNeed();
        }
    }
}
