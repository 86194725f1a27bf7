using System.Diagnostics;
using Engine.Runtime;

namespace EngineBench;

/// <summary>Times scene loads from file: a fresh runtime each time (not timed), then its start, which reads, checks and builds the scene.</summary>
public static class LoadTimes
{
    /// <summary>Warm-up lasts at least this long, so the tiered JIT has compiled the load path fully.</summary>
    private static readonly TimeSpan MinWarmup = TimeSpan.FromSeconds(1.5);

    /// <returns>The load times in ms, in the order they were taken.</returns>
    public static double[] Measure(Func<EngineRuntime> newRuntime, int warmups, int samples)
    {
        var warm = Stopwatch.StartNew();
        for (var i = 0; i < warmups || warm.Elapsed < MinWarmup; i++)
        {
            newRuntime().Start();
        }
        // Hot methods are recompiled on a background thread; let it finish before timing.
        Thread.Sleep(250);
        var times = new double[samples];
        for (var i = 0; i < samples; i++)
        {
            var runtime = newRuntime();
            var start = Stopwatch.GetTimestamp();
            runtime.Start();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        return times;
    }

    /// <summary>The value below which the given share of the sorted samples lie (nearest rank).</summary>
    public static double Percentile(double[] sorted, double share)
    {
        var rank = (int)Math.Ceiling(share * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}
