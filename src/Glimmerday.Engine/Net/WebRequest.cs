using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using Glimmerday.Engine.Async;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.UI;

namespace Glimmerday.Engine.Net;

/// <summary>
/// One HTTP (or file://) request over the process's shared client. Send it, then wait on the operation, poll
/// <see cref="isDone"/> or await it: the outcome (<see cref="result"/>, <see cref="responseCode"/>, body, headers)
/// is applied on the main thread at frame step 6, all at once. <see cref="downloadProgress"/> moves while the
/// body arrives. Nothing here throws for a network failure; it becomes a result and an <see cref="error"/>.
/// </summary>
public sealed class WebRequest : IDisposable
{
    private const int ChunkSize = 16 * 1024;

    /// <summary>Redirects followed before a request gives up; a loop of them must end.</summary>
    public const int MaxRedirects = 8;

    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.All,
        // Followed here, so only http and https targets are taken and the count is ours.
        AllowAutoRedirect = false,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        ConnectTimeout = TimeSpan.FromSeconds(30),
    })
    {
        // Each request has its own time-out; the client's would cut long downloads that have none.
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly List<KeyValuePair<string, string>> _requestHeaders = new();
    private readonly CancellationTokenSource _cts = new();
    private Dictionary<string, string> _responseHeaders = new(StringComparer.OrdinalIgnoreCase);
    private WebRequestAsyncOperation? _operation;
    private long _downloadedBytes;
    private volatile bool _aborted;
    // Released once the request is over, so the engine does not keep every finished request alive.
    private CancellationTokenRegistration _stopRegistration;
    private byte[] _data = [];
    private string? _text;
    private string? _charset;

    public WebRequest(string url, string method = "GET")
    {
        this.url = url;
        this.method = method;
    }

    public static WebRequest Get(string url) => new(url, "GET");

    public static WebRequest Head(string url) => new(url, "HEAD");

    public static WebRequest Post(string url, string body, string contentType = "application/x-www-form-urlencoded")
        => new(url, "POST") { uploadData = Encoding.UTF8.GetBytes(body ?? ""), contentType = contentType };

    public static WebRequest Post(string url, byte[] body, string contentType)
        => new(url, "POST") { uploadData = body ?? [], contentType = contentType };

    /// <summary>A form post, encoded as application/x-www-form-urlencoded.</summary>
    public static WebRequest Post(string url, IEnumerable<KeyValuePair<string, string>> form)
    {
        var body = string.Join("&", form.Select(kv => Uri.EscapeDataString(kv.Key) + "=" + Uri.EscapeDataString(kv.Value ?? "")));
        return Post(url, body, "application/x-www-form-urlencoded");
    }

    /// <summary>A GET whose body is streamed into a file instead of memory (<see cref="data"/> stays empty).</summary>
    public static WebRequest GetToFile(string url, string path) => new(url, "GET") { downloadPath = path };

    /// <summary>Reads a local file by its path (no URL is made of it, so '%' and '#' in names are just characters).
    /// It completes like an HTTP request: 200 and the bytes, or a connection error when the file cannot be read.</summary>
    public static WebRequest GetFile(string path) => new("file://" + path, "GET") { localPath = path };

    /// <summary>The file a <see cref="GetFile"/> request reads; null for requests by URL.</summary>
    public string? localPath { get; private set; }

    /// <summary>The most the body may hold, after decompression (0: no limit). Over it the request fails and a
    /// body being written to <see cref="downloadPath"/> is deleted.</summary>
    public long maxBytes { get; set; }

    public string url { get; set; }
    public string method { get; set; }
    public byte[]? uploadData { get; set; }
    public string? contentType { get; set; }

    /// <summary>When set, the request ends as soon as the answer's status and headers are in: the body is never
    /// read (nor unpacked), whatever its size, and <see cref="data"/> stays empty. For callers that need a header only.</summary>
    public bool headersOnly { get; set; }

    /// <summary>When set, the body goes into this file; a failed request leaves it incomplete for the caller to discard.</summary>
    public string? downloadPath { get; set; }

    /// <summary>Seconds for the whole request including the body; 0 waits for ever.</summary>
    public int timeout { get; set; }

    // Taken from the engine the request is made in (tests shrink time-outs; the game keeps them as they are).
    private readonly float _timeoutScale = EngineContext.CurrentOrNull?.TimeoutScale is > 0f and var scale ? scale : 1f;

    public bool isDone { get; private set; }
    public WebRequestResult result { get; private set; } = WebRequestResult.InProgress;
    public string? error { get; private set; }
    public long responseCode { get; private set; }

    /// <summary>0..1 while the body arrives (stays 0 when the size is unknown), exactly 1 once done.</summary>
    /// <remarks>Progress reaches the main thread as posted updates (step 6), never as a field a worker writes.</remarks>
    public float downloadProgress => isDone ? 1f : _operation?.progress ?? 0f;

    public ulong downloadedBytes => (ulong)Interlocked.Read(ref _downloadedBytes);

    public byte[] data => _data;

    /// <summary>The body decoded with the charset the server named (UTF-8 otherwise), without a byte-order mark.</summary>
    public string text => _text ??= Decode(_data, _charset);

    public void SetRequestHeader(string name, string value)
    {
        if (string.IsNullOrWhiteSpace(name) || value == null || name.Any(c => c is '\r' or '\n' or ':') || value.Any(c => c is '\r' or '\n'))
        {
            Log.Current.Error($"web request: refused header '{name}'");
            return;
        }
        _requestHeaders.RemoveAll(kv => kv.Key.Equals(name, StringComparison.OrdinalIgnoreCase));
        _requestHeaders.Add(new(name, value));
    }

    public string? GetResponseHeader(string name) => _responseHeaders.TryGetValue(name, out var v) ? v : null;

    public IReadOnlyDictionary<string, string> GetResponseHeaders() => _responseHeaders;

    /// <summary>Starts the request; its completion is delivered on the main thread.</summary>
    public WebRequestAsyncOperation SendWebRequest()
    {
        if (_operation != null)
        {
            Log.Current.Error($"web request sent twice: {SafeUrl(url)}");
            return _operation;
        }
        var op = _operation = new WebRequestAsyncOperation(this);
        // The answer belongs to the engine running now; if that engine ends first the request is stopped and
        // its answer dropped, rather than arriving in whatever engine runs by then.
        var home = MainThreadDispatch.Capture();
        var progress = new ProgressPoster(home, op.Report);
        StopWith(home);
        void Send() => _ = Task.Run(async () =>
        {
            var outcome = await RunGuardedAsync(progress).ConfigureAwait(false);
            MainThreadDispatch.Post(home, () =>
            {
                Apply(outcome);
                op.Finish();
            });
        });
        // Asked for while a window's first picture is being made, it goes out once that picture is shown, as the
        // other work that picture does not need: the first request starts the network stack on worker threads (much
        // first-use compiling) just as the first screen's pictures decode there, and nothing on it waits for an answer.
        if (EngineContext.CurrentOrNull is { IsMainThread: true } engine) engine.AfterFirstPicture(Send);
        else Send();
        return op;
    }

    private void StopWith(MainThreadHandle? home)
    {
        if (home == null) return;
        try { _stopRegistration = home.Ended.Register(static r => ((WebRequest)r!).Abort(), this); }
        catch (ObjectDisposedException) { }
    }

    /// <summary>Whatever goes wrong inside ends the request as failed; nothing may leave it unfinished.</summary>
    private async Task<Outcome> RunGuardedAsync(ProgressPoster? progress)
    {
        try
        {
            return await RunAsync(progress).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            return Failed(WebRequestResult.ConnectionError, "Request failed: " + e.Message);
        }
    }

    /// <summary>
    /// Sends and waits on the calling thread: for the one caller that cannot wait a frame. The wait is bounded by
    /// <paramref name="maxSeconds"/> (and by <see cref="timeout"/> when that is shorter); the outcome is applied at once.
    /// </summary>
    public WebRequestResult SendBlocking(float maxSeconds = 10f)
    {
        if (_operation != null)
        {
            Log.Current.Error($"web request sent twice: {SafeUrl(url)}");
            return result;
        }
        if (!(maxSeconds > 0)) maxSeconds = 10f;
        int seconds = (int)Math.Ceiling(maxSeconds);
        if (timeout <= 0 || timeout > seconds) timeout = seconds;
        var op = _operation = new WebRequestAsyncOperation(this);
        var outcome = Task.Run(() => RunGuardedAsync(null)).GetAwaiter().GetResult();
        Apply(outcome);
        op.Finish();
        return result;
    }

    /// <summary>Told of download progress from the worker thread (for services that wrap a request).</summary>
    internal Action<float>? ProgressListener { get; set; }

    /// <summary>
    /// Runs the request and applies its outcome on the worker thread, for platform services that own the request
    /// and hand their own result to the main thread.
    /// </summary>
    internal async Task<WebRequestResult> SendInBackgroundAsync(MainThreadHandle? home = null)
    {
        if (_operation != null) return result;
        _operation = new WebRequestAsyncOperation(this);
        StopWith(home);
        var outcome = await RunGuardedAsync(null).ConfigureAwait(false);
        Apply(outcome);
        return result;
    }

    /// <summary>Stops the request; it ends as a connection error with the error "Request aborted".</summary>
    public void Abort()
    {
        if (isDone) return;
        _aborted = true;
        try { _cts.Cancel(); } catch (ObjectDisposedException) { }
        if (_operation == null)
        {
            // Never sent: it is over now.
            Apply(Failed(WebRequestResult.ConnectionError, "Request aborted"));
        }
    }

    public void Dispose()
    {
        if (!isDone) Abort();
    }

    private sealed record Outcome(WebRequestResult Result, string? Error, long Code, byte[] Data, string? Charset, Dictionary<string, string> Headers);

    private void Apply(Outcome o)
    {
        if (isDone) return;
        _stopRegistration.Dispose();
        _data = o.Data;
        _charset = o.Charset;
        _text = null;
        _responseHeaders = o.Headers;
        responseCode = o.Code;
        error = o.Error;
        result = o.Result;
        isDone = true;
        if (o.Result != WebRequestResult.Success)
            Log.Current.Info($"web request {method} {SafeUrl(url)} failed: {o.Error}");
    }

    /// <summary>What is known of the answer so far, for an outcome made when the exchange fails part way.</summary>
    private sealed class Exchange
    {
        public long Code;
        public readonly Dictionary<string, string> Headers = new(StringComparer.OrdinalIgnoreCase);

        public Outcome Failed(WebRequestResult result, string error) => new(result, error, Code, [], null, Headers);

        public Outcome Answered(WebRequestResult result, string? error, byte[] body, string? charset) => new(result, error, Code, body, charset, Headers);
    }

    private static Outcome Failed(WebRequestResult result, string error) => new Exchange().Failed(result, error);

    private async Task<Outcome> RunAsync(ProgressPoster? progress)
    {
        var exchange = new Exchange();
        if (_aborted) return exchange.Failed(WebRequestResult.ConnectionError, "Request aborted");
        if (timeout > 0) _cts.CancelAfter(TimeSpan.FromSeconds(timeout * (double)_timeoutScale));
        try
        {
            return await ExchangeAsync(exchange, progress, _cts.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (FailureOf(e, exchange.Code) is { } failure)
        {
            return exchange.Failed(failure.Result, failure.Error);
        }
    }

    /// <summary>How a failure met on the way reads to the caller; null for one that is a fault of this code.</summary>
    private (WebRequestResult Result, string Error)? FailureOf(Exception e, long code) => e switch
    {
        TooLargeException => (WebRequestResult.ConnectionError, e.Message),
        OperationCanceledException => (WebRequestResult.ConnectionError, _aborted ? "Request aborted" : "Request timeout"),
        HttpRequestException http when code == 0 => (WebRequestResult.ConnectionError, ConnectionMessage(http)),
        HttpRequestException or HttpIOException or IOException { InnerException: SocketException } =>
            (WebRequestResult.ConnectionError, "Connection lost while receiving: " + e.Message),
        IOException or InvalidDataException or UnauthorizedAccessException or NotSupportedException or ArgumentException or InvalidOperationException =>
            (WebRequestResult.DataProcessingError, e.Message),
        _ => null,
    };

    private async Task<Outcome> ExchangeAsync(Exchange exchange, ProgressPoster? progress, CancellationToken ct)
    {
        if (localPath != null) return await ReadFileAsync(localPath, exchange, progress, ct).ConfigureAwait(false);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return exchange.Failed(WebRequestResult.ConnectionError, "Invalid URL");
        if (uri.IsFile) return await ReadFileAsync(uri.LocalPath, exchange, progress, ct).ConfigureAwait(false);
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            return exchange.Failed(WebRequestResult.ConnectionError, $"Unsupported protocol {uri.Scheme}");

        var current = uri;
        var currentMethod = method;
        var body = uploadData;
        for (int hop = 0; ; hop++)
        {
            using var req = BuildRequest(currentMethod, current, body, sameOrigin: SameOrigin(uri, current));
            using var resp = await Client.SendAsync(req, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
            var code = exchange.Code = (long)resp.StatusCode;
            if (code is >= 300 and < 400 and not 304)
            {
                var location = resp.Headers.Location;
                // A redirect answer that cannot be followed holds no document: it must not count as one.
                if (code is not (301 or 302 or 303 or 307 or 308) || location == null)
                    return exchange.Failed(WebRequestResult.ProtocolError, $"HTTP {code} redirect that cannot be followed");
                var next = location.IsAbsoluteUri ? location : new Uri(current, location);
                if (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps)
                    return exchange.Failed(WebRequestResult.ConnectionError, $"Redirect to unsupported protocol {next.Scheme}");
                if (hop >= MaxRedirects) return exchange.Failed(WebRequestResult.ProtocolError, $"More than {MaxRedirects} redirects");
                // As browsers do: 301-303 turn a form post into a plain GET; 307 and 308 repeat it.
                if (code is 301 or 302 or 303 && !currentMethod.Equals("HEAD", StringComparison.OrdinalIgnoreCase))
                {
                    currentMethod = "GET";
                    body = null;
                }
                current = next;
                continue;
            }
            foreach (var h in resp.Headers) exchange.Headers[h.Key] = string.Join(", ", h.Value);
            foreach (var h in resp.Content.Headers) exchange.Headers[h.Key] = string.Join(", ", h.Value);
            var charset = resp.Content.Headers.ContentType?.CharSet;
            // A HEAD answer, 204 and 304 carry no body whatever length their headers name.
            long? length = currentMethod.Equals("HEAD", StringComparison.OrdinalIgnoreCase) || code is 204 or 304 ? 0 : resp.Content.Headers.ContentLength;

            // A caller that wants the headers alone gets no body: it is never read, nor unpacked, whatever its size.
            byte[] received = [];
            if (!headersOnly)
            {
                await using var stream = await resp.Content.ReadAsStreamAsync(ct).ConfigureAwait(false);
                received = await ReadBodyAsync(stream, length, progress, ct).ConfigureAwait(false);
            }
            return code >= 400
                ? exchange.Answered(WebRequestResult.ProtocolError, $"HTTP/{resp.Version} {code} {resp.ReasonPhrase}", received, charset)
                : exchange.Answered(WebRequestResult.Success, null, received, charset);
        }
    }

    private static bool SameOrigin(Uri a, Uri b)
        => a.Scheme == b.Scheme && string.Equals(a.Host, b.Host, StringComparison.OrdinalIgnoreCase) && a.Port == b.Port;

    private HttpRequestMessage BuildRequest(string verb, Uri target, byte[]? body, bool sameOrigin)
    {
        var req = new HttpRequestMessage(new HttpMethod(verb), target);
        if (body != null)
        {
            req.Content = new ByteArrayContent(body);
            if (!string.IsNullOrEmpty(contentType) && MediaTypeHeaderValue.TryParse(contentType, out var ctv))
                req.Content.Headers.ContentType = ctv;
        }
        foreach (var (name, value) in _requestHeaders)
        {
            // Credentials meant for one server are not handed to another that a redirect names.
            if (!sameOrigin && (name.Equals("Authorization", StringComparison.OrdinalIgnoreCase) || name.Equals("Cookie", StringComparison.OrdinalIgnoreCase))) continue;
            if (req.Headers.TryAddWithoutValidation(name, value)) continue;
            if (req.Content == null) req.Content = new ByteArrayContent([]);
            req.Content.Headers.Remove(name);
            if (!req.Content.Headers.TryAddWithoutValidation(name, value))
                Log.Current.Error($"web request: header {name} could not be set");
        }
        return req;
    }

    private sealed class TooLargeException(string message) : Exception(message);

    private async Task<byte[]> ReadBodyAsync(Stream stream, long? length, ProgressPoster? progress, CancellationToken ct)
    {
        if (maxBytes > 0 && length > maxBytes) throw new TooLargeException($"Response too large: {length} bytes, the limit is {maxBytes}");
        try
        {
            return await ReadBodyUnguardedAsync(stream, length, progress, ct).ConfigureAwait(false);
        }
        catch (TooLargeException)
        {
            if (downloadPath != null)
            {
                try { File.Delete(downloadPath); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Current.Error($"web request: could not remove {Path.GetFileName(downloadPath)}: {e.Message}"); }
            }
            throw;
        }
    }

    private async Task<byte[]> ReadBodyUnguardedAsync(Stream stream, long? length, ProgressPoster? progress, CancellationToken ct)
    {
        Stream sink;
        MemoryStream? memory = null;
        if (downloadPath != null)
        {
            var dir = Path.GetDirectoryName(downloadPath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            sink = new FileStream(downloadPath, FileMode.Create, FileAccess.Write, FileShare.None, ChunkSize, useAsync: true);
        }
        else
        {
            sink = memory = length is > 0 and < int.MaxValue ? new MemoryStream((int)length.Value) : new MemoryStream();
        }
        await using (sink.ConfigureAwait(false))
        {
            var buffer = new byte[ChunkSize];
            long total = 0;
            int n;
            while ((n = await stream.ReadAsync(buffer, ct).ConfigureAwait(false)) > 0)
            {
                if (maxBytes > 0 && total + n > maxBytes) throw new TooLargeException($"Response too large: over the limit of {maxBytes} bytes");
                await sink.WriteAsync(buffer.AsMemory(0, n), ct).ConfigureAwait(false);
                total += n;
                Interlocked.Exchange(ref _downloadedBytes, total);
                if (length is > 0)
                {
                    var p = (float)Math.Min(0.999, (double)total / length.Value);
                    progress?.Report(p);
                    ProgressListener?.Invoke(p);
                }
            }
            if (length.HasValue && total != length.Value)
                throw new HttpIOException(HttpRequestError.ResponseEnded, $"body ended after {total} of {length.Value} bytes");
            await sink.FlushAsync(ct).ConfigureAwait(false);
        }
        return memory?.ToArray() ?? [];
    }

    private async Task<Outcome> ReadFileAsync(string path, Exchange exchange, ProgressPoster? progress, CancellationToken ct)
    {
        if (!File.Exists(path)) return exchange.Failed(WebRequestResult.ConnectionError, "Cannot read file: not found");
        try
        {
            await using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, ChunkSize, useAsync: true);
            var length = fs.Length;
            exchange.Headers["Content-Length"] = length.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var body = await ReadBodyAsync(fs, length, progress, ct).ConfigureAwait(false);
            // A local file that was read counts as an OK answer, so callers checking the code treat it like HTTP.
            exchange.Code = 200;
            return exchange.Answered(WebRequestResult.Success, null, body, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return exchange.Failed(WebRequestResult.ConnectionError, "Cannot read file: " + e.Message);
        }
    }

    private static string ConnectionMessage(HttpRequestException e)
    {
        var socket = e.InnerException as SocketException ?? e.InnerException?.InnerException as SocketException;
        return (e.HttpRequestError, socket?.SocketErrorCode) switch
        {
            (HttpRequestError.NameResolutionError, _) or (_, SocketError.HostNotFound) => "Cannot resolve destination host",
            (_, SocketError.ConnectionRefused) => "Cannot connect to destination host (refused)",
            (_, SocketError.NetworkUnreachable or SocketError.HostUnreachable) => "Cannot connect to destination host (unreachable)",
            (_, SocketError.TimedOut) => "Request timeout",
            _ => "Cannot connect to destination host: " + e.Message,
        };
    }

    private static string Decode(byte[] bytes, string? charset)
    {
        Encoding enc = Encoding.UTF8;
        if (!string.IsNullOrWhiteSpace(charset))
        {
            try { enc = Encoding.GetEncoding(charset.Trim('"', ' ')); }
            catch (ArgumentException) { enc = Encoding.UTF8; }
        }
        var span = bytes.AsSpan();
        var preamble = enc.Preamble;
        if (preamble.Length > 0 && span.StartsWith(preamble)) span = span[preamble.Length..];
        else if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) { span = span[3..]; enc = Encoding.UTF8; }
        return enc.GetString(span);
    }

    /// <summary>The URL without its query, which may carry keys or identities that must not reach the log.</summary>
    public static string SafeUrl(string u)
    {
        if (!Uri.TryCreate(u, UriKind.Absolute, out var uri)) return "(invalid URL)";
        return uri.IsFile ? "file://" + Path.GetFileName(uri.LocalPath) : uri.GetLeftPart(UriPartial.Path);
    }
}
