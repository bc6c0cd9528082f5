/*
 * Compares two HTTP file servers by serving one generated folder from both and putting the same
 * load on each in turn. Run splits the allowed cores into a server set and a load set, writes the
 * test files and an nginx configuration, starts both processes, then measures each chosen file at
 * each client count. A ratio above 1 means the content server answered more requests per second
 * than nginx. Exit code 2 means the machine lacks nginx or a second core, and 1 that nginx never
 * answered. The finally block stops both servers before it removes the folder they serve.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;

namespace Glimmerday.Bench;

/// <summary>
/// The content server as a plain file server against Debian's nginx serving the same folder: a 100 KB picture and a
/// 2 KB document, each at 1, 16 and 64 clients keeping one request in flight each over keep-alive connections.
/// Both servers run as their own processes at the log levels of a production run (nginx on a private loopback port
/// with a configuration of its own and no access log, as the content server logs no successful request), on the
/// same cores with as many nginx workers as the content server sees processors; the load generator runs on the
/// other cores, and turns alternate so a change in the machine's load falls on both. Each figure is the content
/// server's requests per second over nginx's. Arguments: server-cores=N (4), seconds=N (4 per turn), and to
/// measure part of it, files=picture,doc and clients=1,16,64.
/// </summary>
public sealed class StaticBenchmark : IBenchmark
{
    private static readonly TimeSpan Warm = TimeSpan.FromSeconds(1);
    private static readonly int[] AllClients = [1, 16, 64];

    public string Name => "static";
    public string Description => "content server vs nginx on a 100 KB picture and a 2 KB document at 1, 16, 64 clients (requests/s ratio)";

    public int Run(string[] args)
    {
        var nginx = new[] { "/usr/sbin/nginx", "/usr/bin/nginx" }.FirstOrDefault(File.Exists);
        if (nginx == null) { Console.Error.WriteLine("nginx is not installed (apt-get install nginx, or run tools/scripts/run-tests.sh as root)"); return 2; }
        // A value that is not a positive whole number becomes 0 and is passed over, so the first
        // usable one wins: "seconds=0 seconds=6" gives 6, and "seconds=x" alone gives the
        // fallback.
        int Arg(string name, int fallback) => args.Select(a => a.StartsWith(name + "=", StringComparison.Ordinal) && int.TryParse(a[(name.Length + 1)..], out var n) && n > 0 ? n : 0).FirstOrDefault(n => n > 0, fallback);
        var allowed = HttpLoad.AllowedCores();
        // One core is always held back for the load: eight allowed cores split 4 and 4, three
        // split 2 and 1, and a single core leaves 0 for the servers, which is refused below.
        int serverCount = Math.Min(Arg("server-cores", 4), allowed.Length - 1);
        if (serverCount < 1) { Console.Error.WriteLine("static needs at least two cores: one for the servers, one for the load"); return 2; }
        var serverCores = allowed[..serverCount];
        var loadCores = allowed[serverCount..];
        var measure = TimeSpan.FromSeconds(Arg("seconds", 4));
        // Repeated arguments add up, so "files=picture files=doc" equals "files=picture,doc". An
        // absent argument gives an empty list, which for files means both.
        string[] List(string name) => args.Where(a => a.StartsWith(name + "=", StringComparison.Ordinal)).SelectMany(a => a[(name.Length + 1)..].Split(',')).ToArray();
        var files = List("files");
        // Zeros are filtered out first, so the lone 0 that DefaultIfEmpty adds can only mean that
        // no usable count was given; the next line then takes AllClients. "clients=x,16" gives
        // just 16.
        var clientCounts = List("clients").Select(c => int.TryParse(c, out var n) ? n : 0).Where(n => n > 0).DefaultIfEmpty().ToArray();
        var counts = clientCounts is [0] ? AllClients : clientCounts;

        var dir = BenchHost.NewDataDir("static");
        var content = Path.Combine(dir, "content");
        Directory.CreateDirectory(Path.Combine(content, "pictures"));
        Directory.CreateDirectory(Path.Combine(content, "config"));
        // The fixed seed gives the same picture bytes on every run with the same runtime.
        var rng = new Random(20);
        var picture = new byte[100 * 1024];
        rng.NextBytes(picture);
        // Overwrites the first eight bytes in place, so the file stays at 102,400 bytes.
        new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }.CopyTo(picture, 0);
        File.WriteAllBytes(Path.Combine(content, "pictures", "picture.png"), picture);
        var doc = new StringBuilder("{\"levels\":[");
        // The loop stops once the text reaches 2000 characters, which happens after ids 0 to 99;
        // the closing "]}" makes the file 2002 bytes.
        for (int i = 0; doc.Length < 2000; i++) doc.Append(CultureInfo.InvariantCulture, $"{(i > 0 ? "," : "")}{{\"id\":{i},\"stars\":{i % 3 + 1}}}");
        File.WriteAllText(Path.Combine(content, "config", "doc.json"), doc.Append("]}").ToString());

        // Both are declared outside the try block so that the finally block can stop whichever had
        // started when something failed.
        Process? nginxProcess = null;
        BenchContentServer? ours = null;
        try
        {
            int port = FreePort();
            // With two dollar signs, single braces are nginx's own and double ones insert values.
            // The pid file, error log and temporary paths all point into the run's folder, so
            // nginx does not have to write to system folders. The high keepalive_requests keeps
            // nginx from closing connections in the middle of a measurement.
            File.WriteAllText(Path.Combine(dir, "nginx.conf"), $$"""
                worker_processes {{serverCount}};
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
            var psi = BenchContentServer.Pinned(serverCores, nginx);
            psi.RedirectStandardError = true;
            psi.RedirectStandardOutput = true;
            // "daemon off;" keeps nginx in the foreground, so the process started here stays the
            // root of its workers. Both the processor-time reading and the final kill of the whole
            // tree rely on that.
            foreach (var a in new[] { "-p", dir, "-c", Path.Combine(dir, "nginx.conf"), "-g", "daemon off;" }) psi.ArgumentList.Add(a);
            nginxProcess = Process.Start(psi)!;
            var nginxUrl = $"http://127.0.0.1:{port}/";

            ours = BenchContentServer.Start(content, serverCores);
            if (!WaitUp(nginxUrl + "config/doc.json")) { Console.Error.WriteLine("nginx did not answer:\n" + File.ReadAllText(Path.Combine(dir, "nginx-error.log"))); return 1; }
            Console.WriteLine($"servers on cores {string.Join(',', serverCores)} ({serverCount} nginx workers; the content server sees {serverCount} processors), load on {loadCores.Length} cores; load average {File.ReadAllText("/proc/loadavg").Trim()}");

            int nginxPid = nginxProcess.Id, oursPid = ours.ProcessId;
            // The pid must belong to the server behind root, because its process tree is what the
            // processor time is read from.
            HttpLoad.Result Turn(string root, string path, int clients, int pid)
                => HttpLoad.Run(new Uri(root + path), clients, loadCores, Warm, measure, () => HttpLoad.TreeCpuSeconds(pid));
            var fields = new List<(string, string)>();
            foreach (var (name, path) in new[] { ("picture", "pictures/picture.png"), ("doc", "config/doc.json") }.Where(f => files.Length == 0 || files.Contains(f.Item1)))
                foreach (int clients in counts)
                {
                    // The order ours, nginx, nginx, ours cancels a steady drift. If the machine
                    // lost 10 requests per second each turn, 100, 90, 80 and 70 would average 85
                    // for both servers.
                    var a1 = Turn(ours.Url, path, clients, oursPid);
                    var n1 = Turn(nginxUrl, path, clients, nginxPid);
                    var n2 = Turn(nginxUrl, path, clients, nginxPid);
                    var a2 = Turn(ours.Url, path, clients, oursPid);
                    double us = (a1.RequestsPerSecond + a2.RequestsPerSecond) / 2, them = (n1.RequestsPerSecond + n2.RequestsPerSecond) / 2;
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"{name} x{clients}: content server {us:0} req/s ({(a1.ServerCores + a2.ServerCores) / 2:0.00} cores, load {(a1.CpuCores + a2.CpuCores) / 2:0.00}), nginx {them:0} req/s ({(n1.ServerCores + n2.ServerCores) / 2:0.00} cores, load {(n1.CpuCores + n2.CpuCores) / 2:0.00})"));
                    fields.Add(($"{name}_x{clients}", (us / them).ToString("0.00", CultureInfo.InvariantCulture)));
                }
            Console.WriteLine(BenchStats.Line(Name, fields.ToArray()));
            return 0;
        }
        finally
        {
            ours?.Dispose();
            if (nginxProcess != null)
            {
                // The process may exit between the check and the kill, which raises the exception
                // caught below. Waiting for the exit keeps nginx from using the folder while it is
                // being removed.
                try { if (!nginxProcess.HasExited) { nginxProcess.Kill(entireProcessTree: true); nginxProcess.WaitForExit(); } }
                catch (InvalidOperationException) { }
                nginxProcess.Dispose();
            }
            BenchHost.RemoveDataDir(dir);
        }
    }

    /// <summary>
    /// Asks up to 50 times with 100 ms between tries. Refused connections, timeouts and error
    /// statuses all count as not ready yet, so the wait is about 5 seconds when connections are
    /// refused at once and about 55 when each try times out.
    /// </summary>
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

    /// <summary>
    /// Port 0 lets the system choose a free port. The listener has to be stopped before nginx can
    /// bind the same number.
    /// </summary>
    private static int FreePort()
    {
        var l = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
