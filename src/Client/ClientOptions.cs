/*
 * Turns the client's arguments and environment variables into one options object, or into an error
 * text for Program to print. Parse walks the Known table for variables and then the arguments, and
 * hands each setting to Apply, which checks the value and stores it. Settings that depend on each
 * other are checked last, once both sources are in. The setters are private, so after Parse
 * returns the object stays as it is; WithDataDir gives a changed copy instead.
 */
using System.Collections;
using System.Globalization;

/// <summary>
/// The client's command line. Every switch can also come from a <c>BRIGADE_*</c> environment
/// variable (<c>--data-dir</c> is <c>BRIGADE_DATA_DIR</c>, a flag is set by "1" or "true"); the
/// command line wins over the environment.
/// </summary>
public sealed class ClientOptions
{
    /// <summary>
    /// Also the port when --server names a host without one, as ApplyServer starts from it.
    /// </summary>
    public const int DefaultServerPort = 3726;

    /// <summary>
    /// Program prints this to standard error after a mistake and to standard output for --help.
    /// Nothing ties the text to Known or Apply, so a new switch has to be added in all three
    /// places.
    /// </summary>
    public const string Usage = """
        Usage: Brigade [options]
          --data-dir DIR          folder for settings, saved account, logs and caches
          --server HOST[:PORT]    play on this game server (default: the embedded one); TLS unless it is
                                  on this machine; tls://HOST[:PORT] always TLS, tcp://HOST[:PORT] plain
          --server-cert SHA256    accept exactly the server certificate with this fingerprint
                                  (default: the system's trusted certificates)
          --no-embedded-server    never start the embedded server
          --windowed              open in a window (default)
          --fullscreen            open full screen (F11 toggles)
          --size WxH              window size in pixels (default 1280x720)
          --gallery               open the widget gallery
          --script FILE           run a scripted session (see below)
          --screenshot FILE.png   render some frames, save the window to FILE.png, exit
          --frames N              frames to render before the screenshot (default 30)
          --screens DIR           save a shot of every screen and window into DIR (with DIR/index.txt), exit
          --scene NAME            open one screen of the screen browser (e.g. HomeScene, WinWindow) to look at
          --fixture FILE          with --screens or --scene: show them with this player (a player's record, JSON)
          --lang N                with --screens or --scene: the players' language (0 Russian, 1 English, 2 Polish)
          --settings FILE         use this settings file (interface scale, window, sound, palette) instead of the
                                  data folder's; the screen browser shows its screens with it and never writes it
          --help                  show this text
        Script lines: wait N (frames) | wait Ns (seconds) | click NAME | hover NAME | drag NAME NAME |
                      type TEXT | key KEY | shot FILE.png | quit      (# starts a comment)
        """;

    public string? DataDir { get; private set; }
    public string? ServerHost { get; private set; }
    public int ServerPort { get; private set; } = DefaultServerPort;
    public ServerTransport ServerTransport { get; private set; } = ServerTransport.Auto;
    public string? ServerCertificatePin { get; private set; }
    public bool NoEmbeddedServer { get; private set; }
    public bool Fullscreen { get; private set; }
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public bool Gallery { get; private set; }
    public string? ScriptFile { get; private set; }
    public string? ScreenshotFile { get; private set; }
    public int Frames { get; private set; } = 30;
    public bool ShowHelp { get; private set; }
    public string? ScreensFolder { get; private set; }
    public string? SceneName { get; private set; }
    public string? FixtureFile { get; private set; }
    public int Language { get; private set; }
    public string? SettingsFile { get; private set; }

    /// <summary>True when the command line (or the environment) chose the window's size or mode, over the settings.</summary>
    public bool SizeGiven { get; private set; }
    /// <summary>
    /// Fullscreen is false both by default and after --windowed; this flag tells the two apart, so
    /// that Program uses the saved window mode only when nobody chose one.
    /// </summary>
    public bool ModeGiven { get; private set; }

    /// <summary>True when the screen browser runs (all screens into a folder, or one screen to look at).</summary>
    public bool BrowseScreens => ScreensFolder is not null || SceneName is not null;

    /// <summary>True when the game should start its own server in-process.</summary>
    public bool UseEmbeddedServer => ServerHost is null && !NoEmbeddedServer;

