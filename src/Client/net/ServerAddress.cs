/// <summary>
/// Where the game server is. The command line sets these before the first request; the game
/// builds in no other address.
/// </summary>
public static class ServerAddress
{
    public const string DefaultHost = "127.0.0.1";
    public const int DefaultPort = 3726;

    static string s_host = DefaultHost;
    static int s_port = DefaultPort;

    public static string Host
    {
        get => s_host;
        set
        {
            ArgumentException.ThrowIfNullOrWhiteSpace(value);
            s_host = value;
        }
    }

    public static int Port
    {
        get => s_port;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 65535);
            s_port = value;
        }
    }
}
