using System.Collections;
using System.Globalization;
using Brigade.Engine;
using Brigade.Wire.Json;
using Brigade.Wire.Protocol;
using GameModel;

namespace ServerSide;

/// <summary>
/// A second front to the request channel for parts of the game outside the <see cref="Model"/>:
/// the server time for the arena timers and the store's price list and purchases. It lives for the
/// whole process and opens no connection of its own.
/// </summary>
public sealed class ServerData : SceneComponent
{
    public delegate void TimeCallback(DateTime time);

    static ServerData? _instance;

    /// <summary>The model whose device identifier authorizes the requests and whose player a purchase updates.</summary>
    internal static Func<Model> CurrentModel = static () => GameManager.Instance.model;

    public DateTime lastRequestTime;

    /// <summary>The web address of the game server's host; nothing reads it.</summary>
    public string API_URL = string.Create(CultureInfo.InvariantCulture, $"http://{ServerAddress.Host}:{ServerAddress.Port}/");

    public string connectionState = "";

    /// <summary>The store's prices of the last "steamPriceList" reply, kept here for the home scene's asset hub to read.</summary>
    public readonly List<string> steam_prices = [];

    public static ServerData Instance
    {
        get
        {
            if (_instance is null || _instance.IsDestroyed)
                _instance = FindObjectOfType<ServerData>(includeInactive: true);
            if (_instance is null || _instance.IsDestroyed)
                _instance = new SceneObject("ServerData").AddComponent<ServerData>();
            return _instance;
        }
    }

    protected override void Awake() => Adopt();

    protected override void OnEnable() => Adopt();

    void Adopt()
    {
        _instance = this;
        DontDestroyOnLoad(SceneObject);
    }

    public IEnumerator loadDataFromServer(string url, Func<string, int> worker, string body, bool handleError)
    {
        yield return GameServer.LoadData(url, reply =>
        {
            // A refusal is never the document asked for: read as one, its zeros would replace real values.
            if (Model.RefusalOf(reply) is { } why)
            {
                Debug.LogWarning($"ServerData: the server refused \"{url}\": {why}");
                return -1;
            }
            return worker(reply);
        }, CurrentModel().deviceID, body, false);
    }

    /// <summary>Asks for the server's clock; the time is its seconds added to 1970-01-01 00:00:00 UTC, with no zone shift.</summary>
    public IEnumerator TimeRequest(TimeCallback? timeCallback)
    {
        yield return loadDataFromServer(RequestNames.State, reply =>
        {
            if (!WireJson.TryParse<ServerState>(reply, out var state))
            {
                Debug.LogWarning("ServerData: the \"state\" reply is not a server state: " + Excerpt(reply));
                return -1;
            }
            var time = DateTime.UnixEpoch.AddSeconds(state.servertime);
            lastRequestTime = time;
            timeCallback?.Invoke(time);
            return 0;
        }, "", false);
    }

    public IEnumerator TimeRequest() => TimeRequest(null);

    public void GetTime(TimeCallback timeCallback) => StartRoutine(TimeRequest(timeCallback));

    public IEnumerator SteamPriceRequest()
    {
        yield return loadDataFromServer(RequestNames.SteamPriceList, reply =>
        {
            // The JSON reader does not hold list elements to their annotations; a null is not a price.
            if (!WireJson.TryParse<List<string?>>(reply, out var prices) || prices.Contains(null))
            {
                Debug.LogWarning("ServerData: the \"steamPriceList\" reply is not a list of prices: " + Excerpt(reply));
                return -1;
            }
            steam_prices.Clear();
            steam_prices.AddRange(prices!);
            return 0;
        }, "", false);
    }

    public IEnumerator SteamPurchase(int itemId)
    {
        yield return loadDataFromServer(RequestNames.SteamPurchase, static _ => 0, itemId.ToString(CultureInfo.InvariantCulture), false);
    }

    /// <summary>Confirms a store order; the player's gold and premium time come from the reply, unless it is a refusal.</summary>
    public IEnumerator CompliteSteamPurchase(ulong orderID)
    {
        yield return loadDataFromServer(RequestNames.CompleteSteamPurchase, reply =>
        {
            if (!WireJson.TryParse<BuyResult>(reply, out var result))
            {
                Debug.LogWarning("ServerData: the \"completeSteamPurchase\" reply is not a purchase result: " + Excerpt(reply));
                return -1;
            }
            // A refusal carries no totals; taking its zeros would wipe the player's gold on screen.
            if (result.result == -1 || CurrentModel().user is not { } user)
                return -1;
            user.gold = result.gold;
            user.proTimeout = result.proTimeout;
            return 0;
        }, orderID.ToString(CultureInfo.InvariantCulture), false);
    }

    static string Excerpt(string text) => text.Length <= 80 ? text : string.Concat(text.AsSpan(0, 80), "…");

    /// <summary>Forgets the component, so the next use finds or makes one in the current engine loop.</summary>
    internal static void ForgetForTests() => _instance = null;
}
