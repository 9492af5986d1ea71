/*
 * Runs fixed SQL texts through the store's ISqlRunner and turns the rows into the game's records.
 * A typical method builds named SqlArgs, awaits QueryAsync with a reader function or ExecuteAsync,
 * and reads the answer from the first row or the count of changed rows. The readers take columns
 * by position, so each must stay in step with the column list its queries select. The class keeps
 * no state beyond the runner, and the methods need no order of calls. A limit below zero is raised
 * to zero before it reaches the SQL.
 */
using System.Data;
using System.Data.Common;

namespace Brigade.Server.Storage;

/// <summary>
/// The statements SQLite and PostgreSQL run alike: coupons, chat, announcements, the newsletter, the audit
/// log, account tokens, rating reads, the battle history and the reads of players and content. Each store runs them through its own <see cref="ISqlRunner"/>; what differs between the two
/// (a player's change, upserts, the schema) stays in the store.
/// </summary>
internal sealed class SharedStatements(ISqlRunner db)
{
    /// <summary>
    /// Leaves the database type to be worked out from the value, so it suits values that are not
    /// null; where null is possible, Id or an explicit DbType is used.
    /// </summary>
    private static SqlArg Arg(string name, object? value) => new(name, value);

    private static SqlArg Id(string name, long? value) => new(name, value, DbType.Int64);

    // ---- coupons ----

    private const string CouponColumns = "code, type, used, start, finish, gold, uses";

    /// <summary>
    /// Positions follow CouponColumns; a column added in the middle there shifts each number after
    /// it here.
    /// </summary>
    private static GameModel.Coupon ReadCoupon(DbDataReader r) => new()
    {
        id = r.GetString(0),
        type = r.GetInt32(1),
        used = r.GetBoolean(2),
        start = r.GetInt32(3),
        finish = r.GetInt32(4),
        gold = r.GetInt32(5),
        uses = r.GetInt32(6),
    };

    /// <summary>
    /// Shared by the insert and the update. The uses count is not among the arguments, so an insert
    /// leaves it to the column's default and an update leaves it as stored.
    /// </summary>
    private static SqlArg[] CouponArgs(GameModel.Coupon c) =>
        [Arg("@code", c.id), Arg("@type", c.type), Arg("@used", c.used), Arg("@start", c.start), Arg("@finish", c.finish), Arg("@gold", c.gold)];

    /// <summary>
    /// The collation is part of the SQL text because it cannot be passed as a parameter; with it
    /// both databases list codes in the same order.
    /// </summary>
    public async Task<IReadOnlyList<GameModel.Coupon>> GetCouponsAsync(CancellationToken ct) =>
        await db.QueryAsync($"SELECT {CouponColumns} FROM coupons ORDER BY code {db.CodePointOrder}", ReadCoupon, [], ct).ConfigureAwait(false);

    /// <summary>
    /// Null when no row has this code.
    /// </summary>
    public async Task<GameModel.Coupon?> GetCouponAsync(string code, CancellationToken ct) =>
        (await db.QueryAsync($"SELECT {CouponColumns} FROM coupons WHERE code = @code", ReadCoupon, [Arg("@code", code)], ct).ConfigureAwait(false))
        .FirstOrDefault();

    public async Task<bool> CreateCouponAsync(GameModel.Coupon coupon, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(coupon);
        // A code that already exists makes the insert change 0 rows, so the result is false and
        // the stored coupon stays as it was.
        return await db.ExecuteAsync("""
            INSERT INTO coupons (code, type, used, start, finish, gold) VALUES (@code, @type, @used, @start, @finish, @gold)
            ON CONFLICT (code) DO NOTHING
            """, CouponArgs(coupon), ct).ConfigureAwait(false) == 1;
    }

