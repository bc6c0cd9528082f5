/*
 * Times a small change to a preference store that already holds other entries. Run fills and saves
 * the store in a temporary data folder, repeats two writes and a Save under one clock reading,
 * then sorts the samples for the printed figures.
 */
using System.Diagnostics;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.Storage;

namespace Glimmerday.Bench;

/// <summary>The energy clock's per-frame cost: two preference writes and a flush.</summary>
public sealed class PrefsBenchmark : IBenchmark
{
    public string Name => "prefs";
    public string Description => "two preference writes plus a flush (median, p99)";

    public int Run(string[] args)
    {
        int iterations = BenchStats.Count(args, 20_000);
        var dir = BenchHost.NewDataDir(Name);
        var log = Log.Open(Path.Combine(dir, "log.txt"));
        log.WriteToConsole = false;
        try
        {
            using var store = PrefsStore.Open(dir);
            // These 200 entries of 40 characters are saved before timing, so the measured flushes
            // work on a store that is not empty.
            for (int i = 0; i < 200; i++) store.SetString("seed" + i, new string('x', 40));
            store.Save();

            var samples = new double[iterations];
            int warmup = Math.Min(2_000, iterations);
            // Negative turns are the warm-up and leave no sample: 20,000 iterations run from
            // -2,000 to 19,999. Since i differs each turn, both values change before every Save.
            for (int i = -warmup; i < iterations; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                store.SetInt("strength", i);
                store.SetFloat("strengthTimer", i * 0.25f);
                store.Save();
                long t1 = Stopwatch.GetTimestamp();
                if (i >= 0) samples[i] = BenchStats.TicksToMicroseconds(t1 - t0);
            }
            Array.Sort(samples);
            var median = BenchStats.Percentile(samples, 0.5);
            var p99 = BenchStats.Percentile(samples, 0.99);
            Console.WriteLine($"iterations={iterations} mean={BenchStats.Us(samples.Average())} max={BenchStats.Us(samples[^1])}");
            Console.WriteLine(BenchStats.Line(Name, ("median", BenchStats.Us(median)), ("p99", BenchStats.Us(p99))));
            return 0;
        }
        finally
        {
            // The log file lies in dir, so the log is reset before the folder is removed; the
            // store is already disposed by then.
            Log.Reset();
            BenchHost.RemoveDataDir(dir);
        }
    }
}
