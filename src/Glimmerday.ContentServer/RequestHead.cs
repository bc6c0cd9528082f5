namespace Glimmerday.ContentServer;

/// <summary>
/// A strict reading of an HTTP/1.1 request head as it arrives on a connection, to tell a plain GET or HEAD of a
/// simple path (which the connection may answer by itself) from everything else (which goes to the web server
/// unchanged). It never answers anything: whatever it does not know for sure is <see cref="HeadKind.Other"/>.
/// </summary>
public static class RequestHead
{
    /// <summary>A head longer than this is not waited for: the web server gets the bytes and its own limits.</summary>
    public const int MaxBytes = 8192;
    private const int MaxHeaders = 64;

    public enum HeadKind
    {
        /// <summary>No end of the head yet.</summary>
        Incomplete,
        /// <summary>GET or HEAD of a simple path, no body, no condition but If-None-Match: the connection may answer it.</summary>
        Simple,
        /// <summary>A whole keep-alive request whose end is known (no body, or a Content-Length), for the web server.</summary>
        Counted,
        /// <summary>Anything else: from here on the web server reads the connection by itself.</summary>
        Other,
    }

    public ref struct Parsed
    {
        /// <summary>Bytes of the head, its blank line included.</summary>
        public int HeadLength;
        /// <summary>Bytes of body after the head (a Content-Length).</summary>
        public long BodyLength;
        public bool IsHead;
        public ReadOnlySpan<byte> Path;
        public ReadOnlySpan<byte> IfNoneMatch;
    }

    public static HeadKind Read(ReadOnlySpan<byte> bytes, out Parsed parsed)
    {
        parsed = default;
        // A line ends in CRLF; a bare LF or CR anywhere is the web server's to refuse, at once.
        int lineEnd = LineEnd(bytes, 0);
        if (lineEnd == -2) return HeadKind.Other;
        if (lineEnd < 0) return bytes.Length >= MaxBytes ? HeadKind.Other : HeadKind.Incomplete;
        var line = bytes[..lineEnd];
        bool get = line.StartsWith("GET "u8), isHead = !get && line.StartsWith("HEAD "u8);
        int methodEnd = line.IndexOf((byte)' ');
        if (methodEnd <= 0 || !IsToken(line[..methodEnd])) return HeadKind.Other;
        var rest = line[(methodEnd + 1)..];
        int targetEnd = rest.IndexOf((byte)' ');
        if (targetEnd <= 0 || !rest[(targetEnd + 1)..].SequenceEqual("HTTP/1.1"u8)) return HeadKind.Other;
        var target = rest[..targetEnd];
        if (target[0] != '/' || !IsVisible(target)) return HeadKind.Other;
        bool simple = (get || isHead) && IsSimplePath(target);

        int hosts = 0, headers = 0, lengths = 0, noneMatches = 0;
        long body = 0;
        ReadOnlySpan<byte> noneMatch = default;
        int at = lineEnd + 2;
        while (true)
        {
            int n = LineEnd(bytes, at);
            if (n == -2) return HeadKind.Other;
            if (n < 0) return bytes.Length >= MaxBytes ? HeadKind.Other : HeadKind.Incomplete;
            var field = bytes[at..n];
            at = n + 2;
            if (field.IsEmpty) break;
            if (++headers > MaxHeaders) return HeadKind.Other;
            int colon = field.IndexOf((byte)':');
            // No folded lines, no space before the colon, no controls.
            if (colon <= 0 || !IsToken(field[..colon])) return HeadKind.Other;
            var value = Trim(field[(colon + 1)..]);
            if (!IsFieldValue(value)) return HeadKind.Other;
            var name = field[..colon];
            if (Is(name, "host"u8))
            {
                if (++hosts > 1 || value.IsEmpty || !IsHost(value)) return HeadKind.Other;
            }
            else if (Is(name, "content-length"u8))
            {
                if (++lengths > 1 || !TryDigits(value, out body)) return HeadKind.Other;
                simple = false;
            }
            else if (Is(name, "connection"u8))
            {
                if (!Is(value, "keep-alive"u8)) return HeadKind.Other;
            }
            else if (Is(name, "transfer-encoding"u8) || Is(name, "upgrade"u8) || Is(name, "expect"u8) || Is(name, "te"u8)
                     || Is(name, "http2-settings"u8))
                return HeadKind.Other;
            else if (Is(name, "range"u8) || Is(name, "if-range"u8) || Is(name, "if-match"u8)
                     || Is(name, "if-modified-since"u8) || Is(name, "if-unmodified-since"u8))
                simple = false;
            else if (Is(name, "if-none-match"u8))
            {
                noneMatches++;
                noneMatch = value;
            }
        }
        if (hosts != 1) return HeadKind.Other;
        parsed.HeadLength = at;
        parsed.BodyLength = body;
        if (!simple || noneMatches > 1) return HeadKind.Counted;
        parsed.IsHead = isHead;
        parsed.Path = target;
        parsed.IfNoneMatch = noneMatch;
        return HeadKind.Simple;
    }

    /// <summary>Where the line from <paramref name="from"/> ends (its CR), -1 when it has not ended yet, -2 at a
    /// bare CR or LF.</summary>
    private static int LineEnd(ReadOnlySpan<byte> bytes, int from)
    {
        var rest = bytes[from..];
        int i = rest.IndexOfAny((byte)'\r', (byte)'\n');
        if (i < 0) return -1;
        if (rest[i] == '\n') return -2;
        if (i + 1 == rest.Length) return -1;
        return rest[i + 1] == '\n' ? from + i : -2;
    }

