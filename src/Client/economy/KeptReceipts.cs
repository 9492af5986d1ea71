using System.Text.Json;
using Brigade.Engine;

/// <summary>
/// Store receipts paid for but not yet confirmed by the game server, kept in the data folder so that a
/// purchase interrupted by a lost link or a closed game is presented again at the next start.
/// </summary>
public static class KeptReceipts
{
    public const string FileName = "receipts.json";

    /// <summary>One kept receipt: the good, the store's receipt text and its signature.</summary>
    public sealed record Receipt(int good, string data, string signature);

    static string PathIn(string folder) => Path.Combine(folder, FileName);

    public static List<Receipt> Read(string folder)
    {
        try
        {
            var text = File.ReadAllText(PathIn(folder));
            return JsonSerializer.Deserialize<List<Receipt>>(text) ?? [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return [];
        }
    }

    public static void Keep(string folder, Receipt receipt)
    {
        var all = Read(folder);
        if (!all.Contains(receipt))
            all.Add(receipt);
        Write(folder, all);
    }

    public static void Forget(string folder, Receipt receipt)
    {
        var all = Read(folder);
        if (all.Remove(receipt))
            Write(folder, all);
    }

    static void Write(string folder, List<Receipt> all)
    {
        Directory.CreateDirectory(folder);
        AtomicFile.WriteAllText(PathIn(folder), JsonSerializer.Serialize(all));
    }
}
