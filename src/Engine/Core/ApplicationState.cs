namespace Brigade.Engine;

/// <summary>Process-level services of one engine loop: frame rate target, focus, quitting, opening web pages.</summary>
public sealed class ApplicationState
{
    private readonly EngineLoop _loop;

    internal ApplicationState(EngineLoop loop) => _loop = loop;

    public int TargetFrameRate { get; set; } = 60;

    public bool IsFocused { get; private set; } = true;

    public bool QuitRequested { get; private set; }

    /// <summary>Raised once when quitting is asked for; the platform ends its loop after the frame.</summary>
    public event Action? Quitting;

    /// <summary>Opens a web page; set by the platform (the headless host records the addresses instead).</summary>
    public Action<string>? UrlOpener { get; set; }

    /// <summary>A picture the platform shows as the mouse pointer instead of the system one (null: the system one).</summary>
    public Sprite? CursorSprite { get; private set; }

    /// <summary>The pixel of <see cref="CursorSprite"/>, from its top left corner, that points.</summary>
    public System.Numerics.Vector2 CursorHotSpot { get; private set; }

    public void SetCursor(Sprite? sprite, System.Numerics.Vector2 hotSpot)
    {
        CursorSprite = sprite;
        CursorHotSpot = hotSpot;
    }

    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Quitting?.Invoke();
    }

    /// <summary>Opens only http and https addresses so text from outside can never start a local program.</summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _loop.Log.LogWarning($"Refused to open '{url}': only http and https addresses are opened.");
            return false;
        }
        if (UrlOpener is null)
        {
            _loop.Log.LogWarning($"No browser is available to open {uri.AbsoluteUri}.");
            return false;
        }
        UrlOpener(uri.AbsoluteUri);
        return true;
    }

    internal void SetFocused(bool focused) => IsFocused = focused;
}
