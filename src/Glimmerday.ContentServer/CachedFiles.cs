using System.Collections.Concurrent;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Net.Http.Headers;

namespace Glimmerday.ContentServer;

/// <summary>
/// Plain GET and HEAD of the folder's small files answered from memory: the bytes, type, ETag and time stamp read
/// once and kept while the file on disk keeps its size and time (checked on every request, so a changed file is
/// served new at once). The answers are those of the framework's file middleware (the same ETag, 304 for a known
/// one); ranges, date conditions and large files are left to it.
/// </summary>
public sealed class CachedFiles
{
    public const long MaxFileBytes = 1 << 20;
    private const int MaxFiles = 4096;

    private readonly string _root;
    private readonly FileExtensionContentTypeProvider _types;
    private readonly ConcurrentDictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    public CachedFiles(string root, FileExtensionContentTypeProvider types)
    {
        _root = Path.GetFullPath(root);
        _types = types;
    }

    private sealed record Entry(byte[] Bytes, long Length, DateTime WriteTimeUtc, string ContentType, string ETag, string LastModified);

    /// <summary>Answers the request when it can; false leaves it to the next middleware.</summary>
    public async Task<bool> TryServe(HttpContext context)
    {
        var request = context.Request;
        bool head = HttpMethods.IsHead(request.Method);
        if (!head && !HttpMethods.IsGet(request.Method)) return false;
        var headers = request.Headers;
        if (headers.ContainsKey(HeaderNames.Range) || headers.ContainsKey(HeaderNames.IfModifiedSince)
            || headers.ContainsKey(HeaderNames.IfUnmodifiedSince) || headers.ContainsKey(HeaderNames.IfMatch)
            || headers.ContainsKey(HeaderNames.IfRange))
            return false;
        var path = request.Path.Value;
        if (string.IsNullOrEmpty(path) || path.Length < 2 || path[^1] == '/') return false;
        var entry = Find(path);
        if (entry == null) return false;

        var response = context.Response;
        var ifNoneMatch = headers.IfNoneMatch;
        if (ifNoneMatch.Count > 0 && Matches(ifNoneMatch, entry.ETag))
        {
            response.StatusCode = StatusCodes.Status304NotModified;
            response.Headers.ETag = entry.ETag;
            response.Headers.LastModified = entry.LastModified;
            response.Headers.AcceptRanges = "bytes";
            return true;
        }
        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = entry.ContentType;
        response.ContentLength = entry.Length;
        response.Headers.ETag = entry.ETag;
        response.Headers.LastModified = entry.LastModified;
        response.Headers.AcceptRanges = "bytes";
        if (!head) await response.Body.WriteAsync(entry.Bytes, context.RequestAborted);
        return true;
    }

    private static bool Matches(Microsoft.Extensions.Primitives.StringValues values, string etag)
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

    private Entry? Find(string path)
    {
        var full = Path.GetFullPath(Path.Combine(_root, path.TrimStart('/')));
        if (!full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        FileInfo info;
        try
        {
            info = new FileInfo(full);
            if (!info.Exists || info.Length > MaxFileBytes || info.Attributes.HasFlag(FileAttributes.Hidden)) return null;
            if (info.LinkTarget != null) return null; // links are the file middleware's to judge
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return null; }
        var written = info.LastWriteTimeUtc;
        if (_entries.TryGetValue(full, out var entry) && entry.Length == info.Length && entry.WriteTimeUtc == written) return entry;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        if (bytes.Length != info.Length) return null; // changing under us: the file middleware reads it as it is
        if (!_types.TryGetContentType(full, out var type)) type = "application/octet-stream";
        // The framework's own ETag and time stamp: the time to the second, the tag from it and the length.
        var last = new DateTimeOffset(written.Year, written.Month, written.Day, written.Hour, written.Minute, written.Second, TimeSpan.Zero);
        long hash = last.ToFileTime() ^ bytes.Length;
        entry = new Entry(bytes, bytes.Length, written, type, "\"" + Convert.ToString(hash, 16) + "\"", HeaderUtilities.FormatDate(last));
        if (_entries.Count >= MaxFiles) _entries.Clear();
        _entries[full] = entry;
        return entry;
    }
}