    /// <summary>
    /// An empty Env means that the switch has no variable. The order counts for the environment:
    /// with BRIGADE_WINDOWED and BRIGADE_FULLSCREEN both on, the later row wins and the game opens
    /// full screen. Each row needs a case in Apply, which would otherwise ignore the switch without
    /// an error.
    /// </summary>
    static readonly (string Switch, string Env, bool TakesValue)[] Known =
    [
        ("--data-dir", "BRIGADE_DATA_DIR", true),
        ("--server", "BRIGADE_SERVER", true),
        ("--server-cert", "BRIGADE_SERVER_CERT", true),
        ("--no-embedded-server", "BRIGADE_NO_EMBEDDED_SERVER", false),
        ("--windowed", "BRIGADE_WINDOWED", false),
        ("--fullscreen", "BRIGADE_FULLSCREEN", false),
        ("--size", "BRIGADE_SIZE", true),
        ("--gallery", "BRIGADE_GALLERY", false),
        ("--script", "BRIGADE_SCRIPT", true),
        ("--screenshot", "BRIGADE_SCREENSHOT", true),
        ("--frames", "BRIGADE_FRAMES", true),
        ("--screens", "BRIGADE_SCREENS", true),
        ("--scene", "BRIGADE_SCENE", true),
        ("--fixture", "BRIGADE_FIXTURE", true),
        ("--lang", "BRIGADE_LANG", true),
        ("--settings", "BRIGADE_SETTINGS", true),
        ("--help", "", false),
    ];

