/*
 * Runs the inherited contract on PostgresGameStore. A test's first CreateStoreAsync call makes a
 * database and keeps its name in _database; later calls open more stores on it, and
 * RemoveStorageAsync drops it after they are closed.
 */
using Brigade.Server.Storage;

namespace Brigade.Server.Tests.Postgres;

/// <summary>The store contract on PostgreSQL, each test in a database of its own.</summary>
public sealed class PostgresStoreContractTests : StoreContract
{
    private string? _database;

    protected override async Task<IGameStore> CreateStoreAsync()
    {
        _database ??= await PostgresCluster.CreateDatabaseAsync();
        return new PostgresGameStore(_database);
    }

    protected override async Task RemoveStorageAsync()
    {
        if (_database is not null)
            await PostgresCluster.DropDatabaseAsync(_database);
    }

    [Fact]
    public async Task Instances_starting_together_build_the_schema_once()
    {
        // Calling CreateStoreAsync directly leaves all six stores unmigrated, so their migrations
        // can race below, and leaves this test to dispose them.
        var stores = new List<IGameStore>();
        for (var i = 0; i < 6; i++)
            stores.Add(await CreateStoreAsync());
        try
        {
            await Task.WhenAll(stores.Select(s => Task.Run(() => s.MigrateAsync(CancellationToken.None))));
            var id = await stores[0].CreatePlayerAsync(new PlayerRecord { DeviceId = "device-together" }, CancellationToken.None);
            Assert.Equal(id, await stores[5].FindPlayerByDeviceAsync("device-together", CancellationToken.None));
        }
        finally
        {
            foreach (var s in stores)
                await s.DisposeAsync();
        }
    }
}
