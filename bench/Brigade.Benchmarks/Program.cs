using BenchmarkDotNet.Running;

namespace Brigade.Benchmarks;

public static class Program
{
    // dotnet run -c Release --project bench/Brigade.Benchmarks -- --filter '*'
    // dotnet run -c Release --project bench/Brigade.Benchmarks -- startup 5   (a measured run of start-up, under a display)
    public static int Main(string[] args)
    {
        if (StartupRun.Handles(args))
            return StartupRun.Run(args);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
