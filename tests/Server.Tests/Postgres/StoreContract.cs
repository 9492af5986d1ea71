/*
 * Checks the behaviour that the IGameStore implementations under test must share, from players,
 * tokens and coupons to chat, awards and battles. A derived class supplies the storage through
 * CreateStoreAsync and RemoveStorageAsync. Tests get their stores from OpenAsync, which also
 * migrates them and records them in _open. xUnit makes a new instance of the class for each test
 * and calls DisposeAsync afterwards, so _open and the storage belong to a single test. Many tests
 * write through one store and read through another, or race both, to show that the rules hold in
 * the shared storage and not just inside one object.
 */
using Brigade.Server.Storage;

namespace Brigade.Server.Tests.Postgres;

/// <summary>
/// What every store must do, run against each kind of store. A test's stores all open the same fresh
/// storage, so two of them stand for two server instances sharing it.
/// </summary>
public abstract class StoreContract : IAsyncLifetime
{
    /// <summary>
    /// Stores handed out by OpenAsync, which DisposeAsync closes. A store taken straight from
    /// CreateStoreAsync is not listed here and must be disposed by the test that made it.
    /// </summary>
    private readonly List<IGameStore> _open = [];
    private static readonly CancellationToken None = CancellationToken.None;

    /// <summary>A new store on this test's storage (made on first use), not yet migrated.</summary>
    protected abstract Task<IGameStore> CreateStoreAsync();

    /// <summary>Removes this test's storage once its stores are closed.</summary>
    protected abstract Task RemoveStorageAsync();

