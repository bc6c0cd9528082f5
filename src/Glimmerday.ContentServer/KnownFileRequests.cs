using System.Buffers;
using System.Collections.Concurrent;
using System.IO.Pipelines;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Glimmerday.ContentServer;

/// <summary>
/// A plain-HTTP connection's receiving side, read before the web server reads it: a plain GET or HEAD of a file
/// the cache keeps, arriving while the web server has answered everything it was given, is answered here at once
/// (the head written from the file's prebuilt one, the body sent by the kernel), and the web server never sees it.
/// Every other byte goes on to the web server unchanged and in order.
/// </summary>
/// <remarks>
/// The requests handed on are counted while their ends are known (no body, or a Content-Length); the web server
/// reports each one it has answered (<see cref="ServerRequestStarted"/>), so this reader knows when the web
/// server is between requests and writes nothing. Anything it cannot follow for sure (a chunked body, an upgrade,
/// HTTP/1.0, a malformed head) hands the rest of the connection to the web server for good. Since the web server
/// then often waits for requests it never gets, the idle connection's time limit is kept here
/// (<see cref="Watch"/>), not by the web server.
/// </remarks>
public sealed class KnownFileRequests
{
    private readonly PipeReader _input;
    private readonly FileSendingOutput _output;
    private readonly CachedFiles _cache;
    private readonly ILogger _log;
    private readonly ConnectionContext _connection;
    private readonly Pipe _toServer;

    private long _handed;          // counted requests handed to the web server
    private long _served;          // of those, the ones it has answered
    private int _inServer;         // requests the web server is working on now
    private long _bodyLeft;        // bytes of a handed request's body still to come
    private bool _passThrough;     // the web server reads everything from here on
    private bool _stopping;
    private long _lastActive = Environment.TickCount64;
    private long _waitingSince;    // when an unfinished head started to wait, or 0
    private byte[]? _scratch;

    internal KnownFileRequests(PipeReader input, FileSendingOutput output, CachedFiles cache, ILogger log, ConnectionContext connection, MemoryPool<byte> pool)
    {
        _input = input;
        _output = output;
        _cache = cache;
        _log = log;
        _connection = connection;
        _toServer = new Pipe(new PipeOptions(pool, PipeScheduler.Inline, PipeScheduler.Inline, useSynchronizationContext: false));
    }

    /// <summary>What the web server reads instead of the connection.</summary>
    public PipeReader ForServer => _toServer.Reader;

    /// <summary>Called by the first step of the web server's pipeline for each request it handles on this connection.</summary>
    public void ServerRequestStarted(HttpContext context)
    {
        Interlocked.Increment(ref _inServer);
        context.Response.OnCompleted(static state => { ((KnownFileRequests)state).Answered(); return Task.CompletedTask; }, this);
    }

    private void Answered()
    {
        Volatile.Write(ref _lastActive, Environment.TickCount64);
        Interlocked.Decrement(ref _inServer);
        Interlocked.Increment(ref _served);
    }

    public void Stop()
    {
        _stopping = true;
        _input.CancelPendingRead();
        _toServer.Writer.CancelPendingFlush();
    }

    /// <summary>Reads the connection until it ends or the web server is done with it.</summary>
    public async Task RunAsync()
    {
        var toServer = _toServer.Writer;
        try
        {
            while (!_stopping)
            {
                var result = await _input.ReadAsync();
                var buffer = result.Buffer;
                if (result.IsCanceled && _stopping) break;
                Volatile.Write(ref _lastActive, Environment.TickCount64);
                while (true)
                {
                    var step = Sort(ref buffer, result.IsCompleted, toServer, out var flush);
                    if (step == Step.Answered)
                    {
                        if (!flush.IsCompletedSuccessfully && (await flush).IsCompleted) { _stopping = true; break; }
                        continue;
                    }
                    break;
                }
                if (toServer.UnflushedBytes > 0 || result.IsCompleted)
                {
                    var handed = await toServer.FlushAsync();
                    if (handed.IsCompleted) break;
                }
                _input.AdvanceTo(buffer.Start, buffer.End);
                if (result.IsCompleted || _stopping) break;
            }
        }
        catch (Exception e) when (e is IOException or ConnectionResetException or ConnectionAbortedException or OperationCanceledException)
        {
            // The connection is gone; the web server learns it from its own reads.
            toServer.Complete(e);
            return;
        }
        catch (Exception e)
        {
            _log.LogError(e, "reading connection {Connection} failed", _connection.ConnectionId);
            toServer.Complete(e);
            _connection.Abort(new ConnectionAbortedException("the reader stopped", e));
            return;
        }
        toServer.Complete();
    }

    private enum Step { Wait, Answered }

