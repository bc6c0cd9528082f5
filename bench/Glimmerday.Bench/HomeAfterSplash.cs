using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Glimmerday.Tooling;

namespace Glimmerday.Bench;

/// <summary>
/// Home after the splash as a player gets it: the shipped build in a real 540 × 960 window, in real time, on a data
/// folder that has been played (the window tests' loop, played by the build from source: the opening story, a task
/// paid, a level won, the dress-up editor, a chapter's end and the second heroine's story). Three starts on copies of
/// that folder; each gives the game's own line "home takes clicks N ms after the splash ended". The median.
/// </summary>
internal static partial class HomeAfterSplash
{
    private const int Runs = 3;

    public static double? Measure(string root)
    {
        var source = RenderBenchmark.FindExecutable();
        var player = BenchPublish.Player(root);
        if (source == null || player == null) return null;
        using var display = BenchDisplay.Open();
        if (display == null) return null;
        var work = Path.Combine(Path.GetTempPath(), "glimmerday-bench-home-" + Guid.NewGuid().ToString("N"));
        var used = Path.Combine(work, "used");
        Directory.CreateDirectory(used);
        try
        {
            var loop = Path.Combine(root, "tests", "Glimmerday.EndToEnd.Tests", "Loop");
            File.Copy(Path.Combine(loop, "LoopTaskData.json"), Path.Combine(used, "TaskData.db"));
            File.Copy(Path.Combine(loop, "LoopTaskPhase.json"), Path.Combine(used, "TaskPhase.db"));
            var script = Path.Combine(work, "loop.txt");
            File.WriteAllText(script, File.ReadAllText(Path.Combine(loop, "loop.txt")).Replace("SHOTS", Path.Combine(work, "shots")));
            Directory.CreateDirectory(Path.Combine(work, "shots"));
            // The loop expects what its window test gives it: an interstitial after the won level, and no server.
            var adConf = Path.Combine(work, "ADConf.json");
            File.WriteAllText(adConf, """{ "interstitial_start_level": 2, "interstitial_CD": 0, "interstitial_interval": 0 }""");
            var settings = Path.Combine(work, "settings.json");
            File.WriteAllText(settings, "{\"ADConfUrl\": \"" + new Uri(adConf).AbsoluteUri + "\"}");
            Console.Error.WriteLine("playing the loop to make a used data folder ...");
            if (Run(display.Name, ["dotnet", source, "--fast", "--language", "English", "--settings", settings, "--data-dir", used, "--script", script], TimeSpan.FromMinutes(4)) == null)
                return null;

            var figures = new List<double>();
            for (int i = 0; i < Runs; i++)
            {
                var data = Path.Combine(work, $"run{i}");
                BenchPublish.CopyTree(used, data);
                // Seven seconds of real time: the three-second splash, home, and a margin.
                var output = Run(display.Name, [player, "--frames", "420", "--data-dir", data], TimeSpan.FromMinutes(1));
                if (output == null) return null;
                var m = HomeTakesClicks().Match(output);
                if (!m.Success) { Console.Error.WriteLine("no line of home taking clicks in the output:\n" + output); return null; }
                figures.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"used data folder, start {i}: home takes clicks {figures[^1]:0} ms after the splash ended"));
            }
            figures.Sort();
            return figures[Runs / 2];
        }
        finally
        {
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    private static string? Run(string display, string[] command, TimeSpan timeout)
    {
        var psi = new ProcessStartInfo(command[0]);
        foreach (var a in command.Skip(1).Append("--window").Append("540x960")) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        var run = ChildProcess.Run(psi, timeout);
        if (run.TimedOut) { Console.Error.WriteLine($"{Path.GetFileName(command[^1])}: did not finish in {timeout.TotalSeconds:0} s"); return null; }
        if (run.ExitCode != 0) { Console.Error.WriteLine($"the window run exited with {run.ExitCode}:\n{run.Output}"); return null; }
        return run.Output;
    }

    [GeneratedRegex(@"home takes clicks (\d+) ms after the splash ended")]
    private static partial Regex HomeTakesClicks();
}
