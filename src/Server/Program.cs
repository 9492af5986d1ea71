/*
 * Starts the game server as a program of its own and turns its settings into a ServerOptions. Main
 * has ReadOptions merge and check the settings, asks at the terminal for an administrator's
 * password if one is still needed, then runs the host until it shuts down. The small parsers for
 * flags, ports and limits throw on bad text instead of falling back to a default, and Main turns
 * those exceptions into a message and an exit code. No server is started until the settings have
 * passed.
 */
using Microsoft.Extensions.Configuration;

namespace Brigade.Server;

public static class Program
{
    /// <summary>
    /// Maps each switch to the key ReadOptions asks for. The limits need no entry here, because the
    /// command-line reader takes an unlisted "--max-connections 50" as the key "max-connections" by
    /// itself.
    /// </summary>
    private static readonly Dictionary<string, string> Switches = new(StringComparer.Ordinal)
    {
        ["--port"] = "port",
        ["--http-port"] = "http-port",
        ["--bind"] = "bind",
        ["--data-dir"] = "data-dir",
        ["--db"] = "db",
        ["--admin"] = "admin",
        ["--store-key"] = "store-key",
        ["--test-store"] = "test-store",
        ["--public-address"] = "public-address",
        ["--tls"] = "tls",
        ["--tls-cert"] = "tls-cert",
        ["--tls-key"] = "tls-key",
        ["--allow-plain-remote"] = "allow-plain-remote",
    };

    /// <summary>Switches that mean true when given bare.</summary>
    private static readonly string[] Flags = ["--test-store", "--tls", "--allow-plain-remote"];

    /// <summary>
    /// Named in the refusal message; the value itself is read through the key "tls-password", which
    /// becomes TLS_PASSWORD, this name without its prefix. Renaming one means changing the other.
    /// </summary>
    public const string TlsPasswordVariable = "BRIGADE_TLS_PASSWORD";

    /// <summary>The limits, each a setting of the same name (BRIGADE_MAX_CONNECTIONS, --max-connections, ...).</summary>
    private static readonly (string Key, Action<ServerOptions, int> Set)[] Limits =
    [
        ("max-connections", (o, v) => o.MaxConnections = v),
        ("max-connections-per-address", (o, v) => o.MaxConnectionsPerAddress = v),
        ("requests-per-second", (o, v) => o.RequestsPerSecond = v),
        ("request-burst", (o, v) => o.RequestBurst = v),
        ("new-players-per-address", (o, v) => o.NewPlayersPerAddress = v),
        ("login-failures-per-account", (o, v) => o.LoginFailuresPerAccount = v),
        ("login-failures-per-address", (o, v) => o.LoginFailuresPerAddress = v),
        ("password-iterations", (o, v) => o.PasswordIterations = v),
        ("max-queued-logins", (o, v) => o.MaxQueuedHashes = v),
        ("subscriptions-per-address", (o, v) => o.SubscriptionsPerAddress = v),
    ];

    /// <summary>
    /// Tied in the same way to the key "admin-password".
    /// </summary>
    public const string AdminPasswordVariable = "BRIGADE_ADMIN_PASSWORD";

