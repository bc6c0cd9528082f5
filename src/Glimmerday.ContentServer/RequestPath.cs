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
}
