using System.Buffers;
using System.Collections.Concurrent;
using System.IO.Pipelines;
using System.Net.Sockets;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Connections.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Glimmerday.ContentServer;

/// <summary>
/// A plain-HTTP connection's sending side, taken over so that the body of a file kept in memory can go from the
/// kernel's own copy of it to the socket (sendfile) instead of being copied into the socket from our memory, which
/// for a picture costs more than everything else the server does for it.
/// </summary>
/// <remarks>
/// The web server still writes every byte of every answer, the body included, so its own rules (Content-Length,
/// HEAD, errors, aborts) hold as ever. An answer whose body is to be sent from a file is announced first with
/// <see cref="TrySendBodyFromFile"/>; this writer then passes the answer's head on, drops the body's bytes as they
/// arrive, and its sender sends the file in their place, in order with everything else. Anything unexpected
/// (an answer that does not begin as a plain "200" of HTTP/1.1) cancels the announcement and the bytes go as written.
/// </remarks>
public sealed class FileSendingOutput : PipeWriter
{
    private static readonly byte[] Status200 = "HTTP/1.1 200 "u8.ToArray();

    private readonly Socket _socket;
    private readonly Pipe _pipe;
    private readonly ConcurrentQueue<Pending> _files = new();
    private readonly FileSend _fileSend = new();
    private Memory<byte> _memory;

    // The announced answer, followed through the bytes the web server writes.
    private enum Stage { None, Announced, Head, Body }
    private Stage _stage;
    private SharedFile? _announced;
    private long _bodyLeft;
    private int _headEndMatched;
    private int _statusMatched;
    private long _passed;      // bytes handed to the sender so far
    private int _wake;
    private bool _completed;
    private long _lastSent = Environment.TickCount64;
    private readonly Lock _sync = new();

    private readonly record struct Pending(long Position, SharedFile File, int Length);

    private FileSendingOutput(Socket socket, MemoryPool<byte> pool, long bufferBytes)
    {
        _socket = socket;
        _pipe = new Pipe(new PipeOptions(pool, PipeScheduler.Inline, PipeScheduler.Inline,
            pauseWriterThreshold: bufferBytes, resumeWriterThreshold: bufferBytes / 2, useSynchronizationContext: false));
    }

    /// <summary>Connection middleware that puts this writer under every plain-HTTP connection, and with
    /// <paramref name="cache"/> a reader that answers requests for its kept files by itself.</summary>
    public static Func<ConnectionDelegate, ConnectionDelegate> Middleware(long bufferBytes, ILogger log, CachedFiles? cache, KnownFileRequests.Watch? watch) => next => async connection =>
    {
        var socket = connection.Features.Get<IConnectionSocketFeature>()?.Socket;
        if (socket == null || socket.SocketType != SocketType.Stream)
        {
            await next(connection);
            return;
        }
        var pool = connection.Features.Get<IMemoryPoolFeature>()?.MemoryPool ?? MemoryPool<byte>.Shared;
        var output = new FileSendingOutput(socket, pool, bufferBytes);
        var transport = connection.Transport;
        var reader = cache != null ? new KnownFileRequests(transport.Input, output, cache, log, connection, pool) : null;
        connection.Transport = new Duplex(reader?.ForServer ?? transport.Input, output);
        connection.Features.Set(output);
        if (reader != null) connection.Features.Set(reader);
        var sending = output.SendAsync(connection, log);
        var reading = reader?.RunAsync() ?? Task.CompletedTask;
        watch?.Add(reader);
        try
        {
            await next(connection);
        }
        finally
        {
            watch?.Remove(reader);
            output.Complete();
            reader?.Stop();
            await reading;
            await sending;
            connection.Transport = transport;
        }
    };

    private sealed class Duplex(PipeReader input, PipeWriter output) : IDuplexPipe
    {
        public PipeReader Input { get; } = input;
        public PipeWriter Output { get; } = output;
    }

    /// <summary>
    /// Announces that the answer about to be written is a 200 whose <paramref name="length"/>-byte body is the content
    /// of <paramref name="file"/>. False (nothing changed) when this connection cannot take it now.
    /// </summary>
    public bool TrySendBodyFromFile(HttpContext context, SharedFile file, int length)
    {
        if (length <= 0 || _stage != Stage.None || _completed || context.Response.HasStarted
            || !HttpProtocol.IsHttp11(context.Request.Protocol) || !file.TryAcquire())
            return false;
        _announced = file;
        _bodyLeft = length;
        _statusMatched = 0;
        _headEndMatched = 0;
        _stage = Stage.Announced;
        return true;
    }

