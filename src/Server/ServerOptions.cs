namespace Brigade.Server;

/// <summary>Settings of one game server instance, from the command line, settings or the embedding client.</summary>
public sealed class ServerOptions
{
    public const int DefaultGamePort = 3726;
    public const int DefaultHttpPort = 3727;

    /// <summary>Address the game and HTTP ports listen on.</summary>
    public string BindAddress { get; set; } = "127.0.0.1";

    /// <summary>TCP port of the game protocol; 0 lets the system choose a free one.</summary>
    public int GamePort { get; set; } = DefaultGamePort;

    /// <summary>HTTP port; 0 lets the system choose a free one, a negative value switches it off.</summary>
    public int HttpPort { get; set; } = DefaultHttpPort;

    /// <summary>Folder for the database and stored files; created when missing.</summary>
    public string DataDirectory { get; set; } = "brigade-data";

    /// <summary>A SQLite file path (relative paths are inside the data folder), or a PostgreSQL connection string.</summary>
    public string? Database { get; set; }

    /// <summary>E-mail of the account that holds the administrator role; there is no other way to become one.</summary>
    public string? AdminEmail { get; set; }

    /// <summary>
    /// Key that signs the test store's receipts (any text; at least 16 characters). When unset, a random key
    /// is made at the first start and kept in the data folder, readable by the owner only.
    /// </summary>
    public string? StoreKey { get; set; }

    /// <summary>Largest picture the administrator may upload, in bytes.</summary>
    public int MaxPictureBytes { get; set; } = 2 * 1024 * 1024;

    /// <summary>The server clock; tests give a manual one.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Largest request packet accepted (header included); a larger one closes its connection.</summary>
    public int MaxPacketBytes { get; set; } = Brigade.Wire.Protocol.WireLimits.MaxRequestPacketBytes;

    /// <summary>
    /// PBKDF2-SHA256 iterations for stored passwords; a stored hash with fewer is made again at its next
    /// login. Tests lower it to keep their logins fast.
    /// </summary>
    public int PasswordIterations { get; set; } = 600_000;

    /// <summary>Password hashes computed at once; further logins wait their turn, so other requests keep their threads.</summary>
    public int MaxConcurrentHashes { get; set; } = Math.Max(1, Environment.ProcessorCount / 2);

    /// <summary>Logins (and other password checks) that may wait for a hash; further ones are told to try again.</summary>
    public int MaxQueuedHashes { get; set; } = 64;

    /// <summary>Failed logins to one account within <see cref="LoginFailureWindow"/> after which its logins are refused.</summary>
    public int LoginFailuresPerAccount { get; set; } = 5;

    /// <summary>Failed logins from one address, over every account, within <see cref="LoginFailureWindow"/>.</summary>
    public int LoginFailuresPerAddress { get; set; } = 10;

    public TimeSpan LoginFailureWindow { get; set; } = TimeSpan.FromMinutes(10);

    /// <summary>
    /// The administrator's password, with <see cref="AdminEmail"/>: the account is made, or its password set,
    /// at start. Never logged or stored in the clear.
    /// </summary>
    public string? AdminPassword { get; set; }

    /// <summary>An account token not used for this long no longer opens the account.</summary>
    public TimeSpan SessionLifetime { get; set; } = TimeSpan.FromDays(30);

    /// <summary>New players one address may make within <see cref="NewPlayerWindow"/>.</summary>
    public int NewPlayersPerAddress { get; set; } = 20;

    public TimeSpan NewPlayerWindow { get; set; } = TimeSpan.FromHours(1);

    /// <summary>Game connections open at once, over every address; kept well below the process's descriptor limit.</summary>
    public int MaxConnections { get; set; } = 4096;

    public int MaxConnectionsPerAddress { get; set; } = 64;

    /// <summary>Time a new connection has to send its "connect".</summary>
    public TimeSpan ConnectDeadline { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Time a started packet may wait for its next bytes.</summary>
    public TimeSpan StalledPacketDeadline { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>A connection that sends nothing for this long is closed; the client connects again by itself.</summary>
    public TimeSpan IdleDeadline { get; set; } = TimeSpan.FromMinutes(10);

    /// <summary>Largest packet before "connect": the authorization is short, so a stranger holds little memory.</summary>
    public int MaxPacketBytesBeforeConnect { get; set; } = 4096;

    /// <summary>Requests one connection may send per second on average, and in one burst; more are refused.</summary>
    public double RequestsPerSecond { get; set; } = 50;

    public int RequestBurst { get; set; } = 200;

    /// <summary>
    /// The local test store completes real-money purchases. On for a server inside the client; the standalone
    /// command line turns it off unless asked. It answers loopback callers only.
    /// </summary>
    public bool TestStore { get; set; } = true;

    /// <summary>The HTTP port's address as players reach it ("https://brigade.example.org/"); replies name it.</summary>
    public string? PublicAddress { get; set; }

    /// <summary>Newsletter subscriptions one address may make per day.</summary>
    public int SubscriptionsPerAddress { get; set; } = 5;

    /// <summary>
    /// TLS on the game port. Without <see cref="TlsCertificate"/> a self-signed certificate is made at the first
    /// start and kept in the data folder. Loopback callers may still speak plain on the same port. Off for a
    /// server inside the client, which only loopback reaches; the standalone command line turns it on unless told.
    /// </summary>
    public bool Tls { get; set; }

    /// <summary>The game port's certificate: a PEM file (with its key, or the key in <see cref="TlsKey"/>) or a PFX file.</summary>
    public string? TlsCertificate { get; set; }

    /// <summary>The PEM private key of <see cref="TlsCertificate"/> when it is not in the same file.</summary>
    public string? TlsKey { get; set; }

    /// <summary>Password of the PFX file or of the encrypted PEM key; never logged.</summary>
    public string? TlsCertificatePassword { get; set; }

    /// <summary>
    /// Plain (unencrypted) game connections from other machines, for a trusted LAN. Off by default, so that
    /// passwords never cross a network in the clear; loopback callers are always let through.
    /// </summary>
    public bool AllowPlainRemote { get; set; }

    /// <summary>Minimal log output (warnings and errors only) when the host is embedded in the client.</summary>
    public bool QuietLogging { get; set; }

    /// <summary>
    /// Stop when the process gets SIGTERM or Ctrl+C. A server inside the client leaves the signals to the
    /// client, which saves the player's state and then stops the server itself.
    /// </summary>
    public bool StopOnSignals { get; set; } = true;

    /// <summary>
    /// Settings for a server inside the client process: loopback only, a free game port chosen by the
    /// system (read it from <see cref="RunningServer.GamePort"/>), no HTTP port, quiet logs.
    /// </summary>
    public static ServerOptions Embedded(string dataDirectory) => new()
    {
        BindAddress = "127.0.0.1",
        GamePort = 0,
        HttpPort = -1,
        DataDirectory = dataDirectory,
        QuietLogging = true,
        // The game inside the client talks to it over loopback only.
        Tls = false,
        StopOnSignals = false,
    };
}
