using System.Diagnostics;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.Storage;
using Glimmerday.Game;
using Glimmerday.Scenes;
using Glimmerday.UI;

namespace Glimmerday.Bench;

/// <summary>
/// The home scene: a second start from process start to the home panel's first frame (splash included, in real
/// time), a frame at home with the girl animating and every counter shown, and the way home from the level scene.
/// </summary>
public sealed class HomeBenchmark : IBenchmark
{
    public string Name => "home";
    public string Description => "home frame (ms, bytes), entering home from a level (main-thread ms), second start to home (ms)";

    public int Run(string[] args)
    {
        int frames = BenchStats.Count(args, 3_000);
        var startClock = Stopwatch.StartNew();
        var settings = new Dictionary<string, string>();
        foreach (var name in new[] { "ContentServerUrl", "KeyEventUrl", "ADConfUrl", "LevelMaxUrl", "FCMUrl", "LanguageUrl", "AssetBundleUrl", "MonetaryUrl", "BGTextureUrl" })
            settings[name] = "http://127.0.0.1:9/";
        // A second start: the opening story has been told and the documents are cached from the first.
        using var host = new BenchHost(Name, Settings.FromValues(settings), fixedStep: null, seed: dir =>
        {
            using var prefs = PrefsStore.Open(dir);
            prefs.SetInt("StoryShowIndex", 2);
            prefs.Save();
        });
        var context = host.Context;
        GameEntry.Register();
        SceneManager.LoadSceneAsync(GameEntry.FirstScene);
        var last = Stopwatch.StartNew();
        while (!HomeShown() && startClock.Elapsed.TotalSeconds < 20)
        {
            // Frames paced as the window paces them, so the splash's three seconds are real seconds.
            var elapsed = (float)last.Elapsed.TotalSeconds;
            last.Restart();
            context.Frame(elapsed);
            var spare = 1000.0 / 60 - last.Elapsed.TotalMilliseconds;
            if (spare > 1) Thread.Sleep((int)spare);
        }
        double start = startClock.Elapsed.TotalMilliseconds;
        if (!HomeShown()) { Console.Error.WriteLine("the home scene did not open"); return 1; }

        var frame = host.MeasureFrames(frames);
        Console.WriteLine("home frame (whole engine frame, layout included, no drawing): median=" + BenchStats.Ms(frame.Median) + " p99=" + BenchStats.Ms(frame.P99));

        // Back from a level: the covered change, measured as the main thread's own time in its frames.
        var enters = new double[5];
        for (int k = 0; k < enters.Length; k++)
        {
            var controller = MainGameLogic.instance!.StateController!;
            controller.setState(new ZenMatchGameState(controller), "ZenMatch", true);
            int guard = 0;
            while ((!controller.HasBegun || UIPanelMgr.Instance.HasPanel("LoadingPanel")) && guard++ < 2000) context.Frame(1f / 60);
            for (int i = 0; i < 60; i++) context.Frame(1f / 60);
            double busy = 0;
            long c0 = Stopwatch.GetTimestamp();
            controller.setState(new MainSceneState(controller), "MainScene", true);
            busy += BenchStats.TicksToMicroseconds(Stopwatch.GetTimestamp() - c0) / 1000.0;
            guard = 0;
            while ((!HomeShown() || UIPanelMgr.Instance.HasPanel("LoadingPanel")) && guard++ < 2000)
            {
                long f0 = Stopwatch.GetTimestamp();
                context.Frame(1f / 60);
                busy += BenchStats.TicksToMicroseconds(Stopwatch.GetTimestamp() - f0) / 1000.0;
            }
            enters[k] = busy;
        }
        Array.Sort(enters);
        Console.WriteLine("enter home from a level (main-thread time of the frames of the change, cover included): median=" + BenchStats.Ms(BenchStats.Percentile(enters, 0.5)));
        Console.WriteLine("second start to the home panel's first frame (real time, splash included): " + BenchStats.Ms(start));
        Console.WriteLine(BenchStats.Line(Name, ("median", BenchStats.Ms(frame.Median)), ("alloc", frame.Alloc),
            ("enter", BenchStats.Ms(BenchStats.Percentile(enters, 0.5))), ("start", BenchStats.Ms(start))));
        return 0;
    }

    private static bool HomeShown() =>
        MainGameLogic.instance?.StateController?.CurrentState is MainSceneState { PanelsBuilt: true } &&
        UIPanelMgr.Instance.getPanel("MainScenePanel") is { } p && p.gameObject.activeInHierarchy &&
        !UIPanelMgr.Instance.HasPanel("SplashPanel");
}