    /// <summary>When the sender last finished sending what it had (<see cref="Environment.TickCount64"/>): a long
    /// answer to a slow client keeps its connection from counting as idle.</summary>
    public long LastSent => Volatile.Read(ref _lastSent);

    /// <summary>Whether the body now being written is dropped (its file is on the way): then its bytes need not be
    /// the file's.</summary>
    public bool DroppingBody => _stage == Stage.Body;

    public override Memory<byte> GetMemory(int sizeHint = 0) => _memory = _pipe.Writer.GetMemory(sizeHint);

    public override Span<byte> GetSpan(int sizeHint = 0) => GetMemory(sizeHint).Span;

    public override void Advance(int bytes)
    {
        if (_stage == Stage.None)
        {
            _pipe.Writer.Advance(bytes);
            _passed += bytes;
            return;
        }
        var written = _memory.Span[..bytes];
        int keep = 0, at = 0;
        while (at < written.Length && _stage != Stage.None)
        {
            switch (_stage)
            {
                case Stage.Announced:
                    // The answer must be the plain 200 it was announced as, or the announcement is off.
                    while (at < written.Length && _statusMatched < Status200.Length)
                    {
                        if (written[at] != Status200[_statusMatched]) { Cancel(); break; }
                        _statusMatched++; at++;
                    }
                    if (_stage == Stage.Announced && _statusMatched == Status200.Length) _stage = Stage.Head;
                    keep = at;
                    break;
                case Stage.Head:
                    while (at < written.Length && _headEndMatched < 4)
                    {
                        byte b = written[at++];
                        _headEndMatched = b == (_headEndMatched % 2 == 0 ? (byte)'\r' : (byte)'\n') ? _headEndMatched + 1 : b == '\r' ? 1 : 0;
                    }
                    keep = at;
                    if (_headEndMatched == 4)
                    {
                        // The body starts here: the file goes out once the head before it has gone.
                        _files.Enqueue(new Pending(_passed + keep, _announced!, (int)_bodyLeft));
                        _announced = null;
                        _wake = 1;
                        _stage = _bodyLeft > 0 ? Stage.Body : Stage.None;
                    }
                    break;
                case Stage.Body:
                    int drop = (int)Math.Min(_bodyLeft, written.Length - at);
                    // What follows the dropped bytes in this piece moves down over them.
                    written[(at + drop)..].CopyTo(written[at..]);
                    written = written[..^drop];
                    _bodyLeft -= drop;
                    if (_bodyLeft == 0) _stage = Stage.None;
                    break;
            }
        }
        if (_stage == Stage.None) keep = written.Length;
        _pipe.Writer.Advance(keep);
        _passed += keep;
    }

    private void Cancel()
    {
        _announced?.Release();
        _announced = null;
        _stage = Stage.None;
    }

    public override ValueTask<FlushResult> FlushAsync(CancellationToken cancellationToken = default)
    {
        var flush = _pipe.Writer.FlushAsync(cancellationToken);
        // A file whose head had already gone may have nothing after it to wake the sender.
        if (Interlocked.Exchange(ref _wake, 0) == 1) _pipe.Reader.CancelPendingRead();
        return flush;
    }

    public override void CancelPendingFlush() => _pipe.Writer.CancelPendingFlush();

    public override bool CanGetUnflushedBytes => _pipe.Writer.CanGetUnflushedBytes;

    public override long UnflushedBytes => _pipe.Writer.UnflushedBytes;

    public override void Complete(Exception? exception = null)
    {
        lock (_sync)
        {
            if (_completed) return;
            _completed = true;
            if (_stage != Stage.None) Cancel();
            if (Interlocked.Exchange(ref _wake, 0) == 1) _pipe.Reader.CancelPendingRead();
            _pipe.Writer.Complete(exception);
        }
    }

    /// <summary>
    /// Writes a whole answer for a kept file after everything the web server has written, at a moment the web
    /// server writes nothing (it has answered every request it was given on this connection). False when the
    /// connection is done.
    /// </summary>
    internal bool TryWriteKnown(CachedFiles.Entry entry, bool head, bool notModified, string date, out ValueTask<FlushResult> flush)
    {
        flush = default;
        lock (_sync)
        {
            if (_completed || _stage != Stage.None) return false;
            bool body = !head && !notModified;
            // A kept copy let go meanwhile (the file changed): the web server's way reads it anew.
            if (body && entry.File != null && !entry.File.TryAcquire()) return false;
            var writer = _pipe.Writer;
            var template = notModified ? entry.Head304 : entry.Head200;
            var span = writer.GetSpan(template.Length);
            template.CopyTo(span);
            System.Text.Encoding.ASCII.GetBytes(date, span.Slice(notModified ? entry.Date304At : entry.Date200At, CachedFiles.DateLength));
            writer.Advance(template.Length);
            _passed += template.Length;
            if (body && entry.File != null)
                _files.Enqueue(new Pending(_passed, entry.File, entry.Length));
            else if (body)
            {
                writer.Write(entry.Bytes);
                _passed += entry.Bytes.Length;
            }
            flush = writer.FlushAsync();
            return true;
        }
    }

