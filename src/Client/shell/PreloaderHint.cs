using Brigade.Engine;
using GameModel;

/// <summary>
/// The preloader's hint in the player's language. The preloader shows before the game manager starts
/// and before any text has come from the server, so the last translation the server sent is kept in
/// the data folder and shown at the next launch; the first launch shows the base text.
/// </summary>
public static class PreloaderHint
{
    public const string FileName = "preloader-text.txt";
    const int LongestKept = 80;

    /// <summary>Keeps the hint's translation once the server's texts of the player's language have arrived.</summary>
    public static void Remember(Model model)
    {
        var id = model.getTextId(PreloaderLayout.HintText);
        if (id < 0 || !model.haveText(id))
            return;
        var text = model.getText(id).Trim();
        if (text.Length == 0 || text.Length > LongestKept)
            return;
        try
        {
            var path = Persistence.PathOf(FileName);
            if (!File.Exists(path) || File.ReadAllText(path) != text)
                File.WriteAllText(path, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"The preloader's text was not kept: {e.Message}");
        }
    }

    /// <summary>The kept translation, or the base text when none was kept or the file is unusable.</summary>
    public static string Shown()
    {
        try
        {
            var path = System.IO.Path.Combine(Persistence.DataFolder, FileName);
            if (!File.Exists(path) || new FileInfo(path).Length > LongestKept * 4)
                return PreloaderLayout.HintText;
            var text = File.ReadAllText(path).Trim();
            return text.Length is > 0 and <= LongestKept ? text : PreloaderLayout.HintText;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return PreloaderLayout.HintText;
        }
    }
}