    /// <summary>Whether <paramref name="etag"/> is among the tags of an If-None-Match value (weakly compared).</summary>
    public static bool NoneMatchHas(ReadOnlySpan<byte> value, ReadOnlySpan<byte> etag)
    {
        while (!value.IsEmpty)
        {
            int comma = value.IndexOf((byte)',');
            var tag = Trim(comma < 0 ? value : value[..comma]);
            value = comma < 0 ? default : value[(comma + 1)..];
            if (tag.SequenceEqual("*"u8) || tag.SequenceEqual(etag) || (tag.StartsWith("W/"u8) && tag[2..].SequenceEqual(etag))) return true;
        }
        return false;
    }

    /// <summary>Letters, digits and "-._~" between slashes, no empty, "." or ".." segment: a path whose
    /// decoded and normalised form is itself.</summary>
    private static bool IsSimplePath(ReadOnlySpan<byte> path)
    {
        if (path.Length < 2 || path.Length > 1024) return false;
        int segment = 0;
        for (int i = 1; i <= path.Length; i++)
        {
            if (i == path.Length || path[i] == '/')
            {
                var part = path[(segment + 1)..i];
                if (part.IsEmpty || part.SequenceEqual("."u8) || part.SequenceEqual(".."u8)) return false;
                segment = i;
                continue;
            }
            byte c = path[i];
            if (!(c is >= (byte)'a' and <= (byte)'z' or >= (byte)'A' and <= (byte)'Z' or >= (byte)'0' and <= (byte)'9' or (byte)'-' or (byte)'.' or (byte)'_' or (byte)'~'))
                return false;
        }
        return true;
    }

    private static bool IsToken(ReadOnlySpan<byte> s)
    {
        foreach (byte c in s)
            if (!(c is >= (byte)'a' and <= (byte)'z' or >= (byte)'A' and <= (byte)'Z' or >= (byte)'0' and <= (byte)'9'
                  or (byte)'!' or (byte)'#' or (byte)'$' or (byte)'%' or (byte)'&' or (byte)'\'' or (byte)'*' or (byte)'+'
                  or (byte)'-' or (byte)'.' or (byte)'^' or (byte)'_' or (byte)'`' or (byte)'|' or (byte)'~'))
                return false;
        return true;
    }

    private static bool IsVisible(ReadOnlySpan<byte> s)
    {
        foreach (byte c in s) if (c <= 0x20 || c >= 0x7f) return false;
        return true;
    }

    /// <summary>Visible ASCII, spaces and tabs: anything else (controls, bytes past ASCII) is the web server's to judge.</summary>
    private static bool IsFieldValue(ReadOnlySpan<byte> s)
    {
        foreach (byte c in s) if ((c < 0x20 && c != '\t') || c >= 0x7f) return false;
        return true;
    }

    /// <summary>A name or IPv4 address, or an IPv6 one in brackets, with an optional port of digits.</summary>
    private static bool IsHost(ReadOnlySpan<byte> s)
    {
        int colon;
        if (s[0] == '[')
        {
            int close = s.IndexOf((byte)']');
            if (close < 3) return false;
            foreach (byte c in s[1..close])
                if (!(c is >= (byte)'a' and <= (byte)'f' or >= (byte)'A' and <= (byte)'F' or >= (byte)'0' and <= (byte)'9' or (byte)':' or (byte)'.'))
                    return false;
            if (close == s.Length - 1) return true;
            if (s[close + 1] != ':') return false;
            colon = close + 1;
        }
        else
        {
            colon = s.IndexOf((byte)':');
            var name = colon < 0 ? s : s[..colon];
            if (name.IsEmpty) return false;
            foreach (byte c in name)
                if (!(c is >= (byte)'a' and <= (byte)'z' or >= (byte)'A' and <= (byte)'Z' or >= (byte)'0' and <= (byte)'9' or (byte)'-' or (byte)'.'))
                    return false;
            if (colon < 0) return true;
        }
        var port = s[(colon + 1)..];
        return !port.IsEmpty && port.Length <= 5 && TryDigits(port, out _);
    }

    private static bool TryDigits(ReadOnlySpan<byte> s, out long value)
    {
        value = 0;
        if (s.IsEmpty || s.Length > 15) return false;
        foreach (byte c in s)
        {
            if (c is < (byte)'0' or > (byte)'9') return false;
            value = value * 10 + (c - '0');
        }
        return true;
    }

    private static ReadOnlySpan<byte> Trim(ReadOnlySpan<byte> s)
    {
        int a = 0, b = s.Length;
        while (a < b && (s[a] == ' ' || s[a] == '\t')) a++;
        while (b > a && (s[b - 1] == ' ' || s[b - 1] == '\t')) b--;
        return s[a..b];
    }

    private static bool Is(ReadOnlySpan<byte> s, ReadOnlySpan<byte> lower)
    {
        if (s.Length != lower.Length) return false;
        for (int i = 0; i < s.Length; i++)
        {
            byte c = s[i];
            if ((c is >= (byte)'A' and <= (byte)'Z' ? (byte)(c | 0x20) : c) != lower[i]) return false;
        }
        return true;
    }
}