    public async Task<bool> UpdateCouponAsync(GameModel.Coupon coupon, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(coupon);
        // The code is only the key here, so a coupon cannot be renamed this way. A matched row
        // counts even if its values stay the same; false means there is no such code.
        return await db.ExecuteAsync("UPDATE coupons SET type = @type, used = @used, start = @start, finish = @finish, gold = @gold WHERE code = @code",
            CouponArgs(coupon), ct).ConfigureAwait(false) == 1;
    }

    public async Task<bool> RemoveCouponAsync(string code, CancellationToken ct) =>
        await db.ExecuteAsync("DELETE FROM coupons WHERE code = @code", [Arg("@code", code)], ct).ConfigureAwait(false) == 1;

    /// <summary>One statement: of two racing takers the second finds the code used and changes nothing.</summary>
    public async Task<bool> TakeCouponAsync(string code, CancellationToken ct) =>
        await db.ExecuteAsync("UPDATE coupons SET used = @used WHERE code = @code AND used = @free",
            [Arg("@code", code), Arg("@used", true), Arg("@free", false)], ct).ConfigureAwait(false) == 1;

    /// <summary>
    /// Does not look at the present state: a coupon that is already free stays free, and an unknown
    /// code changes nothing without any sign to the caller.
    /// </summary>
    public Task ReleaseCouponAsync(string code, CancellationToken ct) =>
        db.ExecuteAsync("UPDATE coupons SET used = @free WHERE code = @code", [Arg("@code", code), Arg("@free", false)], ct);

    // ---- chat ----

    private static ChatLine ReadLine(DbDataReader r) =>
        new(r.GetInt64(0), r.GetInt32(1), r.GetInt32(2), r.GetInt64(3), r.GetString(4), r.GetString(5), r.GetInt32(6));

    public async Task<ChatLine> AddChatLineAsync(ChatLine line, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(line);
        // The database numbers the line, so the Id in the given line is ignored. RETURNING brings
        // the new number back in the same statement, with no second query that another insert
        // could come between.
        var id = await db.WriteScalarAsync(
            "INSERT INTO chat_lines (chat_id, moment, player_id, author, text, role) VALUES (@c, @m, @p, @a, @t, @r) RETURNING id",
            [Arg("@c", line.ChatId), Arg("@m", line.Moment), Id("@p", line.PlayerId), Arg("@a", line.Author), Arg("@t", line.Text), Arg("@r", line.Role)],
            ct).ConfigureAwait(false);
        // The value arrives as an untyped object, so it is converted rather than cast; the result
        // is a copy and the caller's line keeps its old Id.
        return line with { Id = Convert.ToInt64(id, System.Globalization.CultureInfo.InvariantCulture) };
    }

    public async Task<IReadOnlyList<ChatLine>> GetChatLinesAsync(int chatId, int count, CancellationToken ct)
    {
        // Descending order makes the limit keep the newest lines, not the oldest. Zero or a
        // negative count gives an empty list; an unclamped -1 would mean "no limit" to SQLite and
        // an error to PostgreSQL.
        var lines = await db.QueryAsync(
            "SELECT id, chat_id, moment, player_id, author, text, role FROM chat_lines WHERE chat_id = @c ORDER BY id DESC LIMIT @n",
            ReadLine, [Arg("@c", chatId), Arg("@n", (long)Math.Max(0, count))], ct).ConfigureAwait(false);
        // Back to reading order, oldest first: of ids 1 to 5 with a count of 3 the query gives 5,
        // 4, 3 and the caller gets 3, 4, 5.
        lines.Reverse();
        return lines;
    }

    /// <summary>
    /// Lines are matched by their moment, so several the player wrote at the same moment go
    /// together; the result is how many were removed.
    /// </summary>
    public Task<int> RemoveChatLinesAsync(int chatId, long playerId, int moment, CancellationToken ct) =>
        db.ExecuteAsync("DELETE FROM chat_lines WHERE chat_id = @c AND player_id = @p AND moment = @m",
            [Arg("@c", chatId), Id("@p", playerId), Arg("@m", moment)], ct);

