/*
 * Runs web requests and bundle downloads against local servers that misbehave, and checks how each
 * operation ends. A test starts a server, issues a request through Send or BundleCache, and steps
 * engine frames until the operation reports done, because the answer comes from other threads
 * while its outcome is applied as frames run. The engine is a replaceable field, since one test
 * ends it and starts a second; Dispose ends whichever is current.
 */
using System.Text;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Async;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Native;
using Glimmerday.Engine.Net;
using Glimmerday.Engine.UI;

namespace Glimmerday.Engine.Tests.Services;

/// <summary>Servers that redirect badly, send too much, or answer after the engine that asked has ended.</summary>
public sealed class HostileServerTests : IDisposable
{
    private EngineScope _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Starts the request and steps frames for up to 10 seconds, so a request that hangs shows up
    /// as a failed assertion and not as a stuck test run. It returns the same object, now holding
    /// its result, error and body.
    /// </summary>
    private WebRequest Send(WebRequest req)
    {
        var op = req.SendWebRequest();
        Assert.True(_engine.PumpUntil(() => op.isDone, 10), $"request to {req.url} never ended");
        return req;
    }

    /// <summary>
    /// Asks locationFor about each request path: null gives a 200 whose body names the path
    /// reached, and a string goes out unchanged as the Location of a 302.
    /// </summary>
    private static TestHttpServer Redirecting(Func<string, string?> locationFor) => new(async (req, s) =>
    {
        var location = locationFor(req.Path);
        if (location == null) await TestHttpServer.Respond(s, 200, "arrived at " + req.Path);
        else await TestHttpServer.Respond(s, 302, "", "text/plain", ("Location", location));
    });

    /// <summary>
    /// Each row pairs a Location with text that the error must contain. The server sends the same
    /// Location for every path, so "/loop" leads back to itself and only the redirect limit can end
    /// it.
    /// </summary>
    public static TheoryData<string, string> BadRedirects => new()
    {
        { "file:///etc/passwd", "unsupported protocol file" },
        { "ftp://127.0.0.1/x", "unsupported protocol ftp" },
        { "javascript:alert(1)", "unsupported protocol javascript" },
        { "/loop", "redirects" },
    };

    [Theory]
    [MemberData(nameof(BadRedirects))]
    public void A_redirect_that_cannot_be_followed_ends_the_request_as_failed(string location, string error)
    {
        using var server = Redirecting(_ => location);
        var req = Send(WebRequest.Get(server.Url("/start")));
        Assert.NotEqual(WebRequestResult.Success, req.result);
        Assert.Contains(error, req.error, StringComparison.OrdinalIgnoreCase);
        Assert.Empty(req.data);
        // The request for /start is the first hit, so following the full number of redirects gives
        // at most MaxRedirects + 1.
        Assert.InRange(server.Hits, 1, WebRequest.MaxRedirects + 1);
    }

    [Fact]
    public void A_failure_of_a_kind_nobody_expected_still_ends_the_request()
    {
        // A method that is no HTTP token fails while the request is being built, outside the network code.
        using var server = Redirecting(_ => null);
        var req = Send(new WebRequest(server.Url("/doc.json"), "NOT A VERB"));
        Assert.Equal(WebRequestResult.ConnectionError, req.result);
        Assert.StartsWith("Request failed", req.error);
        // Zero hits show that the request failed before anything reached the server.
        Assert.Equal(0, server.Hits);
    }

    [Fact]
    public void A_few_http_redirects_are_followed_and_a_redirect_without_a_target_is_a_failure()
    {
        // The path goes /a to /b to /c, where the null answer turns into a 200, so the body reads
        // "arrived at /c".
        using var server = Redirecting(path => path switch { "/a" => "/b", "/b" => "/c", _ => null });
        var req = Send(WebRequest.Get(server.Url("/a")));
        Assert.Equal((WebRequestResult.Success, "arrived at /c"), (req.result, req.text));

        // A 301 with no Location header has to end as a protocol error, not as a success with an
        // empty body.
        using var bare = new TestHttpServer((_, s) => TestHttpServer.Respond(s, 301, ""));
        var empty = Send(WebRequest.Get(bare.Url("/doc.json")));
        Assert.Equal(WebRequestResult.ProtocolError, empty.result);
    }

