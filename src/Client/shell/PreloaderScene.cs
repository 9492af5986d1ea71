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
        yield return new WaitSeconds(1);
        if (Input.GetKey(Key.T) && !tutor)
        {
            Debug.LogError("RELOAD");
            tutor = true;
            WipeDataFolder();
            Preferences.DeleteAll();
            Preferences.Save();
            SceneManager.Load(SceneManager.ActiveScene.Name);
            yield break;
        }

        // The embedded server has been starting since the window opened; home asks it at once.
        while (!serverReady())
        {
            yield return null;
        }

        var load = SceneManager.LoadAsync(HomeSceneName);
        load.AllowSceneActivation = false;
        while (load.Progress < 0.9f)
        {
            yield return null;
            loadingLine?.SetValue(load.Progress);
        }
        while ((loadingLine is null || !loadingLine.IsLineEnd()) && !GameManager.Instance.initComplite)
        {
            yield return null;
        }
        load.AllowSceneActivation = true;
        SceneManager.Load(HomeSceneName);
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
