/// <summary>
/// Where the game server is. The command line sets these before the first request; the game
/// builds in no other address.
/// </summary>
public static class ServerAddress
{
    public const string DefaultHost = "127.0.0.1";
    public const int DefaultPort = 3726;

    public static string Host { get; set; } = DefaultHost;

    public static int Port { get; set; } = DefaultPort;
}
