using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Brigade.Engine;
using Brigade.Wire.Json;

namespace GameModel;

/// <summary>
/// The model file "model.json" in the data folder: the model as one indented JSON object. The
/// account token lives in the credential store, passwords nowhere, and both are written empty. A file that cannot be
/// read or parsed is moved aside, never overwritten, so the player's progress can still be recovered.
/// </summary>
internal static class ModelFile
{
    public const string FileName = "model.json";

    /// <summary>Key of the account session's token in the credential store.</summary>
    public const string SessionKey = "model.session";

    /// <summary>Where earlier versions kept the password; it is removed on sight.</summary>
    public const string LegacyPasswordKey = "model.user.pass";

    public static string PathIn(string dataFolder) => Path.Combine(dataFolder, FileName);

    /// <summary>The model kept in the file, or null when there is none or it was unusable (and was moved aside).</summary>
    public static Model? Read(ModelServices services)
    {
        var path = PathIn(services.DataFolder());
        if (!File.Exists(path))
        {
            return null;
        }
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            MoveAside(services, path, e.Message);
            return null;
        }
        if (!WireJson.TryParse<Model>(text, out var model))
        {
            MoveAside(services, path, "not a model document");
            return null;
        }
        model.services = services;
        var store = services.Credentials();
        if (store.Get(LegacyPasswordKey) is not null && !store.Remove(LegacyPasswordKey))
        {
            services.LogError("A password kept by an earlier version could not be removed from the " + store.Kind + " credential store");
        }
        return model;
    }

    static void MoveAside(ModelServices services, string path, string why)
    {
        var stamp = services.Clock.GetUtcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = path + ".broken-" + stamp;
        for (var n = 2; File.Exists(aside); n++)
        {
            aside = path + ".broken-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }
        try
        {
            File.Move(path, aside);
            services.LogWarning($"The model file could not be used ({why}); it was kept as {Path.GetFileName(aside)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            services.LogError($"The model file could not be used ({why}) nor moved aside: {e.Message}");
        }
    }

    /// <summary>The text written to the file: no password, no account token, no device identifier.</summary>
    public static string Text(Model model)
    {
        var root = JsonSerializer.SerializeToNode(model, WireJson.Pretty)!.AsObject();
        root["deviceID"] = "";
        if (root["user"] is JsonObject record)
        {
            record["pass"] = "";
            record["auth"] = "";
        }
        return root.ToJsonString(WireJson.Pretty) + "\n";
    }

    public static void Save(ModelServices services, Model model)
    {
        try
        {
            AtomicFile.WriteAllText(PathIn(services.DataFolder()), Text(model));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            services.LogError("The model file could not be written: " + e.Message);
        }
    }
}