    /// <summary>Sends what is written, and each announced file at its place, until the writer is done.</summary>
    private async Task SendAsync(ConnectionContext connection, ILogger log)
    {
        var reader = _pipe.Reader;
        long sent = 0;
        var segments = new List<ArraySegment<byte>>();
        try
        {
            while (true)
            {
                var result = await reader.ReadAsync();
                var buffer = result.Buffer;
                var rest = buffer;
                while (_files.TryPeek(out var file) && file.Position <= sent + rest.Length)
                {
                    long before = file.Position - sent;
                    // The head and the file leave in the same packets, as one answer: what comes before the file is
                    // sent as "more to follow", or corked when the socket is full.
                    bool corked = false;
                    if (before > 0 && !SendMore(rest.Slice(0, before), out long done))
                    {
                        Cork(corked = true);
                        await Send(rest.Slice(done, before - done), segments);
                    }
                    rest = rest.Slice(before);
                    sent += before;
                    _files.TryDequeue(out _);
                    try { await SendFile(file.File, file.Length); }
                    finally { file.File.Release(); }
                    if (corked) Cork(false);
                }
                if (!rest.IsEmpty) await Send(rest, segments);
                sent += rest.Length;
                reader.AdvanceTo(buffer.End);
                Volatile.Write(ref _lastSent, Environment.TickCount64);
                if (result.IsCompleted) break;
            }
            reader.Complete();
        }
        catch (Exception e)
        {
            // The connection is gone, or this sender failed: either way the connection ends, so no client waits
            // for bytes that will never come, and the web server learns it from its next write.
            if (e is not (SocketException or ObjectDisposedException or IOException or OperationCanceledException))
                log.LogError(e, "sending on connection {Connection} failed", connection.ConnectionId);
            reader.Complete(e);
            connection.Abort(new ConnectionAbortedException("the sender stopped", e));
        }
        finally
        {
            while (_files.TryDequeue(out var left)) left.File.Release();
        }
    }

    private void Cork(bool on)
    {
        const int IPPROTO_TCP = 6, TCP_CORK = 3;
        Span<byte> value = stackalloc byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(value, on ? 1 : 0);
        _socket.SetRawSocketOption(IPPROTO_TCP, TCP_CORK, value);
    }

    private async ValueTask Send(ReadOnlySequence<byte> bytes, List<ArraySegment<byte>> segments)
    {
        if (bytes.IsSingleSegment)
        {
            var memory = bytes.First;
            while (!memory.IsEmpty) memory = memory[await _socket.SendAsync(memory, SocketFlags.None)..];
            return;
        }
        segments.Clear();
        foreach (var part in bytes)
        {
            if (!System.Runtime.InteropServices.MemoryMarshal.TryGetArray(part, out var segment))
            {
                segments.Clear();
                foreach (var piece in bytes) { var m = piece; while (!m.IsEmpty) m = m[await _socket.SendAsync(m, SocketFlags.None)..]; }
                return;
            }
            segments.Add(segment);
        }
        long left = bytes.Length;
        while (left > 0)
        {
            int n = await _socket.SendAsync(segments, SocketFlags.None);
            left -= n;
            if (left > 0) Skip(segments, n);
        }
    }

    /// <summary>Sends <paramref name="bytes"/> at once marked as followed by more; false when the socket took
    /// only the first <paramref name="sent"/> of them.</summary>
    private bool SendMore(ReadOnlySequence<byte> bytes, out long sent)
    {
        const int MSG_DONTWAIT = 0x40, MSG_NOSIGNAL = 0x4000, MSG_MORE = 0x8000;
        sent = 0;
        var handle = _socket.SafeHandle;
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            int fd = (int)handle.DangerousGetHandle();
            foreach (var part in bytes)
            {
                var span = part.Span;
                while (!span.IsEmpty)
                {
                    nint n = Native.send(fd, ref System.Runtime.InteropServices.MemoryMarshal.GetReference(span), span.Length, MSG_DONTWAIT | MSG_NOSIGNAL | MSG_MORE);
                    if (n < 0)
                    {
                        int errno = System.Runtime.InteropServices.Marshal.GetLastPInvokeError();
                        if (errno == Native.EINTR) continue;
                        if (errno == Native.EAGAIN) return false;
                        throw new SocketException(Native.ToSocketError(errno));
                    }
                    span = span[(int)n..];
                    sent += n;
                }
            }
            return true;
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
    }

