/*
 * Tests the on-disk bundle cache against a small local HTTP server. Each request goes through
 * Fetch, which pumps the engine until the operation ends; the tests then compare where the bundle
 * came from, the server's hit count and the files under the cache root. Changing _served or
 * _cutNext between requests alters what the server sends next, so one URL can deliver a good
 * bundle, a newer one, garbage or half a body.
 */
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.UI;

namespace Glimmerday.Engine.Tests.Services;

public sealed class BundleCacheTests : IDisposable
{
    private readonly EngineScope _engine = new();
    private byte[] _served = AssetFiles.Zip(("a.txt", AssetFiles.Text("version one")));
    private bool _cutNext;

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The handler reads both fields when a request arrives, not when the server is made, so a test
    /// can change them while the server runs.
    /// </summary>
    private TestHttpServer Server() => new(async (_, s) =>
    {
        var body = _served;
        if (_cutNext)
        {
            // Cleared before sending, so just one response is cut and the following request gets
            // the whole body.
            _cutNext = false;
            // Headers promise the whole body, then the connection dies half-way: a killed download.
            await TestHttpServer.WriteHead(s, 200, body.Length, "application/zip");
            await s.WriteAsync(body.AsMemory(0, body.Length / 2));
            return;
        }
        await TestHttpServer.Respond(s, 200, body, "application/zip");
    });

    private AssetBundleCreateRequest Fetch(string url, uint version)
    {
        var op = BundleCache.LoadFromCacheOrDownload(url, version);
        // The operation completes only while the engine is pumped, so waiting without pumping
        // would never end.
        Assert.True(_engine.PumpUntil(() => op.isDone), "bundle request did not finish");
        return op;
    }

    /// <summary>
    /// The root may not exist before anything has been cached, and listing a missing folder would
    /// throw.
    /// </summary>
    private string[] CacheFiles() => Directory.Exists(BundleCache.Root) ? Directory.GetFiles(BundleCache.Root, "*", SearchOption.AllDirectories) : [];

    [Fact]
    public void A_second_request_for_the_same_url_and_version_is_served_from_disk()
    {
        using var server = Server();
        var url = server.Url("/bundles/girl.bundle");

        var first = Fetch(url, 1);
        // fromCache, the text and the hit count are compared together: the first request
        // downloads, and the second must return the same text with the count still at 1.
        Assert.Equal((false, "version one", 1), (first.fromCache, first.assetBundle!.LoadAsset<TextAsset>("a")!.text, server.Hits));
        Assert.Equal(1f, first.progress);
        Assert.True(BundleCache.IsVersionCached(url, 1));

        var second = Fetch(url, 1);
        Assert.Equal((true, "version one", 1), (second.fromCache, second.assetBundle!.LoadAsset<TextAsset>("a")!.text, server.Hits));

        _served = AssetFiles.Zip(("a.txt", AssetFiles.Text("version two")));
        var newer = Fetch(url, 2);
        // The version is part of the cache key: the URL is unchanged, yet version 2 misses and
        // brings the count to 2.
        Assert.Equal((false, "version two", 2), (newer.fromCache, newer.assetBundle!.LoadAsset<TextAsset>("a")!.text, server.Hits));
        Assert.Equal(2, CacheFiles().Length); // one copy per version
        BundleCache.ClearOtherCachedVersions(url, 2);
        Assert.False(BundleCache.IsVersionCached(url, 1));
    }

    [Fact]
    public void A_killed_download_is_never_cached_and_the_next_request_fetches_again()
    {
        using var server = Server();
        var url = server.Url("/bundles/girl.bundle");
        // What a process killed mid-download leaves behind.
        var stale = BundleCache.PathFor(url, 1) + ".part-0123";
        Directory.CreateDirectory(Path.GetDirectoryName(stale)!);
        File.WriteAllBytes(stale, _served[..10]);

        _cutNext = true;
        var failed = Fetch(url, 1);
        Assert.Null(failed.assetBundle);
        Assert.NotNull(failed.error);
        Assert.False(BundleCache.IsVersionCached(url, 1));
        // Stricter than the check above: the failed request must leave neither its own partial
        // file nor the older leftover.
        Assert.Empty(CacheFiles());

        var retry = Fetch(url, 1);
        // Two hits in all, so the failed request did not quietly try again by itself.
        Assert.Equal((false, 2), (retry.fromCache, server.Hits));
        Assert.NotNull(retry.assetBundle);
        Assert.Equal([BundleCache.PathFor(url, 1)], CacheFiles());
    }

    [Fact]
    public void Garbage_from_the_server_is_refused_and_a_damaged_cached_copy_is_fetched_again()
    {
        using var server = Server();
        var url = server.Url("/b.bundle");
        var good = _served;
        // Sent with status 200, so the response looks successful and only its content gives it
        // away.
        _served = AssetFiles.Text("<html>oops</html>");
        var bad = Fetch(url, 3);
        Assert.Null(bad.assetBundle);
        Assert.Contains("corrupt", bad.error);
        Assert.False(BundleCache.IsVersionCached(url, 3));

        _served = good;
        Assert.NotNull(Fetch(url, 3).assetBundle);
        // Overwrites the cached file with its first 20 bytes, keeping the right name but no longer
        // a readable archive.
        File.WriteAllBytes(BundleCache.PathFor(url, 3), good[..20]);
        var refetched = Fetch(url, 3);
        // Hits are the garbage, the good download and this one. A damaged copy counts as a miss:
        // it is logged and downloaded again, and the caller still gets a bundle.
        Assert.Equal((false, 3), (refetched.fromCache, server.Hits));
        Assert.NotNull(refetched.assetBundle);
        Assert.True(_engine.Log.HasError("damaged"));
    }

    [Fact]
    public void An_unreachable_server_gives_an_error_not_an_exception()
    {
        // Fetch returning at all shows that a refused connection still ends the operation; the
        // reason is then found in error.
        var op = Fetch($"http://127.0.0.1:{TestHttpServer.ClosedPort()}/x.bundle", 1);
        Assert.Null(op.assetBundle);
        Assert.NotNull(op.error);
    }
}
