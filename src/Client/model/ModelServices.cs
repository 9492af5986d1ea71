using Brigade.Engine;

namespace GameModel;

/// <summary>
/// What the model needs from the platform: the device clock, the debug log, the preference store,
/// the data folder with the model file and device identifier, the credential store, the label
/// refresh after a language switch, the sound effect of an upgrade, and the administration back end
/// for picture uploads. The defaults are the engine's; tests replace them.
/// </summary>
internal sealed class ModelServices
{
    /// <summary>Environment variable with the address of the administration back end's upload script.</summary>
    public const string AdminUploadUrlVariable = "BRIGADE_ADMIN_UPLOAD_URL";

    public static readonly ModelServices Default = new();

    CredentialStore? _credentials;
    string? _credentialsFolder;

    public TimeProvider Clock { get; init; } = TimeProvider.System;

    public Action<string> Log { get; init; } = static text => Debug.Log(text);

    public Action<string> LogWarning { get; init; } = static text => Debug.LogWarning(text);

    public Action<string> LogError { get; init; } = static text => Debug.LogError(text);

    public Action<string, string> SetPreference { get; init; } = static (key, value) =>
    {
        Preferences.SetString(key, value);
        Preferences.Save();
    };

    /// <summary>The folder of the model file, the device identifier and the file credential store.</summary>
    public Func<string> DataFolder { get; init; } = static () => Persistence.DataFolder;

    /// <summary>The credential store of <see cref="DataFolder"/>; made once per folder.</summary>
    public Func<string, CredentialStore> OpenCredentials { get; init; } = static folder => CredentialStore.Open(folder);

    /// <summary>Runs <c>UpdateText</c> and then <c>UpdateFont</c> on every translated label of the loaded scenes.</summary>
    public Action RefreshLabels { get; init; } = static () => TranslatorScript.RefreshAll();

    public Action<AudioSource?, AudioClip?> PlaySound { get; init; } = static (source, clip) => GameManager.Instance.PlaySound(source, clip);

    /// <summary>Address of the administration back end's upload script; a setting.</summary>
    public Uri? AdminUploadUrl { get; init; } = ReadAdminUploadUrl();

    public HttpMessageHandler? UploadHandler { get; init; }

    /// <summary>The preloader's test mode: the model file is not read.</summary>
    public Func<bool> TestMode { get; init; } = static () => GameManager.PreloaderTestMode();

    /// <summary>The device's current time in whole seconds since 1970-01-01 UTC.</summary>
    public int DeviceSeconds() => (int)Clock.GetUtcNow().ToUnixTimeSeconds();

    /// <summary>The stable identifier of this installation.</summary>
    public string DeviceIdentifier() => DeviceIdentity.Get(DataFolder());

    public CredentialStore Credentials()
    {
        var folder = DataFolder();
        if (_credentials is null || _credentialsFolder != folder)
        {
            _credentials = OpenCredentials(folder);
            _credentialsFolder = folder;
        }
        return _credentials;
    }

    public void SaveModel(Model model) => ModelFile.Save(this, model);

    /// <summary>The account token of the kept session, or null when the player is known by the device.</summary>
    public string? SessionToken() => Credentials().Get(ModelFile.SessionKey) is { Length: > 0 } token ? token : null;

    public void KeepSession(string token)
    {
        var store = Credentials();
        if (!store.Set(ModelFile.SessionKey, token))
        {
            LogError("The account session could not be kept in the " + store.Kind + " credential store");
        }
    }

    public void EndSession()
    {
        var store = Credentials();
        if (!store.Remove(ModelFile.SessionKey))
        {
            LogError("The account session could not be removed from the " + store.Kind + " credential store");
        }
    }

    static Uri? ReadAdminUploadUrl() =>
        Uri.TryCreate(Environment.GetEnvironmentVariable(AdminUploadUrlVariable), UriKind.Absolute, out var address)
        && (address.Scheme == Uri.UriSchemeHttp || address.Scheme == Uri.UriSchemeHttps)
            ? address
            : null;
}
