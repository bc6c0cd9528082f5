using System.Diagnostics;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Platform;

namespace Glimmerday.Engine.Tests.Services;

/// <summary>A running engine on a fresh data folder with a fixed step, a quiet captured log and a pump for real-time waits.</summary>
public sealed class EngineScope : IDisposable
{
    public TempDir Dir { get; } = new();
    public string DataDir { get; }
    public string AssetsDir { get; }
    public EngineContext Context { get; }
    public LogCapture Log { get; }

    public EngineScope(Action<string>? prepareAssets = null)
    {
        DataDir = Dir.File("data");
        AssetsDir = Dir.File("assets");
        Directory.CreateDirectory(DataDir);
        Directory.CreateDirectory(Path.Combine(AssetsDir, "Resources"));
        prepareAssets?.Invoke(AssetsDir);
        Context = new EngineContext(new EngineOptions { DataDir = DataDir, AssetsDir = AssetsDir, FixedStep = 1f / 60 });
        Log = new LogCapture(DataDir);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Context.Frame(1f / 60);
    }

    /// <summary>Steps frames until the condition holds, for work that runs on real threads (network, files).</summary>
    public bool PumpUntil(Func<bool> condition, double maxSeconds = 10)
    {
        var sw = Stopwatch.StartNew();
        while (!condition())
        {
            if (sw.Elapsed.TotalSeconds > maxSeconds) return false;
            Context.Frame(1f / 60);
            Thread.Sleep(1);
        }
        return true;
    }

    public void Dispose()
    {
        Log.Dispose();
        Context.Dispose();
        Dir.Dispose();
    }
}
