/// <summary>
/// The address of the maker's web site, opened in the system browser from the home screen. A setting:
/// <c>BRIGADE_SITE_URL</c> wins; otherwise start-up points it at the game server's web pages.
/// </summary>
public static class MakerSite
{
    public const string EnvironmentVariable = "BRIGADE_SITE_URL";

    static string s_address = "http://127.0.0.1:3727/";

    public static string Address
    {
        get => s_address;
        set
        {
            ArgumentException.ThrowIfNullOrWhiteSpace(value);
            s_address = value;
        }
    }
}
