/*
 * Supplies model tests with a ModelServices whose callbacks write into plain fields and whose
 * files live in a temporary folder. NewModel hands the same Services to each model of a world, so
 * their logs, sounds and refresh counts gather in one place. Dispose deletes the folder, so a test
 * has to read its files before that.
 */
using Brigade.Client.Tests.Harness;
using Brigade.Engine;
using GameModel;

namespace Brigade.Client.Tests.Model;

/// <summary>
/// A model with recorded platform services: its own data folder, a manual device clock, the debug
/// log, preferences, sounds and label refreshes kept in lists for the test to read.
/// </summary>
sealed class ModelWorld : IDisposable
{
    public readonly string Folder = Directory.CreateTempSubdirectory("brigade-model-").FullName;
    public readonly TestClock Clock = new();
    public readonly List<string> Log = [];
    public readonly List<string> Warnings = [];
    public readonly List<string> Errors = [];
    public readonly Dictionary<string, string> Preferences = [];
    public readonly List<(AudioSource? Source, AudioClip? Clip)> Sounds = [];
    public int Refreshes;
    public bool TestMode { get; set; }

    public ModelWorld(Uri? uploadUrl = null) => Services = Make(uploadUrl);

    public ModelServices Services { get; }

    /// <summary>
    /// Field initialisers run before the constructor body, so the lists exist when their Add
    /// methods are bound here. TestMode is read through a lambda at each call, so a test can still
    /// change it after the services are made.
    /// </summary>
    ModelServices Make(Uri? uploadUrl) => new()
    {
        Clock = Clock,
        Log = Log.Add,
        LogWarning = Warnings.Add,
        LogError = Errors.Add,
        SetPreference = (key, value) => Preferences[key] = value,
        DataFolder = () => Folder,
        OpenCredentials = folder => CredentialStore.OpenFile(Path.Combine(folder, "credentials.json")),
        RefreshLabels = () => Refreshes++,
        PlaySound = (source, clip) => Sounds.Add((source, clip)),
        AdminUploadUrl = uploadUrl,
        TestMode = () => TestMode,
    };

    public GameModel.Model NewModel(User? user = null) => new() { services = Services, user = user, deviceID = "device-1" };

    public string ModelPath => Path.Combine(Folder, "model.json");

    public void Dispose()
    {
        // A folder that cannot be deleted because it is in use must not make a passing test fail.
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
