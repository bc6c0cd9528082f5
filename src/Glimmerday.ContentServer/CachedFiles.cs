using System.Buffers;
using System.Collections.Concurrent;
using System.IO.Pipelines;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.Primitives;
using Microsoft.Net.Http.Headers;

namespace Glimmerday.ContentServer;

/// <summary>
/// Plain GET and HEAD of the folder's small files answered from memory: the bytes and every header read and built
/// once, kept while the file on disk keeps its size and time (checked on every request, so a changed file is served
/// new at once). The answers are those of the framework's file middleware (the same ETag, 304 for a known one);
/// ranges, date conditions, links and large files are left to it.
/// </summary>
/// <remarks>
/// A path is taken in by <see cref="TryServe"/>, once the request has passed every check of the folder (inside
/// it, no link on the way, no endpoint of that name). From then on <see cref="TryServeKnown"/> answers that very
/// path ahead of the rest of the pipeline: the checks depend on the path alone or on the disk, and a change on the
/// disk that matters changes the file's size or time, which sends the request back the long way.
/// </remarks>
public sealed class CachedFiles
{
    public const long MaxFileBytes = 1 << 20;
    /// <summary>From this size on a kept file is also kept where the kernel can send it by itself.</summary>
    public const int SendFromFileBytes = 16 * 1024;
    private const int MaxFiles = 4096;
    private static readonly StringValues Bytes = "bytes";

    private readonly string _root;
    private readonly FileExtensionContentTypeProvider _types;
    private readonly Func<string> _date;
    private readonly ConcurrentDictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    private readonly bool _sendFromFiles;

