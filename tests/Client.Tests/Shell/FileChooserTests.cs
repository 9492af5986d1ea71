/*
 * Drives FileChooserWindow and PicturePicker through a headless host against a real folder tree in
 * the temp directory. The constructor writes the tree, builds both components in one scene and
 * steps once, so a test starts with a wired picker. Tests act by key, pointer, dropped file or
 * direct call, then read the chooser's state and _picked. That list is filled by the picker's
 * Picked event, or by Open when a test passes it as the callback.
 */
using Brigade.Engine;
using Brigade.Engine.Raylib.Hosting;

namespace Brigade.Client.Tests.Shell;

/// <summary>The game's own file chooser and the picture picker that falls back to it.</summary>
public sealed class FileChooserTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and theory row, so the Guid gives each run its own
    /// tree and no test sees another's files.
    /// </summary>
    readonly string _root = Path.Combine(Path.GetTempPath(), "brigade-chooser-" + Guid.NewGuid().ToString("N"));
    readonly HeadlessHost _host = new(new HeadlessHostOptions { Draw = false });
    /// <summary>
    /// Both components are assigned inside the scene builder, so they stay null until the
    /// constructor has loaded the scene.
    /// </summary>
    FileChooserWindow _chooser = null!;
    PicturePicker _picker = null!;
    readonly List<string> _picked = [];

    public FileChooserTests()
    {
        // CreateDirectory also makes missing parents, so "art" exists without a call of its own.
        Directory.CreateDirectory(Path.Combine(_root, "art", "cards"));
        Directory.CreateDirectory(Path.Combine(_root, "Bills"));
        Directory.CreateDirectory(Path.Combine(_root, ".hidden"));
        // The names cover an upper-case extension, an unwanted kind, a dot file and a nested
        // picture. The content is just "x", so these tests depend on names, not on decodable
        // images.
        foreach (var f in new[] { "zebra.PNG", "apple.jpg", "notes.txt", "photo.jpeg", ".secret.png", "art/cards/general.png" })
            File.WriteAllText(Path.Combine(_root, f), "x");
        _host.Register("Screen", 0, () =>
        {
            var ui = Ui.Canvas();
            _chooser = FileChooserWindowLayout.Build(ui, translate: false);
            _picker = ui.Root.AddComponent<PicturePicker>();
            _picker.chooser = _chooser;
            // A lookup that finds nothing makes Choose open the game's own chooser, whatever
            // dialogs the test machine has installed. The desktop dialog test replaces this
            // function.
            _picker.findDialog = static () => null;
            _picker.Picked.AddListener(_picked.Add);
        });
        _host.Load("Screen");
        _host.Step();
    }

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    string[] Shown() => _chooser.Entries.Select(e => e.Name).ToArray();

    /// <summary>
    /// Row numbers follow Entries, where ".." is row 0; in the root folder Row1 is therefore "art".
    /// </summary>
    string RowPath(int i) => $"Canvas/FileChooserWindow/List/Content/Row{i}";

    [Fact]
    public void Lists_the_parent_then_folders_then_the_wanted_files_by_name_and_hides_dot_files()
    {
        // Extensions match with or without a leading dot and in either case: ".JPG" lets apple.jpg
        // through and "png" lets zebra.PNG through.
        _chooser.Open(_root, ["png", ".JPG", "jpeg"], _picked.Add);
        // Sorting ignores case: an ordinal sort would put "Bills" (B is 66) before "art" (a is
        // 97).
        Assert.Equal(["..", "art", "Bills", "apple.jpg", "photo.jpeg", "zebra.PNG"], Shown());
        Assert.Equal(_root, _chooser.folderText!.Text);
        // Only active rows are counted, and there must be one for each of the six entries.
        Assert.Equal(6, _host.Get("Canvas/FileChooserWindow/List/Content").Transform.Children.Count(c => c.SceneObject.ActiveSelf));

        _chooser.Navigate(Path.Combine(_root, "Bills"));
        // "Bills" is empty, yet ".." stays listed so the player can still go back up.
        Assert.Equal([".."], Shown());
        Assert.True(_chooser.message!.SceneObject.ActiveSelf);
        Assert.Equal(FileChooserWindow.NoMatchingFiles, _chooser.message.Text);

        // A folder that cannot be read leaves the chooser where it was, saying so.
        Assert.False(_chooser.Navigate(Path.Combine(_root, "missing")));
        Assert.Equal(Path.Combine(_root, "Bills"), _chooser.Folder);
        Assert.Equal(FileChooserWindow.UnreadableFolder, _chooser.message.Text);
    }

    [Fact]
    public void The_keyboard_moves_opens_goes_up_and_chooses_and_Esc_closes()
    {
        _picker.Choose();
        Assert.True(_chooser.SceneObject.ActiveSelf);
        // The test moves the chooser to its own tree; the kinds that Choose asked for stay in
        // force, which is why notes.txt is not the last row later.
        _chooser.Navigate(_root);
        _host.Step();

        // Selection starts on "..", so one step down reaches "art".
        _host.PressKey(Key.Down);
        Assert.Equal("art", _chooser.Entries[_chooser.Selected].Name);
        _host.PressKey(Key.Enter);
        Assert.Equal(Path.Combine(_root, "art"), _chooser.Folder);
        // "art" holds no files of its own, so its rows are ".." and "cards" and End lands on
        // "cards".
        _host.PressKey(Key.End);
        _host.PressKey(Key.Enter);
        Assert.Equal(Path.Combine(_root, "art", "cards"), _chooser.Folder);
        _host.PressKey(Key.Backspace);
        _host.PressKey(Key.Backspace);
        Assert.Equal(_root, _chooser.Folder);

        // Files come after folders, so End selects the last picture, and selecting it copies its
        // name into the name field.
        _host.PressKey(Key.End);
        Assert.Equal("zebra.PNG", _chooser.fileName!.Text);
        _host.PressKey(Key.Enter);
        Assert.Equal([Path.Combine(_root, "zebra.PNG")], _picked);
        Assert.False(_chooser.SceneObject.ActiveSelf);

        _picker.Choose();
        _host.Step();
        _host.PressKey(Key.Escape);
        Assert.False(_chooser.SceneObject.ActiveSelf);
        // The one entry is the earlier pick: closing with Esc adds nothing.
        Assert.Single(_picked);
    }

    [Fact]
    public void The_mouse_selects_with_a_click_and_opens_with_a_second_and_a_typed_name_is_checked()
    {
        _chooser.Open(_root, ["png", "jpg"], _picked.Add);
        _host.Step();
        // Row 0 is selected at first, so this click only moves the selection; the next click hits
        // the selected row and opens it.
        _host.Click(RowPath(1));
        Assert.Equal((1, _root), (_chooser.Selected, _chooser.Folder));
        _host.Click(RowPath(1));
        Assert.Equal(Path.Combine(_root, "art"), _chooser.Folder);
        // A folder opens with its first row selected: one click on it opens it.
        _host.Click(RowPath(0));
        Assert.Equal(_root, _chooser.Folder);

        // notes.txt does exist in this folder, so the refusal is about its kind and not about a
        // missing file.
        _host.Click("Canvas/FileChooserWindow/FileName");
        _host.Type("notes.txt");
        _host.Click("Canvas/FileChooserWindow/ChooseButton");
        Assert.Empty(_picked);
        Assert.Equal(FileChooserWindow.WrongKind, _chooser.message!.Text);
        _host.Click("Canvas/FileChooserWindow/FileName");
        // Ctrl+A selects the refused name so that typing replaces it instead of adding to it.
        _host.KeyDown(Key.LeftControl);
        _host.PressKey(Key.A);
        _host.KeyUp(Key.LeftControl);
        _host.Type("art/cards/general.png");
        _host.PressKey(Key.Enter);
        // A typed path may contain folders and is resolved against the folder being shown.
        Assert.Equal([Path.Combine(_root, "art", "cards", "general.png")], _picked);
    }

    [Fact]
    public void A_picture_dropped_onto_the_window_is_picked_whether_or_not_the_chooser_is_open()
    {
        var centre = new System.Numerics.Vector2(_host.Loop.Camera.ScreenWidth / 2f, _host.Loop.Camera.ScreenHeight / 2f);
        // The first drop has no picture and adds nothing. In the second the text file is passed
        // over and the picture after it is taken, so one entry remains after both.
        _host.DropFiles(centre, Path.Combine(_root, "notes.txt"));
        _host.DropFiles(centre, Path.Combine(_root, "notes.txt"), Path.Combine(_root, "apple.jpg"));
        Assert.Equal([Path.Combine(_root, "apple.jpg")], _picked);

        _picker.Choose();
        _host.Step();
        _host.DropFiles(centre, Path.Combine(_root, "photo.jpeg"));
        Assert.Equal([Path.Combine(_root, "apple.jpg"), Path.Combine(_root, "photo.jpeg")], _picked);
        Assert.False(_chooser.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Exit code 0 picks the printed path, 1 counts as cancelled, and 5 stands for a failed dialog,
    /// which opens the game's chooser.
    /// </summary>
    [Theory]
    [InlineData(DesktopFileDialog.Zenity, 0, "zebra.PNG", true)]
    [InlineData(DesktopFileDialog.KDialog, 0, "apple.jpg", true)]
    [InlineData(DesktopFileDialog.Zenity, 1, "", false)]
    [InlineData(DesktopFileDialog.Zenity, 5, "", false)]
    public void The_desktop_dialog_gets_its_arguments_as_a_list_and_the_chooser_opens_when_it_fails(string kind, int exit, string answer, bool picks)
    {
        // The dialogs are Unix desktop programs.
        if (OperatingSystem.IsWindows())
            return;
        // The space and semicolon would break the command apart if the program's path went through
        // a shell.
        var bin = Path.Combine(_root, "bin; rm -rf x");
        Directory.CreateDirectory(bin);
        var argsFile = Path.Combine(_root, "args.txt");
        var program = Path.Combine(bin, kind);
        var chosen = answer.Length > 0 ? Path.Combine(_root, answer) : "";
        // The script plays the dialog: it writes each argument on its own line to args.txt, prints
        // the chosen path and ends with the given code.
        File.WriteAllText(program, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\"; done > '{argsFile}'\nprintf '%s\\n' '{chosen}'\nexit {exit}\n");
        // Without the execute bit the script could not be started.
        File.SetUnixFileMode(program, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var dialog = DesktopFileDialog.Find(bin, preferKde: kind == DesktopFileDialog.KDialog, hasDisplay: true);
        Assert.NotNull(dialog);
        Assert.Equal((program, kind), (dialog.Program, dialog.Kind));
        Assert.Null(DesktopFileDialog.Find(bin, hasDisplay: false));
        _picker.findDialog = () => dialog;
        // Quotes and $(...) must reach the dialog letter for letter, which the args file shows
        // below.
        _picker.dialogTitle = "Pick \"it\"; $(reboot)";

        _picker.Choose();
        Assert.True(SpinUntil(() => !_picker.Waiting));
        var args = File.ReadAllLines(argsFile);
        Assert.Contains(args, a => a.Contains("Pick \"it\"; $(reboot)"));
        Assert.Contains(args, a => a.Contains("*.png *.jpg *.jpeg"));
        Assert.Equal(picks ? [chosen] : [], _picked);
        // Cancelled in the dialog: nothing more; the dialog failing to run: the game's chooser instead.
        Assert.Equal(exit > 1, _chooser.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Steps the host between checks, so work that needs the game loop can finish. It gives up
    /// after 20 seconds and returns the condition's final value, so a timeout fails the caller's
    /// assertion.
    /// </summary>
    bool SpinUntil(Func<bool> done)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            _host.Step();
            Thread.Sleep(5);
        }
        return done();
    }
}