    protected async Task<IGameStore> OpenAsync()
    {
        var store = await CreateStoreAsync();
        // Registered before the migration runs, so a store whose migration throws is still
        // disposed.
        _open.Add(store);
        await store.MigrateAsync(None);
        return store;
    }

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        // Stores are closed first because an open connection or file handle can stop the database
        // from being dropped or the directory from being deleted.
        foreach (var store in _open)
            await store.DisposeAsync();
        await RemoveStorageAsync();
    }

    /// <summary>
    /// Name, Rating, Level and ServerJson keep the record's own defaults. Tests below rely on these
    /// for a new player: an empty name, rating 1000 and level 1.
    /// </summary>
    private static PlayerRecord Player(string? device, string? email = null) => new() { DeviceId = device, Email = email, UserJson = "{}" };

    /// <summary>
    /// Wraps a plain edit in a change that saves, with 0 as a result nobody reads. The returned
    /// task gives null when no player has the id, which tests use to tell a missing player from a
    /// completed write.
    /// </summary>
    private static Task<PlayerChange<int>?> Set(IGameStore store, long id, Action<PlayerRecord> edit) =>
        store.ChangePlayerAsync(id, r => { edit(r); return PlayerChange<int>.Save(0); }, None);

    [Fact]
    public async Task A_player_is_found_by_device_address_and_token_with_every_field_as_written()
    {
        var store = await OpenAsync();
        // The values mix Cyrillic, quotes, a fraction and nested JSON, so a lossy column type or
        // wrong escaping shows up in the comparison below.
        var written = new PlayerRecord
        {
            DeviceId = "device-найти", Email = "found@example.org", PasswordHash = "pbkdf2$1000$salt$hash", Name = "Капитан \"Ы\"",
            Rating = 1234.5, Level = 7, Created = 1_772_442_000, UserJson = "{\"gold\":5,\"name\":\"ß\"}", ServerJson = "{\"battles\":[1,2]}",
        };
        var id = await store.CreatePlayerAsync(written, None);
        await store.AddTokenAsync("token-hash-1", id, 1_772_442_001, None);

        var read = await store.GetPlayerAsync(id, None);
        Assert.NotNull(read);
        // The store assigns the id, so the expected record must take it over before the strict
        // comparison, which checks the whole record instead of chosen fields.
        written.Id = id;
        Assert.Equivalent(written, read, strict: true);
        Assert.Equal(id, await store.FindPlayerByDeviceAsync("device-найти", None));
        Assert.Equal(id, (await store.FindPlayerByEmailAsync("found@example.org", None))?.Id);
        Assert.Equal("pbkdf2$1000$salt$hash", (await store.FindPlayerByEmailAsync("found@example.org", None))?.PasswordHash);
        Assert.Equal(id, await store.FindPlayerByTokenAsync("token-hash-1", None));

        Assert.Null(await store.GetPlayerAsync(id + 1, None));
        Assert.Null(await store.FindPlayerByDeviceAsync("device-other", None));
        // Address lookup respects case, unlike the text search of FindPlayersByTextAsync, which
        // folds ASCII letters.
        Assert.Null(await store.FindPlayerByEmailAsync("FOUND@example.org", None));
        Assert.Null(await store.FindPlayerByTokenAsync("token-hash-2", None));
    }

    [Fact]
    public async Task A_read_given_the_last_row_gives_every_change_made_since_by_either_instance()
    {
        var a = await OpenAsync();
        var b = await OpenAsync();
        var id = await a.CreatePlayerAsync(new PlayerRecord { DeviceId = "device-known", Name = "Бригада", UserJson = """{"gold":5}""" }, None);
        // Each edit touches a single field, so a changed column that the known-row read overlooks
        // fails in its own turn. Some edits keep the length, such as \"Бригада\" to \"Бригадв\"
        // and gold 5 to 6, so comparing lengths would not be enough to notice them.
        Action<PlayerRecord>[] edits =
        [
            r => r.DeviceId = "device-known-2", r => r.Email = "known@example.org", r => r.PasswordHash = "hash", r => r.Name = "Бригадв",
            r => r.Rating += 0.5, r => r.Level += 1, r => r.Created += 1, r => r.UserJson = """{"gold":6}""", r => r.ServerJson = """{"adBattles":1}""",
        ];
        foreach (var (edit, i) in edits.Select((e, i) => (e, i)))
        {
            // The known row is read afresh each turn, so it differs from the stored one by just
            // the edit that follows. Before that edit, a read given the known row must return the
            // same content.
            var known = new KnownPlayerRow((await a.GetPlayerAsync(id, None))!);
            Assert.Equivalent(known.Record, await a.GetPlayerAsync(id, known, None), strict: true);

            // Even turns write through the other store, odd turns through the one that reads, so
            // neither a local nor a remote write may be missed.
            await Set(i % 2 == 0 ? b : a, id, edit);

            var read = await a.GetPlayerAsync(id, known, None);
            Assert.Equivalent(await a.GetPlayerAsync(id, None), read, strict: true);
            // Guards the comparison above: it would pass without proving anything if the edit had
            // changed nothing, or if the read had updated the known record in place.
            Assert.NotEqual(System.Text.Json.JsonSerializer.Serialize(known.Record), System.Text.Json.JsonSerializer.Serialize(read));
        }
    }

    [Fact]
    public async Task A_token_opens_while_used_within_its_lifetime_and_sessions_end_one_or_all_but_one()
    {
        // All tokens start with a last use of 1000. The first use of t-1 passes with usedSince
        // 1000, so the limit is inclusive, and moves its last use to 1500. That is why it still
        // passes at a limit of 1400, while the untouched t-2 does not.
        var store = await OpenAsync();
        var id = await store.CreatePlayerAsync(Player("device-t"), None);
        var other = await store.CreatePlayerAsync(Player("device-o"), None);
        foreach (var t in new[] { "t-1", "t-2", "t-3" })
            await store.AddTokenAsync(t, id, 1000, None);
        await store.AddTokenAsync("t-other", other, 1000, None);

        // Each use moves the token's last use; one unused since before the limit is gone for good.
        Assert.Equal(id, await store.UseTokenAsync("t-1", now: 1500, usedSince: 1000, None));
        Assert.Equal(id, await store.UseTokenAsync("t-1", now: 2400, usedSince: 1400, None));
        Assert.Null(await store.UseTokenAsync("t-2", now: 2400, usedSince: 1400, None));
        // A limit of 0 would admit a token of any age, so null here shows that the refused use
        // above removed t-2 and did not merely reject it.
        Assert.Null(await store.UseTokenAsync("t-2", now: 2400, usedSince: 0, None));
        Assert.Null(await store.UseTokenAsync("t-unknown", now: 2400, usedSince: 0, None));

        await store.RemoveTokenAsync("t-3", None);
        Assert.Null(await store.UseTokenAsync("t-3", now: 2400, usedSince: 0, None));
        await store.AddTokenAsync("t-4", id, 2400, None);
        // The player has t-1 and t-4 left, since t-2 expired and t-3 was removed. Keeping t-4
        // therefore removes exactly one.
        Assert.Equal(1, await store.RemoveTokensAsync(id, keepTokenHash: "t-4", None));
        Assert.Null(await store.UseTokenAsync("t-1", now: 2400, usedSince: 0, None));
        Assert.Equal(id, await store.UseTokenAsync("t-4", now: 2400, usedSince: 0, None));
        // With no token to keep, all of this player's sessions end. The token of the other player
        // must survive both removals.
        Assert.Equal(1, await store.RemoveTokensAsync(id, keepTokenHash: null, None));
        Assert.Null(await store.UseTokenAsync("t-4", now: 2400, usedSince: 0, None));
        Assert.Equal(other, await store.UseTokenAsync("t-other", now: 2400, usedSince: 0, None));
    }

    [Fact]
    public async Task A_single_use_coupon_is_taken_with_the_change_that_pays_it_or_not_at_all()
    {
        var store = await OpenAsync();
        var a = await store.CreatePlayerAsync(Player("device-a"), None);
        var b = await store.CreatePlayerAsync(Player("device-b"), None);
        await store.CreateCouponAsync(new GameModel.Coupon { id = "ONE", type = 1, gold = 5 }, None);

        // A change that ends in Keep pays nothing, so the coupon must stay free for a later
        // attempt.
        var kept = await store.ChangePlayerTakingCouponAsync(a, "ONE", r => PlayerChange<int>.Keep(0), None);
        Assert.False(kept.Taken);
        Assert.False((await store.GetCouponAsync("ONE", None))!.used);

        var paid = await store.ChangePlayerTakingCouponAsync(a, "ONE", r => { r.Name = "paid"; return PlayerChange<int>.Save(1); }, None);
        Assert.Equal((true, 1), (paid.Taken, paid.Change!.Value.Result));
        Assert.True((await store.GetCouponAsync("ONE", None))!.used);

        // The coupon is already used, so the second player gets no change at all: Change is null
        // and the name set in the callback is not stored. An unknown code below is refused in the
        // same way.
        var late = await store.ChangePlayerTakingCouponAsync(b, "ONE", r => { r.Name = "also paid"; return PlayerChange<int>.Save(1); }, None);
        Assert.Equal((false, (PlayerChange<int>?)null), (late.Taken, late.Change));
        Assert.Equal(("paid", ""), ((await store.GetPlayerAsync(a, None))!.Name, (await store.GetPlayerAsync(b, None))!.Name));
        Assert.False((await store.ChangePlayerTakingCouponAsync(b, "NONE", r => PlayerChange<int>.Save(1), None)).Taken);
        Assert.Equal("", (await store.GetPlayerAsync(b, None))!.Name);
    }

    [Fact]
    public async Task A_content_document_is_replaced_only_over_the_one_it_was_made_from()
    {
        var store = await OpenAsync();
        // The second argument is the document the caller started from, and null means that none
        // was stored yet. The write happens when the stored text still equals it, so of two
        // editors with the same starting document the later one is refused and has to read again.
        Assert.True(await store.ReplaceContentAsync("rules", null, "{\"version\":1}", None));
        // Someone stored it first: a second first write, or one made from another document, changes nothing.
        Assert.False(await store.ReplaceContentAsync("rules", null, "{\"version\":9}", None));
        Assert.False(await store.ReplaceContentAsync("rules", "{\"version\":0}", "{\"version\":9}", None));
        Assert.Equal("{\"version\":1}", await store.GetContentAsync("rules", None));
        Assert.True(await store.ReplaceContentAsync("rules", "{\"version\":1}", "{\"version\":2}", None));
        // Version 1 was current a moment ago but has been replaced by version 2, so an edit based
        // on it must not overwrite the newer document.
        Assert.False(await store.ReplaceContentAsync("rules", "{\"version\":1}", "{\"version\":3}", None));
        Assert.Equal(("{\"version\":2}", (string?)null), (await store.GetContentAsync("rules", None), await store.GetContentAsync("texts", None)));
    }

    [Fact]
    public async Task A_coupons_uses_are_counted_with_the_changes_that_pay_it_and_kept_through_its_edits()
    {
        var store = await OpenAsync();
        var a = await store.CreatePlayerAsync(Player("device-a"), None);
        var b = await store.CreatePlayerAsync(Player("device-b"), None);
        // The coupon is offered with 40 uses, yet the first check expects 0: the count belongs to
        // the store and is not taken from the caller when a coupon is created.
        await store.CreateCouponAsync(new GameModel.Coupon { id = "MANY", type = 0, gold = 5, uses = 40 }, None);
        await store.CreateCouponAsync(new GameModel.Coupon { id = "ONE", type = 1, gold = 5 }, None);
        // A missing code gives (false, -1), so it can't be mistaken for a coupon that exists and
        // has no uses.
        async Task<(bool, int)> Seen(string code) => (await store.GetCouponAsync(code, None)) is { } c ? (c.used, c.uses) : (false, -1);
        Assert.Equal((false, 0), await Seen("MANY"));

        await store.ChangePlayerTakingCouponAsync(a, "MANY", r => PlayerChange<int>.Keep(0), None, singleUse: false);
        Assert.Equal((false, 0), await Seen("MANY"));
        foreach (var player in new[] { a, b })
            Assert.True((await store.ChangePlayerTakingCouponAsync(player, "MANY", r => PlayerChange<int>.Save(1), None, singleUse: false)).Taken);
        // A code that pays everyone is counted, never taken.
        Assert.Equal((false, 2), await Seen("MANY"));

        await store.ChangePlayerTakingCouponAsync(a, "ONE", r => PlayerChange<int>.Save(1), None);
        // The first change already took this coupon, so the second is refused and must not raise
        // the count from 1 to 2.
        await store.ChangePlayerTakingCouponAsync(b, "ONE", r => PlayerChange<int>.Save(1), None);
        Assert.Equal((true, 1), await Seen("ONE"));

        // The editor's change of the coupon leaves its count alone; a removed code counts nothing and pays nothing.
        Assert.True(await store.UpdateCouponAsync(new GameModel.Coupon { id = "MANY", type = 0, gold = 9, uses = 0 }, None));
        Assert.Equal((false, 2), await Seen("MANY"));
        Assert.True(await store.RemoveCouponAsync("MANY", None));
        // Even with singleUse false the code has to exist. The change is refused and the name
        // stays empty, so a removed code can't pay a player.
        var gone = await store.ChangePlayerTakingCouponAsync(a, "MANY", r => { r.Name = "paid"; return PlayerChange<int>.Save(1); }, None, singleUse: false);
        Assert.Equal((false, ""), (gone.Taken, (await store.GetPlayerAsync(a, None))!.Name));
        Assert.Equal([("ONE", 1)], (await store.GetCouponsAsync(None)).Select(c => (c.id, c.uses)));
    }

    [Fact]
    public async Task Players_without_a_device_or_address_are_all_kept()
    {
        // Device and address are unique keys, but a null is no key: two players lacking both must
        // not clash or be merged into one.
        var store = await OpenAsync();
        var a = await store.CreatePlayerAsync(Player(null), None);
        var b = await store.CreatePlayerAsync(Player(null), None);
        Assert.NotEqual(a, b);
        Assert.NotNull(await store.GetPlayerAsync(a, None));
        Assert.NotNull(await store.GetPlayerAsync(b, None));
    }

    [Fact]
    public async Task New_players_racing_on_one_device_become_one_player()
    {
        var first = await OpenAsync();
        var second = await OpenAsync();
        // Ten creations go through each store. CreatePlayerAsync returns the existing id when the
        // device is already known, so a caller that loses the race gets the winner's id and no
        // error.
        var ids = await Task.WhenAll(Enumerable.Range(0, 20).Select(i =>
            Task.Run(() => (i % 2 == 0 ? first : second).CreatePlayerAsync(Player("device-race"), None))));
        Assert.Single(ids.Distinct());
        Assert.Equal(ids[0], await first.FindPlayerByDeviceAsync("device-race", None));
        Assert.NotEqual(ids[0], await first.CreatePlayerAsync(Player("device-other"), None));
    }

    [Fact]
    public async Task Twenty_parallel_changers_on_two_stores_lose_no_update()
    {
        var first = await OpenAsync();
        var second = await OpenAsync();
        var id = await first.CreatePlayerAsync(Player("device-count"), None);
        const int Changers = 20, Each = 10;
        await Task.WhenAll(Enumerable.Range(0, Changers).Select(i => Task.Run(async () =>
        {
            var store = i % 2 == 0 ? first : second;
            // Each change reads the old value and adds to it, so two changes that started from the
            // same row would lose one step. With 20 changers making 10 changes each, the rating
            // must go from 1000 to 1200 and the level from 1 to 201.
            for (var n = 0; n < Each; n++)
                await Set(store, id, r => { r.Rating += 1; r.UserJson = $"{{\"last\":{i}}}"; r.Level += 1; });
        })));
        var after = await second.GetPlayerAsync(id, None);
        Assert.Equal(1000 + Changers * Each, after!.Rating);
        Assert.Equal(1 + Changers * Each, after.Level);
    }

    [Fact]
    public async Task Changes_of_one_player_never_run_at_once_within_a_store()
    {
        var store = await OpenAsync();
        var id = await store.CreatePlayerAsync(Player("device-line"), None);
        var inside = 0;
        var overlaps = 0;
        await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => Task.Run(async () =>
        {
            for (var n = 0; n < 5; n++)
                await store.ChangePlayerAsync(id, r =>
                {
                    // The counter goes above 1 only if a second callback enters before the first
                    // has left. The spin keeps each callback inside longer, which gives an overlap
                    // more chance to show.
                    if (Interlocked.Increment(ref inside) > 1)
                        Interlocked.Increment(ref overlaps);
                    Thread.SpinWait(2000);
                    r.Level += 1;
                    Interlocked.Decrement(ref inside);
                    return PlayerChange<int>.Save(0);
                }, None);
        })));
        Assert.Equal(0, overlaps);
        // Level 1 plus 20 tasks of 5 changes gives 101, so the changes were not only kept apart
        // but also all stored.
        Assert.Equal(101, (await store.GetPlayerAsync(id, None))!.Level);
    }

    [Fact]
    public async Task A_change_that_keeps_or_fails_writes_nothing()
    {
        var store = await OpenAsync();
        var id = await store.CreatePlayerAsync(Player("device-keep"), None);
        // Keep still hands its result to the caller, though the edit made to the record is
        // dropped.
        var kept = await store.ChangePlayerAsync(id, r => { r.Name = "changed"; return PlayerChange<string>.Keep("seen"); }, None);
        Assert.Equal("seen", kept!.Value.Result);
        // The callback's own exception must reach the caller unchanged in type, and the name it
        // had already set on the record must not be stored.
        await Assert.ThrowsAsync<InvalidOperationException>(() =>
            store.ChangePlayerAsync<int>(id, r => { r.Name = "half"; throw new InvalidOperationException("refused"); }, None));
        Assert.Equal("", (await store.GetPlayerAsync(id, None))!.Name);
        // No player has this id, so the change returns null and creates nobody.
        Assert.Null(await Set(store, id + 100, r => r.Name = "nobody"));
        // The player is not left locked by the failed change.
        Assert.NotNull(await Set(store, id, r => r.Name = "later"));
        Assert.Equal("later", (await store.GetPlayerAsync(id, None))!.Name);
    }

    [Fact]
    public async Task A_device_or_address_belongs_to_one_player()
    {
        var store = await OpenAsync();
        var first = await store.CreatePlayerAsync(Player("device-1"), None);
        Assert.Equal(first, await store.CreatePlayerAsync(Player("device-1", "new@example.org"), None));
        var second = await store.CreatePlayerAsync(Player("device-2", "a@example.org"), None);
        Assert.NotEqual(first, second);

        // Taking a key that another player holds throws DuplicateKeyException, both in a change
        // and when creating a player with no device. Only a repeated device on creation is
        // answered with the existing player.
        await Assert.ThrowsAsync<DuplicateKeyException>(() => Set(store, first, r => r.Email = "a@example.org"));
        await Assert.ThrowsAsync<DuplicateKeyException>(() => Set(store, first, r => r.DeviceId = "device-2"));
        await Assert.ThrowsAsync<DuplicateKeyException>(() => store.CreatePlayerAsync(Player(null, "a@example.org"), None));
        // After the refusals the row must be as it was, with its own device and no address.
        var kept = await store.GetPlayerAsync(first, None);
        Assert.Equal(("device-1", (string?)null), (kept!.DeviceId, kept.Email));
        Assert.Null(await store.FindPlayerByEmailAsync("new@example.org", None));
        // A refused write leaves the player free for the next one.
        Assert.NotNull(await Set(store, first, r => r.Email = "b@example.org"));
        Assert.Equal(first, (await store.FindPlayerByEmailAsync("b@example.org", None))?.Id);
    }

    /// <summary>
    /// The cases hold quotes that could end a literal, LIKE wildcards with a backslash, and the
    /// markers of several parameter styles. Text pasted into a statement or treated as a pattern
    /// would break one of the lookups.
    /// </summary>
    [Theory]
    [InlineData("x'); DROP TABLE players; --")]
    [InlineData("\" OR 1=1 --")]
    [InlineData("устройство-%_*\\")]
    [InlineData("@v $v :v ?")]
    public async Task Identifiers_are_data_never_SQL(string text)
    {
        var store = await OpenAsync();
        var other = await store.CreatePlayerAsync(Player("plain-device", "plain@example.org"), None);
        // The same text serves as device, address, token, content name and content, so each of
        // these paths has to treat it as a plain value.
        var id = await store.CreatePlayerAsync(Player(text, text), None);
        await store.AddTokenAsync(text, id, 0, None);
        await store.SetContentAsync(text, text, None);
        Assert.Equal(id, await store.FindPlayerByDeviceAsync(text, None));
        Assert.Equal(id, (await store.FindPlayerByEmailAsync(text, None))?.Id);
        Assert.Equal(id, await store.FindPlayerByTokenAsync(text, None));
        Assert.Equal(text, await store.GetContentAsync(text, None));
        // A longer text must find nobody, and the ordinary player must still be there, so the text
        // neither matched too much nor damaged the table.
        Assert.Null(await store.FindPlayerByDeviceAsync(text + "x", None));
        Assert.Equal(other, await store.FindPlayerByDeviceAsync("plain-device", None));
    }

    /// <summary>
    /// Each row gives the rating asked for, the number of opponents wanted, their ratings in the
    /// expected order and the count of players rated higher. For 1000 the distances are 10 for 1010
    /// and 100 for both 900 and 1100, where 900 is expected first. Above 1000 stand 1010, 1100 and
    /// 1500, hence 3.
    /// </summary>
    public static TheoryData<double, int, double[], int> Neighbours => new()
    {
        { 1000, 3, [1010, 900, 1100], 3 },
        { 1000, 1, [1010], 3 },
        { 1500, 2, [1100, 1010], 0 },
        { 0, 10, [900, 1010, 1100, 1500], 5 },
        { 1000, 0, [], 3 },
    };

    [Theory]
    [MemberData(nameof(Neighbours))]
    public async Task Opponents_are_the_nearest_in_rating_and_places_count_the_better_ones(double rating, int count, double[] expected, int above)
    {
        var store = await OpenAsync();
        long self = 0;
        foreach (var r in new[] { 900.0, 1000, 1010, 1100, 1500 })
        {
            var id = await store.CreatePlayerAsync(Player($"device-{r}"), None);
            await Set(store, id, p => p.Rating = r);
            // The asking player is the one with the given rating. Nobody has rating 0, so the
            // player with 1000 asks in that case. He is left out of his own opponents, which
            // leaves four, but is counted among the five rated above 0.
            if (r == rating || (rating == 0 && r == 1000))
                self = id;
        }
        var near = await store.FindOpponentsAsync(self, rating, count, None);
        Assert.Equal(expected, near.Select(p => p.Rating));
        Assert.DoesNotContain(self, near.Select(p => p.Id));
        Assert.Equal(above, await store.CountRatedAboveAsync(rating, None));
    }

    [Fact]
    public async Task Content_is_kept_replaced_and_shared_by_every_store()
    {
        var first = await OpenAsync();
        var second = await OpenAsync();
        Assert.Null(await first.GetContentAsync("rules", None));
        await first.SetContentAsync("rules", "{\"a\":1}", None);
        await first.SetContentAsync("lang/en", "{\"b\":\"ü\"}", None);
        // The second store replaces what the first one wrote, and the first must then return the
        // new text, so a store may not go on serving its own last write.
        await second.SetContentAsync("rules", "{\"a\":2}", None);
        Assert.Equal("{\"a\":2}", await first.GetContentAsync("rules", None));
        Assert.Equal("{\"b\":\"ü\"}", await second.GetContentAsync("lang/en", None));
    }

    [Fact]
    public async Task Migrations_run_once_and_keep_the_data()
    {
        var first = await OpenAsync();
        var id = await first.CreatePlayerAsync(Player("device-migrate"), None);
        await first.SetContentAsync("rules", "{\"a\":1}", None);
        // Migrating again, on the same store and then through a new one, must leave existing rows
        // alone. The player created at the end must also get an id different from the earlier one.
        await first.MigrateAsync(None);
        var again = await OpenAsync();
        Assert.Equal(id, await again.FindPlayerByDeviceAsync("device-migrate", None));
        Assert.Equal("{\"a\":1}", await again.GetContentAsync("rules", None));
        Assert.NotEqual(id, await again.CreatePlayerAsync(Player("device-after"), None));
    }

    /// <summary>
    /// Creates players in the order given and returns their ids in that order, so tests can name a
    /// player by position. Devices are numbered from device-0. A second call on the same storage
    /// would reuse those devices and get the earlier players back, so call it once per test.
    /// </summary>
    private async Task<long[]> PlayersAsync(IGameStore store, params (string Name, string? Email, double Rating)[] players)
    {
        var ids = new List<long>();
        foreach (var (name, email, rating) in players)
        {
            var id = await store.CreatePlayerAsync(new PlayerRecord { DeviceId = "device-" + ids.Count, Email = email, Name = name }, None);
            await Set(store, id, r => r.Rating = rating);
            ids.Add(id);
        }
        return [.. ids];
    }

    public static TheoryData<string, int[]> Searches => new()
    {
        { "cap", [0, 2] },            // ASCII letters fold their case, in names and addresses
        { "EXAMPLE.ORG", [0, 1] },
        { "капитан", [] },            // other letters do not
        { "Капитан", [3] },
        { "100%", [4] },              // the database's wildcards are plain characters
        { "a_b", [5] },
        { "%", [4] },
        { "", [0, 1, 2, 3, 4, 5] },
    };

    [Theory]
    [MemberData(nameof(Searches))]
    public async Task Players_are_found_by_a_piece_of_name_or_address_taken_literally(string text, int[] expected)
    {
        var store = await OpenAsync();
        var ids = await PlayersAsync(store,
            ("Captain", "one@example.org", 1000), ("Marta", "TWO@EXAMPLE.ORG", 1000), ("x", "recap@mail.test", 1000),
            ("Капитан", null, 1000), ("100% win", null, 1000), ("a_b", "aXb@mail.test", 1000));
        // Every rating is 1000, so rating can't decide the order, and the players are expected in
        // the order they were created. The limit of 50 is well above the six players.
        var found = await store.FindPlayersByTextAsync(text, 50, None);
        Assert.Equal(expected.Select(i => ids[i]), found.Select(p => p.Id));
    }

    [Fact]
    public async Task A_number_finds_that_player_and_the_top_is_by_rating_then_number()
    {
        var store = await OpenAsync();
        var ids = await PlayersAsync(store, ("a", null, 1200), ("b", "b@example.org", 1500), ("c", null, 1200), ("d", null, 900));
        // The id is formatted with the invariant culture and passed as ordinary search text.
        // Contains is enough here, since the same digits could also occur in a name or address.
        var byNumber = await store.FindPlayersByTextAsync(ids[2].ToString(System.Globalization.CultureInfo.InvariantCulture), 10, None);
        Assert.Contains(ids[2], byNumber.Select(p => p.Id));

        var top = await store.TopRatedAsync(3, None);
        // Player b leads with 1500. Players a and c tie at 1200, so the lower id goes first, and d
        // with 900 falls outside the limit of 3.
        Assert.Equal([ids[1], ids[0], ids[2]], top.Select(p => p.Id));
        Assert.Equal(new PlayerSummary(ids[1], "b", "b@example.org", 1500), top[0]);
        Assert.Equal(2, (await store.FindPlayersByTextAsync("", 2, None)).Count);
    }

    [Fact]
    public async Task Everyone_gets_one_rating_and_a_removed_player_leaves_no_token()
    {
        var store = await OpenAsync();
        var ids = await PlayersAsync(store, ("a", null, 1200), ("b", null, 1500), ("c", null, 700));
        // The return value is the number of players changed, here all three.
        Assert.Equal(3, await store.SetRatingForAllAsync(1111, None));
        Assert.All(await store.TopRatedAsync(10, None), p => Assert.Equal(1111, p.Rating));

        await store.AddTokenAsync("token-of-b", ids[1], 0, None);
        Assert.True(await store.DeletePlayerAsync(ids[1], None));
        // A second deletion finds no row and reports false instead of throwing.
        Assert.False(await store.DeletePlayerAsync(ids[1], None));
        Assert.Null(await store.GetPlayerAsync(ids[1], None));
        Assert.Null(await store.FindPlayerByTokenAsync("token-of-b", None));
        // PlayersAsync gave the second player the name device-1, so this shows that the device no
        // longer leads to the deleted player.
        Assert.Null(await store.FindPlayerByDeviceAsync("device-1", None));
        Assert.NotNull(await store.GetPlayerAsync(ids[0], None));
    }

    [Fact]
    public async Task Award_places_are_recorded_once_per_moment_even_by_two_stores_at_once()
    {
        var first = await OpenAsync();
        var second = await OpenAsync();
        var ids = await PlayersAsync(first, ("a", null, 1200), ("b", null, 1500), ("c", null, 1200), ("d", null, 900));
        Assert.Null(await first.GetLatestAwardMomentAsync(None));

        // Ten calls for one moment race over two stores. Exactly one may return true, so a caller
        // can tell that it was the one who recorded the places.
        var made = await Task.WhenAll(Enumerable.Range(0, 10).Select(i =>
            Task.Run(() => (i % 2 == 0 ? first : second).RecordAwardPlacesAsync(43_200, 3, None))));
        Assert.Single(made, m => m);
        // Player d now has the best rating, but the moment is already recorded. The repeated call
        // returns false and the earlier places must stand.
        await Set(first, ids[3], r => r.Rating = 9000);
        Assert.False(await second.RecordAwardPlacesAsync(43_200, 3, None));

        // Places come from the ratings at the time of recording: b with 1500 is first, a and c
        // share 1200 and take 2 and 3 by id, and d was beyond the three places, so it has null.
        Assert.Equal([2, 1, 3, null], await Task.WhenAll(ids.Select(id => second.GetAwardPlaceAsync(43_200, id, None))));
        // A new moment is ranked from the current ratings. With a single place it goes to d at
        // 9000, and b, first last time, gets none.
        Assert.True(await first.RecordAwardPlacesAsync(86_400, 1, None));
        Assert.Equal(1, await first.GetAwardPlaceAsync(86_400, ids[3], None));
        Assert.Null(await first.GetAwardPlaceAsync(86_400, ids[1], None));
        Assert.Equal(86_400, await second.GetLatestAwardMomentAsync(None));
    }

    [Fact]
    public async Task A_receipt_claimed_by_many_at_once_holds_for_one_claim()
    {
        var first = await OpenAsync();
        var second = await OpenAsync();
        // Each claim has its own player and good. Every caller gets back the claim that holds, so
        // it learns whether it won by comparing the answer with what it sent.
        var claims = await Task.WhenAll(Enumerable.Range(0, 20).Select(i =>
            Task.Run(() => (i % 2 == 0 ? first : second).ClaimReceiptAsync("receipt-1", 100 + i, i, 5, None))));
        Assert.Single(claims.Distinct());
        var winner = claims[0];
        // Claim i used player 100 + i and good i, so a matching pair shows that both values come
        // from the same claim. For example, player 107 must go with good 7.
        Assert.Equal(winner.PlayerId - 100, winner.Good);
        Assert.Equal(winner, await first.ClaimReceiptAsync("receipt-1", 999, 7, 6, None));
        Assert.Equal(new ReceiptClaim(5, 3), await second.ClaimReceiptAsync("receipt-2", 5, 3, 6, None));
    }

    /// <summary>
    /// Builds a type 1 coupon with a fixed start and finish, so that tests vary just the code, gold
    /// and used mark.
    /// </summary>
    private static GameModel.Coupon Coupon(string code, int gold = 100, bool used = false) =>
        new() { id = code, type = 1, used = used, start = 10, finish = 20, gold = gold };

    [Fact]
    public async Task Coupons_are_created_once_changed_removed_and_listed_by_code()
    {
        var store = await OpenAsync();
        Assert.True(await store.CreateCouponAsync(Coupon("b-code"), None));
        Assert.True(await store.CreateCouponAsync(Coupon("A-code", 5), None));
        Assert.True(await store.CreateCouponAsync(Coupon("a-code", 7), None));
        // A repeated code is refused and must not overwrite the coupon: the gold read back below
        // is still 100, not 999.
        Assert.False(await store.CreateCouponAsync(Coupon("b-code", 999), None));
        // Codes are compared and sorted by character value. \"A-code\" and \"a-code\" are two
        // coupons, and the capital comes first, where a language-aware sort could order them
        // differently.
        Assert.Equal(["A-code", "a-code", "b-code"], (await store.GetCouponsAsync(None)).Select(c => c.id));
        Assert.Equal(100, (await store.GetCouponAsync("b-code", None))!.gold);
        Assert.Null(await store.GetCouponAsync("B-CODE", None));

        // An update writes the used mark along with the other fields, while the count of uses
        // stays with the store. A code that does not exist is reported as false and not created.
        Assert.True(await store.UpdateCouponAsync(Coupon("b-code", 300, used: true), None));
        Assert.False(await store.UpdateCouponAsync(Coupon("none"), None));
        Assert.Equivalent(Coupon("b-code", 300, used: true), await store.GetCouponAsync("b-code", None), strict: true);
        Assert.True(await store.RemoveCouponAsync("b-code", None));
        Assert.False(await store.RemoveCouponAsync("b-code", None));
        Assert.Equal(["A-code", "a-code"], (await store.GetCouponsAsync(None)).Select(c => c.id));
    }

    [Fact]
    public async Task Of_many_racing_for_one_coupon_exactly_one_takes_it()
    {
        var first = await OpenAsync();
        var second = await OpenAsync();
        await first.CreateCouponAsync(Coupon("once"), None);
        // TakeCouponAsync marks the coupon without changing a player. The check and the mark must
        // be one step in the storage, or two of the twenty callers could both see it free.
        var taken = await Task.WhenAll(Enumerable.Range(0, 20).Select(i =>
            Task.Run(() => (i % 2 == 0 ? first : second).TakeCouponAsync("once", None))));
        Assert.Single(taken, t => t);
        Assert.True((await second.GetCouponAsync("once", None))!.used);
        Assert.False(await first.TakeCouponAsync("missing", None));

        // Releasing clears the used mark, so the coupon can be taken once more, here through the
        // other store.
        await second.ReleaseCouponAsync("once", None);
        Assert.True(await first.TakeCouponAsync("once", None));
    }

    /// <summary>
    /// The id is 0 because the store numbers the line and returns it with its number. The author's
    /// name is derived from the player id.
    /// </summary>
    private static ChatLine Line(int chat, int moment, long player, string text = "hi", int role = 0) => new(0, chat, moment, player, "author " + player, text, role);

    [Fact]
    public async Task Chat_lines_are_numbered_kept_per_chat_removed_and_trimmed()
    {
        var store = await OpenAsync();
        var added = new List<ChatLine>();
        // Moments run from 100 to 105. Player 0 writes the even lines and player 1 the odd ones,
        // and just the last line has role 2.
        for (var i = 0; i < 6; i++)
            added.Add(await store.AddChatLineAsync(Line(1, 100 + i, i % 2, $"line {i} ♥", role: i == 5 ? 2 : 0), None));
        await store.AddChatLineAsync(Line(2, 100, 0, "other chat"), None);
        Assert.True(added.Zip(added.Skip(1)).All(p => p.First.Id < p.Second.Id));

        var newest = await store.GetChatLinesAsync(1, 3, None);
        Assert.Equal(added.Skip(3), newest);
        Assert.Equal(2, newest[^1].Role);

        Assert.Equal(1, await store.RemoveChatLinesAsync(1, 1, 103, None));
        Assert.Equal(0, await store.RemoveChatLinesAsync(1, 0, 103, None));
        Assert.Equal(["line 2 ♥", "line 4 ♥", "line 5 ♥"], (await store.GetChatLinesAsync(1, 3, None)).Select(l => l.Text));

        // One line by its number, only with its own chat and writer.
        var twin = await store.AddChatLineAsync(Line(1, 104, 0, "twin"), None);
        Assert.Equal(0, await store.RemoveChatLineAsync(1, twin.Id, 1, None));
        Assert.Equal(0, await store.RemoveChatLineAsync(2, twin.Id, 0, None));
        Assert.Equal(1, await store.RemoveChatLineAsync(1, twin.Id, 0, None));
        Assert.Equal(0, await store.RemoveChatLineAsync(1, twin.Id, 0, None));
        Assert.Equal(["line 2 ♥", "line 4 ♥", "line 5 ♥"], (await store.GetChatLinesAsync(1, 3, None)).Select(l => l.Text));

        await store.TrimChatAsync(1, 2, None);
        Assert.Equal(["line 4 ♥", "line 5 ♥"], (await store.GetChatLinesAsync(1, 10, None)).Select(l => l.Text));
        Assert.Equal(["other chat"], (await store.GetChatLinesAsync(2, 10, None)).Select(l => l.Text));
        await store.TrimChatAsync(1, 0, None);
        Assert.Empty(await store.GetChatLinesAsync(1, 10, None));
    }

    [Fact]
    public async Task Announcements_reach_everyone_or_their_one_player_in_order()
    {
        var store = await OpenAsync();
        Assert.Null(await store.LatestAnnouncementAsync(None));
        var all = await store.AddAnnouncementAsync(new Announcement(0, null, ["Привет", "Hello", "Cześć"], true, 50), None);
        var forOther = await store.AddAnnouncementAsync(new Announcement(0, 8, ["for eight"], false, 51), None);
        var forMe = await store.AddAnnouncementAsync(new Announcement(0, 7, ["for seven"], false, 52), None);
        Assert.True(all.Id < forOther.Id && forOther.Id < forMe.Id);

        // The second argument is the id of the last announcement the player has seen, and 0 starts
        // from the beginning. Passing each returned id to the next call walks through them in
        // order, and null marks the end.
        var first = await store.NextAnnouncementAsync(7, 0, None);
        Assert.Equal((all.Id, (long?)null, true, 50), (first!.Id, first.PlayerId, first.Important, first.Moment));
        Assert.Equal(["Привет", "Hello", "Cześć"], first.Texts);
        // The announcement for player 8 comes next by id but is skipped for player 7.
        var next = await store.NextAnnouncementAsync(7, all.Id, None);
        Assert.Equal((forMe.Id, (long?)7), (next!.Id, next.PlayerId));
        Assert.Equal(["for seven"], next.Texts);
        Assert.Null(await store.NextAnnouncementAsync(7, forMe.Id, None));
        // The newest by id is addressed to player 7, yet the first one is returned: the latest and
        // recent queries look only at announcements meant for everyone.
        Assert.Equal(all.Id, (await store.LatestAnnouncementAsync(None))!.Id);
        var later = await store.AddAnnouncementAsync(new Announcement(0, null, ["Позже", "Later", "Później"], false, 60), None);
        Assert.Equal([later.Id, all.Id], (await store.RecentAnnouncementsAsync(5, None)).Select(a => a.Id));
        Assert.Equal([later.Id], (await store.RecentAnnouncementsAsync(1, None)).Select(a => a.Id));
        Assert.Equal(["Привет", "Hello", "Cześć"], (await store.RecentAnnouncementsAsync(5, None))[1].Texts);
    }

    [Fact]
    public async Task Newsletter_addresses_are_kept_once_and_the_audit_log_reads_newest_first()
    {
        var store = await OpenAsync();
        Assert.True(await store.AddNewsletterAddressAsync("reader@example.org", 1, None));
        // The repeated address returns false, so the caller can tell a new reader from one already
        // listed.
        Assert.False(await store.AddNewsletterAddressAsync("reader@example.org", 2, None));
        Assert.True(await store.AddNewsletterAddressAsync("other@example.org", 2, None));

        await store.AddAuditAsync(new AuditEntry(0, 10, 1, 5, "updateUser", "{\"gold\":1}"), None);
        await store.AddAuditAsync(new AuditEntry(0, 11, 1, null, "updateRulesPart", "rules"), None);
        await store.AddAuditAsync(new AuditEntry(0, 12, 2, 5, "deleteUser", ""), None);
        // A null target asks for the whole log, including the entry that has no target. A given
        // target, as in the calls below, keeps only the entries about that player, and the limit
        // counts from the newest.
        var all = await store.GetAuditAsync(null, 10, None);
        Assert.Equal(["deleteUser", "updateRulesPart", "updateUser"], all.Select(e => e.Action));
        Assert.Equal((12, 2L, (long?)5, ""), (all[0].Moment, all[0].ActorId, all[0].TargetId, all[0].Detail));
        Assert.Null(all[1].TargetId);
        Assert.Equal(["deleteUser", "updateUser"], (await store.GetAuditAsync(5, 10, None)).Select(e => e.Action));
        Assert.Equal(["deleteUser"], (await store.GetAuditAsync(null, 1, None)).Select(e => e.Action));
        Assert.Empty(await store.GetAuditAsync(6, 10, None));
    }

    /// <summary>
    /// Most values follow from the moment, so a mixed-up row is easy to spot: moment 53 gives a
    /// lost battle with 53 gold and 106 experience. An arena battle has an opponent and zeros for
    /// the place, a campaign battle has no opponent and the place 1, 2, 3.
    /// </summary>
    private static BattleEntry Fought(int moment, bool arena = true) =>
        new(0, 0, moment, arena, arena ? 77 : null, arena ? "Соперник \"7\"" : "", arena ? 0 : 1, arena ? 0 : 2, arena ? 0 : 3,
            moment % 2 == 0, moment, 2 * moment, $"{{\"actions\":[],\"n\":{moment}}}");

    /// <summary>
    /// Attaches the battle to a change that also raises the level, so a test can see whether both
    /// were stored together. With write false neither may be.
    /// </summary>
    private static Task<PlayerChange<int>?> Fight(IGameStore store, long id, BattleEntry battle, bool write = true) =>
        store.ChangePlayerAsync(id, r => { r.Level++; return new PlayerChange<int>(write, 0) { Battle = battle }; }, None);

    [Fact]
    public async Task Battles_are_kept_with_their_change_newest_first_the_newest_fifty_each_player_only_their_own()
    {
        var store = await OpenAsync();
        var other = await OpenAsync();
        var me = await store.CreatePlayerAsync(Player("device-history-me"), None);
        var you = await store.CreatePlayerAsync(Player("device-history-you"), None);
        // Two instances writing the same player's battles still keep one bounded history.
        for (var m = 1; m <= BattleEntry.Kept + 3; m++)
            await Fight(m % 2 == 0 ? store : other, me, Fought(m, arena: m != 5));
        await Fight(store, you, Fought(1000, arena: false));
        // A change that writes nothing keeps no battle.
        await Fight(store, you, Fought(2000), write: false);

        var mine = await other.GetBattlesAsync(me, 100, None);
        Assert.Equal(BattleEntry.Kept, mine.Count);
        // With 50 kept out of 53, moments 1 to 3 have been pushed out, and the list runs from 53
        // down to 4.
        Assert.Equal(Enumerable.Range(4, BattleEntry.Kept).Reverse(), mine.Select(b => b.Moment));
        Assert.True(mine.Zip(mine.Skip(1)).All(p => p.First.Id > p.Second.Id));
        // Lists leave the document out; reading a single battle brings it back.
        Assert.All(mine, b => Assert.Null(b.Document));
        // The level counts every change, also those whose battle is no longer kept: 1 at the start
        // plus 53 gives 54.
        Assert.Equal(BattleEntry.Kept + 3 + 1, (await store.GetPlayerAsync(me, None))!.Level);
        Assert.Equal([53, 52], (await store.GetBattlesAsync(me, 2, None)).Select(b => b.Moment));

        var newest = mine[0];
        Assert.Equal((me, true, (long?)77, "Соперник \"7\"", false, 53, 106), (newest.PlayerId, newest.Arena, newest.OpponentId, newest.Opponent, newest.Won, newest.Gold, newest.Exp));
        var read = await store.GetBattleAsync(me, newest.Id, None);
        Assert.Equal(newest with { Document = "{\"actions\":[],\"n\":53}" }, read);

        var yours = Assert.Single(await store.GetBattlesAsync(you, 100, None));
        Assert.Equal((false, (long?)null, 1, 2, 3, true), (yours.Arena, yours.OpponentId, yours.Campaign, yours.City, yours.Area, yours.Won));
        // Another player's battle is not found by its number, nor is a battle pushed out of the history.
        Assert.Null(await store.GetBattleAsync(me, yours.Id, None));
        Assert.Null(await other.GetBattleAsync(you, newest.Id, None));
        // The id just below the oldest kept battle stands for one that was pushed out of the
        // history.
        Assert.Null(await store.GetBattleAsync(me, mine[^1].Id - 1, None));
        Assert.NotNull(await other.GetBattleAsync(you, yours.Id, None));
        // By its number alone an arena battle is found, whoever asks; a campaign battle never is.
        Assert.Equal(read, await other.GetArenaBattleAsync(newest.Id, None));
        Assert.Null(await store.GetArenaBattleAsync(yours.Id, None));
        // Battle 5 is still in the history, so null here comes from its being a campaign battle
        // and not from its age.
        Assert.Null(await store.GetArenaBattleAsync(mine.Single(b => b.Moment == 5).Id, None));
        Assert.Null(await store.GetArenaBattleAsync(mine[^1].Id - 1, None));

        // Deleting a player takes that player's battles along and leaves the other player's fifty
        // in place.
        Assert.True(await store.DeletePlayerAsync(you, None));
        Assert.Empty(await store.GetBattlesAsync(you, 100, None));
        Assert.Equal(BattleEntry.Kept, (await store.GetBattlesAsync(me, 100, None)).Count);
    }

    [Fact]
    public async Task A_change_always_starts_from_the_stored_row_whoever_wrote_it_last()
    {
        var store = await OpenAsync();
        var other = await OpenAsync();
        var me = await store.CreatePlayerAsync(Player("device-change-fresh"), None);
        var seen = new List<(int Level, string Name, double Rating)>();
        // Records what the callback was given, then raises the level and, if asked, the name. The
        // result is the new level, so each call shows which row it started from.
        Task<PlayerChange<int>?> Raise(IGameStore s, string? name = null) =>
            s.ChangePlayerAsync(me, r =>
            {
                seen.Add((r.Level, r.Name, r.Rating));
                r.Level++;
                r.Name = name ?? r.Name;
                return new PlayerChange<int>(true, r.Level);
            }, None);

        Assert.Equal(2, (await Raise(store, "first"))!.Value.Result);
        Assert.Equal(3, (await Raise(store))!.Value.Result);
        // Written elsewhere since: the next change here sees that write, not its own last one.
        Assert.Equal(4, (await Raise(other, "second"))!.Value.Result);
        Assert.Equal(5, (await Raise(store))!.Value.Result);
        // The rating is changed here without ChangePlayerAsync, first through this store and then
        // through the other. The next change must start from the new rating in both cases.
        Assert.True(await store.SetRatingForAllAsync(1234, None) >= 1);
        Assert.Equal(6, (await Raise(store))!.Value.Result);
        await other.SetRatingForAllAsync(777, None);
        Assert.Equal(7, (await Raise(store))!.Value.Result);
        var stored = (await other.GetPlayerAsync(me, None))!;
        Assert.Equal((7, "second", 777.0), (stored.Level, stored.Name, stored.Rating));
        // Whatever a change saw last is what the row held: a change started from an older copy never lands.
        var landed = seen.GroupBy(x => x.Level).Select(g => g.Last()).Skip(1).ToList();
        Assert.Equal([(2, "first", 1000.0), (3, "first", 1000.0), (4, "second", 1000.0), (5, "second", 1234.0), (6, "second", 777.0)],
            landed);

        // A player removed elsewhere is not brought back by a change here.
        Assert.True(await other.DeletePlayerAsync(me, None));
        Assert.Null(await Raise(store));
        Assert.Null(await store.GetPlayerAsync(me, None));
    }
}
