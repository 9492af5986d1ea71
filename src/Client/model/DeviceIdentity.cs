using System.Text.RegularExpressions;
using Brigade.Engine;

namespace GameModel;

/// <summary>
/// The identifier of this installation: made once, at random, and kept in the file "device-id" of
/// the data folder. It names the player to the server until a login.
/// </summary>
internal static partial class DeviceIdentity
{
    public const string FileName = "device-id";

    [GeneratedRegex("^[0-9a-f]{32}$")]
    private static partial Regex Shape();

    public static string Get(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            if (File.Exists(path) && File.ReadAllText(path).Trim() is var kept && Shape().IsMatch(kept))
            {
                return kept;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable: a new identifier follows, as on a fresh installation.
        }
        var made = Guid.NewGuid().ToString("N");
        try
        {
            AtomicFile.WriteAllText(path, made + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("The device identifier could not be kept: " + e.Message);
        }
        return made;
    }
}
