namespace Brigade.Server.Storage;

/// <summary>
/// Everything the server keeps. Implementations take parameters only, never SQL built from input,
/// and write each player change as one transaction that lands whole or not at all, and never on top
/// of a change made after the record was read.
/// </summary>
public interface IGameStore : IAsyncDisposable
{
    /// <summary>Creates or upgrades the schema; called once at start.</summary>
    Task MigrateAsync(CancellationToken ct);

    Task<PlayerRecord?> GetPlayerAsync(long id, CancellationToken ct);

    /// <summary>
    /// As <see cref="GetPlayerAsync(long, CancellationToken)"/>; when the row is still exactly <paramref name="known"/>,
    /// the store may give <paramref name="known"/>'s own record instead of making it again.
    /// </summary>
    Task<PlayerRecord?> GetPlayerAsync(long id, KnownPlayerRow? known, CancellationToken ct);
    Task<long?> FindPlayerByDeviceAsync(string deviceId, CancellationToken ct);
    Task<PlayerRecord?> FindPlayerByEmailAsync(string email, CancellationToken ct);
    Task<long?> FindPlayerByTokenAsync(string tokenHash, CancellationToken ct);

    /// <summary>
    /// Inserts a new player and gives its number. When the device identifier already belongs to a player
    /// (a second connection of the same new device won the race), that player's number is given instead.
    /// </summary>
    Task<long> CreatePlayerAsync(PlayerRecord record, CancellationToken ct);

    /// <summary>
    /// Reads the player, lets <paramref name="change"/> alter the record and writes it back in the same
    /// transaction when asked to. Changes of one player never interleave. Null when there is no such player.
    /// Throws <see cref="DuplicateKeyException"/> when the written record collides with another player.
    /// </summary>
    Task<PlayerChange<T>?> ChangePlayerAsync<T>(long id, Func<PlayerRecord, PlayerChange<T>> change, CancellationToken ct);

    /// <summary>
    /// As <see cref="ChangePlayerAsync{T}"/>, and a written change counts one use of the coupon of that code (and, with
    /// <paramref name="singleUse"/>, takes it) in the same transaction: both land or neither does. When the coupon
    /// is gone (or, single-use, used already), nothing is written and <c>Taken</c> is false; a change that writes
    /// nothing counts nothing.
    /// </summary>
    Task<(PlayerChange<T>? Change, bool Taken)> ChangePlayerTakingCouponAsync<T>(long id, string code, Func<PlayerRecord, PlayerChange<T>> change, CancellationToken ct,
        bool singleUse = true);

    /// <summary>Stores a new account token; its first use is its making.</summary>
    Task AddTokenAsync(string tokenHash, long playerId, long created, CancellationToken ct);

    /// <summary>
    /// The player a token opens when it was last used at or after <paramref name="usedSince"/>; the use is
    /// recorded as <paramref name="now"/>. A token unused since before then is removed and opens nothing.
    /// </summary>
    Task<long?> UseTokenAsync(string tokenHash, long now, long usedSince, CancellationToken ct);

    /// <summary>Ends one session: the token opens nothing any more.</summary>
    Task RemoveTokenAsync(string tokenHash, CancellationToken ct);

    /// <summary>Ends every session of the player but the one of <paramref name="keepTokenHash"/>; gives how many ended.</summary>
    Task<int> RemoveTokensAsync(long playerId, string? keepTokenHash, CancellationToken ct);

    /// <summary>Up to <paramref name="count"/> other players nearest in rating, nearest first.</summary>
    Task<IReadOnlyList<RatedPlayer>> FindOpponentsAsync(long excludeId, double rating, int count, CancellationToken ct);

    /// <summary>How many players have a higher rating: the player's arena place is this plus one.</summary>
    Task<int> CountRatedAboveAsync(double rating, CancellationToken ct);

    /// <summary>A stored content document (the rules, a language table) or null when the built-in one holds.</summary>
    Task<string?> GetContentAsync(string key, CancellationToken ct);
    Task SetContentAsync(string key, string json, CancellationToken ct);

    /// <summary>
    /// Stores a content document only while the stored one is still <paramref name="expected"/> (null: none is
    /// stored), as one conditional write: of several servers on one database editing from the same document,
    /// one gets true and the others false, with nothing changed.
    /// </summary>
    Task<bool> ReplaceContentAsync(string key, string? expected, string json, CancellationToken ct);

    // ---- players for the administration and the rating ----

    /// <summary>Up to <paramref name="count"/> players by rating, highest first; equal ratings by lower number first.</summary>
    Task<IReadOnlyList<PlayerSummary>> TopRatedAsync(int count, CancellationToken ct);

    /// <summary>
    /// Up to <paramref name="count"/> players whose name or e-mail contains <paramref name="text"/> (case-insensitive
    /// for ASCII letters, the text taken literally: no wildcard of the database applies), and the player numbered
    /// by the text when it is a number; ordered by number.
    /// </summary>
    Task<IReadOnlyList<PlayerSummary>> FindPlayersByTextAsync(string text, int count, CancellationToken ct);

    /// <summary>Sets every player's rating in one transaction; gives how many players there are.</summary>
    Task<int> SetRatingForAllAsync(double rating, CancellationToken ct);

    /// <summary>Removes a player with its tokens in one transaction; false when there was none.</summary>
    Task<bool> DeletePlayerAsync(long id, CancellationToken ct);

    // ---- arena award periods ----

    /// <summary>
    /// Records, once per <paramref name="moment"/>, the places 1 to <paramref name="places"/> of the rating as it
    /// stands (the order of <see cref="TopRatedAsync"/>), in one transaction. Later calls for the same moment change
    /// nothing, even when ratings moved. True when this call made the record.
    /// </summary>
    Task<bool> RecordAwardPlacesAsync(int moment, int places, CancellationToken ct);