    /// <summary>
    /// The chat and the author must match as well as the id; otherwise nothing is deleted and the
    /// result is 0.
    /// </summary>
    public Task<int> RemoveChatLineAsync(int chatId, long lineId, long playerId, CancellationToken ct) =>
        db.ExecuteAsync("DELETE FROM chat_lines WHERE id = @i AND chat_id = @c AND player_id = @p",
            [Id("@i", lineId), Arg("@c", chatId), Id("@p", playerId)], ct);

    /// <summary>
    /// The subquery finds the newest line that is one too many, and it goes with everything older.
    /// With ids 3, 5, 8, 9 and keep 2 it finds 5, so 3 and 5 go and 8 and 9 stay. When the chat has
    /// no more than keep lines it finds nothing, and -1 stands in so that no positive id matches. A
    /// keep of 0 empties the chat.
    /// </summary>
    public Task TrimChatAsync(int chatId, int keep, CancellationToken ct) =>
        db.ExecuteAsync("""
            DELETE FROM chat_lines WHERE chat_id = @c AND id <= COALESCE(
                (SELECT id FROM chat_lines WHERE chat_id = @c ORDER BY id DESC LIMIT 1 OFFSET @k), -1)
            """, [Arg("@c", chatId), Arg("@k", (long)Math.Max(0, keep))], ct);

    // ---- announcements ----

    private const string AnnouncementColumns = "id, player_id, texts, important, moment";

    /// <summary>
    /// A NULL player_id marks an announcement to everyone. The texts are one JSON array in a single
    /// column, and a JSON null is read as an empty list.
    /// </summary>
    private static Announcement ReadAnnouncement(DbDataReader r) =>
        new(r.GetInt64(0), r.IsDBNull(1) ? null : r.GetInt64(1),
            System.Text.Json.JsonSerializer.Deserialize<List<string>>(r.GetString(2)) ?? [], r.GetBoolean(3), r.GetInt32(4));

    public async Task<Announcement> AddAnnouncementAsync(Announcement announcement, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(announcement);
        // A null PlayerId is stored as NULL, which the reads below take as addressed to everyone.
        var id = await db.WriteScalarAsync("INSERT INTO announcements (player_id, texts, important, moment) VALUES (@p, @t, @i, @m) RETURNING id",
            [Id("@p", announcement.PlayerId), Arg("@t", System.Text.Json.JsonSerializer.Serialize(announcement.Texts)),
                Arg("@i", announcement.Important), Arg("@m", announcement.Moment)], ct).ConfigureAwait(false);
        return announcement with { Id = Convert.ToInt64(id, System.Globalization.CultureInfo.InvariantCulture) };
    }

    /// <summary>
    /// Steps through announcements one at a time, oldest first, when the caller passes the last id
    /// seen. With 4 for everyone, 5 for player 7 and 6 for everyone, player 9 asking after 4 gets
    /// 6. Null means nothing newer.
    /// </summary>
    public async Task<Announcement?> NextAnnouncementAsync(long playerId, long afterId, CancellationToken ct) =>
        (await db.QueryAsync($"SELECT {AnnouncementColumns} FROM announcements WHERE id > @a AND (player_id IS NULL OR player_id = @p) ORDER BY id LIMIT 1",
            ReadAnnouncement, [Id("@a", afterId), Id("@p", playerId)], ct).ConfigureAwait(false)).FirstOrDefault();

    /// <summary>
    /// Announcements to a single player are left out, so the newest id in the table may be higher
    /// than the one returned.
    /// </summary>
    public async Task<Announcement?> LatestAnnouncementAsync(CancellationToken ct) =>
        (await db.QueryAsync($"SELECT {AnnouncementColumns} FROM announcements WHERE player_id IS NULL ORDER BY id DESC LIMIT 1",
            ReadAnnouncement, [], ct).ConfigureAwait(false)).FirstOrDefault();

