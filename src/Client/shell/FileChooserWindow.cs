using Brigade.Engine;

/// <summary>
/// The game's own file chooser, for desktops without a file dialog: the folder's subfolders and the files of the
/// wanted kinds (by name extension), the folder and file-name texts, and a file dropped onto the window taken as
/// chosen. Mouse: a click selects a row, a click on the selected row opens it. Keyboard: Up/Down/Home/End/Page
/// keys move the selection, Enter opens it (the window's default button), Backspace goes to the parent folder,
/// Esc closes the window.
/// </summary>
public sealed class FileChooserWindow : SceneComponent, IFileDropHandler
{
    /// <summary>Rows shown at most; a folder with more says so rather than building thousands of rows.</summary>
    public const int MaxRows = 2000;

    public const string UnreadableFolder = "Папка недоступна";
    public const string NoMatchingFiles = "Нет подходящих файлов";
    public const string WrongKind = "Этот файл не подходит";
    public const string TooManyFiles = "Показаны не все файлы";

    readonly List<(string Name, bool IsFolder)> _entries = [];
    readonly List<SceneObject> _rows = [];
    Action<string>? _chosen;
    EventSystem? _events;

    public Label? folderText;
    public InputField? fileName;
    public Label? message;
    public ScrollView? list;
    /// <summary>A hidden row: a button with a "Name" label and a "Highlight" shown on the selected row; copies of it fill the list.</summary>
    public SceneObject? rowTemplate;
    public float rowHeight = 64;
    public Color folderColor = Color.White;
    public Color fileColor = Color.White;
    public StackedWindow? stacked;

    /// <summary>The folder shown.</summary>
    public string Folder { get; private set; } = "";

    /// <summary>Extensions offered, without dots ("png", "jpg"); empty offers every file.</summary>
    public string[] Extensions { get; private set; } = [];

    /// <summary>What the list shows, in order: "..", the folders, then the files.</summary>
    public IReadOnlyList<(string Name, bool IsFolder)> Entries => _entries;

    public int Selected { get; private set; } = -1;

    /// <summary>The row objects, one per entry.</summary>
    public IReadOnlyList<SceneObject> Rows => _rows;

