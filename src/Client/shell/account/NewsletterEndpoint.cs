/// <summary>
/// The address of the newsletter subscription: the game server's web pages, <c>subscribe/</c> with the
/// address in <c>mail</c>. Start-up points it at the server the game plays on.
/// </summary>
public static class NewsletterEndpoint
{
    static string s_address = "http://127.0.0.1:3727/subscribe/";

    public static string Address
    {
        get => s_address;
        set
        {
            ArgumentException.ThrowIfNullOrWhiteSpace(value);
            s_address = value;
        }
    }

    /// <summary>The request for one address, percent-encoded.</summary>
    public static Uri For(string mail) => new(Address + "?mail=" + Uri.EscapeDataString(mail));
}
