using Brigade.Server.Accounts;
using Brigade.Server.Protocol;
using Brigade.Server.Shop;
using Brigade.Server.Storage;
using Brigade.Wire.Protocol;
using GameModel;
using Microsoft.Extensions.Logging;
using Task = System.Threading.Tasks.Task;

namespace Brigade.Server.Game;

/// <summary>
/// The game's requests: each name maps to a handler that reads its body, checks it against the player's
/// stored record and the rules, changes the record in one transaction and gives the reply text.
/// </summary>
public sealed partial class GameService : IRequestDispatcher
{
    public const string NotConnectedReply = """{"error":"not connected"}""";
    public const string UnknownRequestReply = """{"error":"unknown request"}""";
    public const string InternalErrorReply = """{"error":"internal error"}""";
    public const int MaxAuthorizationLength = 256;

    private delegate Task<string> Handler(PlayerLink link, string body, CancellationToken ct);

    private readonly IGameStore _store;
    private readonly GameContent _content;
    private readonly ServerOptions _options;
    private readonly ILogger<GameService> _log;
    private readonly PasswordHasher _hasher;
    private readonly TestStore _testStore;
    private readonly Dictionary<string, Handler> _exact = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Handler> _prefixed = new(StringComparer.Ordinal);

    public GameService(IGameStore store, GameContent content, ServerOptions options, TestStore testStore, ILogger<GameService> log)
    {
        _testStore = testStore;
        _store = store;
        _content = content;
        _options = options;
        _log = log;
        _hasher = new PasswordHasher(options.PasswordIterations);
        RegisterContent();
        RegisterAccounts();
        RegisterBattles();
        RegisterCollection();
        RegisterShop();
        RegisterTasks();
        RegisterRating();
        RegisterAdmin();
        RegisterCoupons();
        RegisterChat();
        RegisterAnnouncements();
        RegisterSessions();
    }

    private int Now => (int)_options.Clock.GetUtcNow().ToUnixTimeSeconds();

    private Rules Rules => _content.Rules;

    public Rules CurrentRules => _content.Rules;

    private void On(string name, Handler handler) => _exact.Add(name, handler);

    /// <summary>A request whose name is this prefix followed by an argument, as "getUser/" + id.</summary>
    private void OnPrefix(string prefix, Handler handler) => _prefixed.Add(prefix, handler);

    public async Task ConnectAsync(PlayerLink link, string authorization, CancellationToken ct)
    {
        link.PlayerId = null;
        link.BoundByToken = false;
        link.TokenHash = null;
        var auth = authorization.Trim();
        if (auth.Length == 0 || auth.Length > MaxAuthorizationLength)
            return;
        try
        {
            if (await _store.FindPlayerByTokenAsync(AccountTokens.HashOf(auth), ct).ConfigureAwait(false) is { } byToken)
            {
                link.PlayerId = byToken;
                link.BoundByToken = true;
                link.TokenHash = AccountTokens.HashOf(auth);
                return;
            }
            link.PlayerId = await _store.FindPlayerByDeviceAsync(auth, ct).ConfigureAwait(false)
                ?? await _store.CreatePlayerAsync(NewPlayer(auth, null, null), ct).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            _log.LogError(e, "Binding a connection failed");
        }
    }

    /// <summary>The player a web request's bearer authorization names: an account token or, as on the game port, a device.</summary>
    public async Task<PlayerRecord?> PlayerByAuthorizationAsync(string? authorization, bool tokenOnly, CancellationToken ct)
    {
        var auth = (authorization ?? "").Trim();
        if (auth.Length == 0 || auth.Length > MaxAuthorizationLength)
            return null;
        var id = await _store.FindPlayerByTokenAsync(AccountTokens.HashOf(auth), ct).ConfigureAwait(false);
        if (id is null && !tokenOnly)
            id = await _store.FindPlayerByDeviceAsync(auth, ct).ConfigureAwait(false);
        return id is { } found ? await _store.GetPlayerAsync(found, ct).ConfigureAwait(false) : null;
    }

    /// <summary>True for the administrator's account; the caller must have checked that its password or token was proven.</summary>
    public bool IsAdministrator(PlayerRecord record) => IsAdmin(record);

