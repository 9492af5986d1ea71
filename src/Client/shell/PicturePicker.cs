using Brigade.Engine;
using Brigade.Engine.Raylib.Hosting;

/// <summary>
/// Asks the player for a picture file to upload: the desktop's own file dialog where one is installed, the game's
/// <see cref="FileChooserWindow"/> otherwise (or when the dialog fails to run); a picture file dropped onto the
/// window counts as picked too. <see cref="Picked"/> gets the full path.
/// </summary>
public sealed class PicturePicker : SceneComponent
{
    public static readonly string[] PictureExtensions = ["png", "jpg", "jpeg"];

    Task<(bool Ran, string? Path)>? _dialog;
    EventSystem? _events;

    public FileChooserWindow? chooser;
    public string dialogTitle = "Выбор картинки";
    public string filterName = "PNG, JPEG";

    /// <summary>Finds the desktop dialog; tests and desktops without one give null.</summary>
    public Func<DesktopFileDialog?> findDialog = static () => DesktopFileDialog.Find();

    public UIEvent<string> Picked { get; } = new();

    /// <summary>The desktop dialog is open.</summary>
    public bool Waiting => _dialog is not null;

    public void Choose()
    {
        if (_dialog is not null)
            return;
        if (findDialog() is { } dialog)
            _dialog = dialog.ChooseAsync(dialogTitle, filterName, PictureExtensions, log: static m => Debug.LogWarning(m));
        else
            OpenChooser();
    }

    void OpenChooser() => chooser?.Open(null, PictureExtensions, Deliver);

    void Deliver(string path) => Picked.Invoke(path);

    protected override void OnEnable()
    {
        _events = EngineLoop.Require().Events;
        _events.FilesDropped += OnFilesDropped;
    }

    protected override void OnDisable()
    {
        if (_events is not null)
            _events.FilesDropped -= OnFilesDropped;
        _events = null;
    }

    void OnFilesDropped(IReadOnlyList<string> paths)
    {
        // The open chooser takes a drop itself.
        if (chooser is { SceneObject.ActiveInHierarchy: true })
            return;
        var picture = paths.FirstOrDefault(p => PictureExtensions.Contains(Path.GetExtension(p).TrimStart('.').ToLowerInvariant()) && File.Exists(p));
        if (picture is not null)
            Deliver(Path.GetFullPath(picture));
    }

    protected override void Update()
    {
        if (_dialog is not { IsCompleted: true } done)
            return;
        _dialog = null;
        var (ran, path) = done.IsCompletedSuccessfully ? done.Result : (false, null);
        if (!ran)
            OpenChooser();
        else if (path is not null)
            Deliver(path);
    }
}
