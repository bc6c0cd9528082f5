using System.Diagnostics;
using Glimmerday.Core;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Platform;

namespace Glimmerday.Tests.Core;

/// <summary>
/// A headless engine over a fresh data folder and the game's shipped assets, with the log lines captured and
/// the foundation's singletons cleared before and after.
/// </summary>
public sealed class FoundationHost : IDisposable
{
    public EngineContext Context { get; }
    public string DataDir { get; }
    public List<string> Errors { get; } = new();
    /// <summary>
    /// True when the caller passed no folder. Only then does Dispose delete it, so a test can hand
    /// the same folder to a second host and find its files again.
    /// </summary>
    private readonly bool _ownsDataDir;
    private readonly (int width, int height) _screen;
    public List<string> Lines { get; } = new();

    /// <summary>The date the game sees: starts at the system's now and moves 1/60 s a frame; tests set it where it matters.</summary>
    public ManualClock Clock { get; } = new();

    public static string RepoRoot { get; } = FindRepoRoot();
    public static string AssetsDir => Path.Combine(RepoRoot, "assets");

    public FoundationHost(Dictionary<string, string>? settings = null, string? dataDir = null, int width = 1440, int height = 2560, string? assetsDir = null)
    {
        ResetSingletons();
        _ownsDataDir = dataDir == null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "gd-core-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        var values = new Dictionary<string, string>(settings ?? new Dictionary<string, string>());
        Context = new EngineContext(new EngineOptions
        {
            DataDir = DataDir,
            AssetsDir = assetsDir ?? AssetsDir,
            Settings = Settings.FromValues(values),
            FixedStep = 1f / 60,
            Clock = Clock,
            LogFile = Path.Combine(DataDir, "log.txt"),
        });
        _screen = (Screen.width, Screen.height);
        Screen.SetSize(width, height);
        Log.Current.Written += OnLog;
    }

    private void OnLog(LogLevel level, string line)
    {
        // Logged takes the same lock, so a line arriving from another thread cannot change the
        // list while it is being searched.
        lock (Lines)
        {
            Lines.Add(line);
            if (level == LogLevel.Error) Errors.Add(line);
        }
    }

    public bool Logged(string text)
    {
        lock (Lines) return Lines.Any(l => l.Contains(text, StringComparison.Ordinal));
    }

    /// <summary>Steps frames until the condition holds or the real time runs out; web answers need real time.</summary>
    public bool RunUntil(Func<bool> condition, double realSeconds = 5)
    {
        var watch = Stopwatch.StartNew();
        // The condition is tested before the first frame, so one that already holds steps nothing.
        // The time limit is looked at between frames only.
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > realSeconds) return false;
            Step();
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Steps frames for a stretch of real time (to show that something does not happen).</summary>
    public void RunFor(double realSeconds)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < realSeconds)
        {
            Step();
            Thread.Sleep(1);
        }
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Context.Frame(1f / 60);
    }

    public (DataDownLoader downloader, AsyncTaskLoader loader) AddDownloader()
    {
        var go = new GameObject("DataDownLoader");
        var loader = go.AddComponent<AsyncTaskLoader>();
        var downloader = go.AddComponent<DataDownLoader>();
        return (downloader, loader);
    }

    public static void ResetSingletons()
    {
        // These statics outlive a host. A downloader left in its field would make the next host's
        // downloader count as the second one, which destroys itself.
        DataDownLoader.instance = null;
        AsyncTaskLoader.inst = null;
        TimerSystem.Instance = null;
        LanaguageManager.Instance = null;
        GameAssets.assets.Clear();
    }

    public void Dispose()
    {
        Log.Current.Written -= OnLog;
        Context.Dispose();
        Screen.SetSize(_screen.width, _screen.height);
        ResetSingletons();
        if (_ownsDataDir)
        {
            try { Directory.Delete(DataDir, recursive: true); }
            catch (IOException) { }
        }
    }

    private static string FindRepoRoot()
    {
        // Climbs from the folder of the test binaries until one holds the solution file. Running
        // the tests from a copy outside the repository ends in the exception, raised when the
        // class is first used.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Glimmerday.sln"))) return dir.FullName;
        throw new InvalidOperationException("repository root not found");
    }
}