    /// <summary>Sends the file by the kernel straight from its pages; what the socket cannot take at once is waited
    /// for and sent by the runtime's own file sending.</summary>
    private ValueTask SendFile(SharedFile file, int length)
    {
        long offset = 0;
        var handle = _socket.SafeHandle;
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            int fd = (int)handle.DangerousGetHandle();
            int source = (int)file.Stream.SafeFileHandle.DangerousGetHandle();
            while (offset < length)
            {
                nint n = Native.sendfile(fd, source, ref offset, length - (int)offset);
                if (n > 0) continue;
                if (n == 0) throw new IOException($"sent {offset} of {length} bytes of a file");
                int errno = System.Runtime.InteropServices.Marshal.GetLastPInvokeError();
                if (errno == Native.EINTR) continue;
                if (errno == Native.EAGAIN) break;
                throw new SocketException(Native.ToSocketError(errno));
            }
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
        return offset == length ? ValueTask.CompletedTask : new ValueTask(_fileSend.Run(_socket, file.Stream, offset, length - (int)offset));
    }

    private static class Native
    {
        public const int EINTR = 4, EAGAIN = 11;

        [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
        public static extern nint send(int socket, ref byte buffer, nint length, int flags);

        [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
        public static extern nint sendfile(int outFd, int inFd, ref long offset, nint count);

        public static int ToSocketError(int errno) => errno switch
        {
            32 => (int)SocketError.Shutdown,          // EPIPE
            104 => (int)SocketError.ConnectionReset,  // ECONNRESET
            _ => (int)SocketError.SocketError,
        };
    }

    private static void Skip(List<ArraySegment<byte>> segments, int bytes)
    {
        while (bytes > 0 && segments.Count > 0)
        {
            if (segments[0].Count <= bytes) { bytes -= segments[0].Count; segments.RemoveAt(0); }
            else { segments[0] = segments[0][bytes..]; bytes = 0; }
        }
    }

    /// <summary>One sendfile at a time for the connection, its arguments reused.</summary>
    private sealed class FileSend : SocketAsyncEventArgs
    {
        private TaskCompletionSource? _done;
        private int _expected;

        public Task Run(Socket socket, FileStream file, long offset, int length)
        {
            _expected = length;
            SendPacketsElements = [new SendPacketsElement(file, offset, length, endOfPacket: true)];
            // The sender goes on where the send completes (the socket's own thread), as every other send does.
            var done = _done = new TaskCompletionSource();
            if (!socket.SendPacketsAsync(this)) Finish();
            return done.Task;
        }

        protected override void OnCompleted(SocketAsyncEventArgs e) => Finish();

        private void Finish()
        {
            var done = _done!;
            if (SocketError != SocketError.Success) done.TrySetException(new SocketException((int)SocketError));
            // Fewer bytes than the Content-Length would leave the client waiting: the connection must end instead.
            else if (BytesTransferred != _expected) done.TrySetException(new IOException($"sent {BytesTransferred} of {_expected} bytes of a file"));
            else done.TrySetResult();
        }
    }
}

/// <summary>
/// A private copy of a file's bytes that the kernel can send by itself: written once to an unnamed file (in memory
/// where the system has /dev/shm), never changed, closed when the last user lets go.
/// </summary>
public sealed class SharedFile
{
    private int _users = 1;

    private SharedFile(FileStream stream) => Stream = stream;

    public FileStream Stream { get; }

    /// <summary>A copy of <paramref name="bytes"/>, or null when the system gives no place to put one.</summary>
    public static SharedFile? Create(byte[] bytes)
    {
        var folder = Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath();
        var path = Path.Combine(folder, "glimmerday-content-" + Guid.NewGuid().ToString("N"));
        try
        {
            var stream = new FileStream(path, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None, bufferSize: 0, FileOptions.Asynchronous);
            try
            {
                // Unnamed at once: nothing is left behind however the server ends.
                File.Delete(path);
                stream.Write(bytes);
                return new SharedFile(stream);
            }
            catch
            {
                stream.Dispose();
                throw;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            return null;
        }
    }

    public bool TryAcquire()
    {
        while (true)
        {
            int users = Volatile.Read(ref _users);
            if (users == 0) return false;
            if (Interlocked.CompareExchange(ref _users, users + 1, users) == users) return true;
        }
    }

    public void Release()
    {
        if (Interlocked.Decrement(ref _users) == 0) Stream.Dispose();
    }
}
