/*
 * Runs SqliteGameStore against a real database file and checks the rules its records keep: which
 * write wins when a key repeats, in what order rows come back, and which rows a removal or filter
 * touches. xUnit builds a new instance for each test and awaits InitializeAsync before it and
 * DisposeAsync after it, so a test starts on a freshly migrated, empty store. Each test then
 * writes through the store's public methods and reads back the same way, never through SQL of its
 * own.
 */
using Brigade.Server.Storage;
using GameModel;

namespace Brigade.Server.Tests.Storage;

/// <summary>The store's records beside the players: award places, receipts, coupons, chat lines, announcements, addresses, the log.</summary>
public sealed class SqliteStoreRecordsTests : IAsyncLifetime
{
    /// <summary>
    /// The fresh Guid gives each test its own directory, so tests can reuse keys such as "A" or
    /// moment 100 without meeting each other's rows.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brigade-store-tests", Guid.NewGuid().ToString("N"));
    private SqliteGameStore _store = null!;
    private static readonly CancellationToken None = CancellationToken.None;

    public async Task InitializeAsync()
    {
        _store = new SqliteGameStore(Path.Combine(_dir, "game.db"));
        await _store.MigrateAsync(None);
    }

    public async Task DisposeAsync()
    {
        // The store goes first, because an open database file can block the delete on Windows. A
        // directory that still can't be removed is left behind rather than failing the test.
        await _store.DisposeAsync();
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// The device id is built from the name, so players in one test need different names to get
    /// different devices.
    /// </summary>
    private async Task<long> PlayerAsync(string name, double rating, string? email = null) =>
        await _store.CreatePlayerAsync(new PlayerRecord { DeviceId = "d-" + name, Name = name, Email = email, Rating = rating, UserJson = "{}" }, None);

    [Fact]
    public async Task Award_places_are_taken_once_per_moment_in_rating_order_and_cut_at_the_places_asked()
    {
        // Players are created out of rating order, so creation order can't pass for rating order.
        // The last one ties with mid at 1200 and, being created later, takes place 3 behind it.
        var low = await PlayerAsync("low", 900);
        var high = await PlayerAsync("high", 1500);
        var mid = await PlayerAsync("mid", 1200);
        var tieLater = await PlayerAsync("tie", 1200);

        Assert.True(await _store.RecordAwardPlacesAsync(100, 3, None));
        // The ids stand in the expected order of places. A missing place counts as 0, so it shows
        // up as a mismatch in the sequence.
        Assert.Equal([1, 2, 3], new[] { high, mid, tieLater }.Select(id => _store.GetAwardPlaceAsync(100, id, None).Result ?? 0));
        Assert.Null(await _store.GetAwardPlaceAsync(100, low, None));

        // A second record of the same moment changes nothing, whatever the ratings do.
        await _store.SetRatingForAllAsync(1000, None);
        // All ratings are now 1000, so a fresh ranking would put low first. That high still holds
        // place 1 shows the first record stood.
        Assert.False(await _store.RecordAwardPlacesAsync(100, 3, None));
        Assert.Equal(1, await _store.GetAwardPlaceAsync(100, high, None));
        Assert.Equal(100, await _store.GetLatestAwardMomentAsync(None));
        // Equal ratings stand in the order of the players' numbers.
        Assert.Equal([low, high, mid, tieLater], (await _store.TopRatedAsync(10, None)).Select(p => p.Id));
    }

    [Fact]
    public async Task A_receipt_belongs_to_its_first_claim()
    {
        var first = await _store.ClaimReceiptAsync("r-1", 7, 0, 10, None);
        // Another player claims the same receipt and gets back (7, 0), not its own (8, 19). The
        // returned claim tells a caller who owns the receipt.
        var second = await _store.ClaimReceiptAsync("r-1", 8, 19, 11, None);
        Assert.Equal(new ReceiptClaim(7, 0), first);
        Assert.Equal(first, second);
        Assert.Equal(new ReceiptClaim(8, 19), await _store.ClaimReceiptAsync("r-2", 8, 19, 11, None));
    }

    [Fact]
    public async Task Coupons_are_kept_by_code_and_a_single_use_is_taken_once()
    {
        Assert.True(await _store.CreateCouponAsync(new Coupon { id = "B", gold = 5 }, None));
        Assert.True(await _store.CreateCouponAsync(new Coupon { id = "A", gold = 7, type = 1, start = 3, finish = 9 }, None));
        // The refused duplicate must not overwrite the row: gold is read back below as 7, not 1.
        Assert.False(await _store.CreateCouponAsync(new Coupon { id = "A", gold = 1 }, None));
        Assert.Equal(["A", "B"], (await _store.GetCouponsAsync(None)).Select(c => c.id));
        var a = await _store.GetCouponAsync("A", None);
        Assert.Equal((7, 1, 3, 9, false), (a!.gold, a.type, a.start, a.finish, a.used));
        Assert.Null(await _store.GetCouponAsync("a", None));

        // Eight takes are started before any is awaited, so they compete for the one use and
        // exactly one may return true.
        var takes = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => _store.TakeCouponAsync("A", None)));
        Assert.Single(takes, t => t);
        await _store.ReleaseCouponAsync("A", None);
        Assert.True(await _store.TakeCouponAsync("A", None));

