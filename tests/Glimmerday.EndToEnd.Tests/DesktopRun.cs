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
            // Climbs from the test binaries until a folder holds the solution file; at the drive's
            // root Parent is null and the search ends in the exception.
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
            // The tests' own output path tells the configuration: a "Release" folder in it selects
            // the Release build, anything else Debug.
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

    /// <summary>Where the shipped settings point at the content server; a window test's run points there at a closed port instead.</summary>
    public const string ContentServer = "127.0.0.1:8765", ClosedPort = "127.0.0.1:9";

    /// <summary>
    /// A settings file for a run that starts no server of its own: the shipped settings with every address of the
    /// content server moved to a port nothing listens on, so a server someone left running on the default address
    /// cannot change what the run shows; then the test's own file (<paramref name="own"/>) over it.
    /// </summary>
    public static string OfflineSettings(string workDir, string? own = null)
    {
        var values = new SortedDictionary<string, string>(StringComparer.Ordinal);
        void Merge(string file)
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
            foreach (var p in doc.RootElement.EnumerateObject())
                values[p.Name] = p.Value.ValueKind == System.Text.Json.JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
        }
        Merge(Path.Combine(RepoRoot, "assets", "settings.json"));
        foreach (var key in values.Keys.ToList()) values[key] = values[key].Replace(ContentServer, ClosedPort, StringComparison.Ordinal);
        if (own != null) Merge(own);
        var path = Path.Combine(workDir, "offline-settings-" + Guid.NewGuid().ToString("N")[..8] + ".json");
        File.WriteAllText(path, System.Text.Json.JsonSerializer.Serialize(values));
        return path;
    }

    /// <summary>The arguments with <c>--settings</c> pointing at <see cref="OfflineSettings"/> (over the test's own file, if it gave one that exists).</summary>
    private static IEnumerable<string> WithOfflineSettings(IEnumerable<string> args, string workDir)
    {
        var list = args.ToList();
        int at = list.IndexOf("--settings");
        if (at < 0)
        {
            list.Add("--settings");
            list.Add(OfflineSettings(workDir));
            return list;
        }
        if (at + 1 >= list.Count) return list;
        var own = Path.IsPathRooted(list[at + 1]) ? list[at + 1] : Path.Combine(RepoRoot, list[at + 1]);
        // A missing file is the test's own point: the game must refuse it.
        if (File.Exists(own)) list[at + 1] = OfflineSettings(workDir, own);
        return list;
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
        foreach (var a in WithOfflineSettings(WithWindowOverride(args), workDir)) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display.Display;
        psi.Environment["ALSOFT_CONF"] = conf;
        psi.Environment.Remove("ALSOFT_DRIVERS");
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        psi.Environment["SDL_AUDIODRIVER"] = "dummy";
        return psi;
    }
}
