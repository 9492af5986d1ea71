using System.Diagnostics;

namespace Brigade.Client.Tests.Net;

static class Pump
{
    static readonly TimeSpan SafetyNet = TimeSpan.FromSeconds(10);

    /// <summary>Polls the packet client until <paramref name="done"/> holds; the time limit only guards against a hang.</summary>
    public static void Until(Func<bool> done, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > SafetyNet)
                Assert.Fail("gave up waiting: " + what);
            TCPPktClient.Poll();
            if (!done())
                Thread.Sleep(1);
        }
    }
}
