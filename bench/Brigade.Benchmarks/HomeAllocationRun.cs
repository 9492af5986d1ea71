using System.Diagnostics.Tracing;
using System.Globalization;

namespace Brigade.Benchmarks;

/// <summary>
/// A measured run, not a BenchmarkDotNet suite: the settled home screen of a new player stepped for a long
/// stretch of game time (300,000 frames are 83 minutes at 60 a second), so that what happens once a second
/// or once a minute (countdowns, polls) shows in the bytes allocated per frame, which a short suite rounds
/// away. Prints the frame thread's bytes per frame and the types the runtime sampled (one sample per ~100 KB).
/// <c>dotnet run -c Release --project bench/Brigade.Benchmarks -- home-allocations [frames]</c>
/// </summary>
public static class HomeAllocationRun
{
    public static bool Handles(string[] args) => args.Length > 0 && args[0] == "home-allocations";

    public static int Run(string[] args)
    {
        int frames = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 300_000;
        using var game = new InProcessGame();
        game.Settle(1200);
        using var samples = new AllocationSamples();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
            game.Step();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"home screen of a new player: {bytes / (double)frames:0.00} B a frame over {frames} frames ({frames / 60.0 / 60:0} minutes of game time)"));
        foreach (var (type, count) in samples.Counts())
            Console.WriteLine($"  {count,4} samples  {type}");
        return 0;
    }

    /// <summary>The runtime's allocation samples by type name, from every thread.</summary>
    sealed class AllocationSamples : EventListener
    {
        const EventKeywords GcKeyword = (EventKeywords)0x1;
        readonly Dictionary<string, int> _types = new(StringComparer.Ordinal);

        public IEnumerable<(string Type, int Count)> Counts()
        {
            lock (_types)
                return _types.OrderByDescending(p => p.Value).Select(p => (p.Key, p.Value)).ToArray();
        }

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, GcKeyword);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null)
                return;
            var type = e.Payload?[e.PayloadNames.IndexOf("TypeName")]?.ToString() ?? "?";
            lock (_types)
                _types[type] = _types.GetValueOrDefault(type) + 1;
        }
    }
}
