using System.Diagnostics;

namespace Brigade.Client.Tests.Harness;

/// <summary>
/// The one way client tests wait for something: step (a frame, a socket poll) until a condition holds,
/// sleeping a moment between steps so replies from real sockets can arrive. The one time limit only stops
/// a hang; a test never relies on it for timing.
/// </summary>
static class Waiting
{
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    public static void Until(Func<bool> done, string what, Action step)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > Limit)
                Assert.Fail($"gave up after {Limit.TotalSeconds:0} s waiting for {what}");
            step();
            if (!done())
                Thread.Sleep(1);
        }
    }

    /// <summary>Fails the test once the watch has run past the limit; for loops that step in their own way.</summary>
    public static void Check(Stopwatch watch, string what)
    {
        if (watch.Elapsed > Limit)
            Assert.Fail($"gave up after {Limit.TotalSeconds:0} s waiting for {what}");
    }
}