    /// <summary>
    /// Exit codes: 0 after an ordinary shutdown, 1 when the host fails with one of the exceptions
    /// caught below, 2 when the settings are refused. Other exceptions are left to end the process.
    /// </summary>
    public static async Task<int> Main(string[] args)
    {
        ServerOptions options;
        try
        {
            options = ReadOptions(args);
        }
        catch (Exception e) when (e is FormatException or ArgumentException or InvalidOperationException)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine("usage: Brigade.Server [--port 3726] [--http-port 3727] [--bind 127.0.0.1] [--data-dir DIR] [--db FILE] [--admin EMAIL] [--store-key KEY] [--test-store] [--public-address URL] [--tls false] [--tls-cert FILE] [--tls-key FILE] [--allow-plain-remote]");
            return 2;
        }
        // With redirected input nobody can answer and ReadKey would throw, so an unattended start
        // goes on with a null password.
        if (options.AdminEmail is not null && options.AdminPassword is null && !Console.IsInputRedirected)
            options.AdminPassword = AskPassword($"Password of the administrator {options.AdminEmail} (empty keeps the stored one): ");
        try
        {
            // Disposal belongs to this block, so the server is disposed before the exit code is
            // returned, and also before the catch below runs if the wait fails.
            await using var server = await ServerHost.StartAsync(options).ConfigureAwait(false);
            await server.WaitForShutdownAsync().ConfigureAwait(false);
            return 0;
        }
        catch (Exception e) when (e is IOException or NotSupportedException or ArgumentException)
        {
            Console.Error.WriteLine($"Brigade server could not start: {e.Message}");
            return 1;
        }
    }

    /// <summary>Settings file "brigade-server.json" beside the program, then BRIGADE_* variables, then the command line.</summary>
    public static ServerOptions ReadOptions(string[] args, IDictionary<string, string?>? environment = null)
    {
        // The order of the Add calls is the precedence: for one key the source added last wins.
        // Keys ignore case, so with "port" 4000 in the file, BRIGADE_PORT=5000 and --port 6000,
        // the result is 6000.
        var builder = new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(AppContext.BaseDirectory, "brigade-server.json"), optional: true);
        // A dictionary given by the caller replaces the process's own variables, so the outcome
        // does not depend on the machine. The prefix is cut off here as the environment reader
        // does it: BRIGADE_PORT becomes PORT.
        if (environment is null)
            builder.AddEnvironmentVariables("BRIGADE_");
        else
            builder.AddInMemoryCollection(environment
                .Where(kv => kv.Key.StartsWith("BRIGADE_", StringComparison.Ordinal))
                .Select(kv => new KeyValuePair<string, string?>(kv.Key["BRIGADE_".Length..], kv.Value)));
        // "--tls --port 4000" is passed on as "--tls=true --port 4000", while "--tls false" stays
        // as typed.
        builder.AddCommandLine(BareFlags(args), Switches);
        var config = builder.Build();

        // Variable names are written with underscores, so "max-connections" is also looked up as
        // MAX_CONNECTIONS. Null means that neither form is set, and the option then keeps the
        // default of ServerOptions.
        string? Get(string key) => config[key] ?? config[key.Replace("-", "_", StringComparison.Ordinal).ToUpperInvariant()];

        var options = new ServerOptions();
        if (Get("port") is { } port)
            options.GamePort = Port(port, "--port");
        if (Get("http-port") is { } http)
            options.HttpPort = Port(http, "--http-port");
        if (Get("bind") is { } bind)
            options.BindAddress = bind;
        if (Get("data-dir") is { } dir)
            options.DataDirectory = dir;
        if (Get("db") is { } db)
            options.Database = db;
        if (Get("admin") is { } admin)
            options.AdminEmail = admin;
        if (Get("store-key") is { } storeKey)
            options.StoreKey = storeKey;
        // Looks at the raw arguments, since the merged configuration no longer tells where a value
        // came from. The prefix match also catches the "--admin-password=..." form.
        if (args.Any(a => a.StartsWith("--admin-password", StringComparison.Ordinal)))
            throw new ArgumentException($"--admin-password: give the administrator's password in {AdminPasswordVariable}, where other users of the machine cannot read it");
        if (Get("admin-password") is { Length: > 0 } adminPassword)
            options.AdminPassword = adminPassword;
        // A standalone server sells no real-money goods through the local test store unless told to.
        options.TestStore = Get("test-store") is { } testStore && Flag(testStore, "--test-store");
        // Relative or empty text and other schemes such as ftp are refused. What is stored is the
        // normalised address, so a bare host gains a trailing slash.
        if (Get("public-address") is { } publicAddress)
            options.PublicAddress = Uri.TryCreate(publicAddress, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https"
                ? uri.AbsoluteUri
                : throw new FormatException($"--public-address: \"{publicAddress}\" is not an http or https address");
        // A standalone server speaks TLS to other machines unless told not to.
        options.Tls = Get("tls") is not { } tls || Flag(tls, "--tls");
        if (Get("tls-cert") is { Length: > 0 } tlsCert)
            options.TlsCertificate = tlsCert;
        if (Get("tls-key") is { Length: > 0 } tlsKey)
            options.TlsKey = tlsKey;
        if (args.Any(a => a.StartsWith("--tls-password", StringComparison.Ordinal)))
            throw new ArgumentException($"--tls-password: give the certificate's password in {TlsPasswordVariable}, where other users of the machine cannot read it");
        if (Get("tls-password") is { Length: > 0 } tlsPassword)
            options.TlsCertificatePassword = tlsPassword;
        // These two checks judge the settings together, so they must stay after the reads of tls,
        // tls-cert and tls-key.
        if ((options.TlsCertificate is not null || options.TlsKey is not null) && !options.Tls)
            throw new ArgumentException("--tls-cert and --tls-key are for TLS, which --tls false switches off");
        if (options.TlsKey is not null && options.TlsCertificate is null)
            throw new ArgumentException("--tls-key needs --tls-cert");
        options.AllowPlainRemote = Get("allow-plain-remote") is { } plain && Flag(plain, "--allow-plain-remote");
        // NumberStyles.None admits digits alone, so "+5", "-5", "1,000" and " 5" are refused, as
        // are "0" and a number too large for an int.
        foreach (var (key, set) in Limits)
            if (Get(key) is { } text)
                set(options, int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var v) && v > 0
                    ? v
                    : throw new FormatException($"--{key}: \"{text}\" is not a positive whole number"));
        return options;
    }

    /// <summary>
    /// Empty text counts as true; otherwise "true" or "false" in any letter case is accepted, and
    /// "1" or "yes" throws.
    /// </summary>
    private static bool Flag(string text, string name) =>
        text.Length == 0 || (bool.TryParse(text, out var on) ? on : throw new FormatException($"{name}: \"{text}\" is neither true nor false"));

    /// <summary>A flag given bare ("--test-store") means true; the configuration reader would take the next word as its value.</summary>
    private static string[] BareFlags(string[] args) =>
        args.Select((a, i) => Flags.Contains(a) && (i + 1 == args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)) ? a + "=true" : a).ToArray();

    /// <summary>Reads a line from the terminal without showing it.</summary>
    private static string? AskPassword(string prompt)
    {
        // The prompt goes to the error stream, which keeps standard output free of it.
        Console.Error.Write(prompt);
        var text = new System.Text.StringBuilder();
        while (true)
        {
            var key = Console.ReadKey(intercept: true);
            if (key.Key == ConsoleKey.Enter)
                break;
            if (key.Key == ConsoleKey.Backspace)
            {
                // Without this check a backspace on an empty line would set a negative length and
                // throw.
                if (text.Length > 0)
                    text.Length--;
            }
            else if (!char.IsControl(key.KeyChar))
                text.Append(key.KeyChar);
        }
        // Enter was intercepted too, so the line has to be ended here.
        Console.Error.WriteLine();
        return text.Length > 0 ? text.ToString() : null;
    }

    /// <summary>
    /// The range check follows the parse: 0 and 65535 pass, while -1, 65536 and empty text throw
    /// with the switch's name in the message.
    /// </summary>
    private static int Port(string text, string name) =>
        int.TryParse(text, out var port) && port is >= 0 and <= 65535 ? port : throw new FormatException($"{name}: \"{text}\" is not a port number");
}
