/*
 * Runs web requests against small local HTTP servers and checks the result, body, headers and
 * progress that the caller sees. A request is started with SendWebRequest and finishes only while
 * the engine's frames are pumped, which the Send helper does until the operation is done;
 * SendBlocking is the exception and needs no frames. Failures are expected as result values with
 * an error text, not as exceptions. Handlers that must not answer wait on a task that the test
 * completes once the request has ended.
 */
using System.Text;
using Glimmerday.Engine.Net;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.UI;

namespace Glimmerday.Engine.Tests.Services;

public sealed class WebRequestTests : IDisposable
{
    private readonly EngineScope _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Starts the request and steps the engine until it is done, failing the test after maxSeconds.
    /// The request itself is returned so that a call can be chained and its result read.
    /// </summary>
    private WebRequest Send(WebRequest req, double maxSeconds = 10)
    {
        var op = req.SendWebRequest();
        Assert.True(_engine.PumpUntil(() => op.isDone, maxSeconds), $"request to {req.url} did not finish");
        return req;
    }

    [Fact]
    public void A_successful_get_completes_on_the_main_thread_at_step_six_with_body_and_headers()
    {
        using var server = new TestHttpServer((req, s) => TestHttpServer.Respond(s, 200, "héllo " + req.Path, "text/plain; charset=utf-8", ("X-Custom-Thing", "abc")));
        var req = WebRequest.Get(server.Url("/doc.json?x=1"));
        var op = req.SendWebRequest();
        int mainThread = Environment.CurrentManagedThreadId;
        int step = -1, thread = -1;
        bool doneInHandler = false;
        // Records where the handler runs, and whether the request already counts as done at that
        // moment.
        op.completed += _ => { step = _engine.Context.CurrentStep; thread = Environment.CurrentManagedThreadId; doneInHandler = req.isDone; };
        // No frame has run since the send, so the request must still be open however fast the
        // server answers.
        Assert.False(req.isDone);
        Assert.Equal(WebRequestResult.InProgress, req.result);
        Assert.True(_engine.PumpUntil(() => op.isDone));

        // The handler ran in step 6 on the thread that pumps the frames, so it may touch engine
        // objects, and isDone was already true inside it.
        Assert.Equal((6, mainThread, true), (step, thread, doneInHandler));
        Assert.Equal(WebRequestResult.Success, req.result);
        Assert.Equal(200, req.responseCode);
        Assert.Equal("héllo /doc.json?x=1", req.text);
        // The raw bytes are kept next to the decoded text; é takes two bytes in UTF-8, so the two
        // lengths differ.
        Assert.Equal(Encoding.UTF8.GetBytes("héllo /doc.json?x=1"), req.data);
        // Header names are matched without regard to case, and a header that was not sent gives
        // null, not an empty string.
        Assert.Equal("abc", req.GetResponseHeader("x-custom-thing"));
        Assert.Equal("abc", req.GetResponseHeader("X-CUSTOM-THING"));
        Assert.StartsWith("text/plain", req.GetResponseHeader("content-type"));
        Assert.Null(req.GetResponseHeader("missing"));
        Assert.Equal(1f, op.progress);
        Assert.Equal(1f, req.downloadProgress);
        Assert.Null(req.error);
    }

    [Fact]
    public void A_request_asked_for_while_a_window_makes_its_first_picture_goes_out_once_the_picture_is_shown()
    {
        using var server = new TestHttpServer((_, s) => TestHttpServer.Respond(s, 200, "ok"));
        // The hold has to be in place before the send, since it is the start of the request that
        // it delays.
        _engine.Context.HoldUntilFirstPicture();
        var req = WebRequest.Get(server.Url("/later"));
        var op = req.SendWebRequest();
        // Frames and real time pass: nothing reaches the server while the first picture is still being made.
        Assert.False(_engine.PumpUntil(() => server.Hits > 0, 0.5));
        _engine.Context.FirstPicturePresented();
        Assert.True(_engine.PumpUntil(() => op.isDone));
        // One hit: the held request goes out once, not again for each frame it waited.
        Assert.Equal((1, WebRequestResult.Success, "ok"), (server.Hits, req.result, req.text));
    }

