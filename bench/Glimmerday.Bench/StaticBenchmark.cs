using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using Glimmerday.ContentServer;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Glimmerday.Bench;

/// <summary>
/// The content server as a plain file server against Debian's nginx serving the same folder: a 100 KB picture and a
/// 2 KB document, each at 1, 16 and 64 clients keeping one request in flight each, over keep-alive connections, from
/// the same load generator in this process. nginx runs on a private loopback port with a configuration of its own
/// (no access log, as the content server logs no successful request) and is stopped by its process id. Each figure
/// is the content server's requests per second over nginx's.
/// </summary>
public sealed class StaticBenchmark : IBenchmark
{
    private static readonly TimeSpan Warm = TimeSpan.FromSeconds(1), Measure = TimeSpan.FromSeconds(4);
    private static readonly int[] Clients = [1, 16, 64];

    public string Name => "static";
    public string Description => "content server vs nginx on a 100 KB picture and a 2 KB document at 1, 16, 64 clients (requests/s ratio)";

    public int Run(string[] args)
    {
        var nginx = new[] { "/usr/sbin/nginx", "/usr/bin/nginx" }.FirstOrDefault(File.Exists);
        if (nginx == null) { Console.Error.WriteLine("nginx is not installed (apt-get install nginx, or run tools/scripts/run-tests.sh as root)"); return 2; }
        var dir = BenchHost.NewDataDir("static");
        var content = Path.Combine(dir, "content");
        Directory.CreateDirectory(Path.Combine(content, "pictures"));
        Directory.CreateDirectory(Path.Combine(content, "config"));
        var rng = new Random(20);
        var picture = new byte[100 * 1024];
        rng.NextBytes(picture);
        new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }.CopyTo(picture, 0);
        File.WriteAllBytes(Path.Combine(content, "pictures", "picture.png"), picture);
        var doc = new StringBuilder("{\"levels\":[");
        for (int i = 0; doc.Length < 2000; i++) doc.Append(CultureInfo.InvariantCulture, $"{(i > 0 ? "," : "")}{{\"id\":{i},\"stars\":{i % 3 + 1}}}");
        File.WriteAllText(Path.Combine(content, "config", "doc.json"), doc.Append("]}").ToString());

        Process? nginxProcess = null;
        WebApplication? app = null;
        try
        {
            int port = FreePort();
            File.WriteAllText(Path.Combine(dir, "nginx.conf"), $$"""
                worker_processes auto;
                pid {{dir}}/nginx.pid;
                error_log {{dir}}/nginx-error.log warn;
                events { worker_connections 1024; }
                http {
                    include /etc/nginx/mime.types;
                    access_log off;
                    sendfile on;
                    tcp_nopush on;
                    keepalive_requests 1000000;
                    client_body_temp_path {{dir}}/body;
                    proxy_temp_path {{dir}}/proxy;
                    fastcgi_temp_path {{dir}}/fastcgi;
                    uwsgi_temp_path {{dir}}/uwsgi;
                    scgi_temp_path {{dir}}/scgi;
                    server {
                        listen 127.0.0.1:{{port}};
                        root {{content}};
                        etag on;
                    }
                }
                """);
            var psi = new ProcessStartInfo(nginx) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { "-p", dir, "-c", Path.Combine(dir, "nginx.conf"), "-g", "daemon off;" }) psi.ArgumentList.Add(a);
            nginxProcess = Process.Start(psi)!;
            var nginxUrl = $"http://127.0.0.1:{port}/";

            app = ContentServerApp.Build(["--urls", "http://127.0.0.1:0", "--content", content, "--analytics-store", "sqlite=" + Path.Combine(dir, "analytics.db")]);
            app.StartAsync().GetAwaiter().GetResult();
            var ours = ((IServer)app.Services.GetService(typeof(IServer))!).Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/') + "/";
            if (!WaitUp(nginxUrl + "config/doc.json")) { Console.Error.WriteLine("nginx did not answer:\n" + File.ReadAllText(Path.Combine(dir, "nginx-error.log"))); return 1; }

            var fields = new List<(string, string)>();
            foreach (var (name, path) in new[] { ("picture", "pictures/picture.png"), ("doc", "config/doc.json") })
                foreach (int clients in Clients)
                {
                    // Taking turns, twice, so a change in the machine's load falls on both.
                    double a1 = Rate(ours + path, clients), n1 = Rate(nginxUrl + path, clients);
                    double n2 = Rate(nginxUrl + path, clients), a2 = Rate(ours + path, clients);
                    double us = (a1 + a2) / 2, them = (n1 + n2) / 2;
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"{name} x{clients}: content server {us:0} req/s, nginx {them:0} req/s"));
                    fields.Add(($"{name}_x{clients}", (us / them).ToString("0.00", CultureInfo.InvariantCulture)));
                }
            Console.WriteLine(BenchStats.Line(Name, fields.ToArray()));
            return 0;
        }
        finally
        {
            if (app != null) { app.StopAsync().GetAwaiter().GetResult(); ((IDisposable)app).Dispose(); }
            if (nginxProcess != null)
            {
                try { if (!nginxProcess.HasExited) { nginxProcess.Kill(entireProcessTree: true); nginxProcess.WaitForExit(); } }
                catch (InvalidOperationException) { }
                nginxProcess.Dispose();
            }
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            BenchHost.RemoveDataDir(dir);
        }
    }

    /// <summary>Requests per second with <paramref name="clients"/> connections each keeping one request in flight.</summary>
    private static double Rate(string url, int clients)
    {
        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = clients, PooledConnectionLifetime = Timeout.InfiniteTimeSpan, AutomaticDecompression = DecompressionMethods.None };
        using var http = new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(10) };
        long count = 0;
        bool counting = false, stop = false;
        var buffer = new byte[256 * 1024];
        async Task Loop()
        {
            var local = new byte[buffer.Length];
            while (!Volatile.Read(ref stop))
            {
                using var response = await http.GetAsync(url, HttpCompletionOption.ResponseHeadersRead);
                response.EnsureSuccessStatusCode();
                await using var body = await response.Content.ReadAsStreamAsync();
                while (await body.ReadAsync(local) > 0) { }
                if (Volatile.Read(ref counting)) Interlocked.Increment(ref count);
            }
        }
        var tasks = Enumerable.Range(0, clients).Select(_ => Task.Run(Loop)).ToArray();
        Thread.Sleep(Warm);
        Volatile.Write(ref counting, true);
        var watch = Stopwatch.StartNew();
        Thread.Sleep(Measure);
        long done = Interlocked.Read(ref count);
        double seconds = watch.Elapsed.TotalSeconds;
        Volatile.Write(ref stop, true);
        Task.WaitAll(tasks);
        return done / seconds;
    }

    private static bool WaitUp(string url)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(1) };
        for (int i = 0; i < 50; i++)
        {
            try { if (http.GetAsync(url).GetAwaiter().GetResult().IsSuccessStatusCode) return true; }
            catch (HttpRequestException) { }
            catch (TaskCanceledException) { }
            Thread.Sleep(100);
        }
        return false;
    }

    private static int FreePort()
    {
        var l = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
