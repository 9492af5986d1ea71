/*
 * Answers the administration's requests: finding players, changing their records and ratings,
 * deleting them and reading the audit. RegisterAdmin ties request names to handlers, which parse
 * the body, work through the store and reply with text or JSON. A handler that changes players
 * writes its audit entry only after the store has made the change. GetUser leaves the player it
 * found in the link's AdminSubject, and UserStory reads the audit for that subject, so the two
 * depend on being called in that order on one link.
 */
using Brigade.Server.Protocol;
using Brigade.Server.Storage;
using Brigade.Wire.Protocol;
using GameModel;
using Task = System.Threading.Tasks.Task;

namespace Brigade.Server.Game;

public sealed partial class GameService
{
    public const string Forbidden = "FORBIDDEN";
    public const string Invalid = "INVALID";
    public const string NoUser = "NO_USER";
    public const int MaxSearchResults = 50;
    public const int TopUsersShown = 100;
    public const double MaxRating = 100_000;
    private const int MaxAuditDetail = 2000;

    /// <summary>
    /// The handler receives the administrator's own record, so it can name the actor in the audit
    /// and compare ids without another read.
    /// </summary>
    private delegate Task<string> AdminHandler(PlayerLink link, PlayerRecord admin, string body, CancellationToken ct);

    /// <summary>The link's account when it holds the administrator role; only a proven password or token counts.</summary>
    private async Task<PlayerRecord?> AdminAsync(PlayerLink link, CancellationToken ct) =>
        link.BoundByToken && await _store.GetPlayerAsync(link.PlayerId!.Value, ct).ConfigureAwait(false) is { } r && IsAdmin(r) ? r : null;

    /// <summary>
    /// Detail is cut to its first 2000 characters, so a long user document from UpdateUser is kept
    /// only in part. A null target means the action was not about one player.
    /// </summary>
    private Task AuditAsync(PlayerRecord admin, long? target, string action, string detail, CancellationToken ct) =>
        _store.AddAuditAsync(new AuditEntry(0, Now, admin.Id, target, action, detail.Length > MaxAuditDetail ? detail[..MaxAuditDetail] : detail), ct);

    /// <summary>
    /// Quotes and escapes the text, so FORBIDDEN becomes "FORBIDDEN" with its quotation marks. The
    /// replies of SetEloForAll all take this form.
    /// </summary>
    private static string JsonString(string text) => System.Text.Json.JsonSerializer.Serialize(text);

    private void RegisterAdmin()
    {
        var players = Players("administration");
        var admin = Administrators("administration");
        // Registered with the players' requests because an ordinary player must get the answer "0"
        // here, not a refusal.
        players.On(RequestNames.GetRole, async (link, _, ct) => await AdminAsync(link, ct).ConfigureAwait(false) is not null ? "1" : "0");
        // The text beside each name has the shape of that request's normal reply: an object with
        // an error, an empty list, a bare word or a quoted string. Keep the two in step when a
        // reply changes form.
        admin.OnPrefix(RequestNames.GetUser, """{"error":"FORBIDDEN"}""", GetUser);
        admin.OnPrefix(RequestNames.FindUsersByText, "[]", FindUsers);
        admin.On(RequestNames.TopEloUsers, "[]", async (_, _, _, ct) =>
            WireText.Write(await PreviewsAsync(await _store.TopRatedAsync(TopUsersShown, ct).ConfigureAwait(false), ct).ConfigureAwait(false)));
        admin.On(RequestNames.UpdateEloRating, Forbidden, UpdateElo);
        admin.OnPrefix(RequestNames.SetEloForAll, JsonString(Forbidden), SetEloForAll);
        admin.OnPrefix(RequestNames.DeleteUser, Forbidden, DeleteUser);
        admin.OnPrefix(RequestNames.UpdateUser, Forbidden, UpdateUser);
        admin.On(RequestNames.GetUserStory, "[]", UserStory);
        RegisterContentEditors();
    }

