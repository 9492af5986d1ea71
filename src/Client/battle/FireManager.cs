using System.Collections;
using Brigade.Engine;

/// <summary>Starts the analytics log when the game starts; it lives across scene changes.</summary>
public sealed class FireManager : SceneComponent
{
    /// <summary>The analytics of this run, made by the first manager that starts.</summary>
    public static AnalyticsLog? analytics;

    // Kept from the moment it wakes: the first scene hands over to the next one in its first frame.
    protected override void Awake() => DontDestroyOnLoad(SceneObject);

    protected override void Start()
    {
        var folder = EngineLoop.Require().DataFolder;
        if (analytics is null || analytics.Folder != folder)
            analytics = new AnalyticsLog(folder);
        StartRoutine(CheckThenCollect(analytics));
    }

    static IEnumerator CheckThenCollect(AnalyticsLog log)
    {
        var check = log.CheckAndFixDependenciesAsync();
        // The check finishes on a worker; collection is switched on back on the frame loop.
        yield return new WaitUntil(() => check.IsCompleted);
        if (!check.IsCompletedSuccessfully || !check.Result)
            Debug.LogWarning("Analytics log cannot be written; events will be lost.");
        log.SetAnalyticsCollectionEnabled(true);
    }

    /// <summary>Records an event when a manager has started; nothing otherwise.</summary>
    public static void LogEvent(string name, params (string Key, string Value)[] parameters) =>
        analytics?.LogEvent(name, parameters);
}
