using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Glimmerday.Tooling;

namespace Glimmerday.Bench;

/// <summary>
/// The large engine sample in the real window (540 × 960, under Xvfb with the software renderer when there is
/// no display): our CPU time per frame and managed allocation over 600 steady frames, presented frames per
/// second, and cold start to the first presented frame, read from the executable's own log lines.
///
/// The same runs replay engine frames through a bare SpriteBatch (the executable's --raw-twin: same window,
/// textures, glyph caches, sprites and scissors, none of the engine), in blocks taking turns with the engine's
/// so the machine's changing load falls on both; raw_ms is that frame's CPU time and ratio ours over it. Three
/// runs, each measuring both, and the medians of them. After each run the bare baseline (bench/BareSprites, a
/// program with nothing of the game in it) draws the twin's last frame, which the run writes out: bare_ms is its
/// time with the clear (our frame and the twin's include theirs) and raw_bare_x the twin's over it, which shows the
/// twin costs what a SpriteBatch doing only what it must costs.
/// </summary>
public sealed partial class RenderBenchmark : IBenchmark
{
    private const int Frames = 900;      // the window keeps statistics of the last 600
    private const int StartRuns = 3;
    private const int FrameRuns = 3;

    public string Name => "render";
    public string Description => "window: 300 sprites, 40 labels, 2 figures, scrolling list (cpu, alloc, fps, start, raw SpriteBatch twin)";

    public int Run(string[] args)
    {
        var exe = FindExecutable();
        var bareDll = BareBaseline.Find();
        if (exe == null || bareDll == null) return 2;
        using var display = BenchDisplay.Open();
        if (display == null) return 2;

        var work = Path.Combine(Path.GetTempPath(), "glimmerday-bench-render-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        try
        {
            var starts = new List<double>();
            for (int i = 0; i < StartRuns; i++)
            {
                var output = Launch(exe, display.Name, work, $"start{i}", "--frames", "2");
                if (output == null) return 1;
                var m = FirstFrame().Match(output);
                if (!m.Success) { Console.Error.WriteLine("no first-frame line in the log:\n" + output); return 1; }
                starts.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
            }
            starts.Sort();

            var runs = new List<(System.Text.RegularExpressions.Match engine, double raw, double ratio, double bare)>();
            for (int i = 0; i < FrameRuns; i++)
            {
                var frame = Path.Combine(work, $"frames{i}.twin");
                var run = Launch(exe, display.Name, work, $"frames{i}", "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--raw-twin", "--raw-twin-dump", frame);
                if (run == null) return 1;
                var engine = Stats().Match(run);
                var twin = TwinStats().Match(run);
                if (!engine.Success || !twin.Success) { Console.Error.WriteLine("no frame statistics (ours and the raw twin's) in the log:\n" + run); return 1; }
                Console.WriteLine(engine.Value);
                Console.WriteLine(twin.Value);
                double ours = double.Parse(engine.Groups["median"].Value, CultureInfo.InvariantCulture);
                double raw = double.Parse(twin.Groups["median"].Value, CultureInfo.InvariantCulture);
                var bare = BareBaseline.Run(bareDll, display.Name, "frame", frame, Frames.ToString(CultureInfo.InvariantCulture));
                if (bare == null) return 1;
                runs.Add((engine, raw, ours / raw, bare.Value.WithClearMs));
            }
            // The run whose own frame time is the median stands for our side; raw and ratio are medians of their own.
            var stats = runs.OrderBy(r => double.Parse(r.engine.Groups["median"].Value, CultureInfo.InvariantCulture)).ElementAt(FrameRuns / 2).engine;
            double rawMs = runs.Select(r => r.raw).Order().ElementAt(FrameRuns / 2);
            double ratio = runs.Select(r => r.ratio).Order().ElementAt(FrameRuns / 2);
            double bareMs = runs.Select(r => r.bare).Order().ElementAt(FrameRuns / 2);
            double rawBare = runs.Select(r => r.raw / r.bare).Order().ElementAt(FrameRuns / 2);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"cold starts (ms): {string.Join(", ", starts.Select(s => s.ToString("0", CultureInfo.InvariantCulture)))}"));
            Console.WriteLine(BenchStats.Line(Name,
                ("cpu_median", stats.Groups["median"].Value + "ms"),
                ("cpu_p99", stats.Groups["p99"].Value + "ms"),
                ("alloc", stats.Groups["alloc"].Value + "B/frame"),
                ("fps", stats.Groups["fps"].Value),
                ("start", starts[starts.Count / 2].ToString("0", CultureInfo.InvariantCulture) + "ms"),
                ("raw_ms", rawMs.ToString("0.000", CultureInfo.InvariantCulture)),
                ("ratio", ratio.ToString("0.00", CultureInfo.InvariantCulture)),
                ("bare_ms", bareMs.ToString("0.000", CultureInfo.InvariantCulture)),
                ("raw_bare_x", rawBare.ToString("0.00", CultureInfo.InvariantCulture))));
            return 0;
        }
        finally
        {
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    [GeneratedRegex(@"first frame presented (\d+) ms after process start")]
    private static partial Regex FirstFrame();

    [GeneratedRegex(@"(?<!raw twin )frame stats over \d+ frames: cpu_median=(?<median>[\d.]+)ms cpu_p99=(?<p99>[\d.]+)ms .*?alloc=(?<alloc>\d+)B/frame.*?fps=(?<fps>[\d.]+)")]
    private static partial Regex Stats();

    [GeneratedRegex(@"raw twin frame stats over \d+ frames: cpu_median=(?<median>[\d.]+)ms cpu_p99=(?<p99>[\d.]+)ms .*?draw_calls=(?<calls>[\d.]+)")]
    private static partial Regex TwinStats();

    private static string? Launch(string exe, string display, string work, string name, params string[] extra) =>
        LaunchWindow(exe, display, work, name, new[] { "--sample", "engine-large", "--fast" }.Concat(extra).ToArray());

    /// <summary>One run of the executable in a 540 × 960 window with its own data folder; its output, or null when it failed.</summary>
    internal static string? LaunchWindow(string exe, string display, string work, string name, string[] args) =>
        LaunchWindow(exe, display, work, name, args, TimeSpan.FromSeconds(120));

    internal static string? LaunchWindow(string exe, string display, string work, string name, string[] args, TimeSpan timeout)
    {
        var psi = new ProcessStartInfo("dotnet");
        psi.ArgumentList.Add(exe);
        foreach (var a in new[] { "--window", "540x960", "--data-dir", Path.Combine(work, name) }) psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        // No speaker is needed to measure drawing.
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        var run = ChildProcess.Run(psi, timeout);
        if (run.TimedOut) { Console.Error.WriteLine($"the window run did not finish in {timeout.TotalSeconds:0} s"); return null; }
        if (run.ExitCode != 0) { Console.Error.WriteLine($"the window run exited with {run.ExitCode}:\n{run.Output}"); return null; }
        return run.Output;
    }

    internal static string? FindExecutable()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Glimmerday.sln"))) dir = dir.Parent;
        if (dir == null) { Console.Error.WriteLine("cannot find the repository"); return null; }
        var exe = Path.Combine(dir.FullName, "src", "Glimmerday.Desktop", "bin", "Release", "net10.0", "Glimmerday.Desktop.dll");
        if (File.Exists(exe)) return exe;
        Console.Error.WriteLine($"build the executable first: dotnet build src/Glimmerday.Desktop -c Release ({exe} is missing)");
        return null;
    }
}
