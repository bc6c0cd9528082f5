using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Glimmerday.Tooling;

namespace Glimmerday.Bench;

/// <summary>
/// Cold start as a player gets it: the game published as it ships (self-contained, ReadyToRun, a player's build)
/// against a bare MonoGame window published the same way (bench/BareWindow: one picture drawn with a SpriteBatch,
/// nothing else), in a real 540 × 960 window (a private Xvfb when there is no display). Five starts of each, taking
/// turns so the machine's changing load falls on both; each from a fresh data folder. start_visible is the game's
/// first picture (the splash), bare_visible the bare window's; rss is each one's resident memory at that moment.
/// Medians. Add --source to measure the build from source (dotnet Glimmerday.Desktop.dll) instead.
/// </summary>
public sealed partial class StartBenchmark : IBenchmark
{
    private const int Runs = 5;

    public string Name => "start";
    public string Description => "window: cold start to the first picture, the shipped build against a bare MonoGame window (5 interleaved)";

    public int Run(string[] args)
    {
        var root = BenchPublish.RepoRoot();
        if (root == null) return 2;
        bool source = args.Contains("--source");
        string[]? game = source
            ? RenderBenchmark.FindExecutable() is { } dll ? ["dotnet", dll] : null
            : BenchPublish.Player(root) is { } exe ? [exe] : null;
        var bare = BenchPublish.Project(root, "bench/BareWindow/BareWindow.csproj", "BareWindow");
        if (game == null || bare == null) return 2;
        using var display = BenchDisplay.Open();
        if (display == null) return 2;
        var work = Path.Combine(Path.GetTempPath(), "glimmerday-bench-start-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        try
        {
            var visible = new List<double>();
            var rss = new List<double>();
            var bareVisible = new List<double>();
            var bareRss = new List<double>();
            // One unmeasured start of each first, so neither pays for the files' first read from disk.
            if (Launch(game, display.Name, work, "warm", ["--fast", "--frames", "2"]) == null) return 1;
            if (Launch([bare], display.Name, work, "bare-warm", ["2"]) == null) return 1;
            for (int i = 0; i < Runs; i++)
            {
                // 90 steps stay inside the splash, which shows for three seconds of game time.
                var runs = new[]
                {
                    (bare: false, args: new[] { "--fast", "--frames", "90", "--data-dir", Path.Combine(work, $"data{i}") }),
                    (bare: true, args: new[] { "10" }),
                };
                if (i % 2 == 1) Array.Reverse(runs);
                foreach (var (isBare, runArgs) in runs)
                {
                    var output = Launch(isBare ? [bare] : game, display.Name, work, $"run{i}", runArgs);
                    if (output == null) return 1;
                    var m = FirstPicture().Match(output);
                    if (!m.Success) { Console.Error.WriteLine("no first-picture line in the output:\n" + output); return 1; }
                    (isBare ? bareVisible : visible).Add(Number(m.Groups["ms"].Value));
                    (isBare ? bareRss : rss).Add(Number(m.Groups["rss"].Value));
                }
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"run {i}: game first picture {visible[^1]:0} ms, rss {rss[^1]:0} MB; bare window {bareVisible[^1]:0} ms, rss {bareRss[^1]:0} MB"));
            }
            static double Median(List<double> xs) { xs.Sort(); return xs[xs.Count / 2]; }
            double v = Median(visible), bv = Median(bareVisible), r = Median(rss), br = Median(bareRss);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"rss over the bare window's: {r / br:0.00}"));
            Console.WriteLine(BenchStats.Line(Name,
                ("start_visible", v.ToString("0", CultureInfo.InvariantCulture) + "ms"),
                ("bare_visible", bv.ToString("0", CultureInfo.InvariantCulture) + "ms"),
                ("ratio", (v / bv).ToString("0.00", CultureInfo.InvariantCulture)),
                ("rss", r.ToString("0", CultureInfo.InvariantCulture) + "MB"),
                ("bare_rss", br.ToString("0", CultureInfo.InvariantCulture) + "MB")));
            return 0;
        }
        finally
        {
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    private static string? Launch(string[] command, string display, string work, string name, string[] args)
    {
        var psi = new ProcessStartInfo(command[0]) { WorkingDirectory = work };
        foreach (var a in command.Skip(1).Concat(args)) psi.ArgumentList.Add(a);
        // Every game run gets a data folder of its own.
        if (args.Contains("--fast") && !args.Contains("--data-dir"))
        {
            psi.ArgumentList.Add("--data-dir");
            psi.ArgumentList.Add(Path.Combine(work, name));
        }
        psi.Environment["DISPLAY"] = display;
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        psi.Environment.Remove("DOTNET_ROOT");
        var run = ChildProcess.Run(psi, TimeSpan.FromSeconds(120));
        if (run.TimedOut) { Console.Error.WriteLine($"{name} did not finish in 120 s"); return null; }
        if (run.ExitCode != 0) { Console.Error.WriteLine($"{name} exited with {run.ExitCode}:\n{run.Output}"); return null; }
        return run.Output;
    }

    private static double Number(string s) => double.Parse(s, CultureInfo.InvariantCulture);

    [GeneratedRegex(@"first picture presented (?<ms>\d+) ms after process start \(frame \d+\), rss=(?<rss>\d+)MB")]
    private static partial Regex FirstPicture();
}