    /// <summary>
    /// Newest first, and not turned round as chat lines are.
    /// </summary>
    public async Task<IReadOnlyList<Announcement>> RecentAnnouncementsAsync(int count, CancellationToken ct) =>
        await db.QueryAsync($"SELECT {AnnouncementColumns} FROM announcements WHERE player_id IS NULL ORDER BY id DESC LIMIT @n",
            ReadAnnouncement, [Arg("@n", (long)Math.Max(0, count))], ct).ConfigureAwait(false);

    // ---- newsletter ----

    public async Task<bool> AddNewsletterAddressAsync(string email, int moment, CancellationToken ct) =>
        await db.ExecuteAsync("INSERT INTO newsletter (email, moment) VALUES (@e, @m) ON CONFLICT (email) DO NOTHING",
            [Arg("@e", email), Arg("@m", moment)], ct).ConfigureAwait(false) == 1;

    // ---- audit log ----

    public Task AddAuditAsync(AuditEntry entry, CancellationToken ct)
    {
        // This method is not async, so a null entry throws at the call itself; in the async
        // methods the same check surfaces when the task is awaited.
        ArgumentNullException.ThrowIfNull(entry);
        return db.ExecuteAsync("INSERT INTO audit_log (moment, actor_id, target_id, action, detail) VALUES (@m, @a, @t, @x, @d)",
            [Arg("@m", entry.Moment), Id("@a", entry.ActorId), Id("@t", entry.TargetId), Arg("@x", entry.Action), Arg("@d", entry.Detail)], ct);
    }

    /// <summary>
    /// A null target switches the filter off and gives entries about anyone, including those with
    /// no target; a given target leaves the latter out. Newest first.
    /// </summary>
    public async Task<IReadOnlyList<AuditEntry>> GetAuditAsync(long? targetId, int count, CancellationToken ct) =>
        await db.QueryAsync(
            "SELECT id, moment, actor_id, target_id, action, detail FROM audit_log WHERE @t IS NULL OR target_id = @t ORDER BY id DESC LIMIT @n",
            r => new AuditEntry(r.GetInt64(0), r.GetInt32(1), r.GetInt64(2), r.IsDBNull(3) ? null : r.GetInt64(3), r.GetString(4), r.GetString(5)),
            [Id("@t", targetId), Arg("@n", (long)Math.Max(0, count))], ct).ConfigureAwait(false);

    // ---- account tokens ----

    public Task AddTokenAsync(string tokenHash, long playerId, long created, CancellationToken ct) =>
        db.ExecuteAsync("INSERT INTO tokens (token_hash, player_id, created, last_used) VALUES (@t, @p, @c, @c)",
            [Arg("@t", tokenHash), Id("@p", playerId), Id("@c", created)], ct);

    public Task RemoveTokenAsync(string tokenHash, CancellationToken ct) =>
        db.ExecuteAsync("DELETE FROM tokens WHERE token_hash = @t", [Arg("@t", tokenHash)], ct);

    /// <summary>
    /// Without the IS NULL test a null keepTokenHash would delete nothing, since a comparison with
    /// NULL is never true. With it, null removes all the player's tokens, and a hash spares that
    /// one. The type is given explicitly because the value may be null.
    /// </summary>
    public Task<int> RemoveTokensAsync(long playerId, string? keepTokenHash, CancellationToken ct) =>
        db.ExecuteAsync("DELETE FROM tokens WHERE player_id = @p AND (@keep IS NULL OR token_hash <> @keep)",
            [Id("@p", playerId), new SqlArg("@keep", keepTokenHash, DbType.String)], ct);

    // ---- rating ----

    private const string SummaryColumns = "id, name, email, rating";

