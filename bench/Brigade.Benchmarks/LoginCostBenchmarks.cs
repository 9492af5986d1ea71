using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Brigade.Server;

namespace Brigade.Benchmarks;

/// <summary>
/// The time of one "login" with the stored passwords' real cost (600,000 PBKDF2 iterations): for an address
/// no account has, for a known address with a wrong password, and for the right password. The first two
/// must cost the same, so the time does not tell a stranger which addresses are accounts.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 15, invocationCount: 8)]
public class LoginCostBenchmarks
{
    private const string Known = "known@example.org";

    private static readonly byte[] UnknownLogin = Login("nobody@example.org", "secret-1");
    private static readonly byte[] WrongPassword = Login(Known, "secret-2");
    private static readonly byte[] RightPassword = Login(Known, "secret-1");

    private RunningServer _server = null!;
    private TcpClient _tcp = null!;
    private GameLink _link = null!;
    private string _dataDir = "";

    private static byte[] Login(string email, string password) => GameLink.Packet("login", $"{{\"name\":\"{email}\",\"pass\":\"{password}\"}}");

    [GlobalSetup]
    public void Setup()
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "brigade-bench-" + Guid.NewGuid().ToString("N"));
        var options = ServerOptions.Embedded(_dataDir);
        // Every guess of the benchmark is a failure from one address: the lock-outs are for strangers.
        options.LoginFailuresPerAccount = int.MaxValue;
        options.LoginFailuresPerAddress = int.MaxValue;
        _server = ServerHost.StartAsync(options).GetAwaiter().GetResult();
        _tcp = new TcpClient { NoDelay = true };
        _tcp.Connect("127.0.0.1", _server.GamePort);
        _link = new GameLink(_tcp);
        _link.Stream.Write(GameLink.Packet("connect", "login-bench-device"));
        _link.AskAsync(GameLink.Packet("singup", $"{{\"name\":\"{Known}\",\"pass\":\"secret-1\"}}")).GetAwaiter().GetResult();
        // The three cases are what they say: two refusals of one text, and a player's record.
        var (unknown, wrong, right) = (UnknownAddress(), KnownAddressWrongPassword(), KnownAddressRightPassword());
        if (unknown != wrong || right <= wrong)
            throw new InvalidOperationException($"replies of {unknown}, {wrong} and {right} characters: the logins are not the cases measured");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _tcp.Dispose();
        _server.StopAsync().GetAwaiter().GetResult();
        try
        {
            Directory.Delete(_dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Benchmark(Baseline = true)]
    public int UnknownAddress() => _link.AskAsync(UnknownLogin).GetAwaiter().GetResult();

    [Benchmark]
    public int KnownAddressWrongPassword() => _link.AskAsync(WrongPassword).GetAwaiter().GetResult();

    [Benchmark]
    public int KnownAddressRightPassword() => _link.AskAsync(RightPassword).GetAwaiter().GetResult();
}
