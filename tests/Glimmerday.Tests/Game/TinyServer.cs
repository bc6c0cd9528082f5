/*
 * Answers HTTP requests on the loopback address for tests. The constructor finds a free port,
 * starts the listener and leaves a background loop that serves one request after another until
 * Dispose stops it. The answer delegate runs on that loop's thread, not the test's, so anything it
 * shares with the test must bear concurrent use.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Glimmerday.Tests.Game;

/// <summary>An HTTP server on 127.0.0.1 answering each path with a status and a body chosen by the test.</summary>
public sealed class TinyServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Func<string, (int status, string body)> _answer;
    public readonly string Url;

    public TinyServer(Func<string, (int status, string body)> answer)
    {
        _answer = answer;
        // Port 0 lets the system pick a free port. The probe has to stop before the listener can
        // take the number, which its prefix must name.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Url = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(Url);
        _listener.Start();
        _ = Task.Run(Serve);
    }

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext ctx;
            // Stopping the listener makes the pending wait throw, which ends the loop.
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            var (status, body) = _answer(ctx.Request.Url!.AbsolutePath);
            var bytes = Encoding.UTF8.GetBytes(body);
            ctx.Response.StatusCode = status;
            ctx.Response.ContentType = "application/json";
            // Counted in bytes, since a non-ASCII character takes more than one in UTF-8.
            ctx.Response.ContentLength64 = bytes.Length;
            try
            {
                await ctx.Response.OutputStream.WriteAsync(bytes);
                ctx.Response.Close();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException) { }
        }
    }

    public void Dispose()
    {
        try { _listener.Stop(); _listener.Close(); } catch (ObjectDisposedException) { }
    }
}
