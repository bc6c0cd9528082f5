/*
 * Gives a benchmark an X display to draw on. Open returns the one named in DISPLAY, or starts an
 * Xvfb on the first number from 140 to 239 that no live server holds and that comes up; it returns
 * null when neither is to be had. Just a server started here goes into _xvfb, so Dispose ends that
 * one and leaves the caller's display running.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Glimmerday.Bench;

/// <summary>The caller's display, or a private Xvfb for the length of the benchmark.</summary>
public sealed class BenchDisplay : IDisposable
{
    private Process? _xvfb;
    public string Name { get; private init; } = "";

    public static BenchDisplay? Open()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrWhiteSpace(existing)) return new BenchDisplay { Name = existing };
        for (int n = 140; n < 240; n++)
        {
            // A lock whose server is gone (killed without cleaning up) is taken over by the next server.
            if (HeldByLiveServer(n)) continue;
            Process p;
            try
            {
                var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
                foreach (var a in new[] { $":{n}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
                p = Process.Start(psi)!;
            }
            catch (System.ComponentModel.Win32Exception)
            {
                Console.Error.WriteLine("no DISPLAY and no Xvfb: install xvfb to run this benchmark");
                return null;
            }
            // Both outputs are redirected, so they have to be read: a full pipe would block the
            // server.
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var sw = Stopwatch.StartNew();
            // The socket file is the sign that the server is up. One that exits early or takes
            // over ten seconds is given up, and the next number is tried.
            while (sw.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited)
            {
                if (File.Exists($"/tmp/.X11-unix/X{n}")) return new BenchDisplay { Name = $":{n}", _xvfb = p };
                Thread.Sleep(50);
            }
            if (!p.HasExited) { p.Kill(); p.WaitForExit(); }
        }
        Console.Error.WriteLine("Xvfb did not start");
        return null;
    }

    /// <summary>
    /// An unreadable or garbled lock gives 0, which the caller takes as free; a lock we may not
    /// open gives -1, taken as held.
    /// </summary>
    private static int LockPid(int n)
    {
        try { return int.TryParse(File.ReadAllText($"/tmp/.X{n}-lock").Trim(), out var pid) ? pid : 0; }
        catch (IOException) { return 0; }
        catch (UnauthorizedAccessException) { return -1; }
    }

    private static bool HeldByLiveServer(int n)
    {
        if (!File.Exists($"/tmp/.X{n}-lock")) return false;
        int pid = LockPid(n);
        return pid != 0 && (pid < 0 || Directory.Exists($"/proc/{pid}"));
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    /// <summary>Asks the server to end (it removes its lock and socket), and kills it only if it does not.</summary>
    private static void Stop(Process xvfb)
    {
        if (xvfb.HasExited) return;
        // Signal 15 (SIGTERM) can be handled by the server, while Process.Kill ends it with no
        // chance to tidy up.
        kill(xvfb.Id, 15);
        if (!xvfb.WaitForExit(3000)) { xvfb.Kill(); xvfb.WaitForExit(2000); }
    }

    public void Dispose()
    {
        if (_xvfb != null) Stop(_xvfb);
        _xvfb?.Dispose();
    }
}
