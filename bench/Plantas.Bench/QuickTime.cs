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

    /// <summary>
    /// Both runs taken in turn, <paramref name="_Rounds"/> times, the fastest of each: on a shared
    /// machine whose load comes and goes, a ratio of rounds taken side by side is the fair one.
    /// </summary>
    public static (double A, double B, long BytesA) BestInTurn(int _Rounds, int _Operations, Action _A, Action _B)
    {
        double a = double.MaxValue, b = double.MaxValue;
        long bytes = 0;
        for (int i = 0; i < _Rounds; i++)
        {
            var (ms, allocated) = Best(1, _Operations, _A);
            a = Math.Min(a, ms);
            bytes = allocated;
            b = Math.Min(b, Best(1, _Operations, _B).Ms);
        }
        return (a, b, bytes);
    }
}
