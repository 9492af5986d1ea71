namespace Brigade.Server.Protocol;

/// <summary>
/// Counts open game connections in total and per address, and admits a new one only below both caps,
/// so that one client holding many connections cannot use up the process's descriptors.
/// </summary>
public sealed class ConnectionGate(int maxTotal, int maxPerAddress)
{
    private readonly Dictionary<string, int> _perAddress = new(StringComparer.Ordinal);
    private readonly Lock _lock = new();
    private int _total;

    /// <summary>Why a connection was not admitted, or null when it was (and must be let go with <see cref="Leave"/>).</summary>
    public string? TryEnter(string address)
    {
        lock (_lock)
        {
            if (_total >= maxTotal)
                return "total";
            var mine = _perAddress.GetValueOrDefault(address);
            if (mine >= maxPerAddress)
                return "address";
            _perAddress[address] = mine + 1;
            _total++;
            return null;
        }
    }

    public void Leave(string address)
    {
        lock (_lock)
        {
            _total--;
            if (_perAddress.TryGetValue(address, out var mine))
            {
                if (mine <= 1)
                    _perAddress.Remove(address);
                else
                    _perAddress[address] = mine - 1;
            }
        }
    }

    public int Open
    {
        get
        {
            lock (_lock)
                return _total;
        }
    }
}
