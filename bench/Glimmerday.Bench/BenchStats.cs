using System.Diagnostics;
using System.Globalization;
using Glimmerday.Engine.Hosting;

namespace Glimmerday.Bench;

/// <summary>Percentiles over timestamps, and the "BENCH" line every benchmark ends with.</summary>
public static class BenchStats
{
    public static double TicksToMicroseconds(long ticks) => ticks * 1_000_000.0 / Stopwatch.Frequency;

    /// <summary>The value at fraction <paramref name="p"/> (0..1) of the sorted samples, nearest rank.</summary>
    public static double Percentile(double[] sorted, double p)
    {
        if (sorted.Length == 0) return double.NaN;
        var rank = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    public static string Line(string name, params (string Key, string Value)[] figures)
        => "BENCH " + name + string.Concat(figures.Select(f => " " + f.Key + "=" + f.Value));

    public static string Us(double microseconds) => microseconds.ToString("0.0", CultureInfo.InvariantCulture) + "us";

    public static string Ms(double milliseconds) => milliseconds.ToString("0.000", CultureInfo.InvariantCulture) + "ms";

    /// <summary>The run's size from its first argument when that is a positive whole number, else <paramref name="fallback"/>.</summary>
    public static int Count(string[] args, int fallback)
        => args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : fallback;
}
