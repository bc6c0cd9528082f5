using System.Globalization;
using System.Text.RegularExpressions;

namespace Glimmerday.Bench;

/// <summary>
/// The game's own start in a real window (540 × 960, a private Xvfb when there is no display): how long after the
/// process starts the first frame and the first picture (the splash) are presented, and the resident memory with
/// the splash showing, from the executable's log lines; the median of three cold starts.
/// </summary>
public sealed partial class StartBenchmark : IBenchmark
{
    private const int Runs = 3;

    public string Name => "start";
    public string Description => "window: the game's cold start to its first frame and to the splash, resident memory at the splash";

    public int Run(string[] args)
    {
        var exe = RenderBenchmark.FindExecutable();
        if (exe == null) return 2;
        using var display = BenchDisplay.Open();
        if (display == null) return 2;
        var work = Path.Combine(Path.GetTempPath(), "glimmerday-bench-start-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        try
        {
            var frame = new List<double>();
            var visible = new List<double>();
            var rss = new List<double>();
            var peak = new List<double>();
            var renderer = new List<double>();
            var own = new List<double>();
            for (int i = 0; i < Runs; i++)
            {
                // 90 steps stay inside the splash, which shows for three seconds of game time.
                var output = RenderBenchmark.LaunchWindow(exe, display.Name, work, $"run{i}", new[] { "--fast", "--frames", "90" });
                if (output == null) return 1;
                var f = FirstFrame().Match(output);
                var v = FirstPicture().Match(output);
                var m = Memory().Match(output);
                if (!f.Success || !v.Success || !m.Success) { Console.Error.WriteLine("missing start or memory lines in the log:\n" + output); return 1; }
                frame.Add(Number(f.Groups[1].Value));
                visible.Add(Number(v.Groups[1].Value));
                rss.Add(Number(m.Groups["rss"].Value));
                peak.Add(Number(m.Groups["peak"].Value));
                var split = Split().Match(output);
                if (split.Success)
                {
                    renderer.Add(Number(split.Groups["renderer"].Value));
                    own.Add(Number(split.Groups["own"].Value));
                }
                var driver = split.Success
                    ? string.Create(CultureInfo.InvariantCulture, $", graphics driver code {renderer[^1]:0} MB, the rest {own[^1]:0} MB")
                    : "";
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"run {i}: first frame {frame[^1]:0} ms, first picture {visible[^1]:0} ms (frame {v.Groups[2].Value}), rss {rss[^1]:0} MB, peak {peak[^1]:0} MB") + driver);
            }
            static double Median(List<double> xs) { xs.Sort(); return xs[xs.Count / 2]; }
            static string Ms(double v) => v.ToString("0", CultureInfo.InvariantCulture) + "ms";
            static string Mb(double v) => v.ToString("0", CultureInfo.InvariantCulture) + "MB";
            var fields = new List<(string, string)>
            {
                ("start_visible", Ms(Median(visible))), ("first_frame", Ms(Median(frame))),
                ("rss", Mb(Median(rss))), ("peak_rss", Mb(Median(peak))),
            };
            // The resident pages of the GL driver's and LLVM's own files (a software renderer's share that no game
            // can change), and everything else; rss stays the whole process.
            if (renderer.Count == Runs) fields.AddRange([("renderer_code", Mb(Median(renderer))), ("own", Mb(Median(own)))]);
            Console.WriteLine(BenchStats.Line(Name, fields.ToArray()));
            return 0;
        }
        finally
        {
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    private static double Number(string s) => double.Parse(s, CultureInfo.InvariantCulture);

    [GeneratedRegex(@"first frame presented (\d+) ms after process start")]
    private static partial Regex FirstFrame();

    [GeneratedRegex(@"first picture presented (\d+) ms after process start \(frame (\d+)\)")]
    private static partial Regex FirstPicture();

    [GeneratedRegex(@"process memory: rss=(?<rss>\d+)MB peak=(?<peak>\d+)MB")]
    private static partial Regex Memory();

    [GeneratedRegex(@"process memory: .* renderer_code=(?<renderer>\d+)MB own=(?<own>-?\d+)MB")]
    private static partial Regex Split();
}
