using Brigade.Server.Accounts;
using Brigade.Server.Operations;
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
    private readonly OpenRecords _openRecords = new(4096);
    private readonly GameContent _content;
    private readonly ServerOptions _options;
    private readonly ILogger<GameService> _log;
    private readonly PasswordHasher _hasher;
    private readonly HashGate _hashes;

    /// <summary>The gate every password hash passes; tests hold it to fill its queue.</summary>
    internal HashGate Hashes => _hashes;
    private readonly LoginGuard _logins;
    private readonly Limits.WindowCounter _newPlayers;
    private readonly ServerMetrics _metrics;
    private readonly TestStore _testStore;
    private readonly Dictionary<string, Route> _exact = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Route> _prefixed = new(StringComparer.Ordinal);

    public GameService(IGameStore store, GameContent content, ServerOptions options, TestStore testStore, ServerMetrics metrics, ILogger<GameService> log)
    {
        _metrics = metrics;
        _hashes = new HashGate(options.MaxConcurrentHashes, options.MaxQueuedHashes);
        _logins = new LoginGuard(options);
        _newPlayers = new Limits.WindowCounter(options.NewPlayersPerAddress, options.NewPlayerWindow, options.Clock);
        _testStore = testStore;
        _store = store;
        _content = content;
        _options = options;
        _log = log;
        _hasher = new PasswordHasher(options.PasswordIterations);
        RegisterContent();
        RegisterAccounts();
        RegisterBattles();
        RegisterHistory();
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


    public async Task ConnectAsync(PlayerLink link, string authorization, CancellationToken ct)
    {
        link.PlayerId = null;
        link.BoundByToken = false;
        link.TokenHash = null;
        link.PendingDevice = null;
        var auth = authorization.Trim();
        if (auth.Length == 0 || auth.Length > MaxAuthorizationLength)
            return;
        try
        {
            if (AccountTokens.LooksLikeToken(auth))
            {
                // A token opens its own account or nothing: an ended or unknown one never becomes a device's player.
                var hash = AccountTokens.HashOf(auth);
                if (await UseTokenAsync(hash, ct).ConfigureAwait(false) is { } byToken)
                {
                    link.PlayerId = byToken;
                    link.BoundByToken = true;
                    link.TokenHash = hash;
                }
                return;
            }
            link.PlayerId = await _store.FindPlayerByDeviceAsync(auth, ct).ConfigureAwait(false);
            if (link.PlayerId is null)
                link.PendingDevice = auth;
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            _log.LogError(e, "Binding a connection failed");
        }
    }

    private Task<long?> UseTokenAsync(string hash, CancellationToken ct)
    {
        var now = Now;
        return _store.UseTokenAsync(hash, now, now - (long)_options.SessionLifetime.TotalSeconds, ct);
    }

    /// <summary>
    /// Makes the player of a device seen for the first time, now that it asks for something; one address
    /// makes a bounded number of them. False when the address has made its share.
    /// </summary>
    private async Task<bool> MakePendingPlayerAsync(PlayerLink link, CancellationToken ct)
    {
        if (link.PendingDevice is not { } device)
            return true;
        if (!_newPlayers.TryAdd(link.Address))
        {
            _log.LogWarning("New player refused: {Address} made {Limit} within the hour", link.Address, _newPlayers.Limit);
            return false;
        }
        link.PlayerId = await _store.CreatePlayerAsync(NewPlayer(device, null, null), ct).ConfigureAwait(false);
        link.PendingDevice = null;
        return true;
    }

    /// <summary>The player a web request's bearer authorization names: an account token or, as on the game port, a device.</summary>
    public async Task<PlayerRecord?> PlayerByAuthorizationAsync(string? authorization, bool tokenOnly, CancellationToken ct)
    {
        var auth = (authorization ?? "").Trim();
        if (auth.Length == 0 || auth.Length > MaxAuthorizationLength)
            return null;
        var id = AccountTokens.LooksLikeToken(auth)
            ? await UseTokenAsync(AccountTokens.HashOf(auth), ct).ConfigureAwait(false)
            : tokenOnly ? null : await _store.FindPlayerByDeviceAsync(auth, ct).ConfigureAwait(false);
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

    /// <summary>Answers the request, and counts and logs it: its name, player, size and time, never its body or reply.</summary>
    public async Task<string> HandleAsync(PlayerLink link, string name, string body, CancellationToken ct)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var reply = await AnswerAsync(link, name, body, ct).ConfigureAwait(false);
        var took = System.Diagnostics.Stopwatch.GetElapsedTime(started);
        var label = MetricName(name);
        _metrics.Request(label, took);
        // Checked first: the call itself boxes its values into a new array even when the line is not written.
        if (_log.IsEnabled(LogLevel.Debug))
            _log.LogDebug("Request {Name} of player {Player} from {Address}: {Bytes} bytes in, {ReplyBytes} out, {Ms:0.0} ms",
                label, link.PlayerId, link.Address, body.Length, reply.Length, took.TotalMilliseconds);
        return reply;
    }

    /// <summary>The request's name as counted: a known name, the prefix of a prefixed one, or one word for all others.</summary>
    private string MetricName(string name)
    {
        if (_exact.ContainsKey(name))
            return name;
        var slash = name.Length > 1 ? name.IndexOf('/', 1) : -1;
        return slash > 0 && _prefixed.ContainsKey(name[..(slash + 1)]) ? name[..(slash + 1)] : ServerMetrics.OtherRequest;
    }

    private async Task<string> AnswerAsync(PlayerLink link, string name, string body, CancellationToken ct)
    {
        var first = link.RequestsHandled++ == 0;
        if (!_exact.TryGetValue(name, out var route))
        {
            var slash = name.Length > 1 ? name.IndexOf('/', 1) : -1;
            if (slash < 0 || !_prefixed.TryGetValue(name[..(slash + 1)], out route))
            {
                _log.LogDebug("Unknown request from {Address}", link.Address);
                return UnknownRequestReply;
            }
            body = name[(slash + 1)..] + (body.Length > 0 ? "/" + body : "");
        }
        try
        {
            // A login names its own account; anything else is asked by the device's player, made now if new.
            if (name != RequestNames.Login && !await MakePendingPlayerAsync(link, ct).ConfigureAwait(false))
                return ErrorText(TooManyNewPlayersText, 0);
            if (link.PlayerId is null && name != RequestNames.Login)
                return NotConnectedReply;
            // A client sends a request again on a new connection when the old one was lost before the reply:
            // one that was applied then is answered as it was, not applied twice.
            if (first && link.CurrentRequest.Length > 0 && await ReplayAsync(link, ct).ConfigureAwait(false) is { } replayed)
                return replayed;
            return await RunAsync(route, link, body, ct).ConfigureAwait(false);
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
        // The context of the last run of the change (the store runs it again when the row moved meanwhile).
        PlayerContext? opened = null;
        var outcome = await _store.ChangePlayerAsync(link.PlayerId!.Value, record =>
        {
            var ctx = opened = _openRecords.Take(record) ?? PlayerContext.ForChange(record);
            // Waiting task places move their starting point before anything is done, so the wait counts nothing.
            DailyTasks.MoveWaitingBases(ctx, Now);
            var reply = change(ctx);
            var changed = ctx.Store();
            if (changed)
            {
                Remember(ctx, link, reply);
                ctx.StoreBook();
            }
            return new PlayerChange<string>(changed, reply) { Battle = changed ? ctx.Battle : null };
        }, ct).ConfigureAwait(false);
        // Only a change that was stored (or found nothing to store) leaves the row as the context says; a failed
        // one has thrown past this, and its context is dropped.
        if (outcome is not null && opened is not null)
            _openRecords.Keep(opened);
        return outcome?.Result ?? NotConnectedReply;
    }

    /// <summary>
    /// As <see cref="ChangeAsync"/>, counting a use of the coupon (and taking a single-use one) in the same transaction
    /// when the change is written. A null reply when the coupon was taken first by someone else or removed (then
    /// nothing was written).
    /// </summary>
    private async Task<(string? Reply, bool Taken)> ChangeTakingCouponAsync(PlayerLink link, string code, Func<PlayerContext, string> change, CancellationToken ct,
        bool singleUse = true)
    {
        var (outcome, taken) = await _store.ChangePlayerTakingCouponAsync(link.PlayerId!.Value, code, record =>
        {
            var ctx = PlayerContext.ForChange(record);
            DailyTasks.MoveWaitingBases(ctx, Now);
            var reply = change(ctx);
            return new PlayerChange<string>(ctx.Store(), reply);
        }, ct, singleUse).ConfigureAwait(false);
        return (outcome?.Result, taken);
    }

    private async Task<string> WithUser(PlayerLink link, CancellationToken ct, Func<User, string> reply) =>
        await ReadAsync(link, ct).ConfigureAwait(false) is { } p ? reply(p.User) : NotConnectedReply;

    /// <summary>Reads the link's player without changing it.</summary>
    private async Task<PlayerContext?> ReadAsync(PlayerLink link, CancellationToken ct) =>
        await _store.GetPlayerAsync(link.PlayerId!.Value, ct).ConfigureAwait(false) is { } record ? new PlayerContext(record) : null;

    private bool IsAdmin(PlayerRecord record) => record.Email is not null && IsAdminEmail(record.Email);

    private bool IsAdminEmail(string email) =>
        !string.IsNullOrWhiteSpace(_options.AdminEmail) && string.Equals(email, NormalizeEmail(_options.AdminEmail), StringComparison.Ordinal);

    private static string NormalizeEmail(string email) => email.Trim().ToLowerInvariant();

    private static bool TryInt(string text, out int value) =>
        int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out value);

    private static string Num(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
