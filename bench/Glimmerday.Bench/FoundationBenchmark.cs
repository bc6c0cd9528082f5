using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Glimmerday.Engine;

namespace Glimmerday.Bench;

/// <summary>
/// Frame cost of the foundation services at rest: the energy clock counting and flushing every frame, the three
/// download queues each waiting on a request that never answers, and the panel canvas with nothing shown.
/// </summary>
public sealed class FoundationBenchmark : IBenchmark
{
    public string Name => "foundation";
    public string Description => "timer flushes, waiting download queues and idle panels per frame (median, p99, bytes)";

    public int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 3_000;
        var dir = Path.Combine(Path.GetTempPath(), "glimmerday-bench-foundation-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var held = new List<TcpClient>();
        var accepting = AcceptForever(silent, held);
        var context = new EngineContext(new EngineOptions
        {
            DataDir = dir,
            AssetsDir = EngineOptions.FindAssetsDir(),
            FixedStep = 1f / 60,
            LogFile = Path.Combine(dir, "log.txt"),
        });
        Log.Current.WriteToConsole = false;
        try
        {
            var canvas = new GameObject("MainCanvas", typeof(RectTransform));
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<CanvasScaler>();
            canvas.AddComponent<UIMgr>();

            var services = new GameObject("DataDownLoader");
            services.AddComponent<AsyncTaskLoader>();
            var downloader = services.AddComponent<DataDownLoader>();
            var timer = new GameObject("TimerSystem").AddComponent<TimerSystem>();
            PlayerPrefs.SetInt(TimerSystem.StrengthKey, 2);
            timer.InitTimer();

            var port = ((IPEndPoint)silent.LocalEndpoint).Port;
            string Url(string name) => $"http://127.0.0.1:{port}/{name}";
            // Requests without a time-out, so every queue stays in its waiting state for the whole run.
            foreach (var queue in new[] { downloader.DownloadTxts, downloader.DownloadTextures, downloader.DownloadAssetBundles })
            {
                var record = downloader.createDownloadObj(Url("held" + queue.GetHashCode()), "", DownloadType.Texture, null);
                record.state = DownloadState.downloading;
                record.webRequest = Glimmerday.Engine.WebRequest.Get(record.downloadUrl);
                record.webRequest.SendWebRequest();
                queue.Enqueue(record);
            }

            // Counting towards the next energy point: the clock writes and flushes its seconds every frame.
            var counting = Measure(context, frames);
            Console.WriteLine($"counting: {counting.Describe()} curTimer={timer.curTimer.ToString("0.00", CultureInfo.InvariantCulture)}s");

            // Idle: energy full, the queues waiting on their requests, no panel shown.
            PlayerPrefs.SetInt(TimerSystem.StrengthKey, TimerSystem.MaxStrength);
            PlayerPrefs.Save();
            var idle = Measure(context, frames);
            bool waiting = downloader.DownloadTxts.Count == 1 && downloader.DownloadTextures.Count == 1 && downloader.DownloadAssetBundles.Count == 1;
            Console.WriteLine($"idle: {idle.Describe()} queuesWaiting={waiting}");

            // The same frame with do-nothing behaviours in the services' places: what the engine itself spends
            // on calling behaviours and laying out the canvas, which the services cannot avoid.
            EngineObject.Destroy(services);
            EngineObject.Destroy(timer.gameObject);
            EngineObject.Destroy(canvas.GetComponent<UIMgr>());
            context.Frame(1f / 60);
            var stand = new GameObject("stand-ins");
            for (int i = 0; i < 4; i++) stand.AddComponent<DoNothing>();
            var baseline = Measure(context, frames);
            Console.WriteLine($"engine baseline (the four service behaviours replaced by ones that do nothing): {baseline.Describe()}");
            Console.WriteLine($"services' own: alloc={Math.Max(0, idle.BytesPerFrame - baseline.BytesPerFrame).ToString("0", CultureInfo.InvariantCulture)}B/frame median={Ms(Math.Max(0, idle.Median - baseline.Median))}");
            Console.WriteLine(BenchStats.Line(Name, ("median", Ms(idle.Median)), ("p99", Ms(idle.P99)),
                ("alloc", Math.Round(idle.BytesPerFrame).ToString(CultureInfo.InvariantCulture) + "B/frame")));
            return 0;
        }
        finally
        {
            context.Dispose();
            silent.Stop();
            foreach (var c in held) c.Dispose();
            _ = accepting;
            Log.Reset();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private sealed class DoNothing : Behaviour
    {
    }

    private readonly record struct Figures(double Median, double P99, double Mean, double Max, double BytesPerFrame)
    {
        public string Describe() => $"median={Ms(Median)} p99={Ms(P99)} mean={Ms(Mean)} max={Ms(Max)} alloc={BytesPerFrame.ToString("0", CultureInfo.InvariantCulture)}B/frame";
    }

    private static Figures Measure(EngineContext context, int frames)
    {
        for (int i = 0; i < 300; i++) context.Frame(1f / 60);
        var samples = new double[frames];
        long allocated = 0;
        for (int i = 0; i < frames; i++)
        {
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            context.Frame(1f / 60);
            long t1 = Stopwatch.GetTimestamp();
            allocated += GC.GetAllocatedBytesForCurrentThread() - bytes0;
            samples[i] = BenchStats.TicksToMicroseconds(t1 - t0) / 1000.0;
        }
        var mean = samples.Average();
        Array.Sort(samples);
        return new Figures(BenchStats.Percentile(samples, 0.5), BenchStats.Percentile(samples, 0.99), mean, samples[^1], allocated / (double)frames);
    }

    private static string Ms(double ms) => ms.ToString("0.000", CultureInfo.InvariantCulture) + "ms";

    private static async Task AcceptForever(TcpListener listener, List<TcpClient> held)
    {
        try
        {
            while (true)
            {
                var client = await listener.AcceptTcpClientAsync();
                lock (held) held.Add(client);
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }
    }
}
