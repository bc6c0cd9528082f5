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
    private const int MaxFiles = 4096;
    private static readonly StringValues Bytes = "bytes";

    private readonly string _root;
    private readonly FileExtensionContentTypeProvider _types;
    private readonly Func<string> _date;
    private readonly ConcurrentDictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    /// <param name="date">The Date header's text for an answer given now.</param>
    public CachedFiles(string root, FileExtensionContentTypeProvider types, Func<string> date)
    {
        _root = Path.GetFullPath(root);
        _types = types;
        _date = date;
    }

    private sealed record Entry(byte[] Bytes, string FullPath, DateTime WriteTimeUtc, StringValues ContentType, StringValues ETag, StringValues LastModified);

    /// <summary>
    /// Answers a path taken in before, when the request is a plain GET or HEAD and the file is unchanged; returns
    /// null (having touched nothing) to leave the request to the whole pipeline.
    /// </summary>
    public Task? TryServeKnown(HttpContext context)
    {
        var path = context.Request.Path.Value;
        if (path == null || !_entries.TryGetValue(path, out var entry) || !Plain(context.Request, out bool head)) return null;
        FileInfo info;
        try
        {
            info = new FileInfo(entry.FullPath);
            // One look at the disk (lstat): the same regular file, the same length, the same time.
            if ((info.Attributes & (FileAttributes.ReparsePoint | FileAttributes.Directory | FileAttributes.Hidden)) != 0
                || info.Length != entry.Bytes.Length || info.LastWriteTimeUtc != entry.WriteTimeUtc)
                return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        context.Response.Headers.Date = _date();
        return Answer(context, entry, head);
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
        if (entry == null) return false;
        await Answer(context, entry, head);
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

    private static Task Answer(HttpContext context, Entry entry, bool head)
    {
        var response = context.Response;
        var headers = response.Headers;
        headers.ETag = entry.ETag;
        headers.LastModified = entry.LastModified;
        headers.AcceptRanges = Bytes;
        var ifNoneMatch = context.Request.Headers.IfNoneMatch;
        if (ifNoneMatch.Count > 0 && Matches(ifNoneMatch, entry.ETag.ToString()))
        {
            response.StatusCode = StatusCodes.Status304NotModified;
            return Task.CompletedTask;
        }
        response.StatusCode = StatusCodes.Status200OK;
        headers.ContentType = entry.ContentType;
        response.ContentLength = entry.Bytes.Length;
        if (head) return Task.CompletedTask;
        // Straight from the kept array into the connection's own buffers.
        var write = response.BodyWriter.WriteAsync(entry.Bytes, context.RequestAborted);
        return write.IsCompletedSuccessfully ? Task.CompletedTask : Awaited(write);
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
        if (_entries.TryGetValue(path, out var entry) && entry.FullPath == full && entry.Bytes.Length == info.Length && entry.WriteTimeUtc == written)
            return entry;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        if (bytes.Length != info.Length) return null; // changing under us: the file middleware reads it as it is
        if (!_types.TryGetContentType(full, out var type)) type = "application/octet-stream";
        // The framework's own ETag and time stamp: the time to the second, the tag from it and the length.
        var last = new DateTimeOffset(written.Year, written.Month, written.Day, written.Hour, written.Minute, written.Second, TimeSpan.Zero);
        long hash = last.ToFileTime() ^ bytes.Length;
        entry = new Entry(bytes, full, written, type, "\"" + Convert.ToString(hash, 16) + "\"", HeaderUtilities.FormatDate(last));
        if (!known) return entry;
        if (_entries.Count >= MaxFiles) _entries.Clear();
        _entries[path] = entry;
        return entry;
    }
}