    [Fact]
    public void A_body_over_the_limit_fails_whether_announced_or_not_and_leaves_no_file()
    {
        // 65,536 bytes against a limit of 10,000. The second server gives no length and sends
        // eight chunks of 8,192, so the excess can only be found by counting while reading: the
        // second chunk brings the total to 16,384.
        var big = new byte[64 * 1024];
        using var announced = new TestHttpServer((_, s) => TestHttpServer.Respond(s, 200, big, "application/octet-stream"));
        using var unannounced = new TestHttpServer(async (_, s) =>
        {
            await TestHttpServer.WriteHead(s, 200, null, "application/octet-stream");
            for (int i = 0; i < 8; i++) await s.WriteAsync(big.AsMemory(0, 8 * 1024));
        });
        foreach (var server in new[] { announced, unannounced })
        {
            // The port keeps the two servers' files apart, so the check for a leftover file
            // concerns this round only.
            var path = _engine.Dir.File("body-" + server.Port + ".bin");
            var req = WebRequest.GetToFile(server.Url("/big"), path);
            req.maxBytes = 10_000;
            Send(req);
            Assert.Equal(WebRequestResult.ConnectionError, req.result);
            Assert.Contains("too large", req.error, StringComparison.OrdinalIgnoreCase);
            Assert.False(File.Exists(path));
        }
        var fits = WebRequest.Get(announced.Url("/big"));
        // The limit is inclusive: a body of exactly maxBytes is accepted.
        fits.maxBytes = big.Length;
        Assert.Equal(WebRequestResult.Success, Send(fits).result);
    }

    [Fact]
    public void A_bundle_whose_entries_unpack_past_the_limit_is_refused_and_not_cached()
    {
        var zeros = new byte[2 * 1024 * 1024];   // packs to a few kilobytes
        var archive = AssetFiles.Zip(("a.txt", AssetFiles.Text("ok")), ("bomb.bin", zeros));
        // The archive itself fits the 64 KB download limit, so the refusal below can only come
        // from the limit on unpacked size.
        Assert.True(archive.Length < 64 * 1024);
        using var server = new TestHttpServer((_, s) => TestHttpServer.Respond(s, 200, archive, "application/zip"));
        var op = BundleCache.LoadFromCacheOrDownload(server.Url("/b.bundle"), 1, 0, maxBytes: 64 * 1024, maxUnpackedBytes: 1024 * 1024);
        Assert.True(_engine.PumpUntil(() => op.isDone));
        Assert.Null(op.assetBundle);
        Assert.Contains("limit", op.error);
        Assert.False(BundleCache.IsVersionCached(server.Url("/b.bundle"), 1));

        // The same address and version load once 4 MB may be unpacked, so an earlier refusal does
        // not stick to them.
        var roomy = BundleCache.LoadFromCacheOrDownload(server.Url("/b.bundle"), 1, 0, maxBytes: 64 * 1024, maxUnpackedBytes: 4 * 1024 * 1024);
        Assert.True(_engine.PumpUntil(() => roomy.isDone));
        Assert.NotNull(roomy.assetBundle);
    }

