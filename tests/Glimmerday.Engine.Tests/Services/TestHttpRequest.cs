/*
 * Parses one HTTP request from a stream for TestHttpServer: Read collects the head up to the blank
 * line, splits it into request line and headers, then reads as many body bytes as Content-Length
 * states.
 */
using System.Text;

namespace Glimmerday.Engine.Tests.Services;

/// <summary>The request line, headers and body as the test server read them.</summary>
public sealed class TestHttpRequest
{
    public string Method { get; private init; } = "";
    public string Path { get; private init; } = "";
    public Dictionary<string, string> Headers { get; } = new(StringComparer.OrdinalIgnoreCase);
    public byte[] Body { get; private set; } = [];
    public string BodyText => Encoding.UTF8.GetString(Body);

    public static async Task<TestHttpRequest?> Read(Stream s)
    {
        var head = new List<byte>();
        var one = new byte[1];
        // One byte at a time, so that nothing after the blank line is consumed and the body loop
        // starts at its first byte. A stream that ends before that gives null.
        while (true)
        {
            if (await s.ReadAsync(one) == 0) return null;
            head.Add(one[0]);
            int n = head.Count;
            if (n >= 4 && head[n - 4] == '\r' && head[n - 3] == '\n' && head[n - 2] == '\r' && head[n - 1] == '\n') break;
        }
        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var first = lines[0].Split(' ');
        var req = new TestHttpRequest { Method = first[0], Path = first[1] };
        foreach (var l in lines.Skip(1))
        {
            var i = l.IndexOf(':');
            if (i > 0) req.Headers[l[..i].Trim()] = l[(i + 1)..].Trim();
        }
        if (req.Headers.TryGetValue("Content-Length", out var len) && int.TryParse(len, out var count) && count > 0)
        {
            var body = new byte[count];
            int read = 0;
            while (read < count)
            {
                // A read may return fewer bytes than asked for, hence the loop; if the stream ends
                // early, the rest of the body stays zero.
                int r = await s.ReadAsync(body.AsMemory(read));
                if (r == 0) break;
                read += r;
            }
            req.Body = body;
        }
        return req;
    }
}
