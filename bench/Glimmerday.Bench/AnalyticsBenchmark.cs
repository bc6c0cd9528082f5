using System.Diagnostics;
using Glimmerday.NativeSdk.Desktop;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Platform;
using Glimmerday.Sdk;
using OrbitKit;

namespace Glimmerday.Bench;

/// <summary>
/// What an analytics event costs the game's thread: the event object, its JSON, the native call and the
/// recorder's queue (the file write happens on the recorder's own thread), and what an idle frame costs.
/// </summary>
public sealed class AnalyticsBenchmark : IBenchmark
{
    public string Name => "analytics";
    public string Description => "one analytics event on the main thread (median, p99) and an idle frame's allocations";

    public int Run(string[] args)
    {
        int iterations = BenchStats.Count(args, 50_000);
        var dir = BenchHost.NewDataDir(Name);
        try
        {
            using var host = new HeadlessHost(dir, Settings.Empty);
            Log.Current.WriteToConsole = false;
            DesktopPlatformSdk.Register();
            OrbitKit.Analytics.InitShuShuSDK("0123456789abcdef0123456789abcdef");
            host.Step(2);

            var samples = new double[iterations];
            int warmup = Math.Min(5_000, iterations);
            for (int i = -warmup; i < iterations; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                new TGAEventObject("level_start").addInt("sequence", i & 63).addString("position", "main").SentEvent();
                long t1 = Stopwatch.GetTimestamp();
                if (i >= 0) samples[i] = BenchStats.TicksToMicroseconds(t1 - t0);
                // Frames go on between events, as in a game, so the recorder's queue is drained as it would be.
                if ((i & 255) == 0) host.Step();
            }
            var recorder = DesktopSdkRuntime.Recorder!;
            recorder.Flush(TimeSpan.FromSeconds(30));
            long lines = recorder.WrittenLines;

            // Idle: no event, frames only.
            host.Step(60);
            long before = GC.GetAllocatedBytesForCurrentThread();
            const int idleFrames = 600;
            host.Step(idleFrames);
            long idleBytes = (GC.GetAllocatedBytesForCurrentThread() - before) / idleFrames;

            Array.Sort(samples);
            Console.WriteLine($"events={iterations} written={lines} mean={BenchStats.Us(samples.Average())} p99={BenchStats.Us(BenchStats.Percentile(samples, 0.99))} max={BenchStats.Us(samples[^1])} idle_frame_bytes={idleBytes}");
            Console.WriteLine(BenchStats.Line(Name, ("record_median", BenchStats.Us(BenchStats.Percentile(samples, 0.5)))));
            return 0;
        }
        finally
        {
            BenchHost.RemoveDataDir(dir);
        }
    }
}
