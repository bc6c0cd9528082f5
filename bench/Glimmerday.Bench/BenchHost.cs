using System.Diagnostics;
using System.Globalization;
using Glimmerday.Core;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.UI;
using Glimmerday.UI;

namespace Glimmerday.Bench;

/// <summary>
/// A headless engine for one benchmark: a fresh data folder of its own, the engine over it logging to the folder and
/// not to the console, and on dispose the engine closed, the log put back and the folder removed.
/// </summary>
public sealed class BenchHost : IDisposable
{
    public const float Step = 1f / 60;

    /// <param name="benchmark">Names the data folder, so a folder left by a killed run says whose it is.</param>
    /// <param name="fixedStep">Seconds per frame; null runs the clock on the time each frame is given (real time).</param>
    /// <param name="seed">Fills the data folder before the engine opens it (a save from an earlier run).</param>
    public BenchHost(string benchmark, Settings? settings = null, float? fixedStep = Step, Action<string>? seed = null)
    {
        DataDir = NewDataDir(benchmark);
        try
        {
            seed?.Invoke(DataDir);
            Context = new EngineContext(new EngineOptions
            {
                DataDir = DataDir,
                AssetsDir = EngineOptions.FindAssetsDir(),
                Settings = settings ?? Settings.Empty,
                FixedStep = fixedStep,
                LogFile = Path.Combine(DataDir, "log.txt"),
            });
        }
        catch
        {
            RemoveDataDir(DataDir);
            throw;
        }
        Log.Current.WriteToConsole = false;
    }

    public string DataDir { get; }

    public EngineContext Context { get; }

    /// <summary>Runs that many frames of one fixed step each.</summary>
    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Context.Frame(Step);
    }

    /// <summary>
    /// Times whole engine frames after <paramref name="warmup"/> unmeasured ones (caches filled, code compiled), and
    /// counts what the main thread allocates in them.
    /// </summary>
    public FrameFigures MeasureFrames(int frames, int warmup = 300)
    {
        Frames(warmup);
        var samples = new double[frames];
        long allocated = 0;
        for (int i = 0; i < frames; i++)
        {
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            Context.Frame(Step);
            long t1 = Stopwatch.GetTimestamp();
            allocated += GC.GetAllocatedBytesForCurrentThread() - bytes0;
            samples[i] = BenchStats.TicksToMicroseconds(t1 - t0) / 1000.0;
        }
        var mean = samples.Average();
        Array.Sort(samples);
        return new FrameFigures(BenchStats.Percentile(samples, 0.5), BenchStats.Percentile(samples, 0.99), mean, samples[^1], allocated / (double)frames);
    }

    /// <summary>The canvas panels open on, as the first scene makes it: "MainCanvas" with the panel manager.</summary>
    public static GameObject AddPanelCanvas()
    {
        var canvas = UINode.RootCanvas("MainCanvas");
        canvas.AddComponent<UIMgr>();
        return canvas;
    }

    /// <summary>The download services' object ("DataDownLoader" with its file loader) and its downloader.</summary>
    public static (GameObject services, DataDownLoader downloader) AddDownloader()
    {
        var services = new GameObject("DataDownLoader");
        services.AddComponent<AsyncTaskLoader>();
        return (services, services.AddComponent<DataDownLoader>());
    }

    /// <summary>A fresh, empty folder under the temporary folder for one run of <paramref name="benchmark"/>.</summary>
    public static string NewDataDir(string benchmark)
    {
        var dir = Path.Combine(Path.GetTempPath(), "glimmerday-bench-" + benchmark + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>Removes a run's folder; one still held open (a file the engine has not let go) is left behind.</summary>
    public static void RemoveDataDir(string dir)
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    public void Dispose()
    {
        Context.Dispose();
        Log.Reset();
        RemoveDataDir(DataDir);
    }
}

/// <summary>Frame times in milliseconds (median, 99th percentile, mean, slowest) and bytes allocated per frame.</summary>
public readonly record struct FrameFigures(double Median, double P99, double Mean, double Max, double BytesPerFrame)
{
    /// <summary>Bytes per frame, rounded, as the "BENCH" lines give them.</summary>
    public string Alloc => Math.Round(BytesPerFrame).ToString(CultureInfo.InvariantCulture) + "B/frame";

    public string Describe() =>
        $"median={BenchStats.Ms(Median)} p99={BenchStats.Ms(P99)} mean={BenchStats.Ms(Mean)} max={BenchStats.Ms(Max)} alloc={BytesPerFrame.ToString("0", CultureInfo.InvariantCulture)}B/frame";
}
