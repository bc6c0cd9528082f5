using System.Diagnostics;
using System.Text;

namespace Glimmerday.Bench;

/// <summary>
/// The content server as players' machines meet it: its own process (its own runtime settings, server GC, thread
/// pool and log levels), started from the build beside the bench on a free loopback port, and stopped by its
/// process id. Optionally held to a set of cores, so a benchmark can give it exactly what it gives another server.
/// </summary>
public sealed class BenchContentServer : IDisposable
{
    private readonly Process _process;
    private readonly string _analytics;
    private readonly StringBuilder _output;

    private BenchContentServer(Process process, string url, string analytics, StringBuilder output)
    {
        _process = process; Url = url; _analytics = analytics; _output = output;
    }

    /// <summary>The server's root, ending in '/'.</summary>
    public string Url { get; }

    public int ProcessId => _process.Id;

    /// <summary>Starts the server over <paramref name="content"/> (the repository's content/ folder when null).</summary>
    /// <param name="cores">The cores it may run on (all when null).</param>
    /// <param name="extraArgs">Further settings, such as log levels.</param>
    public static BenchContentServer Start(string? content = null, IReadOnlyList<int>? cores = null, params string[] extraArgs)
    {
        if (content == null)
        {
            var root = BenchPublish.RepoRoot() ?? throw new InvalidOperationException("no repository");
            content = Path.Combine(root, "content");
        }
        var dll = Path.Combine(AppContext.BaseDirectory, "Glimmerday.ContentServer.dll");
        if (!File.Exists(dll)) throw new InvalidOperationException($"the content server is not built beside the bench ({dll})");
        var analytics = Path.Combine(Path.GetTempPath(), "glimmerday-bench-analytics-" + Guid.NewGuid().ToString("N") + ".db");
        var psi = Pinned(cores, "dotnet");
        foreach (var a in new[] { dll, "--urls", "http://127.0.0.1:0", "--content", content, "--analytics-store", "sqlite=" + analytics })
            psi.ArgumentList.Add(a);
        foreach (var a in extraArgs) psi.ArgumentList.Add(a);
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.WorkingDirectory = Path.GetDirectoryName(dll)!;

        var output = new StringBuilder();
        var address = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var process = new Process { StartInfo = psi };
        void Line(string? line)
        {
            if (line == null) return;
            lock (output) { if (output.Length < 64 * 1024) output.AppendLine(line); }
            // The host says where it listens once the port is bound: the only way to learn a port chosen by the system.
            const string listening = "Now listening on: ";
            var at = line.IndexOf(listening, StringComparison.Ordinal);
            if (at >= 0) address.TrySetResult(line[(at + listening.Length)..].Trim());
        }
        process.OutputDataReceived += (_, e) => Line(e.Data);
        process.ErrorDataReceived += (_, e) => Line(e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!address.Task.Wait(TimeSpan.FromSeconds(30)) || process.HasExited)
        {
            string said;
            lock (output) said = output.ToString();
            Stop(process);
            throw new InvalidOperationException("the content server did not start:\n" + said);
        }
        return new BenchContentServer(process, address.Task.Result.TrimEnd('/') + "/", analytics, output);
    }

    /// <summary>A start of <paramref name="program"/>, under taskset when it is held to <paramref name="cores"/>.</summary>
    public static ProcessStartInfo Pinned(IReadOnlyList<int>? cores, string program)
    {
        var psi = new ProcessStartInfo(cores == null ? program : "taskset") { UseShellExecute = false };
        if (cores != null)
        {
            psi.ArgumentList.Add("-c");
            psi.ArgumentList.Add(string.Join(',', cores));
            psi.ArgumentList.Add(program);
        }
        return psi;
    }

    /// <summary>What the server has written so far (its first 64 KB).</summary>
    public string Output { get { lock (_output) return _output.ToString(); } }

    private static void Stop(Process process)
    {
        try { if (!process.HasExited) { process.Kill(); process.WaitForExit(10_000); } }
        catch (InvalidOperationException) { }
        process.Dispose();
    }

    public void Dispose()
    {
        Stop(_process);
        foreach (var f in new[] { _analytics, _analytics + "-wal", _analytics + "-shm" }) try { File.Delete(f); } catch (IOException) { }
    }
}
