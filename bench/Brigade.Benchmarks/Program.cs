using BenchmarkDotNet.Running;

namespace Brigade.Benchmarks;

public static class Program
{
    // dotnet run -c Release --project bench/Brigade.Benchmarks -- --filter '*'
    // dotnet run -c Release --project bench/Brigade.Benchmarks -- startup 5   (a measured run of start-up, under a display)
    // dotnet run -c Release --project bench/Brigade.Benchmarks -- home-allocations   (bytes a frame over an hour of home)
    public static int Main(string[] args)
    {
        if (HomeAllocationRun.Handles(args))
            return HomeAllocationRun.Run(args);
        if (StartupRun.Handles(args))
            return StartupRun.Run(args);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
