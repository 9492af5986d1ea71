namespace Brigade.Engine;

/// <summary>
/// A scene loading in the background. Progress climbs to 0.9 while the scene is prepared and stays there
/// while <see cref="AllowSceneActivation"/> is false; activation builds the scene and sets it to 1.
/// A routine can yield it to wait until the scene is active.
/// </summary>
public sealed class SceneLoadOperation : IRoutineWait
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>The load was given up before it activated: it never builds its scene, and no longer holds up the loads after it.</summary>
    public bool IsCancelled { get; private set; }

    /// <summary>Gives the load up, unless its scene is already active.</summary>
    public void Cancel()
    {
        if (!IsDone)
            IsCancelled = true;
    }

    /// <summary>The activated scene, once done.</summary>
    public Scene? Scene { get; internal set; }

    public event Action<SceneLoadOperation>? Completed;

    internal int FramesPrepared;

    internal SceneSystem.Registration? Registration;

    bool IRoutineWait.KeepWaiting => !IsDone && !IsCancelled;

    internal void Finish(Scene scene)
    {
        Scene = scene;
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
