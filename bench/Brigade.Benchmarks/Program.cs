using BenchmarkDotNet.Running;

namespace Brigade.Benchmarks;

public static class Program
{
    // dotnet run -c Release --project bench/Brigade.Benchmarks -- --filter '*'
    // dotnet run -c Release --project bench/Brigade.Benchmarks -- startup 5   (a measured run of start-up, under a display)
    // dotnet run -c Release --project bench/Brigade.Benchmarks -- home-allocations   (bytes a frame over an hour of home)
    // dotnet run -c Release --project bench/Brigade.Benchmarks -- server-goals 5   (the server's goals as one table; with
    //   BRIGADE_TEST_POSTGRES=$(tools/postgres.sh start) for PostgreSQL too; pins the server and the load with taskset)
    public static int Main(string[] args)
    {
        if (HomeAllocationRun.Handles(args))
            return HomeAllocationRun.Run(args);
        if (StartupRun.Handles(args))
            return StartupRun.Run(args);
        if (ServerGoalsRun.Handles(args))
            return ServerGoalsRun.Run(args);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
