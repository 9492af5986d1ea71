using Brigade.Engine;

/// <summary>
/// The pictures and description keys of the general tasks by achievement number. The keys come from the
/// text resource "tasks" (comma-separated). An achievement the server knows and this list does not yet
/// falls back to the description the server sends and to the common picture.
/// </summary>
public sealed class AchiveDictionary : SceneComponent
{
    public const string ResourceName = "tasks";

    public List<Sprite> achiveDictionary = [];
    public Sprite? unknownPicture;
    public List<string>? discriptStrings;

    protected override void Start() => Load();

    void Load()
    {
        if (discriptStrings is not null)
        {
            return;
        }
        discriptStrings = [.. Split(ReadResource())];
        Debug.Log("AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA " + discriptStrings.Count);
    }

    /// <summary>The keys of the resource text, by achievement number.</summary>
    public static string[] Split(string text) => text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);

    static string ReadResource()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "assets", "text", ResourceName + ".txt");
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("The general tasks' texts cannot be read: " + e.Message);
            return "";
        }
    }

    /// <summary>The description key of achievement <paramref name="id"/>, or <paramref name="fallback"/> past the list.</summary>
    public string Description(int id, string fallback)
    {
        Load();
        return id >= 0 && id < discriptStrings!.Count ? discriptStrings[id] : fallback;
    }

    public Sprite? Picture(int id) => id >= 0 && id < achiveDictionary.Count ? achiveDictionary[id] : unknownPicture;
}
