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

    /// <summary>Number of PBKDF2 iterations for new password hashes.</summary>
    public int PasswordIterations { get; set; } = 100_000;

    /// <summary>Minimal log output (warnings and errors only) when the host is embedded in the client.</summary>
    public bool QuietLogging { get; set; }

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
    };
}
