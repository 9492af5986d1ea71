using System.Diagnostics;

namespace Brigade.Engine.Raylib.Hosting;

/// <summary>
/// The desktop's own "open file" dialog, where one is installed: zenity (GNOME and most desktops) or kdialog
/// (KDE). The dialog runs as a separate program with its arguments passed as a list, never through a shell,
/// so no file or folder name is ever read as a command. The game keeps drawing while it is open.
/// </summary>
public sealed class DesktopFileDialog
{
    public const string Zenity = "zenity";
    public const string KDialog = "kdialog";

    DesktopFileDialog(string program, string kind)
    {
        Program = program;
        Kind = kind;
    }

    /// <summary>Full path of the dialog program.</summary>
    public string Program { get; }

    /// <summary><see cref="Zenity"/> or <see cref="KDialog"/>.</summary>
    public string Kind { get; }

    /// <summary>
    /// The dialog this desktop offers, or null (no display, another system, neither program on the path).
    /// <paramref name="searchPath"/> stands for the PATH variable, <paramref name="preferKde"/> looks for kdialog first,
    /// <paramref name="hasDisplay"/> for whether DISPLAY or WAYLAND_DISPLAY is set.
    /// </summary>
    public static DesktopFileDialog? Find(string? searchPath = null, bool? preferKde = null, bool? hasDisplay = null)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return null;
        hasDisplay ??= !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        if (hasDisplay == false)
            return null;
        searchPath ??= Environment.GetEnvironmentVariable("PATH") ?? "";
        bool kde = preferKde ?? (Environment.GetEnvironmentVariable("XDG_CURRENT_DESKTOP") ?? "").Contains("KDE", StringComparison.OrdinalIgnoreCase);
        string[] order = kde ? [KDialog, Zenity] : [Zenity, KDialog];
        foreach (var name in order)
        {
            if (Locate(name, searchPath) is { } program)
                return new DesktopFileDialog(program, name);
        }
        return null;
    }

    static string? Locate(string name, string searchPath)
    {
        if (OperatingSystem.IsWindows())
            return null;
        foreach (var dir in searchPath.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            try
            {
                var candidate = Path.Combine(dir, name);
                if (File.Exists(candidate) && (File.GetUnixFileMode(candidate) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0)
                    return candidate;
            }
            catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException)
            {
            }
        }
        return null;
    }

    /// <summary>The dialog's arguments: a title, a start folder and a filter of file name extensions ("png", "jpg").</summary>
    public IReadOnlyList<string> Arguments(string title, string filterName, IReadOnlyList<string> extensions, string? folder)
    {
        var patterns = string.Join(' ', extensions.Select(static e => "*." + e.TrimStart('.')));
        var start = string.IsNullOrEmpty(folder) ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) : folder;
        if (Kind == KDialog)
            return ["--title", title, "--getopenfilename", start, $"{patterns}|{filterName}"];
        // zenity opens a folder given with a trailing separator rather than selecting it as a file.
        var startArg = start.EndsWith(Path.DirectorySeparatorChar) ? start : start + Path.DirectorySeparatorChar;
        return ["--file-selection", "--title=" + title, "--filename=" + startArg, $"--file-filter={filterName} | {patterns}"];
    }

    /// <summary>
    /// Shows the dialog and waits for the player. Ran is false when the program could not run or failed, so the
    /// caller offers its own chooser; Path is null when the player cancelled.
    /// </summary>
    public async Task<(bool Ran, string? Path)> ChooseAsync(string title, string filterName, IReadOnlyList<string> extensions, string? folder = null,
        Action<string>? log = null)
    {
        var start = new ProcessStartInfo(Program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        foreach (var a in Arguments(title, filterName, extensions, folder))
            start.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(start);
            if (process is null)
                return (false, null);
            process.StandardInput.Close();
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            await process.WaitForExitAsync().ConfigureAwait(false);
            var text = (await output.ConfigureAwait(false)).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
            _ = await errors.ConfigureAwait(false);
            switch (process.ExitCode)
            {
                case 0 when !string.IsNullOrEmpty(text):
                    return (true, text);
                case 0 or 1:
                    return (true, null);
                default:
                    log?.Invoke($"{Kind} ended with code {process.ExitCode}");
                    return (false, null);
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            log?.Invoke($"{Kind} could not run: {e.Message}");
            return (false, null);
        }
    }
}
