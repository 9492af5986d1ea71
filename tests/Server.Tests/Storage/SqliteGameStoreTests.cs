/*
 * Exercises SqliteGameStore against real database files: concurrent changes, repeated reads,
 * unique keys, migrations, opponent search, checkpoints and battle documents. Each test opens one
 * or two stores on its own file through OpenAsync, which migrates before returning, and Dispose
 * removes the directory afterwards. Changes go through ChangePlayerAsync, whose delegate edits the
 * record and answers Save or Keep. Two stores on one file take the place of two server processes.
 * Where the stored bytes matter, a test opens the file with a plain SQLite connection of its own.
 */
using Brigade.Server.Storage;

namespace Brigade.Server.Tests.Storage;

public sealed class SqliteGameStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test has a directory to
    /// itself, while the stores opened within one test share the file.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brigade-store-tests", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Hides System.IO.File inside this class, which is why that type is written out in full
    /// further down.
    /// </summary>
    private string File => Path.Combine(_dir, "game.db");

    /// <summary>
    /// A second call in the same test opens another store on the same file and migrates it again,
    /// which must be harmless. The caller disposes the store.
    /// </summary>
    private async Task<SqliteGameStore> OpenAsync()
    {
        var store = new SqliteGameStore(File);
        await store.MigrateAsync(CancellationToken.None);
        return store;
    }

    public void Dispose()
    {
        // A directory that is missing or still held by an open file raises an IOException.
        // Leftovers in the temporary directory are no reason to fail a test.
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// The device may be null for a player known by address alone. Fields not set here keep their
    /// defaults, such as the rating of 1000 counted on below.
    /// </summary>
    private static PlayerRecord Player(string? device, string? email = null) => new() { DeviceId = device, Email = email, UserJson = "{}" };

    [Fact]
    public async Task Changes_from_two_stores_on_one_file_are_never_lost()
    {
        // Two stores stand for two server processes: neither can overwrite what the other just wrote.
        await using var a = await OpenAsync();
        await using var b = await OpenAsync();
        var id = await a.CreatePlayerAsync(Player("device-count"), CancellationToken.None);

        // Each round reads the rating and writes it one higher inside the delegate, so two rounds
        // working from the same old value would lose a point. The 0 in Save is only a result
        // nobody reads.
        async Task Bump(SqliteGameStore store)
        {
            for (var i = 0; i < 100; i++)
                await store.ChangePlayerAsync(id, r => { r.Rating += 1; return PlayerChange<int>.Save(0); }, CancellationToken.None);
        }
        // Four loops, two on each store, make 4 × 100 = 400 changes. Task.Run puts them on pool
        // threads, so they overlap both within a store and between the two.
        await Task.WhenAll(Enumerable.Range(0, 4).Select(i => Task.Run(() => Bump(i % 2 == 0 ? a : b))));

        Assert.Equal(1000 + 400, (await a.GetPlayerAsync(id, CancellationToken.None))!.Rating);
    }

    [Fact]
    public async Task A_row_read_again_shows_each_change_committed_before_it_by_either_store()
    {
        // Reads reuse their prepared statement: each must still run afresh, bound to the id asked for now.
        await using var a = await OpenAsync();
        await using var b = await OpenAsync();
        var first = await a.CreatePlayerAsync(Player("device-read-1"), CancellationToken.None);
        var second = await a.CreatePlayerAsync(Player("device-read-2"), CancellationToken.None);
        // Reads through store a only and gives null for a missing row, so the checks below can
        // tell "no player" from an empty document.
        async Task<string?> Json(long id) => (await a.GetPlayerAsync(id, CancellationToken.None))?.UserJson;

        Assert.Equal("{}", await Json(first));
        await b.ChangePlayerAsync(first, r => { r.UserJson = """{"gold":5}"""; return PlayerChange<int>.Save(0); }, CancellationToken.None);
        // The change came from b, so a must not answer with the row it read a moment ago.
        Assert.Equal("""{"gold":5}""", await Json(first));
        await a.ChangePlayerAsync(first, r => { r.UserJson = """{"gold":6}"""; return PlayerChange<int>.Save(0); }, CancellationToken.None);
        Assert.Equal("""{"gold":6}""", await Json(first));
        Assert.Equal("{}", await Json(second));
        Assert.Null(await Json(second + 100));
        // Asked once more after another id and a missing one, to show that neither leaves its
        // binding or its empty result behind in the statement.
        Assert.Equal("""{"gold":6}""", await Json(first));
        Assert.Equal(second, (await b.GetPlayerAsync(second, CancellationToken.None))!.Id);
    }

    /// <summary>
    /// Evaluated when xUnit asks for the data, by which time RowEdits is filled. An initializer
    /// here would run before the field below it and find null.
    /// </summary>
    public static TheoryData<string> ColumnChanges => new(RowEdits.Keys);

    /// <summary>
    /// Each entry changes one column and leaves the others alone, so a column left out of the
    /// comparison fails under its own name. The edits to the name and to the player's document keep
    /// the length, so comparing lengths is not enough. A new column in the row needs an entry here.
    /// </summary>
    private static readonly Dictionary<string, Action<PlayerRecord>> RowEdits = new()
    {
        ["device"] = r => r.DeviceId = "device-known-other",
        ["e-mail from none"] = r => r.Email = "known@example.com",
        ["password hash"] = r => r.PasswordHash = "hash",
        ["name, one letter of the same length"] = r => r.Name = "Бригадв",
        ["rating"] = r => r.Rating += 0.5,
        ["level"] = r => r.Level = 2,
        ["created"] = r => r.Created = 5,
        ["player's document, one character"] = r => r.UserJson = """{"gold":6,"name":"Бригада"}""",
        ["server's book"] = r => r.ServerJson = """{"adBattles":1}""",
    };

    [Theory]
    [MemberData(nameof(ColumnChanges))]
    public async Task A_known_row_comes_back_as_itself_only_while_no_column_changed(string column)
    {
        await using var a = await OpenAsync();
        await using var b = await OpenAsync();
        var id = await a.CreatePlayerAsync(Player("device-known"), CancellationToken.None);
        // Gives the row the name and document that the edits above vary: "Бригада" becomes
        // "Бригадв", and gold 5 becomes 6.
        await a.ChangePlayerAsync(id, r => { r.Name = "Бригада"; r.UserJson = """{"gold":5,"name":"Бригада"}"""; return PlayerChange<int>.Save(0); }, CancellationToken.None);
        var known = new KnownPlayerRow((await a.GetPlayerAsync(id, CancellationToken.None))!);
        Assert.Same(known.Record, await a.GetPlayerAsync(id, known, CancellationToken.None));
        // Asked twice, because a match must not use up the known row.
        Assert.Same(known.Record, await a.GetPlayerAsync(id, known, CancellationToken.None));

        // Changed by the other store, as by another server on the same file.
        await b.ChangePlayerAsync(id, r => { RowEdits[column](r); return PlayerChange<int>.Save(0); }, CancellationToken.None);

        // Read without the known row, this shows what the row holds now and is the measure for the
        // read that was given it.
        var fresh = await a.GetPlayerAsync(id, CancellationToken.None);
        var read = await a.GetPlayerAsync(id, known, CancellationToken.None);
        Assert.NotSame(known.Record, read);
        Assert.Equivalent(fresh, read, strict: true);
        // Confirms that the edit really changed the row; without this, an edit that did nothing
        // could go unnoticed.
        Assert.NotEqual(System.Text.Json.JsonSerializer.Serialize(known.Record), System.Text.Json.JsonSerializer.Serialize(read));
        // Another player's row is never taken for the known one.
        var other = await a.CreatePlayerAsync(Player("device-known-2"), CancellationToken.None);
        Assert.Equal(other, (await a.GetPlayerAsync(other, known, CancellationToken.None))!.Id);
        Assert.Null(await a.GetPlayerAsync(other + 100, known, CancellationToken.None));
    }

    [Fact]
    public async Task Rows_read_at_once_are_each_the_one_asked_for()
    {
        await using var store = await OpenAsync();
        var ids = new List<long>();
        for (var i = 0; i < 40; i++)
            ids.Add(await store.CreatePlayerAsync(Player($"device-many-{i}"), CancellationToken.None));
        // Names each row after its index, so a reader handed another player's row can be caught by
        // the name.
        foreach (var (id, i) in ids.Select((id, i) => (id, i)))
            await store.ChangePlayerAsync(id, r => { r.Name = $"player {i}"; return PlayerChange<int>.Save(0); }, CancellationToken.None);

        var reads = await Task.WhenAll(Enumerable.Range(0, 2000).Select(k => Task.Run(async () =>
        {
            // 2000 reads over 40 players ask for each one 50 times: read 83 asks for index 3 and
            // must get "player 3".
            var i = k % ids.Count;
            var row = await store.GetPlayerAsync(ids[i], CancellationToken.None);
            return (Asked: i, Got: row?.Name);
        })));

        Assert.All(reads, r => Assert.Equal($"player {r.Asked}", r.Got));
    }

    [Fact]
    public async Task A_change_that_keeps_the_record_writes_nothing()
    {
        await using var store = await OpenAsync();
        var id = await store.CreatePlayerAsync(Player("device-keep"), CancellationToken.None);
        // The delegate does change the record, but Keep says not to write it. The new name must
        // vanish while the result "seen" still comes back.
        var outcome = await store.ChangePlayerAsync(id, r => { r.Name = "changed"; return PlayerChange<string>.Keep("seen"); }, CancellationToken.None);
        Assert.Equal("seen", outcome!.Value.Result);
        Assert.Equal("", (await store.GetPlayerAsync(id, CancellationToken.None))!.Name);
        // With no such player the answer is null even though the delegate says Save, so a caller
        // can tell a missing row from a result.
        Assert.Null(await store.ChangePlayerAsync(id + 100, r => PlayerChange<int>.Save(1), CancellationToken.None));
    }

    [Fact]
    public async Task Devices_and_addresses_belong_to_one_player_each()
    {
        await using var store = await OpenAsync();
        var first = await store.CreatePlayerAsync(Player("device-1"), CancellationToken.None);
        // Creating a player for a known device returns the existing id instead of failing, unlike
        // an address already taken, which throws below.
        Assert.Equal(first, await store.CreatePlayerAsync(Player("device-1"), CancellationToken.None));
        var second = await store.CreatePlayerAsync(Player("device-2", "a@example.org"), CancellationToken.None);
        Assert.NotEqual(first, second);

        await Assert.ThrowsAsync<DuplicateKeyException>(() =>
            store.ChangePlayerAsync(first, r => { r.Email = "a@example.org"; return PlayerChange<int>.Save(0); }, CancellationToken.None));
        // The device is null here, so only the address can collide.
        await Assert.ThrowsAsync<DuplicateKeyException>(() => store.CreatePlayerAsync(Player(null, "a@example.org"), CancellationToken.None));
        // The refused change must leave the row as it was, with no address.
        Assert.Null((await store.GetPlayerAsync(first, CancellationToken.None))!.Email);
    }

    [Theory]
    [InlineData("x'); DROP TABLE players; --")]
    [InlineData("\" OR 1=1 --")]
    [InlineData("устройство-%_*")]
    public async Task Identifiers_are_data_never_SQL(string device)
    {
        await using var store = await OpenAsync();
        // A bystander for the hostile names: a dropped table would lose this player, and a
        // condition that is always true could return it in place of the right one.
        var other = await store.CreatePlayerAsync(Player("plain-device"), CancellationToken.None);
        var id = await store.CreatePlayerAsync(Player(device), CancellationToken.None);
        Assert.Equal(id, await store.FindPlayerByDeviceAsync(device, CancellationToken.None));
        // One character more must find nobody; a name run as part of the query could match some
        // row here.
        Assert.Null(await store.FindPlayerByDeviceAsync(device + "x", CancellationToken.None));
        Assert.Equal(other, await store.FindPlayerByDeviceAsync("plain-device", CancellationToken.None));
    }

    [Fact]
    public async Task Migrations_run_once_and_keep_the_data()
    {
        long id;
        // The block disposes the first store before the second opens, so what is read afterwards
        // comes from the file and not from an open store.
        await using (var store = await OpenAsync())
        {
            id = await store.CreatePlayerAsync(Player("device-migrate"), CancellationToken.None);
            await store.SetContentAsync("rules", "{\"a\":1}", CancellationToken.None);
        }
        await using var again = await OpenAsync();
        // OpenAsync has already migrated this store, so this call repeats the migration on an open
        // one as well as on an existing file.
        await again.MigrateAsync(CancellationToken.None);
        Assert.Equal(id, await again.FindPlayerByDeviceAsync("device-migrate", CancellationToken.None));
        Assert.Equal("{\"a\":1}", await again.GetContentAsync("rules", CancellationToken.None));
    }

    [Fact]
    public async Task Opponents_are_the_nearest_in_rating_and_places_count_the_better_ones()
    {
        await using var store = await OpenAsync();
        var ids = new List<long>();
        foreach (var rating in new[] { 900.0, 1000, 1010, 1100, 1500 })
        {
            var id = await store.CreatePlayerAsync(Player($"device-{rating}"), CancellationToken.None);
            await store.ChangePlayerAsync(id, r => { r.Rating = rating; return PlayerChange<int>.Save(0); }, CancellationToken.None);
            ids.Add(id);
        }
        // Seen from 1000, the others lie 10, 100, 100 and 500 away. The limit of three leaves out
        // 1500, and of the two at equal distance 900 is expected before 1100. The player asking,
        // ids[1], is left out although its own distance is zero.
        var near = await store.FindOpponentsAsync(ids[1], 1000, 3, CancellationToken.None);
        Assert.Equal([1010.0, 900, 1100], near.Select(p => p.Rating));
        Assert.DoesNotContain(ids[1], near.Select(p => p.Id));
        // Strictly above 1010 there are 1100 and 1500; the player at 1010 itself is not counted.
        Assert.Equal(2, await store.CountRatedAboveAsync(1010, CancellationToken.None));
    }

    [Fact]
    public async Task A_refused_write_among_many_at_once_leaves_the_others_written()
    {
        await using var store = await OpenAsync();
        await store.CreatePlayerAsync(Player("device-owner", "taken@example.org"), CancellationToken.None);
        // ToList starts all forty creations before any is awaited. Numbers 0, 10, 20 and 30 ask
        // for the taken address, so four must fail and thirty-six succeed, even if the store
        // handles several of them together.
        var attempts = Enumerable.Range(0, 40)
            .Select(i => store.CreatePlayerAsync(Player($"device-{i}", i % 10 == 0 ? "taken@example.org" : $"p{i}@example.org"), CancellationToken.None))
            .ToList();
        foreach (var (attempt, i) in attempts.Select((a, i) => (a, i)))
        {
            // Each attempt is awaited by itself, so the failure must reach exactly the caller
            // whose address was taken.
            if (i % 10 == 0)
                await Assert.ThrowsAsync<DuplicateKeyException>(() => attempt);
            else
                Assert.Equal(await attempt, await store.FindPlayerByDeviceAsync($"device-{i}", CancellationToken.None));
        }
        // A refused creation must not leave its device behind either.
        Assert.Null(await store.FindPlayerByDeviceAsync("device-10", CancellationToken.None));
    }

    /// <summary>The players in a copy of the database file alone, without its write-ahead log.</summary>
    private int PlayersInFileAlone()
    {
        var copy = Path.Combine(_dir, "copy-" + Guid.NewGuid().ToString("N") + ".db");
        // The store has the file open, so the copy must allow others to write and delete it. Each
        // call uses a new name, and since the log is not copied along, SQLite sees only what a
        // checkpoint has already moved.
        using (var from = new FileStream(File, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        using (var to = System.IO.File.Create(copy))
            from.CopyTo(to);
        // Without pooling, disposing the connection really closes the copy, so it does not stay
        // open when the directory is deleted.
        using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={copy};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        // Until the first checkpoint even the tables are only in the log.
        cmd.CommandText = "SELECT CASE WHEN EXISTS (SELECT 1 FROM sqlite_master WHERE name = 'players') THEN 1 ELSE 0 END";
        if (Convert.ToInt32(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) == 0)
            return 0;
        cmd.CommandText = "SELECT COUNT(*) FROM players";
        return Convert.ToInt32(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    [Fact]
    public async Task Committed_players_reach_the_database_file_while_the_store_stays_open()
    {
        // Commits never copy the log into the file themselves; the store's own checkpoints must.
        await using var store = await OpenAsync();
        for (var i = 0; i < 20; i++)
            await store.CreatePlayerAsync(Player("device-checkpoint-" + i), CancellationToken.None);

        var seen = PlayersInFileAlone();
        // The checkpoints run on the store's own schedule, so the test polls: at most 100 waits of
        // 100 ms, about ten seconds besides the copying. The loop ends as soon as all 20 are seen;
        // otherwise the check below reports how many were.
        for (var wait = 0; seen < 20 && wait < 100; wait++)
        {
            await Task.Delay(100);
            seen = PlayersInFileAlone();
        }
        Assert.Equal(20, seen);
    }

    [Fact]
    public async Task A_battle_document_is_kept_deflated_and_read_back_whole_beside_one_kept_as_plain_text()
    {
        await using var store = await OpenAsync();
        var id = await store.CreatePlayerAsync(Player("device-documents"), CancellationToken.None);
        // 300 steps that differ only in a few digits make a document long and repetitive enough
        // for deflating to show clearly.
        var steps = string.Join(',', Enumerable.Range(0, 300).Select(i => $"{{\"action\":{i % 7},\"name\":\"Бригада {i}\",\"hp\":{i * 3}}}"));
        var document = $"{{\"actions\":[{steps}]}}";
        await store.ChangePlayerAsync(id, r =>
        {
            r.Level++;
            // The battle is handed over with the player's change, and true asks for the write. The
            // entry's id is 0 here; the one it is stored under is read back from the list of
            // battles below.
            return new PlayerChange<int>(true, 0) { Battle = new BattleEntry(0, id, 100, true, null, "Соперник", -1, -1, -1, true, 5, 6, document) };
        }, CancellationToken.None);

        // A row from before documents were deflated holds its text as it was sent.
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={File};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = """
                INSERT INTO battles (player_id, moment, arena, opponent_id, opponent, campaign, city, area, won, gold, exp, document)
                VALUES ($p, 200, 1, NULL, 'Старый', -1, -1, -1, 0, 0, 0, '{"actions":["старый"]}')
                """;
            // The row is tied to the same player but has the later moment, 200 against 100, so the
            // two can be told apart by time.
            cmd.Parameters.AddWithValue("$p", id);
            cmd.ExecuteNonQuery();
            cmd.CommandText = "SELECT typeof(document), length(document) FROM battles WHERE moment = 100";
            using var r = cmd.ExecuteReader();
            Assert.True(r.Read());
            Assert.Equal("blob", r.GetString(0));
            // For a blob, length counts bytes, so the text is measured in UTF-8 bytes as well;
            // Cyrillic letters take two each. The stored form must be under a quarter of it:
            // 40,000 bytes of text would have to fit in fewer than 10,000.
            Assert.True(r.GetInt64(1) * 4 < System.Text.Encoding.UTF8.GetByteCount(document), $"{r.GetInt64(1)} bytes kept");
        }

        var battles = await store.GetBattlesAsync(id, 10, CancellationToken.None);
        // Newest first, so index 0 is the plain row and index 1 the deflated one; the reads below
        // depend on this order.
        Assert.Equal([200, 100], battles.Select(b => b.Moment));
        Assert.Equal("{\"actions\":[\"старый\"]}", (await store.GetBattleAsync(id, battles[0].Id, CancellationToken.None))!.Document);
        Assert.Equal(document, (await store.GetBattleAsync(id, battles[1].Id, CancellationToken.None))!.Document);
        // Finds the battle by its id alone, without naming the player, and must inflate the
        // document just as the player's own read does.
        Assert.Equal(document, (await store.GetArenaBattleAsync(battles[1].Id, CancellationToken.None))!.Document);
    }
}
