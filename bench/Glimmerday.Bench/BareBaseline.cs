using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Glimmerday.Tooling;

namespace Glimmerday.Bench;

/// <summary>
/// The outside yardstick: bench/BareSprites, a MonoGame window with nothing of the game in it, drawing the same
/// sprites with a SpriteBatch doing only what it must. The raw twins our frames are held against must cost what it
/// costs, or a ratio over them flatters us; BENCH scale and BENCH render run it beside their own runs to show that.
/// </summary>
internal static partial class BareBaseline
{
    /// <summary>Its figures: Begin to End, the same with the clear before it, and the thread's own CPU time.</summary>
    public readonly record struct Figures(double Ms, double WithClearMs, double ThreadCpuMs, int Sprites);

    public static string? Find()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Glimmerday.sln"))) dir = dir.Parent;
        if (dir == null) { Console.Error.WriteLine("cannot find the repository"); return null; }
        var dll = Path.Combine(dir.FullName, "bench", "BareSprites", "bin", "Release", "net10.0", "BareSprites.dll");
        if (File.Exists(dll)) return dll;
        Console.Error.WriteLine($"build the bare baseline first: dotnet build bench/BareSprites -c Release ({dll} is missing)");
        return null;
    }

    /// <summary>One run (grid N FRAMES, or frame FILE FRAMES) on the display; null, with the reason said, when it failed.</summary>
    public static Figures? Run(string dll, string display, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet");
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        var run = ChildProcess.Run(psi, TimeSpan.FromSeconds(120));
        if (run.TimedOut) { Console.Error.WriteLine("the bare baseline did not finish in 120 s"); return null; }
        var text = run.Output;
        var m = Line().Match(text);
        if (run.ExitCode != 0 || !m.Success) { Console.Error.WriteLine($"the bare baseline exited with {run.ExitCode}:\n{text}"); return null; }
        Console.WriteLine(m.Value);
        double D(string g) => double.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
        return new Figures(D("ms"), D("clear"), D("cpu"), int.Parse(m.Groups["n"].Value, CultureInfo.InvariantCulture));
    }

    [GeneratedRegex(@"bare sprites=(?<n>\d+) .*?cpu_median=(?<ms>[\d.]+)ms .*?thread_cpu_median=(?<cpu>[\d.]+)ms with_clear_median=(?<clear>[\d.]+)ms")]
    private static partial Regex Line();
}
