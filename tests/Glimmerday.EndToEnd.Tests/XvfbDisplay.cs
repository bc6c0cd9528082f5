using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Glimmerday.EndToEnd.Tests;

/// <summary>
/// The X display the window tests draw on: the caller's DISPLAY when there is one, otherwise a private Xvfb
/// on the first free display number, stopped again on dispose.
/// </summary>
public sealed class XvfbDisplay : IDisposable
{
    private readonly Process? _xvfb;

    /// <summary>The private display's screen: big enough for a 1920 × 1080 window and a landscape full screen.</summary>
    public const int ScreenWidth = 2560, ScreenHeight = 1440;

    public string Display { get; }

    private XvfbDisplay(string display, Process? xvfb)
    {
        Display = display;
        _xvfb = xvfb;
    }

    public static XvfbDisplay StartOrReuse()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrWhiteSpace(existing)) return new XvfbDisplay(existing, null);

        var xvfbPath = FindOnPath("Xvfb")
            ?? throw new InvalidOperationException(
                "The window tests need Xvfb and no DISPLAY is set: install it (apt-get install xvfb) or run tools/scripts/run-tests.sh, which installs it.");

        for (int n = 90; n < 200; n++)
        {
            if (InUse(n)) continue;
            var psi = new ProcessStartInfo(xvfbPath)
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            foreach (var a in new[] { $":{n}", "-screen", "0", $"{ScreenWidth}x{ScreenHeight}x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.OutputDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < TimeSpan.FromSeconds(10))
            {
                if (p.HasExited) break;          // lost a race for this number; try the next one
                if (File.Exists($"/tmp/.X11-unix/X{n}")) return new XvfbDisplay($":{n}", p);
                Thread.Sleep(50);
            }
            if (!p.HasExited) { p.Kill(); p.WaitForExit(); }
        }
        throw new InvalidOperationException("Xvfb did not start on any display between :90 and :199");
    }

    public static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':'))
        {
            if (dir.Length == 0) continue;
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>
    /// A display number is taken while the server named in its lock file lives. A lock left by a server that
    /// was killed outright names a dead process; Xvfb clears such a lock itself, so the number is free.
    /// </summary>
    private static bool InUse(int n)
    {
        var lockFile = $"/tmp/.X{n}-lock";
        if (!File.Exists(lockFile)) return File.Exists($"/tmp/.X11-unix/X{n}");
        try
        {
            var text = File.ReadAllText(lockFile).Trim();
            return !int.TryParse(text, out var pid) || pid <= 0 || kill(pid, 0) == 0 || Marshal.GetLastPInvokeError() != Esrch;
        }
        catch (IOException) { return true; }
        catch (UnauthorizedAccessException) { return true; }
    }

    private const int Sigterm = 15, Esrch = 3;

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    public void Dispose()
    {
        if (_xvfb == null) return;
        try
        {
            // Asked to stop, Xvfb removes its lock file and socket; killed outright it leaves both behind, and
            // enough of those fill every display number the tests may use.
            if (!_xvfb.HasExited && kill(_xvfb.Id, Sigterm) == 0) _xvfb.WaitForExit(5000);
            if (!_xvfb.HasExited) { _xvfb.Kill(); _xvfb.WaitForExit(5000); }
        }
        catch (InvalidOperationException) { }
        _xvfb.Dispose();
    }
}