    /// <summary>A new player from the rules' starting values.</summary>
    private PlayerRecord NewPlayer(string? deviceId, string? email, string? passwordHash)
    {
        var start = Rules.default_user!;
        var now = Now;
        var user = new User
        {
            login = email ?? "",
            name = start.name,
            gold = start.gold,
            backpacks = start.backpacks,
            exp = start.exp,
            backpackTime = start.backpackTime,
            remainBattles = start.remainBattles,
            remainBackpacks = start.remainBackpacks,
            decks = WireText.Copy(start.decks ?? []),
            campaigns = WireText.Copy(start.campaigns ?? []),
            regTime = now,
            tasks = [],
            arenaResult = new ArenaResult(),
            usedCoupons = [],
        };
        if (user.decks.Count == 0)
            user.decks.Add(new DeckV2());
        Progression.LevelUp(Rules, user, now);
        return new PlayerRecord
        {
            DeviceId = deviceId,
            Email = email,
            PasswordHash = passwordHash,
            Created = now,
            Name = user.name,
            Level = user.level,
            UserJson = WireText.Write(user),
            ServerJson = WireText.Write(new PlayerBook()),
        };
    }

    public async Task<string> HandleAsync(PlayerLink link, string name, string body, CancellationToken ct)
    {
        var first = link.RequestsHandled++ == 0;
        if (!_exact.TryGetValue(name, out var handler))
        {
            var slash = name.IndexOf('/', 1);
            if (slash < 0 || !_prefixed.TryGetValue(name[..(slash + 1)], out handler))
            {
                _log.LogInformation("Unknown request {Name}", name.Length > 64 ? name[..64] : name);
                return UnknownRequestReply;
            }
            body = name[(slash + 1)..] + (body.Length > 0 ? "/" + body : "");
        }
        if (link.PlayerId is null)
            return NotConnectedReply;
        try
        {
            // A client sends a request again on a new connection when the old one was lost before the reply:
            // one that was applied then is answered as it was, not applied twice.
            if (first && link.CurrentRequest.Length > 0 && await ReplayAsync(link, ct).ConfigureAwait(false) is { } replayed)
                return replayed;
            return await handler(link, body, ct).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            throw;
        }
        catch (Exception e)
        {
            _log.LogError(e, "Request {Name} failed", name);
            link.ReplyTrailer = RequestIdentity.TakesIdentities;
            return await RefusalAsync(link, name, InternalErrorReply, ct).ConfigureAwait(false);
        }
    }

    /// <summary>Runs a change of the link's player in one transaction and gives its reply.</summary>
    private async Task<string> ChangeAsync(PlayerLink link, Func<PlayerContext, string> change, CancellationToken ct)
    {
        var outcome = await _store.ChangePlayerAsync(link.PlayerId!.Value, record =>
        {
            var ctx = new PlayerContext(record);
            // Waiting task places move their starting point before anything is done, so the wait counts nothing.
            DailyTasks.MoveWaitingBases(ctx, Now);
            var reply = change(ctx);
            if (ctx.Changed)
            {
                Remember(ctx, link, reply);
                ctx.Store();
            }
            return new PlayerChange<string>(ctx.Changed, reply);
        }, ct).ConfigureAwait(false);
        return outcome?.Result ?? NotConnectedReply;
    }

    private async Task<string> WithUser(PlayerLink link, CancellationToken ct, Func<User, string> reply) =>
        await ReadAsync(link, ct).ConfigureAwait(false) is { } p ? reply(p.User) : NotConnectedReply;

    /// <summary>Reads the link's player without changing it.</summary>
    private async Task<PlayerContext?> ReadAsync(PlayerLink link, CancellationToken ct) =>
        await _store.GetPlayerAsync(link.PlayerId!.Value, ct).ConfigureAwait(false) is { } record ? new PlayerContext(record) : null;

    private bool IsAdmin(PlayerRecord record) =>
        !string.IsNullOrWhiteSpace(_options.AdminEmail) && record.Email is not null
        && string.Equals(record.Email, NormalizeEmail(_options.AdminEmail), StringComparison.Ordinal);

    private static string NormalizeEmail(string email) => email.Trim().ToLowerInvariant();

    private static bool TryInt(string text, out int value) =>
        int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out value);

    private static string Num(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