    /// <summary>
    /// Gold is taken from the player's full record, so every row costs one more store read, up to
    /// 100 for the top list. A record that is gone or cannot be opened shows 0 gold and keeps its
    /// row.
    /// </summary>
    private async Task<List<UserPreview>> PreviewsAsync(IReadOnlyList<PlayerSummary> players, CancellationToken ct)
    {
        var list = new List<UserPreview>();
        foreach (var s in players)
        {
            var gold = await _store.GetPlayerAsync(s.Id, ct).ConfigureAwait(false) is { } r && PlayerContext.TryOpen(r) is { } p ? p.User.gold : 0;
            list.Add(new UserPreview { id = (int)s.Id, name = s.Name, email = s.Email ?? "", elo = (float)s.Rating, gold = gold });
        }
        return list;
    }

    /// <summary>
    /// Reads the digits before the first slash, so "42/{...}" and " 42 " both give 42.
    /// NumberStyles.None turns down signs, and an empty head fails too.
    /// </summary>
    private static bool TryId(string text, out long id)
    {
        var head = text.Split('/')[0].Trim();
        return long.TryParse(head, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out id);
    }

    private async Task<string> GetUser(PlayerLink link, PlayerRecord admin, string body, CancellationToken ct)
    {
        if (!TryId(body, out var id) || await _store.GetPlayerAsync(id, ct).ConfigureAwait(false) is not { } record
            || PlayerContext.TryOpen(record) is not { } p)
            return WireText.Write(new ErrorMessage { error = NoUser });
        // Set only after a successful lookup; a failed one leaves the earlier subject in place for
        // UserStory.
        link.AdminSubject = id;
        // The address comes from the account record and is filled in for the reply alone; nothing
        // is saved here.
        p.User.login = record.Email ?? "";
        return WireText.Write(p.User);
    }

    private async Task<string> FindUsers(PlayerLink link, PlayerRecord admin, string body, CancellationToken ct)
    {
        var text = body.Trim();
        if (text.Length is 0 or > 64)
            return "[]";
        var found = await _store.FindPlayersByTextAsync(text, MaxSearchResults, ct).ConfigureAwait(false);
        return WireText.Write(await PreviewsAsync(found, ct).ConfigureAwait(false));
    }

    /// <summary>
    /// Both ends are allowed, 0 and 100000; NaN and the infinities are not.
    /// </summary>
    private static bool GoodRating(double r) => double.IsFinite(r) && r is >= 0 and <= MaxRating;

    private async Task<string> UpdateElo(PlayerLink link, PlayerRecord admin, string body, CancellationToken ct)
    {
        // The whole list is checked before the first change, so one bad rating refuses it with no
        // player touched.
        if (!WireText.TryRead<List<EloSet>>(body, out var sets) || sets.Any(s => s is null || !GoodRating(s.elo)))
            return Invalid;
        foreach (var set in sets)
        {
            // Each player is a separate change. A null result means there was no such player: the
            // entry is passed over without an audit line and the loop goes on.
            var done = await _store.ChangePlayerAsync(set.id, r =>
            {
                r.Rating = set.elo;
                return PlayerChange<bool>.Save(true);
            }, ct).ConfigureAwait(false);
            if (done is not null)
                await AuditAsync(admin, set.id, "updateEloRating", set.elo.ToString(System.Globalization.CultureInfo.InvariantCulture), ct).ConfigureAwait(false);
        }
        return "OK";
    }

