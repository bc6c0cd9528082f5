/*
 * Accepts loopback connections and hands each parsed request to the test's handler together with
 * the raw stream. The constructor starts listening and launches AcceptLoop, which starts a Serve
 * task per connection without awaiting it, so requests can overlap. Serve keeps the counters
 * behind Hits and MaxConcurrent, and handlers can answer through the static Respond and WriteHead
 * helpers.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Glimmerday.Engine.Tests.Services;

/// <summary>
/// A small real HTTP/1.1 server on 127.0.0.1 with a free port, one connection per request
/// (Connection: close). The handler writes the raw response, so tests can stall, trickle or cut a body.
/// </summary>
public sealed class TestHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<TestHttpRequest, Stream, Task> _handler;
    private readonly CancellationTokenSource _stop = new();
    private int _hits, _concurrent, _maxConcurrent;

    public TestHttpServer(Func<TestHttpRequest, Stream, Task> handler)
    {
        _handler = handler;
        _listener.Start();
        _ = AcceptLoop();
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;
    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";
    public int Hits => Volatile.Read(ref _hits);
    public int MaxConcurrent => Volatile.Read(ref _maxConcurrent);

    /// <summary>A port on which nothing listens.</summary>
    public static int ClosedPort()
    {
        // Port 0 lets the system pick a free port; stopping the listener then leaves that number
        // unused for the caller.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>
    /// Encodes before measuring, since Content-Length counts bytes: "é" is one character but two
    /// bytes.
    /// </summary>
    public static async Task Respond(Stream s, int status, string body, string contentType = "text/plain; charset=utf-8", params (string, string)[] headers)
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        await Respond(s, status, bytes, contentType, headers);
    }

    public static async Task Respond(Stream s, int status, byte[] body, string contentType, params (string, string)[] headers)
    {
        await WriteHead(s, status, body.Length, contentType, headers);
        await s.WriteAsync(body);
    }

    /// <summary>
    /// A null length leaves the header out, so the client learns the body's end from the connection
    /// closing. A length larger than what is then written makes a cut body.
    /// </summary>
    public static async Task WriteHead(Stream s, int status, long? contentLength, string contentType, params (string, string)[] headers)
    {
        var sb = new StringBuilder($"HTTP/1.1 {status} {Reason(status)}\r\nConnection: close\r\nContent-Type: {contentType}\r\n");
        if (contentLength.HasValue) sb.Append($"Content-Length: {contentLength}\r\n");
        foreach (var (k, v) in headers) sb.Append($"{k}: {v}\r\n");
        sb.Append("\r\n");
        await s.WriteAsync(Encoding.ASCII.GetBytes(sb.ToString()));
        await s.FlushAsync();
    }

    private static string Reason(int status) => status switch { 200 => "OK", 404 => "Not Found", 500 => "Internal Server Error", _ => "Status" };

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        Interlocked.Increment(ref _hits);
        var now = Interlocked.Increment(ref _concurrent);
        int seen;
        // Raises the maximum without a lock. With now = 3 and seen = 1, the exchange stores 3; if
        // another task stored 2 in between, it fails and the loop compares again, ending once the
        // maximum is at least now.
        while (now > (seen = Volatile.Read(ref _maxConcurrent)) && Interlocked.CompareExchange(ref _maxConcurrent, now, seen) != seen) { }
        try
        {
            using (client)
            {
                var stream = client.GetStream();
                var req = await TestHttpRequest.Read(stream);
                if (req != null) await _handler(req, stream);
            }
        }
        catch (Exception) { /* a client that went away is part of several tests */ }
        finally { Interlocked.Decrement(ref _concurrent); }
    }

    /// <summary>
    /// Cancelling makes the pending accept throw, which ends AcceptLoop.
    /// </summary>
    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