    /// <summary>
    /// 400 is the lowest status that counts as an error, so it guards the boundary.
    /// </summary>
    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    [InlineData(400)]
    public void Statuses_from_400_up_are_protocol_errors_that_keep_the_body(int status)
    {
        using var server = new TestHttpServer((_, s) => TestHttpServer.Respond(s, status, "{\"err\":true}"));
        var req = Send(WebRequest.Get(server.Url("/x")));
        Assert.Equal(WebRequestResult.ProtocolError, req.result);
        Assert.Equal(status, req.responseCode);
        Assert.Equal("{\"err\":true}", req.text);
        Assert.Contains(status.ToString(), req.error);
    }

    [Fact]
    public void A_refused_port_is_a_connection_error()
    {
        var req = Send(WebRequest.Get($"http://127.0.0.1:{TestHttpServer.ClosedPort()}/x"));
        Assert.Equal(WebRequestResult.ConnectionError, req.result);
        // No answer arrived, so there is no status to report and the code stays 0. The data is
        // empty, not null.
        Assert.Equal(0, req.responseCode);
        Assert.Contains("connect", req.error, StringComparison.OrdinalIgnoreCase);
        Assert.Empty(req.data);
    }

    [Fact]
    public void A_server_that_never_answers_times_out_as_a_connection_error()
    {
        var release = new TaskCompletionSource();
        using var server = new TestHttpServer(async (_, _) => await release.Task);
        var req = WebRequest.Get(server.Url("/slow"));
        // The request's own limit of 1 second has to end it; the 8 seconds given to Send only keep
        // a broken timeout from hanging the test.
        req.timeout = 1;
        Send(req, maxSeconds: 8);
        // Lets the waiting handler finish before the server is disposed.
        release.SetResult();
        Assert.Equal(WebRequestResult.ConnectionError, req.result);
        Assert.Contains("timeout", req.error, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void A_slow_body_reports_rising_progress_below_one_until_done()
    {
        const int chunks = 5, size = 2000;
        using var server = new TestHttpServer(async (_, s) =>
        {
            // The head announces all 10,000 bytes, so a fraction can be worked out while the body
            // arrives. The pauses between the five chunks give frames time to see values part of
            // the way.
            await TestHttpServer.WriteHead(s, 200, chunks * size, "application/octet-stream");
            for (int i = 0; i < chunks; i++)
            {
                await s.WriteAsync(new byte[size]);
                await s.FlushAsync();
                await Task.Delay(60);
            }
        });
        var req = WebRequest.Get(server.Url("/big"));
        var op = req.SendWebRequest();
        var seen = new List<float>();
        Assert.True(_engine.PumpUntil(() =>
        {
            // Sampled only while the request is open, so the final 1 does not enter the list and
            // each value must stay below it.
            if (!op.isDone) seen.Add(req.downloadProgress);
            return op.isDone;
        }));
        var between = seen.Where(p => p > 0f && p < 1f).ToList();
        Assert.True(between.Count >= 2, "progress seen: " + string.Join(",", seen.Distinct()));
        Assert.All(seen, p => Assert.InRange(p, 0f, 0.9999f));
        // Equal to its own sorted copy, so the progress never fell from one frame to the next.
        Assert.Equal(seen.OrderBy(p => p), seen);
        Assert.Equal(chunks * size, req.data.Length);
        Assert.Equal(1f, req.downloadProgress);
    }

    [Fact]
    public void A_post_sends_its_body_content_type_and_request_headers()
    {
        // The server echoes what it received, so the answer's text shows the method, headers and
        // body that were really sent.
        using var server = new TestHttpServer((req, s) => TestHttpServer.Respond(s, 200,
            $"{req.Method}|{req.Headers.GetValueOrDefault("Content-Type")}|{req.Headers.GetValueOrDefault("X-Token")}|{req.BodyText}"));
        var req = WebRequest.Post(server.Url("/echo"), "{\"name\":\"星\"}", "application/json");
        req.SetRequestHeader("X-Token", "t-1");
        req.SetRequestHeader("x-token", "t-2"); // the later value of the same header wins
        Send(req);
        Assert.Equal(WebRequestResult.Success, req.result);
        Assert.Equal("POST|application/json|t-2|{\"name\":\"星\"}", req.text);
    }

    [Fact]
    public void Header_values_that_would_split_the_request_are_refused()
    {
        // The server reports whether a header called Injected reached it, which happens if the
        // line break in the value is sent as it stands.
        using var server = new TestHttpServer((req, s) => TestHttpServer.Respond(s, 200, req.Headers.ContainsKey("Injected") ? "injected" : "clean"));
        var req = WebRequest.Get(server.Url("/"));
        req.SetRequestHeader("X-A", "v\r\nInjected: yes");
        Send(req);
        // Only the header is refused: the request still goes out and succeeds in getting its
        // answer.
        Assert.Equal("clean", req.text);
        Assert.True(_engine.Log.HasError("refused header"));
    }

    [Fact]
    public void A_body_cut_short_is_a_connection_error_not_a_success()
    {
        using var server = new TestHttpServer(async (_, s) =>
        {
            // Announces 10,000 bytes but sends 3,000, so the status of 200 alone must not make
            // this a success.
            await TestHttpServer.WriteHead(s, 200, 10_000, "application/octet-stream");
            await s.WriteAsync(new byte[3000]);
        });
        var req = Send(WebRequest.Get(server.Url("/cut")));
        Assert.Equal(WebRequestResult.ConnectionError, req.result);
    }

    /// <summary>
    /// By the rules of HTTP none of these answers has a body, so a client that waited for the
    /// announced 1234 bytes would take them for cut short. 304 is below 400 and therefore a
    /// success.
    /// </summary>
    [Theory]
    [InlineData("HEAD", 200)]
    [InlineData("GET", 204)]
    [InlineData("GET", 304)]
    public void Answers_that_carry_no_body_succeed_despite_a_content_length(string method, int status)
    {
        // A HEAD answer names the length of the body a GET would get, and sends none.
        using var server = new TestHttpServer((_, s) => TestHttpServer.WriteHead(s, status, 1234, "text/plain", ("Date", "Wed, 23 Dec 2026 06:00:00 GMT")));
        var req = Send(new WebRequest(server.Url("/time"), method));
        Assert.Equal((WebRequestResult.Success, (long)status), (req.result, req.responseCode));
        Assert.Empty(req.data);
        Assert.Equal("Wed, 23 Dec 2026 06:00:00 GMT", req.GetResponseHeader("date"));
    }

    [Fact]
    public void A_body_that_cannot_be_decoded_or_stored_is_a_data_processing_error()
    {
        // The header claims gzip but the bytes are plain text, so the transfer completes and the
        // unpacking fails.
        using var server = new TestHttpServer((_, s) => TestHttpServer.Respond(s, 200, AssetFiles.Text("definitely not gzip data"), "text/plain", ("Content-Encoding", "gzip")));
        var garbled = Send(WebRequest.Get(server.Url("/z")));
        Assert.Equal(WebRequestResult.DataProcessingError, garbled.result);

        var blocked = _engine.Dir.Write("blocker", "a file where a folder should be");
        var unstorable = Send(WebRequest.GetToFile(server.Url("/z"), Path.Combine(blocked, "out.bin")));
        Assert.Equal(WebRequestResult.DataProcessingError, unstorable.result);
    }

    [Fact]
    public void File_urls_read_local_files_and_a_missing_file_fails()
    {
        var path = _engine.Dir.Write("local/doc.txt", "local text");
        var ok = Send(WebRequest.Get(new Uri(path).AbsoluteUri));
        // A file that was read reports 200 although no server is involved, so callers can treat
        // both kinds of address alike.
        Assert.Equal((WebRequestResult.Success, "local text", 200L), (ok.result, ok.text, ok.responseCode));

        var missing = Send(WebRequest.Get(new Uri(_engine.Dir.File("nope.txt")).AbsoluteUri));
        // A missing file counts as a connection error, not as a 404 protocol error.
        Assert.Equal(WebRequestResult.ConnectionError, missing.result);
    }

    [Fact]
    public void Abort_ends_a_request_in_flight_as_a_connection_error()
    {
        var release = new TaskCompletionSource();
        using var server = new TestHttpServer(async (_, _) => await release.Task);
        var req = WebRequest.Get(server.Url("/hang"));
        var op = req.SendWebRequest();
        // Two frames get the request under way, so that the abort meets one in flight.
        _engine.Step(2);
        req.Abort();
        // The end of an aborted request also arrives through the frames, so they must go on
        // running after Abort.
        Assert.True(_engine.PumpUntil(() => op.isDone, 5));
        release.SetResult();
        Assert.Equal(WebRequestResult.ConnectionError, req.result);
        Assert.Equal("Request aborted", req.error);
    }

    [Fact]
    public void Many_requests_are_in_flight_at_once()
    {
        using var server = new TestHttpServer(async (req, s) =>
        {
            // Holding each answer for 150 ms makes the requests overlap, which the server's count
            // of simultaneous ones depends on.
            await Task.Delay(150);
            await TestHttpServer.Respond(s, 200, req.Path);
        });
        var reqs = Enumerable.Range(0, 12).Select(i => WebRequest.Get(server.Url("/r" + i))).ToList();
        var ops = reqs.Select(r => r.SendWebRequest()).ToList();
        Assert.True(_engine.PumpUntil(() => ops.All(o => o.isDone)));
        // Each request must get the answer to its own path, so bodies may not be mixed up between
        // them.
        Assert.All(reqs.Select((r, i) => (r, i)), x => Assert.Equal("/r" + x.i, x.r.text));
        Assert.True(server.MaxConcurrent >= 4, $"at most {server.MaxConcurrent} at once");
    }

    [Fact]
    public void The_blocking_send_is_bounded_by_its_time_limit()
    {
        var release = new TaskCompletionSource();
        using var server = new TestHttpServer(async (_, _) => await release.Task);
        var req = WebRequest.Get(server.Url("/hang"));
        // No frames are pumped here: the call itself waits, and after 1 second it returns a result
        // instead of hanging on the silent server.
        var result = req.SendBlocking(maxSeconds: 1);
        release.SetResult();
        Assert.Equal(WebRequestResult.ConnectionError, result);
        Assert.True(req.isDone);

        using var ok = new TestHttpServer((_, s) => TestHttpServer.Respond(s, 200, "now", "text/plain", ("Date", "Wed, 23 Dec 2026 06:00:00 GMT")));
        var req2 = WebRequest.Get(ok.Url("/"));
        Assert.Equal(WebRequestResult.Success, req2.SendBlocking(5));
        // The headers can be read straight after the blocking call, again without a frame.
        Assert.Equal("Wed, 23 Dec 2026 06:00:00 GMT", req2.GetResponseHeader("date"));
    }

    /// <summary>
    /// The first text is no absolute address at all; the second is well formed but has a scheme
    /// that requests do not support.
    /// </summary>
    [Theory]
    [InlineData("not a url")]
    [InlineData("ftp://127.0.0.1/x")]
    public void Unusable_urls_fail_as_results_never_as_exceptions(string url)
    {
        var req = Send(WebRequest.Get(url));
        Assert.Equal(WebRequestResult.ConnectionError, req.result);
        Assert.NotNull(req.error);
    }
}