    /// <summary>The player's place recorded for the award <paramref name="moment"/>, or null when not among them.</summary>
    Task<int?> GetAwardPlaceAsync(int moment, long playerId, CancellationToken ct);

    /// <summary>The latest award moment recorded, or null when none is.</summary>
    Task<int?> GetLatestAwardMomentAsync(CancellationToken ct);

    // ---- store receipts ----

    /// <summary>
    /// Claims a store receipt (by its identifier) for a player and a good. The first claim wins for good and is
    /// kept; every claim, the first included, gives the claim that holds. Unique by receipt identifier.
    /// </summary>
    Task<ReceiptClaim> ClaimReceiptAsync(string receiptId, long playerId, int good, int moment, CancellationToken ct);

    // ---- coupons ----

    /// <summary>Every coupon with its count of uses, ordered by code.</summary>
    Task<IReadOnlyList<GameModel.Coupon>> GetCouponsAsync(CancellationToken ct);

    /// <summary>The coupon of that code (codes are compared exactly), or null.</summary>
    Task<GameModel.Coupon?> GetCouponAsync(string code, CancellationToken ct);

    /// <summary>Inserts a coupon; false (and nothing changed) when its code exists.</summary>
    Task<bool> CreateCouponAsync(GameModel.Coupon coupon, CancellationToken ct);

    /// <summary>Replaces the coupon of the same code; false when there is none.</summary>
    Task<bool> UpdateCouponAsync(GameModel.Coupon coupon, CancellationToken ct);

    /// <summary>Removes a coupon; false when there was none.</summary>
    Task<bool> RemoveCouponAsync(string code, CancellationToken ct);

    /// <summary>
    /// Marks a coupon used when it exists and is not used yet, as one conditional write, so that of two players
    /// racing for a single-use coupon exactly one gets true.
    /// </summary>
    Task<bool> TakeCouponAsync(string code, CancellationToken ct);

    /// <summary>Undoes <see cref="TakeCouponAsync"/> for a use that was refused after all.</summary>
    Task ReleaseCouponAsync(string code, CancellationToken ct);

    // ---- chat ----

    /// <summary>Appends a line and gives it with its number; numbers grow with every line.</summary>
    Task<ChatLine> AddChatLineAsync(ChatLine line, CancellationToken ct);

    /// <summary>The newest <paramref name="count"/> lines of a chat, oldest first (the newest last).</summary>
    Task<IReadOnlyList<ChatLine>> GetChatLinesAsync(int chatId, int count, CancellationToken ct);

    /// <summary>Removes the lines of that chat, writer and moment; gives how many were removed.</summary>
    Task<int> RemoveChatLinesAsync(int chatId, long playerId, int moment, CancellationToken ct);

    /// <summary>Removes the one line of that number, chat and writer; gives how many were removed (0 or 1).</summary>
    Task<int> RemoveChatLineAsync(int chatId, long lineId, long playerId, CancellationToken ct);

    /// <summary>Keeps only the newest <paramref name="keep"/> lines of a chat.</summary>
    Task TrimChatAsync(int chatId, int keep, CancellationToken ct);

    // ---- announcements ----

    /// <summary>Stores an announcement and gives it with its number; numbers grow with every announcement.</summary>
    Task<Announcement> AddAnnouncementAsync(Announcement announcement, CancellationToken ct);

    /// <summary>
    /// The oldest announcement numbered above <paramref name="afterId"/> that is for everyone or for this player,
    /// or null when there is none.
    /// </summary>
    Task<Announcement?> NextAnnouncementAsync(long playerId, long afterId, CancellationToken ct);

    /// <summary>The newest announcement for everyone, or null.</summary>
    Task<Announcement?> LatestAnnouncementAsync(CancellationToken ct);

    /// <summary>The newest <paramref name="count"/> announcements for everyone, newest first.</summary>
    Task<IReadOnlyList<Announcement>> RecentAnnouncementsAsync(int count, CancellationToken ct);

    // ---- newsletter ----

    /// <summary>Stores an address once; false when it was stored before. Unique by address.</summary>
    Task<bool> AddNewsletterAddressAsync(string email, int moment, CancellationToken ct);

    // ---- battle history ----

    /// <summary>
    /// The player's newest <paramref name="count"/> battles, newest first, without their documents. A battle
    /// is stored by the written change that carries it (<see cref="PlayerChange{T}.Battle"/>), which also
    /// drops that player's battles past the newest <see cref="BattleEntry.Kept"/>.
    /// </summary>
    Task<IReadOnlyList<BattleEntry>> GetBattlesAsync(long playerId, int count, CancellationToken ct);

    /// <summary>One battle with its document, or null when there is none of that number among this player's.</summary>
    Task<BattleEntry?> GetBattleAsync(long playerId, long battleId, CancellationToken ct);

    /// <summary>
    /// An arena battle of any player with its document, found by its number alone (arena battles are shared by
    /// their number); null for a campaign battle, which stays its player's own, and for a number not kept.
    /// </summary>
    Task<BattleEntry?> GetArenaBattleAsync(long battleId, CancellationToken ct);

    // ---- audit log ----

    /// <summary>Appends an entry to the audit log; entries are never changed or removed.</summary>
    Task AddAuditAsync(AuditEntry entry, CancellationToken ct);

    /// <summary>
    /// The newest <paramref name="count"/> entries, newest first: those concerning <paramref name="targetId"/>,
    /// or every entry when it is null.
    /// </summary>
    Task<IReadOnlyList<AuditEntry>> GetAuditAsync(long? targetId, int count, CancellationToken ct);
}