    [Fact]
    public void A_bundle_picture_whose_pixels_would_pass_the_limit_is_refused_before_it_is_decoded()
    {
        // 1024 x 1024 pixels at 4 bytes each make 4,194,304 bytes, over the 1 MB limit below,
        // although the entry's own bytes are far under it. Only a check of the decoded size can
        // refuse this picture.
        var picture = AssetFiles.SolidPng(1024, 1024, 9, 9, 9);   // 4 MB of pixels in a few kilobytes
        var archive = AssetFiles.Zip(("skins/big.png", picture));
        Assert.True(archive.Length < 64 * 1024);
        using var server = new TestHttpServer((_, s) => TestHttpServer.Respond(s, 200, archive, "application/zip"));
        var op = BundleCache.LoadFromCacheOrDownload(server.Url("/p.bundle"), 1, 0, maxBytes: 64 * 1024, maxUnpackedBytes: 1024 * 1024);
        Assert.True(_engine.PumpUntil(() => op.isDone));
        Assert.Null(op.assetBundle);
        Assert.Contains("big.png decodes past the limit", op.error);
        Assert.False(BundleCache.IsVersionCached(server.Url("/p.bundle"), 1));

        var roomy = BundleCache.LoadFromCacheOrDownload(server.Url("/p.bundle"), 1, 0, maxBytes: 64 * 1024, maxUnpackedBytes: 8 * 1024 * 1024);
        Assert.True(_engine.PumpUntil(() => roomy.isDone));
        // The asset is found by its bare name, without the folder or the extension.
        Assert.NotNull(roomy.assetBundle!.LoadAsset<Texture2D>("big"));
    }

    [Fact]
    public void A_late_answer_goes_to_the_engine_that_asked_and_is_dropped_once_it_ended()
    {
        // Holds back both server answers until the first engine has ended.
        var gate = new TaskCompletionSource();
        using var server = new TestHttpServer(async (_, s) =>
        {
            await gate.Task;
            await TestHttpServer.Respond(s, 200, "late");
        });
        var web = WebRequest.Get(server.Url("/slow"));
        var webOp = web.SendWebRequest();
        var bundleOp = BundleCache.LoadFromCacheOrDownload(server.Url("/slow.bundle"), 1);
        var nativeDone = new ManualResetEventSlim();
        // Captured while the first engine is current, so the message sent later stays tied to that
        // engine even though another one is running by then.
        var sender = MainThreadHandle.Capture();
        _engine.Step();

        // The first engine ends; a second one (the next test, the next start) begins.
        _engine.Dispose();
        _engine = new EngineScope();
        // The object name and method match the message exactly, so a message that strayed into the
        // second engine would be heard.
        var receiver = new GameObject("SDKManager").AddComponent<Listener>();
        gate.SetResult();
        new Thread(() => { NativeMessages.Send(sender, "SDKManager", "OnAdClosed", "late"); nativeDone.Set(); }).Start();
        Assert.True(nativeDone.Wait(5000));
        // The condition never holds, so this steps frames for the full half second and gives the
        // late answers time to show up where they should not.
        _engine.PumpUntil(() => false, 0.5);

        Assert.Equal(0, _engine.Context.MainThread.Count);
        Assert.False(webOp.isDone);
        Assert.False(bundleOp.isDone);
        Assert.Empty(receiver.Heard);
    }

    [Fact]
    public void A_bundle_read_from_the_cache_says_so_only_in_its_outcome()
    {
        var archive = AssetFiles.Zip(("a.txt", AssetFiles.Text("x")));
        using var server = new TestHttpServer((_, s) => TestHttpServer.Respond(s, 200, archive, "application/zip"));
        var url = server.Url("/c.bundle");
        var first = BundleCache.LoadFromCacheOrDownload(url, 3);
        Assert.True(_engine.PumpUntil(() => first.isDone));
        // The first load has filled the cache for this address and version. No frame runs between
        // this call and the two checks below, so no outcome can have been applied yet.
        var second = BundleCache.LoadFromCacheOrDownload(url, 3);
        // Until the outcome is applied on the main thread, the worker's knowledge stays with the worker.
        Assert.False(second.fromCache);
        Assert.Equal(0f, second.progress);
        Assert.True(_engine.PumpUntil(() => second.isDone));
        Assert.True(second.fromCache);
        Assert.Equal(1f, second.progress);
    }

    /// <summary>
    /// Messages find their target by method name, so OnAdClosed must match the string given to
    /// Send; after a rename Heard would stay empty whatever happened.
    /// </summary>
    public sealed class Listener : Behaviour
    {
        public readonly List<string> Heard = new();
        public void OnAdClosed(string message) => Heard.Add(message);
    }
}
