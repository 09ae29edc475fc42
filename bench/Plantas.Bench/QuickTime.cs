using System.Diagnostics;

namespace Plantas.Bench;

/// <summary>Times for the quick reports that run without BenchmarkDotNet.</summary>
internal static class QuickTime
{
    /// <summary>The fastest of <paramref name="_Rounds"/> runs, in milliseconds per operation, and what the last run allocated.</summary>
    public static (double Ms, long Bytes) Best(int _Rounds, int _Operations, Action _Run)
    {
        double best = double.MaxValue;
        long bytes = 0;
        for (int i = 0; i < _Rounds; i++)
        {
            long gc = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            _Run();
            best = Math.Min(best, Stopwatch.GetElapsedTime(start).TotalMilliseconds / _Operations);
            bytes = GC.GetAllocatedBytesForCurrentThread() - gc;
        }
        return (best, bytes);
    }
}
