using Brigade.Engine;

/// <summary>
/// The uploaded card pictures every card view shows: one cache for the process, kept in the data folder in use
/// (a new folder, as after switching player, gets its own).
/// </summary>
public static class CardPictures
{
    static PictureCache? _cache;
    static string? _folder;

    public static PictureCache Cache
    {
        get
        {
            var folder = Persistence.DataFolder;
            if (_cache is null || _folder != folder)
            {
                _cache = new PictureCache(folder);
                _folder = folder;
            }
            return _cache;
        }
    }

    /// <summary>A picture address the cache fetches: an uploaded picture, not a name of the built-in art.</summary>
    public static bool IsUploaded(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https";
}
