using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>
/// The settings file's reader and writer made at compile time: the settings are read before the window
/// opens, where reflection-based serialization paid for its first use.
/// </summary>
[JsonSourceGenerationOptions(
    WriteIndented = true,
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true)]
[JsonSerializable(typeof(ClientSettings))]
sealed partial class SettingsJson : JsonSerializerContext;
