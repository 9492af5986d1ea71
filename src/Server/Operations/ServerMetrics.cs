using Prometheus;

namespace Brigade.Server.Operations;

/// <summary>
/// The server's metrics in the Prometheus text format. Each server has its own registry, so servers
/// started side by side in one process (the tests do) count apart.
/// </summary>
public sealed class ServerMetrics
{
    /// <summary>Request names outside the known ones are counted under this label, so a stranger cannot grow the series.</summary>
    public const string OtherRequest = "other";

    private readonly Counter _requests;
    private readonly Histogram _latency;
    private readonly Gauge _connections;
    private readonly Counter _refusedConnections;
    private readonly Counter _throttled;
    private readonly Counter _failedLogins;
    private readonly Counter _refusedLogins;
    private readonly Counter _busyHashes;

    public ServerMetrics()
    {
        Registry = Metrics.NewCustomRegistry();
        var factory = Metrics.WithCustomRegistry(Registry);
        _requests = factory.CreateCounter("brigade_requests_total", "Game requests answered, by request name.", "name");
        _latency = factory.CreateHistogram("brigade_request_seconds", "Time from a request's arrival to its reply, by request name.",
            new HistogramConfiguration { LabelNames = ["name"], Buckets = Histogram.ExponentialBuckets(0.0005, 2, 16) });
        _connections = factory.CreateGauge("brigade_connections", "Game connections open now.");
        _refusedConnections = factory.CreateCounter("brigade_connections_refused_total", "Game connections closed at once for a limit, by reason.", "reason");
        _throttled = factory.CreateCounter("brigade_requests_throttled_total", "Requests refused because their connection sent too many.");
        _failedLogins = factory.CreateCounter("brigade_logins_failed_total", "Logins with a wrong address or password.");
        _refusedLogins = factory.CreateCounter("brigade_logins_locked_total", "Logins refused unread during a lock-out.");
        _busyHashes = factory.CreateCounter("brigade_password_checks_busy_total", "Logins and password changes told to try again: too many waited for a hash.");
    }

    public CollectorRegistry Registry { get; }

    // The series of each request name, looked up once: a lookup by label builds its key on every request.
    // The names are the server's own (a stranger's fall under OtherRequest), so the table stays small.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, (Counter.Child Count, Histogram.Child Time)> _requestSeries = new(StringComparer.Ordinal);

    public void Request(string name, TimeSpan took)
    {
        if (!_requestSeries.TryGetValue(name, out var series))
            series = _requestSeries.GetOrAdd(name, n => (_requests.WithLabels(n), _latency.WithLabels(n)));
        series.Count.Inc();
        series.Time.Observe(took.TotalSeconds);
    }

    public void ConnectionOpened() => _connections.Inc();

    public void ConnectionClosed() => _connections.Dec();

    public void ConnectionRefused(string reason) => _refusedConnections.WithLabels(reason).Inc();

    public void Throttled() => _throttled.Inc();

    public void LoginFailed() => _failedLogins.Inc();

    public void LoginRefused() => _refusedLogins.Inc();

    public void HashesBusy() => _busyHashes.Inc();

    /// <summary>The metrics as Prometheus scrapes them.</summary>
    public Task WriteAsync(Stream output, CancellationToken ct) => Registry.CollectAndExportAsTextAsync(output, ct);
}
