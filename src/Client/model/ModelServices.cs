namespace GameModel;

/// <summary>
/// What the model needs from the platform: the device clock, the debug log, the preference store,
/// the platform's device identifier, the label refresh after a language switch, the sound effect of
/// an upgrade, and the administration back end for picture uploads.
/// </summary>
internal sealed class ModelServices
{
    public static readonly ModelServices Default = new();

    public TimeProvider Clock { get; init; } = TimeProvider.System;

    public Action<string> Log { get; init; } = static text => Console.Error.WriteLine(text);

    public Action<string> LogWarning { get; init; } = static text => Console.Error.WriteLine("Warning: " + text);

    public Action<string> LogError { get; init; } = static text => Console.Error.WriteLine("Error: " + text);

    public Action<string, string> SetPreference { get; init; } = static (_, _) => { };

    public Func<string> DeviceIdentifier { get; init; } = static () => "";

    /// <summary>Runs <c>UpdateText</c> and then <c>UpdateFont</c> on every translated label of the loaded scenes.</summary>
    public Action RefreshLabels { get; init; } = static () => { };

    public Action<object?, object?> PlaySound { get; init; } = static (_, _) => { };

    /// <summary>Writes the model file; the manager's <c>saveModel</c>.</summary>
    public Action<Model> SaveModel { get; init; } = static _ => { };

    /// <summary>Keeps the account's password in the protected credential storage.</summary>
    public Action<string> SavePassword { get; init; } = static _ => { };

    /// <summary>Address of the administration back end's upload script.</summary>
    public Uri? AdminUploadUrl { get; init; }

    public HttpMessageHandler? UploadHandler { get; init; }

    /// <summary>The device's current time in whole seconds since 1970-01-01 UTC.</summary>
    public int DeviceSeconds() => (int)Clock.GetUtcNow().ToUnixTimeSeconds();
}
