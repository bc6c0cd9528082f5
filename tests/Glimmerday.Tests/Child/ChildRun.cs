using System.Diagnostics;
using System.Text;

namespace Glimmerday.Tests.Child;

/// <summary>A child process of this assembly (see <see cref="ChildProgram"/>): started, read, killed for real.</summary>
public sealed class ChildRun : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private readonly List<string> _lines = new();

    private ChildRun(Process process) => _process = process;

    public static ChildRun Start(params string[] args) => StartIn(null, args);

    /// <summary>A child in another time zone (the TZ variable: the machine's zone as that process sees it).</summary>
    public static ChildRun StartIn(string? timeZone, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false };
        if (timeZone != null) psi.Environment["TZ"] = timeZone;
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Glimmerday.Tests.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        var run = new ChildRun(new Process { StartInfo = psi });
        run._process.OutputDataReceived += (_, e) => run.Add(e.Data);
        run._process.ErrorDataReceived += (_, e) => run.Add(e.Data);
        run._process.Start();
        run._process.BeginOutputReadLine();
        run._process.BeginErrorReadLine();
        return run;
    }

    private void Add(string? line)
    {
        if (line == null) return;
        lock (_lines)
        {
            _lines.Add(line);
            _output.AppendLine(line);
        }
    }

    public string Output { get { lock (_lines) return _output.ToString(); } }

    /// <summary>Waits for a line starting with the text and gives it whole; fails with the output so far.</summary>
    public string WaitForLine(string start, double seconds = 60)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            lock (_lines)
                foreach (var l in _lines)
                    if (l.StartsWith(start, StringComparison.Ordinal)) return l;
            if (_process.HasExited) { _process.WaitForExit(); break; }
            Thread.Sleep(10);
        }
        lock (_lines)
            foreach (var l in _lines)
                if (l.StartsWith(start, StringComparison.Ordinal)) return l;
        throw new Xunit.Sdk.XunitException($"the child never said \"{start}\"; its output:\n{Output}");
    }

    /// <summary>A line the child reads from its standard input (see <see cref="ChildProgram.WaitFor"/>).</summary>
    public void Tell(string line)
    {
        _process.StandardInput.WriteLine(line);
        _process.StandardInput.Flush();
    }

    public bool HasExited => _process.HasExited;

    /// <summary>SIGKILL: no finalizer, no flush, no orderly close.</summary>
    public void Kill()
    {
        _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
    }

    public int WaitForExit(double seconds = 60)
    {
        if (!_process.WaitForExit((int)(seconds * 1000)))
        {
            Kill();
            throw new Xunit.Sdk.XunitException($"the child did not end within {seconds} s; its output:\n{Output}");
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>Runs a child to its end and gives the value of its line starting with <paramref name="start"/>.</summary>
    public static string RunFor(string start, params string[] args) => RunForIn(null, start, args);

    public static string RunForIn(string? timeZone, string start, params string[] args)
    {
        using var run = StartIn(timeZone, args);
        int code = run.WaitForExit();
        Assert.True(code == 0, $"child {string.Join(' ', args)} ended with {code}:\n{run.Output}");
        return run.WaitForLine(start, 1)[start.Length..].Trim();
    }

    public void Dispose()
    {
        try { if (!_process.HasExited) Kill(); } catch (InvalidOperationException) { }
        _process.Dispose();
    }
}
