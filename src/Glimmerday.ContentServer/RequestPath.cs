namespace Glimmerday.ContentServer;

/// <summary>Decides whether a request path stays inside the content folder.</summary>
public static class RequestPath
{
    public static bool IsInside(string? path, string root)
    {
        if (string.IsNullOrEmpty(path) || path == "/") return true;
        string decoded;
        try { decoded = Uri.UnescapeDataString(path); }
        catch (UriFormatException) { return false; }
        if (decoded.Contains('\\') || decoded.Contains('\0') || decoded.Contains(':')) return false;
        foreach (var segment in decoded.Split('/'))
            if (segment == "..") return false;
        var full = Path.GetFullPath(Path.Combine(root, decoded.TrimStart('/')));
        var rootFull = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        return full.StartsWith(rootFull, StringComparison.Ordinal) || full + Path.DirectorySeparatorChar == rootFull;
    }

    public enum Problem { None, LinkOutside, NotAFolder }

    /// <summary>
    /// What stands in the way of serving an inside path: a symbolic link on the way that leads out of the folder,
    /// or a file named as if it were a folder ("doc.json/", "doc.json/x"). Checked on the disk, segment by segment.
    /// </summary>
    /// <param name="served">The path to serve instead when links inside the folder lead elsewhere in it (the file
    /// server would otherwise describe the link rather than the file it names); null when nothing changes.</param>
    public static Problem Check(string? path, string root, out string? served)
    {
        served = null;
        if (string.IsNullOrEmpty(path) || path == "/") return Problem.None;
        string decoded;
        try { decoded = Uri.UnescapeDataString(path); }
        catch (UriFormatException) { return Problem.None; }
        var rootFull = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar);
        var realRoot = RealPath(rootFull);
        var segments = decoded.Split('/', StringSplitOptions.RemoveEmptyEntries);
        bool trailingSlash = decoded.EndsWith('/');
        var current = rootFull;
        bool linked = false;
        for (int i = 0; i < segments.Length; i++)
        {
            current = Path.Combine(current, segments[i]);
            bool last = i == segments.Length - 1;
            FileSystemInfo info = Directory.Exists(current) ? new DirectoryInfo(current) : new FileInfo(current);
            if (!info.Exists && info.LinkTarget == null) return Problem.None;   // missing: the file server says 404
            if (info.LinkTarget != null)
            {
                var target = info.ResolveLinkTarget(returnFinalTarget: true);
                if (target == null || !target.Exists) return Problem.LinkOutside;
                var real = RealPath(target.FullName);
                if (!IsUnder(real, realRoot)) return Problem.LinkOutside;
                current = Path.Combine(rootFull, Path.GetRelativePath(realRoot, real));
                linked = true;
            }
            if (File.Exists(current) && (!last || trailingSlash)) return Problem.NotAFolder;
        }
        if (linked) served = "/" + Path.GetRelativePath(rootFull, current).Replace(Path.DirectorySeparatorChar, '/') + (trailingSlash ? "/" : "");
        return Problem.None;
    }

    private static bool IsUnder(string path, string root)
        => path == root || path.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary>The path with every link on the way resolved.</summary>
    private static string RealPath(string path)
    {
        var full = Path.GetFullPath(path);
        var parts = full.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        var current = Path.GetPathRoot(full) ?? "/";
        foreach (var part in parts)
        {
            current = Path.Combine(current, part);
            FileSystemInfo info = Directory.Exists(current) ? new DirectoryInfo(current) : new FileInfo(current);
            if (info.LinkTarget != null && info.ResolveLinkTarget(returnFinalTarget: true) is { } target) current = target.FullName;
        }
        return current;
    }
}