    /// <summary>
    /// Positions follow SummaryColumns; of these only the email may be NULL.
    /// </summary>
    internal static PlayerSummary ReadSummary(DbDataReader r) =>
        new(r.GetInt64(0), r.GetString(1), r.IsDBNull(2) ? null : r.GetString(2), r.GetDouble(3));

    /// <summary>
    /// Equal ratings are ordered by the lower id, so the same data gives the same list each time.
    /// </summary>
    public async Task<IReadOnlyList<PlayerSummary>> TopRatedAsync(int count, CancellationToken ct) =>
        await db.QueryAsync($"SELECT {SummaryColumns} FROM players ORDER BY rating DESC, id ASC LIMIT @n", ReadSummary,
            [Arg("@n", (long)Math.Max(0, count))], ct).ConfigureAwait(false);

    /// <summary>
    /// Strictly above: with ratings 1200, 1200 and 1100, asking for 1200 gives 0 and for 1100 gives
    /// 2, so players with equal ratings get equal counts.
    /// </summary>
    public async Task<int> CountRatedAboveAsync(double rating, CancellationToken ct) =>
        (await db.QueryAsync("SELECT COUNT(*) FROM players WHERE rating > @r", r => (int)r.GetInt64(0), [Arg("@r", rating)], ct).ConfigureAwait(false))
        .FirstOrDefault();

    /// <summary>
    /// The cast to int? matters: with a plain int, FirstOrDefault would give 0 for a missing row
    /// instead of null.
    /// </summary>
    public async Task<int?> GetAwardPlaceAsync(int moment, long playerId, CancellationToken ct) =>
        (await db.QueryAsync("SELECT place FROM award_places WHERE moment = @m AND player_id = @p", r => (int?)r.GetInt32(0),
            [Arg("@m", moment), Id("@p", playerId)], ct).ConfigureAwait(false)).FirstOrDefault();

    /// <summary>
    /// MAX over an empty table still returns one row, holding NULL, so the null test is in the
    /// reader and not left to FirstOrDefault.
    /// </summary>
    public async Task<int?> GetLatestAwardMomentAsync(CancellationToken ct) =>
        (await db.QueryAsync("SELECT MAX(moment) FROM award_periods", r => r.IsDBNull(0) ? (int?)null : r.GetInt32(0), [], ct).ConfigureAwait(false))
        .FirstOrDefault();

    // ---- battle history ----

    private const string BattleColumns = "id, player_id, moment, arena, opponent_id, opponent, campaign, city, area, won, gold, exp";

    /// <summary>
    /// Column 12 exists only in queries that add document after BattleColumns, so the flag must
    /// agree with the query's text.
    /// </summary>
    private static BattleEntry ReadBattle(DbDataReader r, bool document) =>
        new(r.GetInt64(0), r.GetInt64(1), r.GetInt32(2), r.GetBoolean(3), r.IsDBNull(4) ? null : r.GetInt64(4), r.GetString(5),
            r.GetInt32(6), r.GetInt32(7), r.GetInt32(8), r.GetBoolean(9), r.GetInt32(10), r.GetInt32(11), document ? BattleDocuments.Read(r, 12) : null);

    /// <summary>
    /// The documents are not selected, so a list of battles does not load them and each entry has
    /// null there.
    /// </summary>
    public async Task<IReadOnlyList<BattleEntry>> GetBattlesAsync(long playerId, int count, CancellationToken ct) =>
        await db.QueryAsync($"SELECT {BattleColumns} FROM battles WHERE player_id = @p ORDER BY id DESC LIMIT @n",
            r => ReadBattle(r, document: false), [Id("@p", playerId), Arg("@n", (long)Math.Max(0, count))], ct).ConfigureAwait(false);

    /// <summary>
    /// Requiring the player as well as the id means another player's battle gives null, just like
    /// one that does not exist.
    /// </summary>
    public async Task<BattleEntry?> GetBattleAsync(long playerId, long battleId, CancellationToken ct) =>
        (await db.QueryAsync($"SELECT {BattleColumns}, document FROM battles WHERE id = @id AND player_id = @p",
            r => ReadBattle(r, document: true), [Id("@id", battleId), Id("@p", playerId)], ct).ConfigureAwait(false)).FirstOrDefault();