        Assert.True(await _store.UpdateCouponAsync(new Coupon { id = "B", gold = 50 }, None));
        // An update of an unknown code reports false.
        Assert.False(await _store.UpdateCouponAsync(new Coupon { id = "Z", gold = 50 }, None));
        Assert.True(await _store.RemoveCouponAsync("B", None));
        Assert.False(await _store.RemoveCouponAsync("B", None));
    }

    [Fact]
    public async Task Chat_lines_come_newest_last_and_are_trimmed_and_removed_by_writer_and_moment()
    {
        // Moments run from 100 to 109 and writers alternate 0 and 1, so t9 is writer 1 at 109.
        for (var i = 0; i < 10; i++)
            await _store.AddChatLineAsync(new ChatLine(0, 0, 100 + i, i % 2, "a" + i, "t" + i, 0), None);
        // This line has the latest moment but another second argument, so it would show in the
        // reads for 0 if they weren't kept apart.
        await _store.AddChatLineAsync(new ChatLine(0, 1, 500, 1, "other", "elsewhere", 0), None);
        Assert.Equal(["t7", "t8", "t9"], (await _store.GetChatLinesAsync(0, 3, None)).Select(l => l.Text));

        Assert.Equal(1, await _store.RemoveChatLinesAsync(0, 1, 109, None));
        // Moment 109 belonged to writer 1, so the same moment with writer 0 matches nothing.
        Assert.Equal(0, await _store.RemoveChatLinesAsync(0, 0, 109, None));
        // With t9 gone, t0 to t8 remain, and keeping the newest four leaves t5 to t8.
        await _store.TrimChatAsync(0, 4, None);
        Assert.Equal(["t5", "t6", "t7", "t8"], (await _store.GetChatLinesAsync(0, 100, None)).Select(l => l.Text));
        Assert.Single(await _store.GetChatLinesAsync(1, 100, None));
    }

    [Fact]
    public async Task Announcements_come_in_order_for_everyone_or_for_their_player()
    {
        var all = await _store.AddAnnouncementAsync(new Announcement(0, null, ["ru", "en", "pl"], true, 1), None);
        var mine = await _store.AddAnnouncementAsync(new Announcement(0, 5, ["только вам"], false, 2), None);
        // The second argument is the last id already seen: 0 yields the first announcement, and
        // passing all.Id moves on to the next.
        var next = await _store.NextAnnouncementAsync(5, 0, None);
        Assert.Equal((all.Id, true, "en"), (next!.Id, next.Important, next.Texts[1]));
        Assert.Equal(mine.Id, (await _store.NextAnnouncementAsync(5, all.Id, None))!.Id);
        Assert.Null(await _store.NextAnnouncementAsync(6, all.Id, None));
        // The later announcement is addressed to player 5, so the latest one is still the one for
        // everyone.
        Assert.Equal(all.Id, (await _store.LatestAnnouncementAsync(None))!.Id);
    }

    [Fact]
    public async Task Newsletter_addresses_are_stored_once_and_the_log_is_read_newest_first()
    {
        Assert.True(await _store.AddNewsletterAddressAsync("a@example.org", 1, None));
        Assert.False(await _store.AddNewsletterAddressAsync("a@example.org", 2, None));

        await _store.AddAuditAsync(new AuditEntry(0, 10, 1, 5, "first", "x"), None);
        // This entry has no player, so the filter on 5 skips it, while a null filter returns all
        // three.
        await _store.AddAuditAsync(new AuditEntry(0, 11, 1, null, "content", "y"), None);
        await _store.AddAuditAsync(new AuditEntry(0, 12, 1, 5, "second", "z"), None);
        Assert.Equal(["second", "first"], (await _store.GetAuditAsync(5, 10, None)).Select(e => e.Action));
        Assert.Equal(["second", "content", "first"], (await _store.GetAuditAsync(null, 10, None)).Select(e => e.Action));
    }

    [Fact]
    public async Task Searches_take_the_text_literally_and_deleting_a_player_takes_its_tokens()
    {
        // As a LIKE pattern, "0%" would match both names and "_000" would match "1000". Only a
        // literal search finds one and none.
        var percent = await PlayerAsync("100%", 1000, "p@example.org");
        var plain = await PlayerAsync("1000", 1000);
        Assert.Equal([percent], (await _store.FindPlayersByTextAsync("0%", 10, None)).Select(p => p.Id));
        // The search also covers the email and ignores letter case.
        Assert.Equal([percent], (await _store.FindPlayersByTextAsync("P@EXAMPLE", 10, None)).Select(p => p.Id));
        Assert.Equal([plain], (await _store.FindPlayersByTextAsync("1000", 10, None)).Select(p => p.Id));
        Assert.Empty(await _store.FindPlayersByTextAsync("_000", 10, None));

        await _store.AddTokenAsync("token-hash", percent, 1, None);
        Assert.True(await _store.DeletePlayerAsync(percent, None));
        Assert.False(await _store.DeletePlayerAsync(percent, None));
        Assert.Null(await _store.FindPlayerByTokenAsync("token-hash", None));
        Assert.NotNull(await _store.GetPlayerAsync(plain, None));
    }
}