    /// <summary>Reads the environment, then the arguments. On a mistake returns null and says what is wrong.</summary>
    public static ClientOptions? Parse(IReadOnlyList<string> args, IDictionary environment, out string? error)
    {
        var options = new ClientOptions();
        error = null;
        // The environment goes first so that the arguments overwrite it: BRIGADE_FULLSCREEN=1 with
        // --windowed ends windowed.
        foreach (var (sw, env, takesValue) in Known)
        {
            // A variable set to an empty string counts as not set, even for a switch that needs a
            // value.
            if (env.Length == 0 || environment[env] is not string raw || raw.Length == 0)
                continue;
            if (!takesValue)
            {
                // A flag that is off is the same as no flag: BRIGADE_FULLSCREEN=0 does not call
                // Apply, so ModeGiven stays false and the saved mode still holds.
                if (!TryFlag(raw, out var on))
                {
                    error = $"{env}: expected 1/0 or true/false, got \"{raw}\"";
                    return null;
                }
                if (on && (error = options.Apply(sw, null)) is not null)
                    return null;
            }
            else if ((error = options.Apply(sw, raw)) is not null)
            {
                // Apply's message names the switch; the variable's name in front shows that the
                // bad value came from the environment and not from the command line.
                error = $"{env}: {error}";
                return null;
            }
        }

        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            int eq = arg.IndexOf('=');
            // Accepts --size=800x600 as well as --size 800x600. The cut is at the first equals
            // sign, so a value may hold more of them: --data-dir=/a=b gives /a=b.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            // Names must match in full and in case; abbreviations are not accepted.
            var known = Array.FindIndex(Known, k => k.Switch == arg);
            if (known < 0)
            {
                error = $"unknown option \"{args[i]}\"";
                return null;
            }
            string? value = null;
            if (Known[known].TakesValue)
            {
                // The increment steps over the value, so that the loop does not read it as the
                // next switch. A switch at the very end with no inline value leaves null here.
                value = inline ?? (i + 1 < args.Count ? args[++i] : null);
                if (value is null)
                {
                    error = $"{arg} needs a value";
                    return null;
                }
            }
            else if (inline is not null)
            {
                error = $"{arg} takes no value";
                return null;
            }
            // A switch given twice is applied twice, and the later value replaces the earlier one.
            if ((error = options.Apply(arg, value)) is not null)
                return null;
        }
        // The checks from here on look at the finished options, so they also catch a clash between
        // the two sources, such as BRIGADE_SCREENS set and --scene given.
        if (options.ScreensFolder is not null && options.SceneName is not null)
        {
            error = "--screens and --scene are two ways of the screen browser; give one";
            return null;
        }
        // With both refused, UseEmbeddedServer is true whenever the screen browser runs; Program
        // relies on a server of its own there when it takes the game port from boot.Server.
        if (options.BrowseScreens && (options.ServerHost is not null || options.NoEmbeddedServer))
        {
            error = "the screen browser plays on a throw-away server of its own; leave out --server and --no-embedded-server";
            return null;
        }
        if (options.ServerCertificatePin is not null && (options.ServerHost is null || options.ServerTransport == ServerTransport.Plain))
        {
            error = "--server-cert checks the certificate of a TLS server given with --server";
            return null;
        }
        if (!options.BrowseScreens && options.FixtureFile is not null)
        {
            error = "--fixture needs --screens or --scene";
            return null;
        }
        return options;
    }

    /// <summary>The same options with another data folder (the screen browser's throw-away one).</summary>
    internal ClientOptions WithDataDir(string folder)
    {
        // A shallow copy is enough, as the properties hold only strings, numbers, flags and an
        // enum; the original keeps its own DataDir.
        var copy = (ClientOptions)MemberwiseClone();
        copy.DataDir = folder;
        return copy;
    }

    /// <summary>
    /// Stores one setting and returns null, or returns what is wrong with the value. Parse passes
    /// null for a flag and a non-null text for a switch that takes a value, which the value! uses
    /// below rely on.
    /// </summary>
    string? Apply(string sw, string? value)
    {
        switch (sw)
        {
            case "--data-dir":
                DataDir = value;
                break;
            case "--server":
                return ApplyServer(value!);
            case "--server-cert":
                // NormalizePin gives null for a text it does not accept. The null is stored before
                // the check, which does no harm because Parse then returns no options at all.
                ServerCertificatePin = ServerAddress.NormalizePin(value!);
                if (ServerCertificatePin is null)
                    return $"--server-cert expects the SHA-256 of the server's certificate (64 hex digits, colons allowed), got \"{value}\"";
                break;
            case "--no-embedded-server":
                NoEmbeddedServer = true;
                break;
            case "--windowed":
                Fullscreen = false;
                ModeGiven = true;
                break;
            case "--fullscreen":
                Fullscreen = true;
                ModeGiven = true;
                break;
            case "--size":
                return ApplySize(value!);
            case "--gallery":
                Gallery = true;
                break;
            case "--script":
                ScriptFile = value;
                break;
            case "--screenshot":
                ScreenshotFile = value;
                break;
            case "--frames":
                // NumberStyles.None allows digits only, so "-5", "+5" and " 5" fail, as does a
                // number too large for an int; the second test is there for 0.
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                    return $"--frames expects a whole number of frames of at least 1, got \"{value}\"";
                Frames = frames;
                break;
            case "--screens":
                ScreensFolder = value;
                break;
            case "--scene":
                SceneName = value;
                break;
            case "--fixture":
                FixtureFile = value;
                break;
            case "--lang":
                // A minus sign does not parse, so only the upper bound needs a test.
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var lang) || lang > 2)
                    return $"--lang expects 0 (Russian), 1 (English) or 2 (Polish), got \"{value}\"";
                Language = lang;
                break;
            case "--settings":
                SettingsFile = value;
                break;
            case "--help":
                ShowHelp = true;
                break;
        }
        return null;
    }

    string? ApplyServer(string value)
    {
        var transport = ServerTransport.Auto;
        if (value.StartsWith("tls://", StringComparison.OrdinalIgnoreCase))
            (transport, value) = (ServerTransport.Tls, value[6..]);
        else if (value.StartsWith("tcp://", StringComparison.OrdinalIgnoreCase))
            (transport, value) = (ServerTransport.Plain, value[6..]);
        else if (value.Contains("://", StringComparison.Ordinal))
            return $"--server: \"{value}\" names no known way to connect (tls:// or tcp://)";
        var host = value;
        int port = DefaultServerPort;
        int colon = value.LastIndexOf(':');
        // A bare IPv6 address has several colons; only "[addr]:port" or "host:port" carry a port.
        bool bracketed = value.StartsWith('[');
        // The last colon starts a port if it follows the closing bracket or is the only colon.
        // "game:4000" has its only colon at 4, so it splits; "::1" has its first at 0 and its last
        // at 1, so all of it is the host; in "[::1]" the last colon follows another colon, so the
        // default port stays.
        if (colon > 0 && (bracketed ? value[colon - 1] == ']' : value.IndexOf(':') == colon))
        {
            host = value[..colon];
            // An empty port, as in "game:", fails to parse and is refused instead of falling back
            // to the default.
            if (!int.TryParse(value.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out port) || port is < 1 or > 65535)
                return $"--server: the port in \"{value}\" must be a number from 1 to 65535";
        }
        if (bracketed)
            host = host.Trim('[', ']');
        if (host.Length == 0 || host.Any(char.IsWhiteSpace))
            return $"--server: \"{value}\" is not a host name";
        ServerHost = host;
        ServerPort = port;
        ServerTransport = transport;
        return null;
    }

    string? ApplySize(string value)
    {
        // Lower case first, so that 1280X720 works too. Text with a second x, such as 800x600x2,
        // gives three parts and is refused.
        var parts = value.ToLowerInvariant().Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 320 and <= 16384 && h is >= 240 and <= 16384)
        {
            // SizeGiven is set even when the size equals the default, because it makes Program
            // prefer this size to the saved one.
            Width = w;
            Height = h;
            SizeGiven = true;
            return null;
        }
        return $"--size expects WIDTHxHEIGHT of at least 320x240, got \"{value}\"";
    }

    /// <summary>
    /// The result says whether the text was understood, and the out value what it means. Text such
    /// as "maybe" also leaves the out value false, so the result must be tested first.
    /// </summary>
    static bool TryFlag(string raw, out bool on)
    {
        on = raw is "1" || raw.Equals("true", StringComparison.OrdinalIgnoreCase) || raw.Equals("yes", StringComparison.OrdinalIgnoreCase);
        return on || raw is "0" || raw.Equals("false", StringComparison.OrdinalIgnoreCase) || raw.Equals("no", StringComparison.OrdinalIgnoreCase);
    }
}
