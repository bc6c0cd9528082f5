using System.Diagnostics;
using System.Text;

namespace Glimmerday.Tooling;

/// <summary>How a child process ended: its exit code and everything it wrote (standard output and error, in the order the lines came).</summary>
public sealed record ChildRun(int ExitCode, string Output, bool TimedOut);

/// <summary>
/// Runs a program to its end and keeps its output, for the benchmarks and the window tests that start the game,
/// the bare window or a script. Both streams are read as they come, so a chatty child never blocks on a full pipe;
/// one that outlives its time is killed with everything it started.
/// </summary>
public static class ChildProcess
{
    public static ChildRun Run(ProcessStartInfo psi, TimeSpan timeout)
    {
        psi.UseShellExecute = false;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        var output = new StringBuilder();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        bool timedOut = !p.WaitForExit(timeout);
        if (timedOut) p.Kill(entireProcessTree: true);
        // The second wait lets the output readers finish the last lines.
        p.WaitForExit();
        lock (output) return new ChildRun(p.ExitCode, output.ToString(), timedOut);
    }
}
