using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Glimmerday.Core;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Net;
using Glimmerday.Engine.Storage;
using Glimmerday.UI;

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
        int frames = BenchStats.Count(args, 3_000);
        using var host = new BenchHost(Name);
        var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var held = new List<TcpClient>();
        var accepting = AcceptForever(silent, held);
        try
        {
            var canvas = BenchHost.AddPanelCanvas();
            var (services, downloader) = BenchHost.AddDownloader();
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
                record.webRequest = Glimmerday.Engine.Net.WebRequest.Get(record.downloadUrl);
                record.webRequest.SendWebRequest();
                queue.Enqueue(record);
            }

            // Counting towards the next energy point: the clock writes and flushes its seconds every frame.
            var counting = host.MeasureFrames(frames);
            Console.WriteLine($"counting: {counting.Describe()} curTimer={timer.curTimer.ToString("0.00", CultureInfo.InvariantCulture)}s");

            // Idle: energy full, the queues waiting on their requests, no panel shown.
            PlayerPrefs.SetInt(TimerSystem.StrengthKey, TimerSystem.MaxStrength);
            PlayerPrefs.Save();
            var idle = host.MeasureFrames(frames);
            bool waiting = downloader.DownloadTxts.Count == 1 && downloader.DownloadTextures.Count == 1 && downloader.DownloadAssetBundles.Count == 1;
            Console.WriteLine($"idle: {idle.Describe()} queuesWaiting={waiting}");

            // The same frame with do-nothing behaviours in the services' places: what the engine itself spends
            // on calling behaviours and laying out the canvas, which the services cannot avoid.
            EngineObject.Destroy(services);
            EngineObject.Destroy(timer.gameObject);
            EngineObject.Destroy(canvas.GetComponent<UIMgr>());
            host.Frames(1);
            var stand = new GameObject("stand-ins");
            for (int i = 0; i < 4; i++) stand.AddComponent<DoNothing>();
            var baseline = host.MeasureFrames(frames);
            Console.WriteLine($"engine baseline (the four service behaviours replaced by ones that do nothing): {baseline.Describe()}");
            Console.WriteLine($"services' own: alloc={Math.Max(0, idle.BytesPerFrame - baseline.BytesPerFrame).ToString("0", CultureInfo.InvariantCulture)}B/frame median={BenchStats.Ms(Math.Max(0, idle.Median - baseline.Median))}");
            Console.WriteLine(BenchStats.Line(Name, ("median", BenchStats.Ms(idle.Median)), ("p99", BenchStats.Ms(idle.P99)), ("alloc", idle.Alloc)));
            return 0;
        }
        finally
        {
            // The engine ends before the server drops the held requests, so their late failures go to the run's log, not the console.
            host.Context.Dispose();
            silent.Stop();
            foreach (var c in held) c.Dispose();
            _ = accepting;
        }
    }

    private sealed class DoNothing : Behaviour
    {
    }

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
