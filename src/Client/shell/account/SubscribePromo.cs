using System.Collections;
using Brigade.Engine;

/// <summary>
/// The newsletter subscription: the address goes to the server's subscribe page; the panel then shows
/// done, already subscribed, or the error with its text. The button stays disabled while the request runs.
/// </summary>
public sealed class SubscribePromo : SceneComponent, IScreenWindow
{
    public const string PreferenceKey = "PromoSubscribe";
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    public SceneObject? alredySubscribed;
    public SceneObject? donePanel;
    public SceneObject? errorPanel;
    public Label? errorDetail;
    public InputField? inputField;
    public Button? subscribeBtn;
    public SceneObject? preloader;

    /// <summary>How many requests this panel has sent.</summary>
    public int sent;

    public void OpenWindow()
    {
        SceneObject.SetActive(true);
        Transform.SetAsLastSibling();
        donePanel?.SetActive(false);
        errorPanel?.SetActive(false);
        preloader?.SetActive(false);
        var already = Preferences.HasKey(PreferenceKey);
        alredySubscribed?.SetActive(already);
        if (subscribeBtn is not null)
        {
            subscribeBtn.Interactable = !already;
        }
    }

    public void CloseWindow() => SceneObject.SetActive(false);

    public void Subscribe()
    {
        if (subscribeBtn is { Interactable: false })
        {
            return;
        }
        if (subscribeBtn is not null)
        {
            subscribeBtn.Interactable = false;
        }
        if (Preferences.HasKey(PreferenceKey))
        {
            alredySubscribed?.SetActive(true);
            return;
        }
        StartRoutine(Send((inputField?.Text ?? "").Trim()));
    }

    IEnumerator Send(string mail)
    {
        errorPanel?.SetActive(false);
        donePanel?.SetActive(false);
        preloader?.SetActive(true);
        sent++;
        var request = Get(mail);
        while (!request.IsCompleted)
        {
            yield return null;
        }
        preloader?.SetActive(false);
        var (ok, text) = request.Result;
        if (ok)
        {
            Preferences.SetInt(PreferenceKey, 0);
            Preferences.Save();
            // The server tells an address it already has; the player is subscribed either way.
            if (text.Trim() == "already subscribed")
            {
                alredySubscribed?.SetActive(true);
            }
            else
            {
                donePanel?.SetActive(true);
            }
            yield break;
        }
        errorPanel?.SetActive(true);
        if (errorDetail is not null)
        {
            errorDetail.Text = text;
        }
        if (subscribeBtn is not null)
        {
            subscribeBtn.Interactable = true;
        }
    }

    /// <summary>Whether the server took the address, and its answer or the error's text; never throws.</summary>
    async System.Threading.Tasks.Task<(bool Ok, string Text)> Get(string mail)
    {
        try
        {
            using var client = new HttpClient { Timeout = Patience };
            using var reply = await client.GetAsync(NewsletterEndpoint.For(mail)).ConfigureAwait(false);
            var body = await reply.Content.ReadAsStringAsync().ConfigureAwait(false);
            return reply.IsSuccessStatusCode ? (true, body) : (false, body.Length > 0 ? body : reply.ReasonPhrase ?? ((int)reply.StatusCode).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or UriFormatException or InvalidOperationException)
        {
            return (false, e.Message);
        }
    }
}
