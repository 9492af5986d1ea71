namespace Brigade.Server.Accounts;

/// <summary>
/// Lets a bounded number of password hashes run at once. A hash takes a thread for tens of milliseconds;
/// logins beyond the bound wait here without a thread, so other players' requests are not held up. Only a
/// bounded number may wait: beyond it a login is turned away at once, so a flood of logins can neither pile
/// up memory nor keep an honest player waiting for minutes.
/// </summary>
public sealed class HashGate(int concurrent, int queued) : IDisposable
{
    private readonly SemaphoreSlim _slots = new(Math.Max(1, concurrent), Math.Max(1, concurrent));
    private readonly int _room = Math.Max(1, concurrent) + Math.Max(0, queued);
    private int _inside;

    /// <summary>Hashes running or waiting now.</summary>
    public int Inside => Volatile.Read(ref _inside);

    /// <summary>Runs the hash in its turn; <c>Ran</c> is false (and nothing ran) when the queue was full.</summary>
    public async Task<(bool Ran, T Value)> TryRunAsync<T>(Func<T> hash, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(hash);
        if (Interlocked.Increment(ref _inside) > _room)
        {
            Interlocked.Decrement(ref _inside);
            return (false, default!);
        }
        try
        {
            await _slots.WaitAsync(ct).ConfigureAwait(false);
            try
            {
                return (true, hash());
            }
            finally
            {
                _slots.Release();
            }
        }
        finally
        {
            Interlocked.Decrement(ref _inside);
        }
    }

    public void Dispose() => _slots.Dispose();
}
