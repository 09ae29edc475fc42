using BenchmarkDotNet.Running;

namespace Plantas.Bench;

public static class Program
{
    /// <summary>Run with: dotnet run -c Release --project bench/Plantas.Bench -- --filter '*'</summary>
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
