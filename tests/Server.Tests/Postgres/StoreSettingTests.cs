/*
 * Checks which store a setting opens, what text about a PostgreSQL database may be shown, and that
 * both stores implement the whole of IGameStore. No running PostgreSQL is needed: the factory test
 * looks only at the type it gets back, and the one test that makes contact wants it to fail.
 */
using Brigade.Server.Storage;

namespace Brigade.Server.Tests.Postgres;

public sealed class StoreSettingTests
{
    [Theory]
    [InlineData("Host=127.0.0.1;Port=5432;Username=u;Database=brigade", true)]
    [InlineData("server=db.local;database=brigade", true)]
    [InlineData("brigade.db", false)]
    [InlineData("games/host-2.db", false)]
    [InlineData(null, false)]
    public async Task A_connection_string_opens_PostgreSQL_and_anything_else_a_SQLite_file(string? setting, bool postgres)
    {
        var dir = Path.Combine(Path.GetTempPath(), "brigade-store-setting", Guid.NewGuid().ToString("N"));
        try
        {
            await using var store = PostgresStoreFactory.Open(setting, Path.Combine(dir, "brigade.db"));
            Assert.IsType(postgres ? typeof(PostgresGameStore) : typeof(SqliteGameStore), store);
        }
        finally
        {
            // The store lives inside the try, so it is disposed before this runs. A case that made
            // no directory must be skipped, because deleting a missing one throws.
            if (Directory.Exists(dir))
                Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Logs_name_the_database_without_its_password()
    {
        var text = PostgresStoreFactory.Describe("Host=db;Port=6000;Username=u;Password=sekret;Database=b");
        Assert.Equal("PostgreSQL db:6000/b as u", text);
        // "Nonsense" has no value, so the string is malformed; even then the password must not be
        // echoed.
        Assert.DoesNotContain("sekret", PostgresStoreFactory.Describe("Host=db;Password=sekret;Nonsense"));
    }

    [Fact]
    public async Task A_server_that_cannot_reach_its_database_says_so_in_one_line()
    {
        // A port nobody listens on: the first contact fails at once.
        using var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        // Port 0 lets the system pick a free port. It has to be read before Stop, while the
        // listener is still bound to it.
        var port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        await using var store = new PostgresGameStore($"Host=127.0.0.1;Port={port};Username=u;Password=sekret;Database=b;Timeout=5");
        var e = await Assert.ThrowsAsync<IOException>(() => store.MigrateAsync(CancellationToken.None));
        Assert.Contains($"127.0.0.1:{port}/b", e.Message);
        Assert.DoesNotContain("sekret", e.Message);
    }

    [Theory]
    [InlineData(typeof(SqliteGameStore))]
    [InlineData(typeof(PostgresGameStore))]
    public void Every_store_implements_every_member_itself(Type store)
    {
        // A member the store leaves to the interface's default body would refuse at run time.
        var map = store.GetInterfaceMap(typeof(IGameStore));
        // The map gives the method that really runs for each interface member; one declared by
        // IGameStore itself is a default body.
        var missing = map.TargetMethods.Where(m => m.DeclaringType == typeof(IGameStore)).Select(m => m.Name).ToList();
        Assert.Empty(missing);
    }
}