    /// <summary>Opens the window on a folder (the home folder when null); <paramref name="chosen"/> gets the full path of the file picked.</summary>
    public void Open(string? folder, IEnumerable<string> extensions, Action<string> chosen)
    {
        Extensions = extensions.Select(static e => e.TrimStart('.').ToLowerInvariant()).Where(static e => e.Length > 0).ToArray();
        _chosen = chosen;
        SceneObject.SetActive(true);
        Transform.SetAsLastSibling();
        if (!Navigate(folder ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile)))
            Navigate(Path.GetPathRoot(Environment.CurrentDirectory) ?? "/");
    }

    public void CloseWindow()
    {
        _chosen = null;
        SceneObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        _events = EngineLoop.Require().Events;
        _events.UnhandledKey += OnUnhandledKey;
        _events.FilesDropped += OnFilesDropped;
    }

    protected override void OnDisable()
    {
        if (_events is null)
            return;
        _events.UnhandledKey -= OnUnhandledKey;
        _events.FilesDropped -= OnFilesDropped;
        _events = null;
    }

    /// <summary>Shows a folder; false (and the folder shown before stays) when it cannot be read.</summary>
    public bool Navigate(string folder)
    {
        string full;
        string[] dirs, files;
        try
        {
            full = Path.GetFullPath(folder);
            dirs = Directory.GetDirectories(full);
            files = Directory.GetFiles(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            ShowMessage(UnreadableFolder);
            return false;
        }
        Folder = full;
        _entries.Clear();
        if (Directory.GetParent(full) is not null)
            _entries.Add(("..", true));
        foreach (var d in dirs.Select(Path.GetFileName).Where(static n => !string.IsNullOrEmpty(n) && n[0] != '.').Order(StringComparer.OrdinalIgnoreCase))
            _entries.Add((d!, true));
        var matching = files.Select(Path.GetFileName).Where(n => !string.IsNullOrEmpty(n) && n[0] != '.' && Fits(n)).Order(StringComparer.OrdinalIgnoreCase).ToList();
        foreach (var f in matching)
            _entries.Add((f!, false));
        bool cut = _entries.Count > MaxRows;
        if (cut)
            _entries.RemoveRange(MaxRows, _entries.Count - MaxRows);
        ShowMessage(cut ? TooManyFiles : matching.Count == 0 ? NoMatchingFiles : null);
        if (folderText is not null)
            folderText.Text = full;
        fileName?.SetTextWithoutNotify("");
        BuildRows();
        Select(_entries.Count > 0 ? 0 : -1);
        if (list is not null)
            list.VerticalNormalizedPosition = 1;
        return true;
    }

    /// <summary>Whether a file name has one of the wanted extensions.</summary>
    public bool Fits(string name)
    {
        if (Extensions.Length == 0)
            return true;
        var ext = Path.GetExtension(name).TrimStart('.');
        return Extensions.Any(e => string.Equals(e, ext, StringComparison.OrdinalIgnoreCase));
    }

    public void Select(int index)
    {
        Selected = _entries.Count == 0 ? -1 : Math.Clamp(index, 0, _entries.Count - 1);
        for (int i = 0; i < _rows.Count; i++)
            Paint(i);
        if (Selected < 0)
            return;
        if (!_entries[Selected].IsFolder)
            fileName?.SetTextWithoutNotify(_entries[Selected].Name);
        if (list is not null && Selected < _rows.Count)
            list.ScrollTo(_rows[Selected].Transform);
    }

    /// <summary>Enter or the choose button: the typed name when there is one, otherwise the selected row.</summary>
    public void Choose()
    {
        var typed = fileName?.Text.Trim() ?? "";
        if (typed.Length > 0 && (Selected < 0 || _entries[Selected].IsFolder || typed != _entries[Selected].Name))
        {
            var path = Path.Combine(Folder, typed);
            if (Directory.Exists(path))
                Navigate(path);
            else
                Pick(path);
            return;
        }
        if (Selected < 0)
            return;
        var (name, isFolder) = _entries[Selected];
        if (isFolder)
            Navigate(name == ".." ? Directory.GetParent(Folder)!.FullName : Path.Combine(Folder, name));
        else
            Pick(Path.Combine(Folder, name));
    }

    public void Up()
    {
        if (Directory.GetParent(Folder) is { } parent)
            Navigate(parent.FullName);
    }

    /// <summary>A file taken as chosen when it exists and is of a wanted kind; the window then closes.</summary>
    public bool Pick(string path)
    {
        if (!File.Exists(path) || !Fits(path))
        {
            ShowMessage(WrongKind);
            return false;
        }
        var chosen = _chosen;
        CloseWindow();
        chosen?.Invoke(Path.GetFullPath(path));
        return true;
    }

    public void OnFilesDropped(IReadOnlyList<string> paths)
    {
        if (paths.Count > 0)
            Pick(paths[0]);
    }

    void OnUnhandledKey(KeyEventData e)
    {
        if (e.Used || stacked is { IsTop: false })
            return;
        int page = list is null ? 8 : Math.Max(1, (int)(list.ViewportSize.Y / rowHeight) - 1);
        switch (e.Key)
        {
            case Key.Up: Select(Selected - 1); break;
            case Key.Down: Select(Selected + 1); break;
            case Key.PageUp: Select(Selected - page); break;
            case Key.PageDown: Select(Selected + page); break;
            case Key.Home when !e.IsRepeat: Select(0); break;
            case Key.End when !e.IsRepeat: Select(_entries.Count - 1); break;
            case Key.Backspace when !e.IsRepeat: Up(); break;
            default: return;
        }
        e.Use();
    }

    void RowClicked(int index)
    {
        if (index == Selected)
            Choose();
        else
            Select(index);
    }

    void BuildRows()
    {
        foreach (var row in _rows)
        {
            // Gone from paths and the pointer at once; destroyed at the end of the frame.
            row.Name = "Gone";
            row.SetActive(false);
            Destroy(row);
        }
        _rows.Clear();
        if (rowTemplate is null || list?.Content is not { } content)
            return;
        for (int i = 0; i < _entries.Count; i++)
        {
            var row = Instantiate(rowTemplate, content);
            row.Name = "Row" + i;
            row.SetActive(true);
            // The content hangs from its top edge (its pivot); each row's centre sits half a row below the one before.
            row.Transform.LocalPosition = new System.Numerics.Vector3(0, -(i + 0.5f) * rowHeight, 0);
            var (name, isFolder) = _entries[i];
            if (row.Transform.Find("Name")?.SceneObject.GetComponent<Label>() is { } label)
            {
                label.Text = isFolder && name != ".." ? name + Path.DirectorySeparatorChar : name;
                label.Color = isFolder ? folderColor : fileColor;
            }
            int index = i;
            row.GetComponent<Button>()?.OnClick.AddListener(() => RowClicked(index));
            _rows.Add(row);
        }
        content.Size = content.Size with { Y = Math.Max(rowHeight, _entries.Count * rowHeight) };
    }

    void Paint(int i) => _rows[i].Transform.Find("Highlight")?.SceneObject.SetActive(i == Selected);

    void ShowMessage(string? baseText)
    {
        if (message is null)
            return;
        message.SceneObject.SetActive(baseText is not null);
        if (baseText is null)
            return;
        if (message.GetComponent<TranslatorScript>() is { } translator)
            translator.SetText(baseText);
        else
            message.Text = baseText;
    }
}