    /// <summary>
    /// Takes requests from the front of <paramref name="buffer"/>: answers one and returns Answered (its flush to
    /// be awaited before the next), or hands what it reads to the web server until it needs more bytes.
    /// </summary>
    private Step Sort(ref ReadOnlySequence<byte> buffer, bool ended, PipeWriter toServer, out ValueTask<FlushResult> flush)
    {
        flush = default;
        while (!buffer.IsEmpty)
        {
            if (_bodyLeft > 0)
            {
                long n = Math.Min(_bodyLeft, buffer.Length);
                Hand(buffer.Slice(0, n), toServer);
                _bodyLeft -= n;
                buffer = buffer.Slice(n);
                continue;
            }
            if (_passThrough)
            {
                Hand(buffer, toServer);
                buffer = buffer.Slice(buffer.End);
                break;
            }
            var bytes = Contiguous(buffer);
            var kind = RequestHead.Read(bytes, out var parsed);
            if (kind == RequestHead.HeadKind.Incomplete)
            {
                if (!ended)
                {
                    // A head split over packets is waited for, as long as the web server would wait for it.
                    if (_waitingSince == 0) _waitingSince = Environment.TickCount64;
                    return Step.Wait;
                }
                kind = RequestHead.HeadKind.Other;
            }
            _waitingSince = 0;
            if (kind == RequestHead.HeadKind.Other)
            {
                _passThrough = true;
                continue;
            }
            if (kind == RequestHead.HeadKind.Simple && Volatile.Read(ref _served) == _handed && !_log.IsEnabled(LogLevel.Debug)
                && _cache.FindKnown(parsed.Path) is { } entry)
            {
                var date = _cache.DateText;
                bool notModified = !parsed.IfNoneMatch.IsEmpty && RequestHead.NoneMatchHas(parsed.IfNoneMatch, entry.ETagBytes);
                if (date.Length == CachedFiles.DateLength && _output.TryWriteKnown(entry, parsed.IsHead, notModified, date, out flush))
                {
                    buffer = buffer.Slice(parsed.HeadLength);
                    return Step.Answered;
                }
            }
            // For the web server, counted: its end is known, and so is when the web server has answered it.
            _handed++;
            Hand(buffer.Slice(0, parsed.HeadLength), toServer);
            buffer = buffer.Slice(parsed.HeadLength);
            _bodyLeft = parsed.BodyLength;
        }
        return Step.Wait;
    }

    private ReadOnlySpan<byte> Contiguous(ReadOnlySequence<byte> buffer)
    {
        var first = buffer.FirstSpan;
        if (buffer.IsSingleSegment || first.Length >= RequestHead.MaxBytes || first.IndexOf("\r\n\r\n"u8) >= 0) return first;
        int length = (int)Math.Min(buffer.Length, RequestHead.MaxBytes);
        _scratch ??= new byte[RequestHead.MaxBytes];
        buffer.Slice(0, length).CopyTo(_scratch);
        return _scratch.AsSpan(0, length);
    }

    private static void Hand(ReadOnlySequence<byte> bytes, PipeWriter toServer)
    {
        foreach (var part in bytes) toServer.Write(part.Span);
    }

    /// <summary>
    /// The time limits of idle connections and unfinished heads, for every connection read by a
    /// <see cref="KnownFileRequests"/>: checked once a second.
    /// </summary>
    public sealed class Watch : IDisposable
    {
        private readonly ConcurrentDictionary<KnownFileRequests, byte> _connections = new();
        private long _idleMs = 130_000, _headWaitMs = 30_000;
        private readonly Timer _timer;

        public Watch() => _timer = new Timer(_ => Check(), null, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));

        /// <summary>How long a connection may stay idle, and an unfinished request head wait.</summary>
        public void Limit(TimeSpan idle, TimeSpan headWait)
        {
            if (idle > TimeSpan.Zero) _idleMs = (long)idle.TotalMilliseconds;
            if (headWait > TimeSpan.Zero) _headWaitMs = (long)headWait.TotalMilliseconds;
        }

        public void Add(KnownFileRequests? connection) { if (connection != null) _connections.TryAdd(connection, 0); }

        public void Remove(KnownFileRequests? connection) { if (connection != null) _connections.TryRemove(connection, out _); }

        private void Check()
        {
            long now = Environment.TickCount64;
            foreach (var connection in _connections.Keys)
            {
                long waiting = Volatile.Read(ref connection._waitingSince);
                long active = Math.Max(Volatile.Read(ref connection._lastActive), connection._output.LastSent);
                bool idle = Volatile.Read(ref connection._inServer) == 0 && now - active > _idleMs;
                bool slowHead = waiting != 0 && now - waiting > _headWaitMs;
                if (idle || slowHead)
                {
                    _connections.TryRemove(connection, out _);
                    connection._connection.Abort(new ConnectionAbortedException(slowHead ? "request head not received in time" : "idle connection"));
                }
            }
        }

        public void Dispose() => _timer.Dispose();
    }
}
