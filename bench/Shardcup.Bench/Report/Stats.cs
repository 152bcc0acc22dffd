/*
 * Reduces measurements to single values by the nearest-rank rule, so a median or percentile is
 * always one of the measured values, and formats them without regard to the machine's culture.
 */
using System.Globalization;

namespace Shardcup.Bench.Report;

/// <summary>Medians, percentiles and ranges of a handful of measurements.</summary>
public static class Stats
{
    public static double Median(IEnumerable<double> values) => Percentile(values.Order().ToList(), 0.5);

    /// <summary>
    /// The list must be ascending and not empty; an empty one makes Clamp throw. For four values, p
    /// = 0.5 gives index 1, the lower middle one; for 100 values, p = 0.99 gives index 98.
    /// </summary>
    public static double Percentile(List<double> sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Count) - 1, 0, sorted.Count - 1)];

    public static string Range(IEnumerable<double> values, string format)
    {
        // Copied once so that a lazy query is not run again for the second pass.
        var list = values.ToList();
        return $"{list.Min().ToString(format, CultureInfo.InvariantCulture)}–{list.Max().ToString(format, CultureInfo.InvariantCulture)}";
    }

    /// <summary>"median (least–most)".</summary>
    public static string MedianAndRange(IEnumerable<double> values, string format)
    {
        var list = values.ToList();
        return $"{Median(list).ToString(format, CultureInfo.InvariantCulture)} ({Range(list, format)})";
    }
}
