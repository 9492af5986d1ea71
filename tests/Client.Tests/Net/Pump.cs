using Brigade.Client.Tests.Harness;

namespace Brigade.Client.Tests.Net;

static class Pump
{
    /// <summary>Polls the packet client until <paramref name="done"/> holds.</summary>
    public static void Until(Func<bool> done, string what) => Waiting.Until(done, what, TCPPktClient.Poll);
}