    /// <param name="date">The Date header's text for an answer given now.</param>
    /// <param name="sendFromFiles">Whether larger files are also kept for <see cref="FileSendingOutput"/>.</param>
    public CachedFiles(string root, FileExtensionContentTypeProvider types, Func<string> date, bool sendFromFiles)
    {
        _root = Path.GetFullPath(root);
        _types = types;
        _date = date;
        _sendFromFiles = sendFromFiles;
        _known = _entries.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    private readonly ConcurrentDictionary<string, Entry>.AlternateLookup<ReadOnlySpan<char>> _known;

    /// <summary>What stays in memory of a file that is kept where the kernel can send it: the first piece, which
    /// brings an answer's head out on the web server's path.</summary>
    private const int PrefixBytes = 4096;

    /// <param name="Bytes">The file's bytes; of a file kept in <paramref name="File"/>, only the first
    /// <see cref="PrefixBytes"/> (the file is held once, there).</param>
    internal sealed record Entry(byte[] Bytes, int Length, string FullPath, DateTime WriteTimeUtc, StringValues ContentType, StringValues ETag, StringValues LastModified, SharedFile? File)
    {
        /// <summary>The whole head of a 200 for this file, as the web server writes it, with room for the date at
        /// <see cref="Date200At"/>.</summary>
        public byte[] Head200 { get; } = Head("200 OK", $"Content-Length: {Length}\r\nContent-Type: {ContentType}\r\n", ETag, LastModified);
        /// <summary>The head of a 304 for this file.</summary>
        public byte[] Head304 { get; } = Head("304 Not Modified", "", ETag, LastModified);
        public byte[] ETagBytes { get; } = System.Text.Encoding.ASCII.GetBytes(ETag.ToString());
        public int Date200At => DateAt(Head200);
        public int Date304At => DateAt(Head304);

        private static byte[] Head(string status, string before, StringValues etag, StringValues lastModified)
            => System.Text.Encoding.ASCII.GetBytes($"HTTP/1.1 {status}\r\n{before}Date: {new string(' ', DateLength)}\r\nAccept-Ranges: bytes\r\nETag: {etag}\r\nLast-Modified: {lastModified}\r\n\r\n");

        /// <summary>Where the date goes in either head: after the status line and what comes before it.</summary>
        private static int DateAt(byte[] head) => head.AsSpan().IndexOf("\r\nDate: "u8) + 8;
    }

    /// <summary>Length of a Date header's text ("Thu, 31 Dec 2026 02:05:34 GMT").</summary>
    internal const int DateLength = 29;

    /// <summary>The text of the Date header for an answer given now.</summary>
    internal string DateText => _date();

    /// <summary>
    /// Answers a path taken in before, when the request is a plain GET or HEAD and the file is unchanged; returns
    /// null (having touched nothing) to leave the request to the whole pipeline.
    /// </summary>
    public Task? TryServeKnown(HttpContext context)
    {
        var path = context.Request.Path.Value;
        if (path == null || !_entries.TryGetValue(path, out var entry) || !Plain(context.Request, out bool head) || !Fresh(entry)) return null;
        context.Response.Headers.Date = _date();
        return Answer(context, entry, head);
    }

    /// <summary>The unchanged file kept for a path taken in before, looked up by the path's bytes as they came in
    /// (a simple path: its decoded form is itself); null to leave the request to the whole pipeline.</summary>
    internal Entry? FindKnown(ReadOnlySpan<byte> path)
    {
        if (path.Length > 1024) return null;
        Span<char> chars = stackalloc char[path.Length];
        for (int i = 0; i < path.Length; i++) chars[i] = (char)path[i];
        return _known.TryGetValue(chars, out var entry) && Fresh(entry) ? entry : null;
    }

    /// <summary>One look at the disk (lstat): the same regular file, the same length, the same time.</summary>
    private static bool Fresh(Entry entry)
    {
        try
        {
            var info = new FileInfo(entry.FullPath);
            return (info.Attributes & (FileAttributes.ReparsePoint | FileAttributes.Directory | FileAttributes.Hidden)) == 0
                && info.Length == entry.Length && info.LastWriteTimeUtc == entry.WriteTimeUtc;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>Answers the request when it can, taking the path in; false leaves it to the next middleware.</summary>
    /// <param name="known">Whether the path may be answered by <see cref="TryServeKnown"/> from now on (false for a
    /// path that was changed on the way, as a link inside the folder is).</param>
    public async Task<bool> TryServe(HttpContext context, bool known)
    {
        if (!Plain(context.Request, out bool head)) return false;
        var path = context.Request.Path.Value;
        if (string.IsNullOrEmpty(path) || path.Length < 2 || path[^1] == '/') return false;
        var entry = Find(path, known);
        if (entry == null || Answer(context, entry, head) is not { } answer) return false;
        await answer;
        return true;
    }

    /// <summary>A GET or HEAD with no range and no condition but If-None-Match.</summary>
    private static bool Plain(HttpRequest request, out bool head)
    {
        head = HttpMethods.IsHead(request.Method);
        if (!head && !HttpMethods.IsGet(request.Method)) return false;
        var headers = request.Headers;
        return !(headers.ContainsKey(HeaderNames.Range) || headers.ContainsKey(HeaderNames.IfModifiedSince)
            || headers.ContainsKey(HeaderNames.IfUnmodifiedSince) || headers.ContainsKey(HeaderNames.IfMatch)
            || headers.ContainsKey(HeaderNames.IfRange));
    }

    /// <summary>The answer from <paramref name="entry"/>; null (nothing touched) when its kept file was let go
    /// meanwhile, for the long way to read the file anew.</summary>
    private static Task? Answer(HttpContext context, Entry entry, bool head)
    {
        var file = head ? null : entry.File;
        if (file != null && !file.TryAcquire()) return null;
        var response = context.Response;
        var headers = response.Headers;
        headers.ETag = entry.ETag;
        headers.LastModified = entry.LastModified;
        headers.AcceptRanges = Bytes;
        var ifNoneMatch = context.Request.Headers.IfNoneMatch;
        if (ifNoneMatch.Count > 0 && Matches(ifNoneMatch, entry.ETag.ToString()))
        {
            file?.Release();
            response.StatusCode = StatusCodes.Status304NotModified;
            return Task.CompletedTask;
        }
        response.StatusCode = StatusCodes.Status200OK;
        headers.ContentType = entry.ContentType;
        response.ContentLength = entry.Length;
        if (head) return Task.CompletedTask;
        if (file != null) return SendKept(context, entry, file);
        // Straight from the kept array into the connection's own buffers.
        var write = response.BodyWriter.WriteAsync(entry.Bytes, context.RequestAborted);
        return write.IsCompletedSuccessfully ? Task.CompletedTask : Awaited(write);
    }

    /// <summary>
    /// The body of a file kept where the kernel can send it. Where the connection can, the kernel sends it, and the
    /// web server writes the first piece for real (which brings the head out) and then only the count of the rest;
    /// otherwise the bytes are read from the kept copy.
    /// </summary>
    private static async Task SendKept(HttpContext context, Entry entry, SharedFile file)
    {
        try
        {
            var body = context.Response.BodyWriter;
            var aborted = context.RequestAborted;
            int first = 0;
            if (context.Features.Get<FileSendingOutput>() is { } output && output.TrySendBodyFromFile(context, file, entry.Length))
            {
                first = Math.Min(PrefixBytes, entry.Length);
                body.Write(entry.Bytes.AsSpan(0, first));
                // Sent on, the head and the first piece show the connection where the body starts.
                await body.FlushAsync(aborted);
                if (output.DroppingBody)
                {
                    for (int left = entry.Length - first; left > 0;)
                    {
                        int n = Math.Min(left, body.GetMemory(Math.Min(left, 64 * 1024)).Length);
                        body.Advance(n);
                        left -= n;
                    }
                    await body.FlushAsync(aborted);
                    return;
                }
            }
            for (long offset = first; offset < entry.Length;)
            {
                var memory = body.GetMemory((int)Math.Min(entry.Length - offset, 64 * 1024));
                int n = RandomAccess.Read(file.Stream.SafeFileHandle, memory.Span[..(int)Math.Min(memory.Length, entry.Length - offset)], offset);
                if (n <= 0) throw new IOException($"the kept copy ended at {offset} of {entry.Length} bytes");
                body.Advance(n);
                offset += n;
            }
            await body.FlushAsync(aborted);
        }
        finally
        {
            file.Release();
        }
    }

    private static async Task Awaited(ValueTask<FlushResult> write) => await write;

    private static bool Matches(StringValues values, string etag)
    {
        foreach (var value in values)
        {
            if (value == null) continue;
            foreach (var part in value.Split(','))
            {
                var tag = part.Trim();
                if (tag == "*" || tag == etag || (tag.StartsWith("W/", StringComparison.Ordinal) && tag[2..] == etag)) return true;
            }
        }
        return false;
    }

    private Entry? Find(string path, bool known)
    {
        var full = Path.GetFullPath(Path.Combine(_root, path.TrimStart('/')));
        if (!full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        FileInfo info;
        try
        {
            info = new FileInfo(full);
            if (!info.Exists || info.Length > MaxFileBytes || (info.Attributes & (FileAttributes.Hidden | FileAttributes.ReparsePoint)) != 0) return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return null; }
        var written = info.LastWriteTimeUtc;
        if (_entries.TryGetValue(path, out var entry) && entry.FullPath == full && entry.Length == info.Length && entry.WriteTimeUtc == written)
            return entry;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        if (bytes.Length != info.Length) return null; // changing under us: the file middleware reads it as it is
        if (!_types.TryGetContentType(full, out var type)) type = "application/octet-stream";
        // The framework's own ETag and time stamp: the time to the second, the tag from it and the length.
        var last = new DateTimeOffset(written.Year, written.Month, written.Day, written.Hour, written.Minute, written.Second, TimeSpan.Zero);
        long hash = last.ToFileTime() ^ bytes.Length;
        var file = known && _sendFromFiles && bytes.Length >= SendFromFileBytes ? SharedFile.Create(bytes) : null;
        entry = new Entry(file != null ? bytes.AsSpan(0, PrefixBytes).ToArray() : bytes, bytes.Length, full, written, type, "\"" + Convert.ToString(hash, 16) + "\"", HeaderUtilities.FormatDate(last), file);
        if (!known) return entry;
        if (_entries.Count >= MaxFiles)
            foreach (var key in _entries.Keys)
                if (_entries.TryRemove(key, out var dropped)) dropped.File?.Release();
        while (true)
        {
            // Each entry replaced is let go by the one request that replaced it.
            if (_entries.TryGetValue(path, out var old))
            {
                if (_entries.TryUpdate(path, entry, old)) { old.File?.Release(); break; }
            }
            else if (_entries.TryAdd(path, entry)) break;
        }
        return entry;
    }
}
