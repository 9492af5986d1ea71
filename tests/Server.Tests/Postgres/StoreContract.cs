using Brigade.Server.Storage;

namespace Brigade.Server.Tests.Postgres;

/// <summary>
/// What every store must do, run against each kind of store. A test's stores all open the same fresh
/// storage, so two of them stand for two server instances sharing it.
/// </summary>
public abstract class StoreContract : IAsyncLifetime
{
    private readonly List<IGameStore> _open = [];
    private static readonly CancellationToken None = CancellationToken.None;

    /// <summary>A new store on this test's storage (made on first use), not yet migrated.</summary>
    protected abstract Task<IGameStore> CreateStoreAsync();

    /// <summary>Removes this test's storage once its stores are closed.</summary>
    protected abstract Task RemoveStorageAsync();

    protected async Task<IGameStore> OpenAsync()
    {
        var store = await CreateStoreAsync();
        _open.Add(store);
        await store.MigrateAsync(None);
        return store;
    }

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        foreach (var store in _open)
            await store.DisposeAsync();
        await RemoveStorageAsync();
    }

    private static PlayerRecord Player(string? device, string? email = null) => new() { DeviceId = device, Email = email, UserJson = "{}" };

    private static Task<PlayerChange<int>?> Set(IGameStore store, long id, Action<PlayerRecord> edit) =>
        store.ChangePlayerAsync(id, r => { edit(r); return PlayerChange<int>.Save(0); }, None);

    [Fact]
    public async Task A_player_is_found_by_device_address_and_token_with_every_field_as_written()
    {
        var store = await OpenAsync();
        var written = new PlayerRecord
        {
            DeviceId = "device-найти", Email = "found@example.org", PasswordHash = "pbkdf2$1000$salt$hash", Name = "Капитан \"Ы\"",
            Rating = 1234.5, Level = 7, Created = 1_772_442_000, UserJson = "{\"gold\":5,\"name\":\"ß\"}", ServerJson = "{\"battles\":[1,2]}",
        };
        var id = await store.CreatePlayerAsync(written, None);
        await store.AddTokenAsync("token-hash-1", id, 1_772_442_001, None);

        var read = await store.GetPlayerAsync(id, None);
        Assert.NotNull(read);
        written.Id = id;
        Assert.Equivalent(written, read, strict: true);
        Assert.Equal(id, await store.FindPlayerByDeviceAsync("device-найти", None));
        Assert.Equal(id, (await store.FindPlayerByEmailAsync("found@example.org", None))?.Id);
        Assert.Equal("pbkdf2$1000$salt$hash", (await store.FindPlayerByEmailAsync("found@example.org", None))?.PasswordHash);
        Assert.Equal(id, await store.FindPlayerByTokenAsync("token-hash-1", None));

        Assert.Null(await store.GetPlayerAsync(id + 1, None));
        Assert.Null(await store.FindPlayerByDeviceAsync("device-other", None));
        Assert.Null(await store.FindPlayerByEmailAsync("FOUND@example.org", None));
        Assert.Null(await store.FindPlayerByTokenAsync("token-hash-2", None));
    }

    [Fact]
    public async Task Players_without_a_device_or_address_are_all_kept()
    {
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
                    if (Interlocked.Increment(ref inside) > 1)
                        Interlocked.Increment(ref overlaps);
                    Thread.SpinWait(2000);
                    r.Level += 1;
                    Interlocked.Decrement(ref inside);
                    return PlayerChange<int>.Save(0);
                }, None);
        })));
        Assert.Equal(0, overlaps);
        Assert.Equal(101, (await store.GetPlayerAsync(id, None))!.Level);
    }

    [Fact]
    public async Task A_change_that_keeps_or_fails_writes_nothing()
    {
        var store = await OpenAsync();
        var id = await store.CreatePlayerAsync(Player("device-keep"), None);
        var kept = await store.ChangePlayerAsync(id, r => { r.Name = "changed"; return PlayerChange<string>.Keep("seen"); }, None);
        Assert.Equal("seen", kept!.Value.Result);
        await Assert.ThrowsAsync<InvalidOperationException>(() =>
            store.ChangePlayerAsync<int>(id, r => { r.Name = "half"; throw new InvalidOperationException("refused"); }, None));
        Assert.Equal("", (await store.GetPlayerAsync(id, None))!.Name);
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

        await Assert.ThrowsAsync<DuplicateKeyException>(() => Set(store, first, r => r.Email = "a@example.org"));
        await Assert.ThrowsAsync<DuplicateKeyException>(() => Set(store, first, r => r.DeviceId = "device-2"));
        await Assert.ThrowsAsync<DuplicateKeyException>(() => store.CreatePlayerAsync(Player(null, "a@example.org"), None));
        var kept = await store.GetPlayerAsync(first, None);
        Assert.Equal(("device-1", (string?)null), (kept!.DeviceId, kept.Email));
        Assert.Null(await store.FindPlayerByEmailAsync("new@example.org", None));
        // A refused write leaves the player free for the next one.
        Assert.NotNull(await Set(store, first, r => r.Email = "b@example.org"));
        Assert.Equal(first, (await store.FindPlayerByEmailAsync("b@example.org", None))?.Id);
    }

    [Theory]
    [InlineData("x'); DROP TABLE players; --")]
    [InlineData("\" OR 1=1 --")]
    [InlineData("устройство-%_*\\")]
    [InlineData("@v $v :v ?")]
    public async Task Identifiers_are_data_never_SQL(string text)
    {
        var store = await OpenAsync();
        var other = await store.CreatePlayerAsync(Player("plain-device", "plain@example.org"), None);
        var id = await store.CreatePlayerAsync(Player(text, text), None);
        await store.AddTokenAsync(text, id, 0, None);
        await store.SetContentAsync(text, text, None);
        Assert.Equal(id, await store.FindPlayerByDeviceAsync(text, None));
        Assert.Equal(id, (await store.FindPlayerByEmailAsync(text, None))?.Id);
        Assert.Equal(id, await store.FindPlayerByTokenAsync(text, None));
        Assert.Equal(text, await store.GetContentAsync(text, None));
        Assert.Null(await store.FindPlayerByDeviceAsync(text + "x", None));
        Assert.Equal(other, await store.FindPlayerByDeviceAsync("plain-device", None));
    }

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
        await first.MigrateAsync(None);
        var again = await OpenAsync();
        Assert.Equal(id, await again.FindPlayerByDeviceAsync("device-migrate", None));
        Assert.Equal("{\"a\":1}", await again.GetContentAsync("rules", None));
        Assert.NotEqual(id, await again.CreatePlayerAsync(Player("device-after"), None));
    }
}
