/*
 * Runs the inherited contract on SqliteGameStore. One test's stores share a game.db file in a
 * directory with a fresh GUID name, which is deleted with its contents at the end.
 */
using Brigade.Server.Storage;

namespace Brigade.Server.Tests.Postgres;

/// <summary>The store contract on the embedded SQLite file.</summary>
public sealed class SqliteStoreContractTests : StoreContract
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brigade-store-contract", Guid.NewGuid().ToString("N"));

    protected override Task<IGameStore> CreateStoreAsync() =>
        Task.FromResult<IGameStore>(new SqliteGameStore(Path.Combine(_dir, "game.db")));

    protected override Task RemoveStorageAsync()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
        return Task.CompletedTask;
    }
}
