using System.Diagnostics;
using Glimmerday.Engine.Platform;
using Glimmerday.Tooling;

namespace Glimmerday.EndToEnd.Tests;

/// <summary>One run of the built executable on a display, with the sound library recording to a WAV file.</summary>
public sealed class DesktopRun
{
    public required int ExitCode { get; init; }
    public required string Output { get; init; }
    public required string WorkDir { get; init; }
    public string WavePath => Path.Combine(WorkDir, "sound.wav");
    public string LogPath => Path.Combine(WorkDir, "run.log");

    public static string RepoRoot
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Glimmerday.sln"))) dir = dir.Parent;
            return dir?.FullName ?? throw new InvalidOperationException("cannot find the repository above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>The executable built in the same configuration as these tests.</summary>
    public static string ExecutablePath
    {
        get
        {
            string config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
            var path = Path.Combine(RepoRoot, "src", "Glimmerday.Desktop", "bin", config, "net10.0", "Glimmerday.Desktop.dll");
            if (!File.Exists(path)) throw new InvalidOperationException($"the executable is not built: {path} (build the solution in {config} first)");
            return path;
        }
    }

    /// <summary>Starts the executable and returns at once, its output not read: for a run the test ends itself.</summary>
    public static Process Launch(XvfbDisplay display, string workDir, IEnumerable<string> args)
    {
        var psi = StartInfo(display, workDir, args);
        psi.RedirectStandardOutput = false;
        psi.RedirectStandardError = false;
        return Process.Start(psi)!;
    }

    /// <summary>
    /// Set to a size (e.g. 1280x720), every window test runs its game at that size instead of its own: how the
    /// scripts are checked at other shapes (their clicks fail on a control that ends up off the window or covered;
    /// their reference pictures, taken at 540 × 960, are not expected to match then).
    /// </summary>
    public const string WindowOverrideVariable = "GLIMMERDAY_WINDOW_TESTS_AT";

    private static IEnumerable<string> WithWindowOverride(IEnumerable<string> args)
    {
        var size = Environment.GetEnvironmentVariable(WindowOverrideVariable);
        bool next = false;
        foreach (var a in args)
        {
            yield return next && !string.IsNullOrEmpty(size) ? size : a;
            next = a == "--window";
        }
    }

    public static DesktopRun Start(XvfbDisplay display, string workDir, IEnumerable<string> args, TimeSpan timeout)
    {
        var run = ChildProcess.Run(StartInfo(display, workDir, args), timeout);
        if (run.TimedOut) throw new TimeoutException($"the executable did not finish within {timeout.TotalSeconds} s; output:\n{run.Output}");
        return new DesktopRun { ExitCode = run.ExitCode, Output = run.Output, WorkDir = workDir };
    }

    private static ProcessStartInfo StartInfo(XvfbDisplay display, string workDir, IEnumerable<string> args)
    {
        Directory.CreateDirectory(workDir);
        var conf = Path.Combine(workDir, "alsoft.conf");
        // Everything the game plays is mixed into this file instead of a speaker.
        File.WriteAllText(conf, $"[general]\ndrivers=wave\nsample-type=int16\nchannels=stereo\nfrequency=44100\n\n[wave]\nfile={Path.Combine(workDir, "sound.wav")}\n");

        var psi = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = RepoRoot,
        };
        psi.ArgumentList.Add(ExecutablePath);
        foreach (var a in WithWindowOverride(args)) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display.Display;
        psi.Environment["ALSOFT_CONF"] = conf;
        psi.Environment.Remove("ALSOFT_DRIVERS");
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        psi.Environment["SDL_AUDIODRIVER"] = "dummy";
        return psi;
    }
}