    /// <summary>An arena battle of anyone's by its number, for watching a shared battle; campaign battles stay their player's.</summary>
    public async Task<BattleEntry?> GetArenaBattleAsync(long battleId, CancellationToken ct) =>
        (await db.QueryAsync($"SELECT {BattleColumns}, document FROM battles WHERE id = @id AND arena = @a",
            r => ReadBattle(r, document: true), [Id("@id", battleId), Arg("@a", true)], ct).ConfigureAwait(false)).FirstOrDefault();

    // ---- players' rows and the content documents, read ----

    internal const string PlayerColumns = "id, device_id, email, password_hash, name, rating, level, created, user_json, server_json";

    /// <summary>
    /// PlayerRowReader reads the same PlayerColumns by its own positions, and KnownPlayerRow keeps
    /// the texts in that order. A change to the columns must be made in all of these together, or
    /// an unchanged row would be compared against the wrong fields.
    /// </summary>
    internal static PlayerRecord ReadPlayer(DbDataReader r) => new()
    {
        Id = r.GetInt64(0),
        DeviceId = r.IsDBNull(1) ? null : r.GetString(1),
        Email = r.IsDBNull(2) ? null : r.GetString(2),
        PasswordHash = r.IsDBNull(3) ? null : r.GetString(3),
        Name = r.GetString(4),
        Rating = r.GetDouble(5),
        Level = r.GetInt32(6),
        Created = r.GetInt64(7),
        UserJson = r.GetString(8),
        ServerJson = r.GetString(9),
    };

    public async Task<PlayerRecord?> GetPlayerAsync(long id, CancellationToken ct) =>
        (await db.QueryAsync($"SELECT {PlayerColumns} FROM players WHERE id = @id", ReadPlayer, [Id("@id", id)], ct).ConfigureAwait(false))
        .FirstOrDefault();

    /// <summary>
    /// The email is compared as given, with no trimming or change of case here.
    /// </summary>
    public async Task<PlayerRecord?> FindPlayerByEmailAsync(string email, CancellationToken ct) =>
        (await db.QueryAsync($"SELECT {PlayerColumns} FROM players WHERE email = @v", ReadPlayer, [Arg("@v", email)], ct).ConfigureAwait(false))
        .FirstOrDefault();

    /// <summary>
    /// Gives only the id, so the documents are not loaded; the cast to long? makes an unknown
    /// device null rather than 0.
    /// </summary>
    public async Task<long?> FindPlayerByDeviceAsync(string deviceId, CancellationToken ct) =>
        (await db.QueryAsync("SELECT id FROM players WHERE device_id = @v", r => (long?)r.GetInt64(0), [Arg("@v", deviceId)], ct).ConfigureAwait(false))
        .FirstOrDefault();

    /// <summary>
    /// Expects the hash as AddTokenAsync stored it, not the token itself; null when no such token
    /// is stored.
    /// </summary>
    public async Task<long?> FindPlayerByTokenAsync(string tokenHash, CancellationToken ct) =>
        (await db.QueryAsync("SELECT player_id FROM tokens WHERE token_hash = @v", r => (long?)r.GetInt64(0), [Arg("@v", tokenHash)], ct).ConfigureAwait(false))
        .FirstOrDefault();

    /// <summary>
    /// The JSON text is returned as stored, unparsed; null when the key has no row.
    /// </summary>
    public async Task<string?> GetContentAsync(string key, CancellationToken ct) =>
        (await db.QueryAsync("SELECT json FROM content WHERE key = @k", r => r.GetString(0), [Arg("@k", key)], ct).ConfigureAwait(false))
        .FirstOrDefault();
}
