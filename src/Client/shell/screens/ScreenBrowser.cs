using System.Collections;
using System.Text;
using Brigade.Engine;
using Brigade.Engine.Raylib.Hosting;

/// <summary>
/// Walks through the screens of <see cref="ScreenTable"/> in the window: for each, becomes its fixture
/// player, opens it, lets it settle, saves <c>NAME.png</c> into the folder, and at the end writes
/// <c>index.txt</c> (a line per shot: name, a tab, what it shows) and quits. With no folder it opens
/// the screens and then leaves the window to the player. A screen that does not come up is logged,
/// skipped and counted as a failure.
/// </summary>
sealed class ScreenBrowser : IFrameDirector
{
    public const string IndexFile = "index.txt";

    readonly IReadOnlyList<ScreenEntry> _entries;
    readonly string? _folder;
    readonly ScreenStage _stage;
    readonly Action<string> _log;
    readonly Stack<IEnumerator> _running = new();
    readonly List<ScreenEntry> _shot = [];
    int _next;
    ScreenEntry? _current;
    // The screen the last frame showed as settled, its labels still to be looked over.
    string? _drawn;
    bool _done;

    public ScreenBrowser(IReadOnlyList<ScreenEntry> entries, string? folder, ScreenStage stage, Action<string> log)
    {
        _entries = entries;
        _folder = folder is null ? null : Path.GetFullPath(folder);
        _stage = stage;
        _log = log;
    }

    public string? ShotRequested { get; private set; }

    public bool QuitRequested { get; private set; }

    public int Failures { get; private set; }

    /// <summary>True once every screen has been opened; a browser without a folder then hands the window to the player.</summary>
    public bool Finished => _done;

    public void BeforeFrame(EngineLoop loop, float lastFrameTime)
    {
        ShotRequested = null;
        if (_done)
            return;
        if (_drawn is { } drawn)
        {
            // The labels as the last frame drew them, after their own updates of that frame.
            _drawn = null;
            foreach (var text in ScreenStage.LeftUntranslated())
            {
                Failures++;
                _log($"screens: {drawn}: \"{text}\" shown untranslated");
            }
        }
        if (_current is null)
        {
            if (_next >= _entries.Count)
            {
                Finish();
                return;
            }
            _current = _entries[_next++];
            _running.Clear();
            _running.Push(Open(_current));
        }
        try
        {
            if (Step())
                return;
        }
        catch (Exception e) when (e is TimeoutException or InvalidOperationException)
        {
            Failures++;
            _log($"screens: {_current.Name}: {e.Message}");
            _current = null;
            return;
        }
        // The opener has ended: this frame shows the screen as it settled.
        _drawn = _current.Name;
        if (_folder is not null)
        {
            ShotRequested = Path.Combine(_folder, _current.Name + ".png");
            _shot.Add(_current);
        }
        _log($"screens: {_current.Name}");
        _current = null;
    }

    IEnumerator Open(ScreenEntry entry)
    {
        yield return _stage.Begin(entry.Fixture);
        yield return entry.Open(_stage);
        yield return ScreenStage.Frames(entry.SettleFrames);
    }

    /// <summary>Runs the opener up to its next frame; false once it has ended.</summary>
    bool Step()
    {
        while (_running.Count > 0)
        {
            var top = _running.Peek();
            if (!top.MoveNext())
            {
                (_running.Pop() as IDisposable)?.Dispose();
                continue;
            }
            if (top.Current is IEnumerator nested)
            {
                _running.Push(nested);
                continue;
            }
            return true;
        }
        return false;
    }

    void Finish()
    {
        _done = true;
        if (_folder is null)
            return;
        var index = new StringBuilder();
        foreach (var entry in _shot)
            index.Append(entry.Name).Append('\t').Append(entry.Shows).Append('\n');
        try
        {
            Directory.CreateDirectory(_folder);
            AtomicFile.WriteAllText(Path.Combine(_folder, IndexFile), index.ToString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failures++;
            _log($"screens: cannot write {IndexFile}: {e.Message}");
        }
        QuitRequested = true;
    }
}
