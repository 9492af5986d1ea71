using System.Collections;
using Brigade.Engine;
using GameModel;

/// <summary>
/// The preloader: shows the dots and the loading line while "Home" loads in the background and the
/// game manager starts, then opens "Home". Holding T one second after launch wipes the saved data once
/// (a developer reset); two touches or the key N switch to test mode, in which the model file is not read.
/// </summary>
public sealed class PreloaderScene : SceneComponent
{
    public const string HomeSceneName = SceneTable.Home;

    /// <summary>The developer reset has run in this process.</summary>
    public static bool tutor;

    /// <summary>Test mode: the game manager starts from a fresh model.</summary>
    public static bool test;

    /// <summary>Whether the game's server can be asked yet; start-up points this at the embedded server while it starts.</summary>
    public static Func<bool> serverReady = NoServerToWaitFor;

    public static bool NoServerToWaitFor() => true;

    /// <summary>Work the game starts once, on a worker thread, when the pause begins.</summary>
    public static Action? duringPause;

    /// <summary>Where start-up has got to, one step at a time; the game's own start-up log listens.</summary>
    public static Action<string>? milestone;

    public PreloaderAmination? preloader;
    public LoadingLine? loadingLine;

    protected override void Start() => StartRoutine(Run());

    protected override void Update()
    {
        if (Input.TouchCount >= 2 || Input.GetKeyDown(Key.N))
        {
            test = true;
        }
    }

    public void Reset() => test = true;

    IEnumerator Run()
    {
        preloader?.Activate();
        milestone?.Invoke("pause");
        Interlocked.Exchange(ref duringPause, null)?.Invoke();
        // The embedded server has been starting since the window opened: once it is up, the game manager
        // restores the model and fetches the player's record while the pause runs, not after it.
        // Home is prepared during the pause too, so that it can open as soon as the pause is over.
        var load = SceneManager.LoadAsync(HomeSceneName);
        load.AllowSceneActivation = false;
        try
        {
            var pauseEnds = Time.Now + 1f;
            while (Time.Now < pauseEnds)
            {
                if (GameManager.Current is null && !Input.GetKey(Key.T) && serverReady())
                {
                    milestone?.Invoke("server ready");
                    _ = GameManager.Instance;
                }
                yield return null;
            }
            milestone?.Invoke("pause over");
            if (Input.GetKey(Key.T) && !tutor)
            {
                Debug.LogError("RELOAD");
                tutor = true;
                // What was fetched or restored from the data folder goes with it.
                GameManager.Current?.Discard();
                WipeDataFolder();
                Preferences.DeleteAll();
                Preferences.Save();
                SceneManager.Load(SceneManager.ActiveScene.Name);
                yield break;
            }
            // Test mode switched on during the pause still keeps the model file unread.
            if (test && GameManager.Current is { ReadInTestMode: false } early)
            {
                early.Discard();
            }

            while (!serverReady())
            {
                yield return null;
            }
            var manager = GameManager.Instance;
            while (load.Progress < 0.9f)
            {
                yield return null;
                loadingLine?.SetValue(load.Progress);
            }
            loadingLine?.SetValue(load.Progress);
            while ((loadingLine is null || !loadingLine.IsLineEnd()) && !manager.initComplite)
            {
                yield return null;
            }
            milestone?.Invoke("player's record");
            load.AllowSceneActivation = true;
            SceneManager.Load(HomeSceneName);
        }
        finally
        {
            // A preloader left before home opened (the developer reset, say) must not hold up the next scene loads.
            load.Cancel();
        }
    }

    /// <summary>
    /// Everything in the data folder goes, except the embedded server's own database: that is the
    /// server's record of every player, held open while the game runs, not this device's data.
    /// </summary>
    static void WipeDataFolder()
    {
        var folder = Persistence.DataFolder;
        if (!Directory.Exists(folder))
        {
            return;
        }
        foreach (var entry in new DirectoryInfo(folder).EnumerateFileSystemInfos())
        {
            if (entry.Name == GameBoot.EmbeddedServerFolder)
            {
                continue;
            }
            try
            {
                if (entry is DirectoryInfo dir)
                {
                    dir.Delete(recursive: true);
                }
                else
                {
                    entry.Delete();
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"Developer reset could not delete {entry.FullName}: {e.Message}");
            }
        }
    }
}
