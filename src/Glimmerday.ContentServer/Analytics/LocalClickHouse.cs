/*
 * Starts throwaway ClickHouse server processes on the loopback address and removes them again,
 * alone or as the shards of one cluster. Both public start methods pick free ports and hand them
 * to the private StartAsync, which writes the configuration into a new temporary folder, launches
 * the program and polls its HTTP port until it answers. A caller gets an instance only once the
 * server is ready. The caller owns it from then on and must dispose it, which kills the process
 * and deletes the folder. A server that exits early or misses the time limit is disposed before
 * the exception leaves.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Glimmerday.ContentServer.Analytics;

/// <summary>
/// A private ClickHouse server in a folder of its own, on free ports of 127.0.0.1, for tests and benchmarks.
/// It is stopped by its process id; the folder goes with it.
/// </summary>
public sealed class LocalClickHouse : IAsyncDisposable
{
    private readonly Process _process;

    public string Folder { get; }
    public int HttpPort { get; }
    public string Url => $"http://127.0.0.1:{HttpPort}";
    public int ProcessId => _process.Id;

    private LocalClickHouse(Process process, string folder, int httpPort)
    {
        _process = process;
        Folder = folder;
        HttpPort = httpPort;
    }

    /// <summary>The server program, or null when it is not installed.</summary>
    public static string? FindBinary()
    {
        // The two usual install places win over PATH; the ':' separator below is the Unix form of
        // that variable.
        foreach (var candidate in new[] { "/usr/sbin/clickhouse-server", "/usr/bin/clickhouse-server" })
            if (File.Exists(candidate)) return candidate;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(dir, "clickhouse-server");
            if (File.Exists(path)) return path;
        }
        return null;
    }

    /// <summary>
    /// Port 0 makes the system choose an unused port, which is read back from the bound listener.
    /// The listener must be stopped before returning, or the server could not bind the same port.
    /// </summary>
    public static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>The native (TCP) port, which the servers of a cluster speak to each other on.</summary>
    public int TcpPort { get; private init; }

    /// <summary>
    /// A lone server gets no remote_servers section, so the extra configuration is empty.
    /// </summary>
    public static Task<LocalClickHouse> StartAsync(TimeSpan? wait = null) => StartAsync(wait, FreePort(), FreePort(), "");

    /// <summary>
    /// Servers that are the shards of one cluster named <paramref name="cluster"/> (each knows all of them through its
    /// remote_servers section); stopped together when one fails to start.
    /// </summary>
    public static async Task<LocalClickHouse[]> StartClusterAsync(string cluster, int shards, TimeSpan? wait = null)
    {
        // Every port is chosen before the first server starts, because each server's configuration
        // has to list the native ports of all of them.
        var ports = Enumerable.Range(0, shards).Select(_ => (http: FreePort(), tcp: FreePort())).ToArray();
        // The cluster name becomes an XML element name and is not escaped, so it must be valid as
        // one. For "c" and two shards the text is one <c> element holding two <shard> entries,
        // each with a single replica.
        var section = new System.Text.StringBuilder($"<remote_servers><{cluster}>");
        foreach (var (_, tcp) in ports)
            section.Append($"<shard><replica><host>127.0.0.1</host><port>{tcp}</port></replica></shard>");
        section.Append($"</{cluster}></remote_servers>");
        var started = new List<LocalClickHouse>();
        try
        {
            // Servers start one after another, and each is added to the list only once it answers.
            foreach (var (http, tcp) in ports) started.Add(await StartAsync(wait, http, tcp, section.ToString()));
            return started.ToArray();
        }
        catch
        {
            // The list holds only the servers that came up; the one that exited or timed out has
            // already disposed itself inside StartAsync.
            foreach (var s in started) await s.DisposeAsync();
            throw;
        }
    }

    private static async Task<LocalClickHouse> StartAsync(TimeSpan? wait, int http, int tcp, string extraConfig)
    {
        var binary = FindBinary() ?? throw new InvalidOperationException("clickhouse-server is not installed");
        // The random part of the name keeps servers running side by side out of each other's data.
        var folder = Path.Combine(Path.GetTempPath(), "gd-clickhouse-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "users.xml"), """
            <?xml version="1.0"?>
            <yandex>
              <profiles><default></default></profiles>
              <users><default><password></password><networks><ip>127.0.0.1</ip></networks><profile>default</profile><quota>default</quota></default></users>
              <quotas><default></default></quotas>
            </yandex>
            """);
        // The log, data and temporary paths all lie inside the folder, so deleting it removes what
        // the server wrote there. The cluster section, if there is one, goes in as a child of the
        // root element.
        File.WriteAllText(Path.Combine(folder, "config.xml"), $"""
            <?xml version="1.0"?>
            <yandex>
              <logger><level>warning</level><log>{folder}/server.log</log><errorlog>{folder}/error.log</errorlog><console>0</console></logger>
              <listen_host>127.0.0.1</listen_host>
              <http_port>{http}</http_port>
              <tcp_port>{tcp}</tcp_port>
              <path>{folder}/data/</path>
              <tmp_path>{folder}/tmp/</tmp_path>
              <user_files_path>{folder}/user_files/</user_files_path>
              <format_schema_path>{folder}/format_schemas/</format_schema_path>
              <users_config>{folder}/users.xml</users_config>
              <default_profile>default</default_profile>
              <default_database>default</default_database>
              <timezone>UTC</timezone>
              <mark_cache_size>268435456</mark_cache_size>
              <max_concurrent_queries>100</max_concurrent_queries>
              {extraConfig}
            </yandex>
            """);
        var start = new ProcessStartInfo(binary)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = folder,
        };
        start.ArgumentList.Add("--config-file=" + Path.Combine(folder, "config.xml"));
        var process = Process.Start(start) ?? throw new InvalidOperationException("clickhouse-server did not start");
        // Both streams are redirected, so they have to be read even though the text is thrown
        // away: a full pipe would block the server.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // The instance is made before the server is ready so that the failure paths below can
        // clean up through DisposeAsync.
        var server = new LocalClickHouse(process, folder, http) { TcpPort = tcp };
        // This limit is for one ping, not for the whole start. A ping that exceeds it surfaces as
        // TaskCanceledException and is tried again.
        using var http1 = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var limit = wait ?? TimeSpan.FromSeconds(30);
        var waited = Stopwatch.StartNew();
        while (waited.Elapsed < limit)
        {
            if (process.HasExited)
            {
                // The log has to be read before DisposeAsync deletes the folder it lies in.
                var log = File.Exists(Path.Combine(folder, "error.log")) ? File.ReadAllText(Path.Combine(folder, "error.log")) : "";
                await server.DisposeAsync();
                throw new InvalidOperationException($"clickhouse-server exited with {process.ExitCode}: {log[^Math.Min(log.Length, 600)..]}");
            }
            try
            {
                if ((await http1.GetStringAsync(server.Url + "/ping")).StartsWith("Ok", StringComparison.Ordinal)) return server;
            }
            catch (HttpRequestException) { }
            catch (TaskCanceledException) { }
            await Task.Delay(100);
        }
        await server.DisposeAsync();
        throw new TimeoutException("clickhouse-server did not answer in time");
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            // The process is killed without an orderly shutdown, as its data is deleted next.
            // Waiting for the exit, at most ten seconds, lets it release its files before the
            // folder goes.
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                await _process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(10));
            }
        }
        catch (Exception e) when (e is InvalidOperationException or TimeoutException or System.ComponentModel.Win32Exception) { }
        _process.Dispose();
        // Deletion is best effort: files still held or protected leave the folder behind rather
        // than make disposal throw.
        try { Directory.Delete(Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
