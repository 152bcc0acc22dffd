using System.Diagnostics;

namespace Shardcup.Bench.Report;

/// <summary>Small, honest measuring helpers: medians of wall time, and managed bytes allocated on this thread.</summary>
public static class Measure
{
    /// <summary>Median wall time of one call, in milliseconds, after a warm-up.</summary>
    public static double MedianMs(Action action, int samples, int warmup = 5)
    {
        for (var i = 0; i < warmup; i++) action();
        var times = new double[samples];
        var watch = new Stopwatch();
        for (var i = 0; i < samples; i++)
        {
            watch.Restart();
            action();
            times[i] = watch.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        return samples % 2 == 1 ? times[samples / 2] : (times[samples / 2 - 1] + times[samples / 2]) / 2;
    }

    /// <summary>Mean nanoseconds of a very short call, timed in batches.</summary>
    public static double MeanNs(Func<int> action, int iterations = 5_000_000)
    {
        var sink = 0;
        for (var i = 0; i < iterations / 10; i++) sink += action();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < iterations; i++) sink += action();
        watch.Stop();
        GC.KeepAlive(sink);
        return watch.Elapsed.TotalMilliseconds * 1e6 / iterations;
    }

    /// <summary>Bytes allocated on this thread by <paramref name="action"/> (run once after a warm-up call).</summary>
    public static long AllocatedBytes(Action action, int warmup = 1)
    {
        for (var i = 0; i < warmup; i++) action();
        var before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