    private async Task<string> SetEloForAll(PlayerLink link, PlayerRecord admin, string body, CancellationToken ct)
    {
        // The invariant culture makes the decimal sign a point whatever the server's locale, and
        // the Float style also takes exponents: "1e3" is 1000.
        if (!double.TryParse(body.Trim(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var elo) || !GoodRating(elo))
            return JsonString(Invalid);
        var count = await _store.SetRatingForAllAsync(elo, ct).ConfigureAwait(false);
        await AuditAsync(admin, null, "setEloForAll", body.Trim(), ct).ConfigureAwait(false);
        return JsonString($"OK: {count}");
    }

    private async Task<string> DeleteUser(PlayerLink link, PlayerRecord admin, string body, CancellationToken ct)
    {
        // The administrator's own account is not deleted from its own editor.
        if (!TryId(body, out var id) || id == admin.Id)
            return Invalid;
        // The audit follows the deletion, so an id that matched nobody leaves no entry.
        if (!await _store.DeletePlayerAsync(id, ct).ConfigureAwait(false))
            return NoUser;
        await AuditAsync(admin, id, "deleteUser", "", ct).ConfigureAwait(false);
        return "OK";
    }

    /// <summary>A record the game can go on with: the amounts not negative, deck 0 led by a general, every card a known type and level.</summary>
    private bool PlayableUser(User u)
    {
        // Card ids are positions in the card types of the rules in force, which GameContent
        // accepts only when each id equals its index. With 13 types the valid ids are 0 to 12, so
        // the same user document may pass or fail after the rules change.
        var types = Rules.cardTypes!.Count;
        bool Card(CardV3? c) => c is not null && c.id >= 0 && c.id < types && c.level is >= 1 and <= 3;
        // The name is measured after trimming. Only deck 0 must have cards and begin with a
        // general; reserves and later decks may be empty, but the lists themselves must exist.
        return u.gold >= 0 && u.exp >= 0 && u.backpacks >= 0 && u.backpacks2 >= 0 && u.backpacks3 >= 0 && u.boosters >= 0
            && u.name.Trim().Length is > 0 and <= MaxNameLength && !u.name.Any(char.IsControl)
            && u.decks is { Count: > 0 } && u.decks.All(d => d?.cards is not null && d.reserve is not null && d.cards.All(Card) && d.reserve.All(Card))
            && u.decks[0].cards.Count > 0 && Armies.IsGeneral(u.decks[0].cards[0].id);
    }

    private async Task<string> UpdateUser(PlayerLink link, PlayerRecord admin, string body, CancellationToken ct)
    {
        // Only the first slash separates the id from the document, because the JSON after it may
        // contain slashes of its own.
        var slash = body.IndexOf('/');
        if (!TryId(body, out var id) || slash < 0 || !WireText.TryRead<User>(body[(slash + 1)..], out var user) || !PlayableUser(user))
            return Invalid;
        var done = await _store.ChangePlayerAsync(id, record =>
        {
            // The account's address, number and secrets stay the server's; the rest is the editor's.
            user.login = record.Email ?? "";
            // Whatever the editor sent in these fields is overwritten, so they cannot reach the
            // stored document.
            user.pass = "";
            user.auth = "";
            user.userID = (int)id;
            user.name = CleanName(user.name);
            // Opened while the record still holds its old document, so the Book written back below
            // is the player's own and takes nothing from the sent user.
            var ctx = new PlayerContext(record);
            record.UserJson = WireText.Write(user);
            // Name and level are also kept on the record outside the JSON, and must be set along
            // with it or the two would disagree.
            record.Name = user.name;
            record.Level = user.level;
            record.ServerJson = WireText.Write(ctx.Book);
            return PlayerChange<bool>.Save(true);
        }, ct).ConfigureAwait(false);
        if (done is null)
            return NoUser;
        await AuditAsync(admin, id, "updateUser", body[(slash + 1)..], ct).ConfigureAwait(false);
        return "OK";
    }

    private async Task<string> UserStory(PlayerLink link, PlayerRecord admin, string body, CancellationToken ct)
    {
        var entries = await _store.GetAuditAsync(link.AdminSubject, 200, ct).ConfigureAwait(false);
        // The log's general fields are filled by position: var1 the detail, var2 who acted, var3
        // the player concerned. var3 is empty for an action without a single target, such as
        // setEloForAll.
        return WireText.Write(entries.Select(e => new LogRecord
        {
            dt = e.Moment,
            id = (int)e.Id,
            message = e.Action,
            var1 = e.Detail,
            var2 = e.ActorId.ToString(System.Globalization.CultureInfo.InvariantCulture),
            var3 = e.TargetId?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "",
        }).ToList());
    }
}
