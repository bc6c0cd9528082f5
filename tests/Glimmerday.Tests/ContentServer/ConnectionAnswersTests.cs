/*
 * Sends hand-written HTTP to an in-process content server and parses the answers by hand, so
 * status, head and body can be compared without a client library smoothing anything over. xUnit
 * creates an instance per test, so InitializeAsync gives each its own folder and server and asks
 * for both files once before the test starts. Raw sends requests and cuts answers out of the byte
 * stream, Answer holds one of them, and CheckMix judges the answers to Mix by their place in the
 * list. The last two tests call RequestHead directly on bytes, without a socket.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Glimmerday.ContentServer;

namespace Glimmerday.Tests.ContentServer;

/// <summary>
/// A plain-HTTP connection answers plain requests for kept files by itself and hands everything else to the web
/// server: over real sockets, the answers must come out whole, in order, and the same as the web server's.
/// </summary>
public sealed class ConnectionAnswersTests : IAsyncLifetime
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "gd-conn-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// 102,400 bytes, filled from a fixed seed so that a failing run can be repeated with the same
    /// content.
    /// </summary>
    private readonly byte[] _big = new byte[100 * 1024];
    private readonly byte[] _small = Encoding.UTF8.GetBytes("{\"levels\":[1,2,3]}");
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test method runs.
    /// </summary>
    private ContentServerFixture _server = null!;
    private string _etag = "";

    public async Task InitializeAsync()
    {
        new Random(11).NextBytes(_big);
        Directory.CreateDirectory(Path.Combine(_root, "content", "pictures"));
        File.WriteAllBytes(Path.Combine(_root, "content", "pictures", "big.png"), _big);
        File.WriteAllBytes(Path.Combine(_root, "content", "small.json"), _small);
        // Lies beside the content folder, not in it: this is the file that
        // /pictures/../../secret.txt in Mix would reach if the dots were followed.
        File.WriteAllText(Path.Combine(_root, "secret.txt"), "top secret");
        _server = await ContentServerFixture.StartAsync(Path.Combine(_root, "content"));
        // Taken in the long way first, as any path is.
        using var raw = await Raw.Open(_server);
        var first = await raw.Ask("GET /pictures/big.png HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n");
        // Mix puts this tag into its If-None-Match request, so it has to be known before Mix is
        // called.
        _etag = first.Header("ETag")!;
        await raw.Ask("GET /small.json HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n");
    }

    public async Task DisposeAsync()
    {
        // The server goes first, so it no longer uses the files when the folder is deleted.
        await _server.DisposeAsync();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Order matters: CheckMix looks answers up by index, and the pipelined read relies on the one
    /// HEAD request being at index 1. The POST carries five body bytes that must be consumed, or
    /// "hello" would be read as the start of the next request.
    /// </summary>
    private string[] Mix() =>
    [
        "GET /pictures/big.png HTTP/1.1\r\nHost: 127.0.0.1\r\nAccept: */*\r\n\r\n",
        "HEAD /pictures/big.png HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n",
        $"GET /pictures/big.png HTTP/1.1\r\nHost: 127.0.0.1\r\nIf-None-Match: \"x\", {_etag}\r\n\r\n",
        "GET /pictures/big.png HTTP/1.1\r\nHost: 127.0.0.1\r\nRange: bytes=10-19\r\n\r\n",
        "GET /small.json HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: keep-alive\r\n\r\n",
        "GET /missing.json HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n",
        "POST /small.json HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Length: 5\r\n\r\nhello",
        "GET /pictures/big.png?v=2 HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n",
        "GET /pictures/../../secret.txt HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n",
        "GET /small.json HTTP/1.1\r\nHost: 127.0.0.1\r\nIf-None-Match: \"other\"\r\n\r\n",
        "GET /pictures/big.png HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n",
    ];

    /// <summary>
    /// Takes exactly the eleven answers to Mix, in order. A new request in Mix needs its status in
    /// this list, and the indexes after it shift.
    /// </summary>
    private void CheckMix(IReadOnlyList<Answer> answers)
    {
        Assert.Equal([200, 200, 304, 206, 200, 404, 405, 200, 404, 200, 200], answers.Select(a => a.Status));
        Assert.Equal(_big, answers[0].Body);
        // The answer to HEAD states the full length, 102400, but sends no body.
        Assert.Equal(_big.Length.ToString(), answers[1].Header("Content-Length"));
        Assert.Empty(answers[1].Body);
        Assert.Equal(_etag, answers[2].Header("ETag"));
        // Both ends of a byte range are included, so 10-19 is ten bytes starting at offset 10.
        Assert.Equal(_big.AsSpan(10, 10).ToArray(), answers[3].Body);
        Assert.Equal(_small, answers[4].Body);
        Assert.Equal(_big, answers[7].Body);
        Assert.DoesNotContain("top secret", Encoding.UTF8.GetString(answers[8].Body));
        Assert.Equal(_small, answers[9].Body);
        Assert.Equal(_big, answers[10].Body);
        // Answered by the connection or by the web server (the query sends it there), the head is the same.
        Assert.Equal(answers[7].HeadWithoutDate, answers[0].HeadWithoutDate);
        Assert.Equal(answers[7].HeadWithoutDate, answers[10].HeadWithoutDate);
    }

    [Fact]
    public async Task Kept_files_and_the_web_servers_answers_mix_in_order_one_at_a_time_and_pipelined()
    {
        using var raw = await Raw.Open(_server);
        var one = new List<Answer>();
        foreach (var each in Mix()) one.Add(await raw.Ask(each));
        CheckMix(one);

        // All at once in one write, twice over: the second round's kept files come behind the web server's answers.
        await raw.Send(string.Concat(Mix().Concat(Mix())));
        var all = new List<Answer>();
        // The HEAD answers are at i = 1 and i = 12. Read must be told, because their
        // Content-Length announces 102,400 bytes that never come, and it would swallow the next
        // answers instead.
        for (int i = 0; i < 2 * Mix().Length; i++) all.Add(await raw.Read(head: i % Mix().Length == 1));
        CheckMix(all.Take(Mix().Length).ToList());
        CheckMix(all.Skip(Mix().Length).ToList());

        // HTTP/1.0 is the web server's, and the kept picture (held once, as the kernel's copy) is read from that copy.
        using (var old = await Raw.Open(_server))
        {
            var answer = await old.Ask("GET /pictures/big.png HTTP/1.0\r\n\r\n");
            Assert.Equal(_big, answer.Body);
            Assert.Equal((200, one[0].Header("ETag")), (answer.Status, answer.Header("ETag")));
        }

        // A head that comes in pieces is answered once it is whole.
        var request = Encoding.ASCII.GetBytes("GET /pictures/big.png HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n");
        // The first 20 bytes end inside the path, at "GET /pictures/big.pn", and the pause lets
        // the server see that piece alone before the rest follows.
        await raw.Stream.WriteAsync(request.AsMemory(0, 20));
        await Task.Delay(50);
        await raw.Stream.WriteAsync(request.AsMemory(20));
        Assert.Equal(_big, (await raw.Read()).Body);
    }

    // What the connection cannot follow for sure is the web server's, as it would be without the connection's
    // own answers: after kept files on the same connection, the same answer a fresh connection gets.
    [Theory]
    [InlineData("GET /small.json HTTP/1.1 extra\r\nHost: 127.0.0.1\r\n\r\n", 400, true)]
    [InlineData("GET /small.json HTTP/1.1\nHost: 127.0.0.1\n\n", 200, false)]
    [InlineData("GET /small.json HTTP/1.1\r\n\r\n", 400, true)]
    [InlineData("GET /small.json HTTP/1.1\r\nHost: a\r\nHost: b\r\n\r\n", 400, true)]
    [InlineData("GET /small.json HTTP/1.0\r\n\r\n", 200, true)]
    [InlineData("GET /small.json HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n", 200, true)]
    [InlineData("POST /small.json HTTP/1.1\r\nHost: 127.0.0.1\r\nTransfer-Encoding: chunked\r\n\r\n5\r\nhello\r\n0\r\n\r\n", 405, false)]
    public async Task Requests_it_cannot_follow_go_to_the_web_server_unchanged(string request, int status, bool closes)
    {
        using var fresh = await Raw.Open(_server);
        var alone = await fresh.Ask(request);
        // Checked against a fixed status first, so two answers that are equally wrong cannot pass
        // by matching each other.
        Assert.Equal(status, alone.Status);

        using var raw = await Raw.Open(_server);
        // A kept file comes first so that the odd request arrives on a connection already in use,
        // where a handover could lose or repeat bytes.
        Assert.Equal(_big, (await raw.Ask("GET /pictures/big.png HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n")).Body);
        var after = await raw.Ask(request);
        Assert.Equal(alone.HeadWithoutDate, after.HeadWithoutDate);
        Assert.Equal(alone.Body, after.Body);
        // The malformed requests, HTTP/1.0 and Connection: close end the connection; bare line
        // feeds and the chunked POST do not. For those, the next request also proves that the
        // whole body was consumed.
        if (closes) Assert.True(await raw.Closed());
        else
        {
            // The web server reads the rest of the connection, and answers kept files as ever.
            Assert.Equal(_big, (await raw.Ask("GET /pictures/big.png HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n")).Body);
            Assert.Equal(_small, (await raw.Ask("GET /small.json HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n")).Body);
        }
    }

    [Fact]
    public async Task A_client_that_stops_sending_gets_what_it_asked_for_and_a_gone_client_costs_only_its_connection()
    {
        using (var raw = await Raw.Open(_server))
        {
            await raw.Send("GET /pictures/big.png HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\nGET /small.json HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n");
            // Closes the sending half alone. The server sees the end of input with two requests
            // pending, and must still write both answers before it closes its side.
            raw.Tcp.Client.Shutdown(SocketShutdown.Send);
            Assert.Equal(_big, (await raw.Read()).Body);
            Assert.Equal(_small, (await raw.Read()).Body);
            Assert.True(await raw.Closed());
        }
        for (int i = 0; i < 20; i++)
        {
            using var raw = await Raw.Open(_server);
            // Eight answers come to more than 800,000 bytes, while the client takes at most 1000
            // of them before it drops the socket, so the server is likely to be still writing when
            // the client goes.
            await raw.Send(string.Concat(Enumerable.Repeat("GET /pictures/big.png HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n", 8)));
            Assert.True(await raw.Stream.ReadAsync(new byte[1000]) > 0);
            raw.Tcp.Client.Close(0);
        }
        // After twenty clients broken off like this, a new connection must still get a whole
        // answer.
        using var after = await Raw.Open(_server);
        Assert.Equal(_big, (await after.Ask("GET /pictures/big.png HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n")).Body);
    }

    [Fact]
    public async Task Idle_connections_and_unfinished_heads_are_ended_in_the_web_servers_time_and_busy_ones_kept()
    {
        if (!OperatingSystem.IsLinux()) return; // the connection answers by itself on Linux only
        var content = Path.Combine(_root, "content");
        // A server of its own, because the limits are cut to two seconds to keep the test short.
        await using var server = await ContentServerFixture.StartAsync(content, kestrel =>
        {
            kestrel.Limits.KeepAliveTimeout = TimeSpan.FromSeconds(2);
            kestrel.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(2);
        });
        using var busy = await Raw.Open(server);
        using var idle = await Raw.Open(server);
        using var slow = await Raw.Open(server);
        const string Get = "GET /small.json HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n";
        // The idle connection completes one request and then falls silent, which is a matter for
        // the keep-alive limit; the slow one stops inside its head, which is a matter for the
        // request headers limit.
        await idle.Ask(Get);
        await slow.Send("GET /small.json HTTP/1.1\r\nHo");
        var started = DateTime.UtcNow;
        // Answered by the connection alone for longer than the limit: still open.
        while (DateTime.UtcNow - started < TimeSpan.FromSeconds(4.5))
        {
            // Asks about every 250 ms for 4.5 seconds, more than twice the limit in total but with
            // each pause far below it. A limit counted from the opening of the connection would
            // end this one.
            Assert.Equal(_small, (await busy.Ask(Get)).Body);
            await Task.Delay(250);
        }
        // Closed waits up to ten seconds by itself, so a timer that fires a little late does not
        // fail the test.
        Assert.True(await idle.Closed());
        Assert.True(await slow.Closed());
        Assert.Equal(_small, (await busy.Ask(Get)).Body);
    }

    [Theory]
    [InlineData("GET /a/b.png HTTP/1.1\r\nHost: x\r\n\r\n", RequestHead.HeadKind.Simple)]
    [InlineData("HEAD /a.png HTTP/1.1\r\nhost: x:80\r\nIf-None-Match: \"1\"\r\n\r\n", RequestHead.HeadKind.Simple)]
    [InlineData("GET /a.png HTTP/1.1\r\nHost: x\r\nRange: bytes=0-1\r\n\r\n", RequestHead.HeadKind.Counted)]
    [InlineData("GET /a.png HTTP/1.1\r\nHost: x\r\nIf-Modified-Since: Thu, 31 Dec 2026 02:05:32 GMT\r\n\r\n", RequestHead.HeadKind.Counted)]
    [InlineData("GET /a.png?v=1 HTTP/1.1\r\nHost: x\r\n\r\n", RequestHead.HeadKind.Counted)]
    [InlineData("GET /a/%2e%2e/b HTTP/1.1\r\nHost: x\r\n\r\n", RequestHead.HeadKind.Counted)]
    [InlineData("GET /a/../b HTTP/1.1\r\nHost: x\r\n\r\n", RequestHead.HeadKind.Counted)]
    [InlineData("GET //a HTTP/1.1\r\nHost: x\r\n\r\n", RequestHead.HeadKind.Counted)]
    [InlineData("get /a HTTP/1.1\r\nHost: x\r\n\r\n", RequestHead.HeadKind.Counted)]
    [InlineData("POST /c HTTP/1.1\r\nHost: x\r\nContent-Length: 12\r\n\r\n", RequestHead.HeadKind.Counted)]
    [InlineData("GET /a HTTP/1.1\r\nHost: x\r\nContent-Length: 1\r\nContent-Length: 1\r\n\r\n", RequestHead.HeadKind.Other)]
    [InlineData("POST /c HTTP/1.1\r\nHost: x\r\nTransfer-Encoding: chunked\r\n\r\n", RequestHead.HeadKind.Other)]
    [InlineData("GET /a HTTP/1.1\r\nHost: x\r\nConnection: Upgrade\r\nUpgrade: h2c\r\n\r\n", RequestHead.HeadKind.Other)]
    [InlineData("GET /a HTTP/1.1\r\nHost: x\r\n folded\r\n\r\n", RequestHead.HeadKind.Other)]
    [InlineData("GET /a HTTP/1.1\r\nHost : x\r\n\r\n", RequestHead.HeadKind.Other)]
    [InlineData("GET http://x/a HTTP/1.1\r\nHost: x\r\n\r\n", RequestHead.HeadKind.Other)]
    [InlineData("GET /a HTTP/1.1\r\nHost: x\r\nX: a\rb\r\n\r\n", RequestHead.HeadKind.Other)]
    [InlineData("GET /a HTTP/1.1\r\nHost: [::1]:8080\r\n\r\n", RequestHead.HeadKind.Simple)]
    [InlineData("GET /a HTTP/1.1\r\nHost: a:b:c\r\n\r\n", RequestHead.HeadKind.Other)]
    [InlineData("GET /a HTTP/1.1\r\nHost: x\r\nUser-Agent: caf\u00e9\r\n\r\n", RequestHead.HeadKind.Other)]
    [InlineData("GET /a HTTP/1.1\r\nHost: x\r\n", RequestHead.HeadKind.Incomplete)]
    [InlineData("GET /a HTTP/1.1 junk\r\nHo", RequestHead.HeadKind.Other)]
    [InlineData("GET /a HTTP/1.1\nHo", RequestHead.HeadKind.Other)]
    public void Heads_are_read_strictly(string head, RequestHead.HeadKind kind)
    {
        // "NEXT" stands for the bytes of a following request and must not be counted into the
        // head. Latin-1 makes one byte of each character, so head.Length is also the length in
        // bytes, and the é arrives as a single byte outside ASCII.
        var bytes = Encoding.Latin1.GetBytes(head + "NEXT");
        // The last two cases are Other although their heads are not finished: a bad request line
        // is recognised without waiting for the blank line.
        Assert.Equal(kind, RequestHead.Read(bytes, out var parsed));
        // Lengths are checked for these two kinds alone; they tell where the next request begins.
        if (kind is RequestHead.HeadKind.Simple or RequestHead.HeadKind.Counted)
        {
            Assert.Equal(head.Length, parsed.HeadLength);
            // The one POST that gets here declares 12 bytes of body, and the GET and HEAD cases
            // declare none.
            Assert.Equal(head.StartsWith("POST") ? 12 : 0, parsed.BodyLength);
        }
    }

    [Fact]
    public void If_none_match_lists_are_compared_weakly()
    {
        // W/"b" matches "b" because the weak mark is ignored, and * matches any tag. The last case
        // has a b inside "ab", which must not match: tags are compared whole.
        Assert.True(RequestHead.NoneMatchHas("\"a\", W/\"b\""u8, "\"b\""u8));
        Assert.True(RequestHead.NoneMatchHas("*"u8, "\"b\""u8));
        Assert.False(RequestHead.NoneMatchHas("\"ab\",\"c\""u8, "\"b\""u8));
    }

    private sealed record Answer(int Status, string Head, byte[] Body)
    {
        /// <summary>
        /// Skips the status line and splits at the first ": " only, so a value that contains one
        /// stays whole. Names match in any case, the first match wins, and a missing header gives
        /// null.
        /// </summary>
        public string? Header(string name) => Head.Split("\r\n").Skip(1)
            .Select(l => l.Split(": ", 2)).FirstOrDefault(p => p.Length == 2 && string.Equals(p[0], name, StringComparison.OrdinalIgnoreCase))?[1];

        /// <summary>
        /// Date changes with the clock, so it alone is dropped. The status line, the other headers
        /// and their order remain, which makes comparing two heads strict.
        /// </summary>
        public string HeadWithoutDate => string.Join("\r\n", Head.Split("\r\n").Where(l => !l.StartsWith("Date: ", StringComparison.Ordinal)));
    }

    /// <summary>One keep-alive connection read by hand: answers by their Content-Length, nothing tidied.</summary>
    private sealed class Raw : IDisposable
    {
        public TcpClient Tcp { get; } = new();
        public NetworkStream Stream { get; private set; } = null!;
        /// <summary>
        /// Bytes received but not yet handed out. One read can bring several pipelined answers, so
        /// what lies past the current one waits here for the next Read.
        /// </summary>
        private readonly List<byte> _pending = [];

        /// <summary>
        /// Stream can be had only after the connection is made, so a Raw is created here rather
        /// than with new.
        /// </summary>
        public static async Task<Raw> Open(ContentServerFixture server)
        {
            var raw = new Raw();
            await raw.Tcp.ConnectAsync(IPAddress.Loopback, server.BaseUri.Port);
            raw.Stream = raw.Tcp.GetStream();
            return raw;
        }

        public Task Send(string request) => Stream.WriteAsync(Encoding.ASCII.GetBytes(request)).AsTask();

        /// <summary>
        /// Expects earlier answers to have been read already; otherwise it would return the oldest
        /// of them instead of the one to this request.
        /// </summary>
        public async Task<Answer> Ask(string request)
        {
            await Send(request);
            return await Read(head: request.StartsWith("HEAD ", StringComparison.Ordinal));
        }

        /// <summary>
        /// Fills the buffer until a blank line ends the head, takes the head out, then fills on
        /// until the whole body is there. Pass head: true for an answer to HEAD. One ten-second
        /// limit covers both waits.
        /// </summary>
        public async Task<Answer> Read(bool head = false)
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
            int end;
            while ((end = IndexOf("\r\n\r\n"u8)) < 0) await Fill(timeout.Token);
            var text = Encoding.ASCII.GetString(_pending.GetRange(0, end).ToArray());
            // The extra 4 removes the \r\n\r\n itself, so the body starts at index 0.
            _pending.RemoveRange(0, end + 4);
            var answer = new Answer(int.Parse(text.Split(' ')[1]), text, []);
            // HEAD and 304 answers have no body even when they state a length. An answer without
            // Content-Length is taken as empty, so other ways of marking a body's end are not
            // understood here.
            int length = head || answer.Status == 304 ? 0 : int.Parse(answer.Header("Content-Length") ?? "0");
            while (_pending.Count < length) await Fill(timeout.Token);
            var body = _pending.GetRange(0, length).ToArray();
            _pending.RemoveRange(0, length);
            return answer with { Body = body };
        }

        /// <summary>Whether the server ends the connection (within ten seconds) with nothing more said.</summary>
        public async Task<bool> Closed()
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
            var buffer = new byte[4096];
            // A reset counts as closed too. New bytes, or bytes left over from earlier reads, give
            // false, as does a server that stays silent until the time is up.
            try { return await Stream.ReadAsync(buffer, timeout.Token) == 0 && _pending.Count == 0; }
            catch (IOException) { return true; }
            catch (OperationCanceledException) { return false; }
        }

        private async Task Fill(CancellationToken token)
        {
            var buffer = new byte[256 * 1024];
            int n = await Stream.ReadAsync(buffer, token);
            // A read of 0 bytes is the end of the stream. Without the exception, Read's loops
            // would spin on it until its limit, as no more bytes can come.
            if (n == 0) throw new IOException("the server closed the connection");
            _pending.AddRange(buffer.AsSpan(0, n));
        }

        private int IndexOf(ReadOnlySpan<byte> what)
        {
            // Searches the list's own storage without copying it. The span must not be kept once
            // the list changes, so it is used at once and dropped.
            var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_pending);
            return span.IndexOf(what);
        }

        public void Dispose() => Tcp.Dispose();
    }
}
