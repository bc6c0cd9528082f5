/*
 * Speaks HTTP over raw sockets, which lets a script break off or withhold an answer. The
 * constructor starts an accept loop that gives each connection its own task; that task reads one
 * request, counts its path and runs the Reply registered for it, or sends a 404. Connection tasks
 * and the test touch the routes and counts at the same time, hence the concurrent collections. A
 * route has to be registered before the request for it arrives.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Glimmerday.Tests.Core;

/// <summary>
/// A small HTTP server of the test's own on 127.0.0.1 that misbehaves on request: each path answers as its
/// script says (a body, a status, silence, a cut connection), and every request is counted.
/// </summary>
public sealed class ScriptedServer : IDisposable
{
    /// <summary>
    /// Writes the whole response, headers included; the connection closes when the task ends. The
    /// attempt number starts at 1 for each path, and the token is cancelled when the server is
    /// disposed.
    /// </summary>
    public delegate Task Reply(NetworkStream stream, int attempt, CancellationToken stop);

    /// <summary>
    /// Port 0 lets the system choose a free port, so servers of several tests can run side by side.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentDictionary<string, Reply> _routes = new();
    private readonly ConcurrentDictionary<string, int> _hits = new();
    private readonly ConcurrentQueue<string> _order = new();

    public ScriptedServer()
    {
        _listener.Start();
        // Must come after Start: accepting on a listener that is not started throws, and the loop
        // takes an exception as its signal to end.
        _ = AcceptLoop();
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;
    public string Url(string path) => $"http://127.0.0.1:{Port}/{path.TrimStart('/')}";
    /// <summary>
    /// Puts the leading slash in place just as On does, so both spellings find the same count. A
    /// path never asked for gives 0.
    /// </summary>
    public int Hits(string path) => _hits.TryGetValue("/" + path.TrimStart('/'), out var n) ? n : 0;
    public string[] Order => _order.ToArray();

    /// <summary>
    /// A second registration replaces the first, but the hit count goes on, so the new script does
    /// not start at attempt 1 if the path was already requested.
    /// </summary>
    public void On(string path, Reply reply) => _routes["/" + path.TrimStart('/')] = reply;

    public void Ok(string path, byte[] body, string type = "application/octet-stream") => On(path, (s, _, _) => Send(s, 200, body, type));
    public void Ok(string path, string body) => Ok(path, Encoding.UTF8.GetBytes(body), "application/json");
    public void Status(string path, int status) => On(path, (s, _, _) => Send(s, status, Encoding.UTF8.GetBytes("error"), "text/plain"));

    /// <summary>Accepts the request and never answers, until the client gives up.</summary>
    public void Hang(string path) => On(path, async (_, _, stop) => await Task.Delay(Timeout.Infinite, stop));

    /// <summary>Promises a long body, sends a little of it and closes the connection.</summary>
    public void Drop(string path) => On(path, async (s, _, _) =>
    {
        // Sends 11 of the promised 5000 bytes. Serve then disposes the client, so the body ends
        // early.
        await s.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: 5000\r\n\r\n{\"level_max"));
        await s.FlushAsync();
    });

    /// <summary>Answers 500 to the first <paramref name="failures"/> requests and the body afterwards.</summary>
    public void FailThenOk(string path, int failures, string body) => On(path, (s, attempt, _) =>
        attempt <= failures ? Send(s, 500, Encoding.UTF8.GetBytes("busy"), "text/plain") : Send(s, 200, Encoding.UTF8.GetBytes(body), "application/json"));

    /// <summary>Holds the answer back until the gate opens.</summary>
    public void Gated(string path, byte[] body, Task gate, string type = "application/octet-stream") => On(path, async (s, _, _) =>
    {
        await gate;
        await Send(s, 200, body, type);
    });

    public static async Task Send(NetworkStream stream, int status, byte[] body, string type)
    {
        // The close header keeps the client from reusing the connection, since Serve answers one
        // request and hangs up.
        var head = $"HTTP/1.1 {status} {(status == 200 ? "OK" : "Error")}\r\nContent-Type: {type}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        await stream.WriteAsync(body);
        await stream.FlushAsync();
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a reply that hangs or waits at a gate does not hold up other
            // connections.
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var path = await ReadRequestPath(stream);
                if (path == null) return;
                // Counted before the reply runs, so requests that hang, break off or find no route
                // are included.
                var attempt = _hits.AddOrUpdate(path, 1, (_, n) => n + 1);
                _order.Enqueue(path);
                if (_routes.TryGetValue(path, out var reply)) await reply(stream, attempt, _stop.Token);
                else await Send(stream, 404, Encoding.UTF8.GetBytes("missing"), "text/plain");
            }
            catch (Exception)
            {
                // A client that gave up mid-answer is what several scripts are about.
            }
        }
    }

    private static async Task<string?> ReadRequestPath(NetworkStream stream)
    {
        var buffer = new byte[8192];
        var text = new StringBuilder();
        // The head may arrive in several reads; a blank line marks its end.
        while (!text.ToString().Contains("\r\n\r\n"))
        {
            int n = await stream.ReadAsync(buffer);
            if (n == 0) return null;
            text.Append(Encoding.ASCII.GetString(buffer, 0, n));
        }
        // From "GET /a.png?v=3 HTTP/1.1" this takes "/a.png?v=3" and then cuts it to "/a.png".
        var parts = text.ToString().Split("\r\n")[0].Split(' ');
        if (parts.Length < 2) return null;
        var target = parts[1];
        var q = target.IndexOf('?');
        return q >= 0 ? target[..q] : target;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
