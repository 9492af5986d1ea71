using System.Collections;
using System.Text.Json;
using Brigade.Engine;
using Brigade.Wire.Json;

namespace GameModel;

/// <summary>
/// The owner of the game state for the whole process: made on first use, it makes the one
/// <see cref="Model"/>, restores it from the model file, runs the start-up routine and plays sound
/// effects. <see cref="loadModel"/> may replace the model, so screens fetch it here each time.
/// </summary>
public sealed class GameManager
{
    static GameManager? instance;

    /// <summary>The preloader's test mode, in which the model file is not read; set by the preloader.</summary>
    public static Func<bool> PreloaderTestMode = static () => false;

    public Model model;
    /// <summary>The object "GameManager" whose component hosts the start-up routine.</summary>
    public SceneObject? initer;
    public bool initComplite;
    public readonly JsonSerializerOptions serializer = WireJson.Pretty;
    public readonly Dictionary<string, Sprite> textures = new(StringComparer.Ordinal);
    public readonly Dictionary<string, AudioClip> sounds = new(StringComparer.Ordinal);
    public AudioSource? audioSource;
    public AudioSource? music;

    /// <summary>Runs once start-up has finished; the rewarded-video facade is made here.</summary>
    public static Action? StartupCompleted;

    readonly ModelServices _services;
    Routine? _init;

    /// <summary>Whether the model was restored in test mode (then the model file was not read).</summary>
    public bool ReadInTestMode { get; private set; }

    public static GameManager Instance => instance ??= Create(ModelServices.Default);

    GameManager(ModelServices services)
    {
        _services = services;
        model = new Model { services = services };
        model.fixDeviceID();
        model.restoreSession();
    }

    static GameManager Create(ModelServices services)
    {
        var manager = new GameManager(services);
        // Assigned before Init runs, so that anything Init reaches finds this manager.
        instance = manager;
        manager.StartInit();
        return manager;
    }

    /// <summary>Makes the manager with the given platform services and makes it the process's one.</summary>
    internal static GameManager Install(ModelServices services) => Create(services);

    /// <summary>The process's manager when one has been made; null before the first use (making none).</summary>
    internal static GameManager? Current => instance;

    /// <summary>Forgets the process's manager, so that the next use makes a new one.</summary>
    internal static void Forget() => instance = null;

    /// <summary>
    /// Stops this manager's start-up and forgets it, so that the next use starts again from the model file
    /// (or from a fresh model in test mode); a request it had on the wire is abandoned by the channel.
    /// </summary>
    public void Discard()
    {
        _init?.Stop();
        if (initer is not null)
        {
            EngineObject.Destroy(initer);
        }
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    /// <summary>The start-up routine, or null before it starts.</summary>
    internal Routine? InitRoutine => _init;

    void StartInit()
    {
        initer = new SceneObject("GameManager");
        // Start-up must go on when the scene it was made in is left before it has finished.
        EngineObject.DontDestroyOnLoad(initer);
        var host = initer.AddComponent<Empty>();
        _init = host.StartRoutine(Init());
    }

    /// <summary>Restores the model, fetches the player's record, then settles the device identifier.</summary>
    public IEnumerator Init()
    {
        loadModel();
        yield return model.loadUser();
        if (model.user is { exp: < 0 })
        {
            model.tutorialScene = Model.TUTORIAL_FINISHED;
        }
        string? android;
        try
        {
            android = getAndroidID();
        }
        catch (PlatformNotSupportedException)
        {
            android = null;
        }
        if (string.IsNullOrEmpty(android))
        {
            model.fixDeviceID();
        }
        else
        {
            model.deviceID = android;
        }
        // A logged-in player stays the account's, whatever identifier the device has.
        model.restoreSession();
        StartupCompleted?.Invoke();
        initComplite = true;
    }

    /// <summary>Reads the model file unless the preloader is in test mode, then writes the model back.</summary>
    public void loadModel()
    {
        ReadInTestMode = _services.TestMode();
        if (!ReadInTestMode && ModelFile.Read(_services) is { } stored)
        {
            model = stored;
            model.deviceID = _services.DeviceIdentifier();
        }
        // A reload must not trade the account's session for the device's player.
        model.restoreSession();
        saveModel();
    }

    public void saveModel() => ModelFile.Save(_services, model);

    /// <summary>Android's per-device identifier; there is none on this platform.</summary>
    public string getAndroidID() =>
        throw new PlatformNotSupportedException("There is no Android secure setting \"android_id\" on this platform.");

    public void PlaySound(AudioSource? _audioSource, AudioClip? _clip)
    {
        if (_clip is null)
        {
            return;
        }
        if (_audioSource is not null && !audioSource)
        {
            // Only this source is kept, not the screen it sits on.
            _audioSource.Transform.SetParent((Transform?)null);
            EngineObject.DontDestroyOnLoad(_audioSource);
            audioSource = _audioSource;
        }
        if (audioSource)
        {
            audioSource!.Clip = _clip;
            audioSource.Play();
        }
    }

    public void SoundOff()
    {
        if (audioSource)
        {
            audioSource!.Volume = 0f;
        }
    }

    public void SoundOn()
    {
        if (audioSource)
        {
            audioSource!.Volume = 1f;
        }
    }

    public void StopSound()
    {
        if (audioSource)
        {
            audioSource!.Stop();
        }
    }

    public void LoadScene(string v) => SceneManager.Load(v);

    public SceneLoadOperation LoadSceneAsync(string v) => SceneManager.LoadAsync(v);

    public string getSceneName(string scene) => scene;
}
