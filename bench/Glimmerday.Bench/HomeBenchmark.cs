using System.Diagnostics;
using System.Globalization;

namespace Glimmerday.Bench;

/// <summary>
/// The home scene: a second start from process start to the home panel's first frame (splash included, in real
/// time), a frame at home with the girl animating and every counter shown, the way home from the level scene (all
/// headless), and how soon home takes a click after the splash ends in the window on a played save (HomeAfterSplash).
/// </summary>
public sealed class HomeBenchmark : IBenchmark
{
    public string Name => "home";
    public string Description => "home frame (ms, bytes), entering home from a level (main-thread ms), second start to home (ms), home taking clicks after the splash on a played save (window, ms)";

    public int Run(string[] args)
    {
        int frames = BenchStats.Count(args, 3_000);
        var startClock = Stopwatch.StartNew();
        // A second start: the opening story has been told and the documents are cached from the first.
        using var host = GameRounds.SecondStart(Name, fixedStep: null);
        var context = host.Context;
        var last = Stopwatch.StartNew();
        while (!GameRounds.HomeShown() && startClock.Elapsed.TotalSeconds < 20)
        {
            // Frames paced as the window paces them, so the splash's three seconds are real seconds.
            var elapsed = (float)last.Elapsed.TotalSeconds;
            last.Restart();
            context.Frame(elapsed);
            var spare = 1000.0 / 60 - last.Elapsed.TotalMilliseconds;
            if (spare > 1) Thread.Sleep((int)spare);
        }
        double start = startClock.Elapsed.TotalMilliseconds;
        if (!GameRounds.HomeShown()) { Console.Error.WriteLine("the home scene did not open"); return 1; }

        var frame = host.MeasureFrames(frames);
        Console.WriteLine("home frame (whole engine frame, layout included, no drawing): median=" + BenchStats.Ms(frame.Median) + " p99=" + BenchStats.Ms(frame.P99));

        // Back from a level: the covered change, measured as the main thread's own time in its frames.
        var enters = new double[5];
        for (int k = 0; k < enters.Length; k++)
        {
            if (!GameRounds.ToLevel(host)) { Console.Error.WriteLine("the level did not open"); return 1; }
            if (GameRounds.ToHome(host) is not double busy) { Console.Error.WriteLine("home did not open from the level"); return 1; }
            enters[k] = busy;
        }
        Array.Sort(enters);
        Console.WriteLine("enter home from a level (main-thread time of the frames of the change, cover included): median=" + BenchStats.Ms(BenchStats.Percentile(enters, 0.5)));
        Console.WriteLine("second start to the home panel's first frame (real time, splash included): " + BenchStats.Ms(start));
        // Home after the splash, in the window, on a played data folder (budget 0.4 s).
        var root = BenchPublish.RepoRoot();
        if (root == null || HomeAfterSplash.Measure(root) is not double afterSplash) return 1;
        Console.WriteLine(BenchStats.Line(Name, ("median", BenchStats.Ms(frame.Median)), ("alloc", frame.Alloc),
            ("enter", BenchStats.Ms(BenchStats.Percentile(enters, 0.5))), ("start", BenchStats.Ms(start)),
            ("after_splash", afterSplash.ToString("0", CultureInfo.InvariantCulture) + "ms")));
        return 0;
    }
}
