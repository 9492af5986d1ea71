namespace Brigade.Server.Accounts;

/// <summary>
/// Lets a bounded number of password hashes run at once. A hash takes a thread for tens of milliseconds;
/// logins beyond the bound wait here without a thread, so other players' requests are not held up.
/// </summary>
public sealed class HashGate(int concurrent) : IDisposable
{
    private readonly SemaphoreSlim _slots = new(Math.Max(1, concurrent), Math.Max(1, concurrent));

    public async Task<T> RunAsync<T>(Func<T> hash, CancellationToken ct)
    {
        await _slots.WaitAsync(ct).ConfigureAwait(false);
        try
        {
            return hash();
        }
        finally
        {
            _slots.Release();
        }
    }

    public void Dispose() => _slots.Dispose();
}
