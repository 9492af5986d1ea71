using BenchmarkDotNet.Running;

namespace Brigade.Benchmarks;

public static class Program
{
    // dotnet run -c Release --project bench/Brigade.Benchmarks -- --filter '*'
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
