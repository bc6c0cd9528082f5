/*
 * Checks where an asset bundle comes from when the game asks for it: memory, a shipped copy, the
 * versioned cache on disk or the network, and what happens when none can give it. A content server
 * offers the bundles, Start builds an engine host with a downloader pointed at it, and a test asks
 * for a bundle and steps frames until the returned record changes state. The downloader and the
 * asset registry are static, so only one host may live at a time. The data folder outlives the
 * hosts, which lets a test play a second run of the game.
 */
using System.IO.Compression;
using System.Text;
using Glimmerday.Tests.ContentServer;
using Glimmerday.Core;
using Glimmerday.Engine.Assets;

namespace Glimmerday.Tests.Core;

public sealed class BundleDownloadTests : IAsyncLifetime
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "gd-bundles-" + Guid.NewGuid().ToString("N"));
    private ContentServerFixture _content = null!;
    private readonly List<FoundationHost> _hosts = new();

    private string ContentDir => Path.Combine(_root, "content");
    /// <summary>
    /// Passed to the host explicitly, so the host does not own it and leaves it in place when
    /// disposed; the cache tests rely on that.
    /// </summary>
    private string DataDir => Path.Combine(_root, "data");

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Path.Combine(ContentDir, "bundles"));
        Directory.CreateDirectory(DataDir);
        File.WriteAllBytes(Path.Combine(ContentDir, "bundles", "remotefigure"), Bundle("lock", "{\"remote\":true}"));
        // The server delivers this file without trouble; the failure comes only when it is opened
        // as a bundle.
        File.WriteAllBytes(Path.Combine(ContentDir, "bundles", "broken"), Encoding.UTF8.GetBytes("not a zip"));
        _content = await ContentServerFixture.StartAsync(ContentDir);
    }

    public async Task DisposeAsync()
    {
        foreach (var host in _hosts) host.Dispose();
        await _content.DisposeAsync();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Builds a zip in memory with one JSON entry. The archive writes its directory when disposed,
    /// so the bytes may only be taken after the using block.
    /// </summary>
    private static byte[] Bundle(string entry, string text)
    {
        var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        using (var w = new StreamWriter(zip.CreateEntry(entry + ".json").Open())) w.Write(text);
        return ms.ToArray();
    }

    /// <summary>
    /// Begins a new run of the game over the same data folder. Old hosts must go before the new one
    /// is built: their Dispose clears the static downloader and registry, and would take the new
    /// host's away.
    /// </summary>
    private FoundationHost Start(string? assetsDir = null)
    {
        foreach (var old in _hosts) old.Dispose();
        _hosts.Clear();
        var host = new FoundationHost(new Dictionary<string, string> { ["AssetBundleUrl"] = _content.Url("bundles/") }, DataDir, assetsDir: assetsDir);
        host.AddDownloader();
        _hosts.Add(host);
        return host;
    }

    /// <summary>
    /// With no lock asset it returns the names that are in the bundle, so the failed comparison
    /// shows them.
    /// </summary>
    private static string LockText(AssetBundle bundle) => bundle.LoadAsset<TextAsset>("lock")?.text ?? "(no lock asset in " + string.Join(",", bundle.GetAllAssetNames()) + ")";

    [Fact]
    public void A_bundle_is_downloaded_once_registered_and_then_served_from_memory_before_the_call_returns()
    {
        var host = Start();
        var calls = new List<DownloadState>();
        var first = DataDownLoader.instance!.DownloadAssetBundle("remotefigure", 1, false, r => calls.Add(r.state));
        Assert.Equal(_content.Url("bundles/remotefigure"), first.downloadUrl);
        Assert.True(host.RunUntil(() => first.state == DownloadState.finish));
        Assert.Equal("{\"remote\":true}", LockText(first.asset!));
        Assert.Same(first.asset, GameAssets.getAsset("remotefigure"));
        Assert.True(host.Logged("load local false"));

        var second = DataDownLoader.instance.DownloadAssetBundle("remotefigure", 1, false, r => calls.Add(r.state));
        // No frame is stepped between the call and this check: a registered bundle is finished on
        // return, with its callback already run.
        Assert.Equal(DownloadState.finish, second.state);
        Assert.Same(first.asset, second.asset);
        Assert.Equal([DownloadState.finish, DownloadState.finish], calls);
        Assert.True(host.Logged("load local true"));
    }

    [Fact]
    public void A_later_run_opens_the_bundle_from_the_versioned_cache_even_with_the_server_gone()
    {
        var host = Start();
        var first = DataDownLoader.instance!.DownloadAssetBundle("remotefigure", 1, true, null);
        Assert.True(host.RunUntil(() => first.state == DownloadState.finish));

        // With the file gone from the server and the registry cleared by the new run, only the
        // copy on disk can answer.
        File.Delete(Path.Combine(ContentDir, "bundles", "remotefigure"));
        host = Start();
        var again = DataDownLoader.instance!.DownloadAssetBundle("remotefigure", 1, true, null);
        Assert.True(host.RunUntil(() => again.state == DownloadState.finish));
        Assert.Equal("{\"remote\":true}", LockText(again.asset!));

        // Another version is not in the cache, and the server no longer has it (a fresh run: the registry is by name).
        host = Start();
        var other = DataDownLoader.instance.DownloadAssetBundle("remotefigure", 2, false, null);
        Assert.True(host.RunUntil(() => other.state == DownloadState.fail));
        Assert.Null(other.asset);
    }

    [Fact]
    public void A_shipped_copy_wins_over_the_network()
    {
        var assets = Path.Combine(_root, "assets");
        Directory.CreateDirectory(Path.Combine(assets, "StreamingAssets", "Android"));
        Directory.CreateDirectory(Path.Combine(assets, "Resources"));
        // The server has a bundle of this name with other text, so the content read below tells
        // which copy was used. The one named figure is not on the server at all.
        File.WriteAllBytes(Path.Combine(assets, "StreamingAssets", "Android", "remotefigure"), Bundle("lock", "{\"shipped\":1}"));
        File.WriteAllBytes(Path.Combine(assets, "StreamingAssets", "figure"), Bundle("lock", "{\"plain\":1}"));
        var host = Start(assets);

        var android = DataDownLoader.instance!.DownloadAssetBundle("remotefigure", 1, false, null);
        var plain = DataDownLoader.instance.DownloadAssetBundle("figure", 1, true, null);
        Assert.True(host.RunUntil(() => android.state == DownloadState.finish && plain.state == DownloadState.finish));
        Assert.Equal("{\"shipped\":1}", LockText(android.asset!));
        Assert.Equal("{\"plain\":1}", LockText(plain.asset!));
        // No download attempt was counted, and a shipped copy is not written to the cache either.
        Assert.Equal(0, android.TryTimes);
        Assert.False(Directory.Exists(BundleCache.Root));
    }

    [Fact]
    public void A_bundle_that_cannot_be_had_fails_three_times_in_its_queue_then_leaves_it()
    {
        var host = Start();
        var seen = new List<DownloadState>();
        var record = DataDownLoader.instance!.DownloadAssetBundle("broken", 1, true, r => seen.Add(r.state));
        // Waits for the record to leave the queue, not for the fail state, which is already there
        // after the first of the three attempts.
        Assert.True(host.RunUntil(() => !DataDownLoader.instance.DownloadAssetBundles.Contains(record), realSeconds: 8));
        Assert.Equal([DownloadState.fail, DownloadState.fail, DownloadState.fail], seen);
        Assert.Null(record.asset);
        Assert.Null(GameAssets.getAsset("broken"));
        Assert.True(host.Logged("request error: "));
    }

    [Fact]
    public void A_bundle_server_that_hangs_fails_after_the_five_second_time_out()
    {
        using var silent = new ScriptedServer();
        silent.Hang("bundles/slow");
        // Start would point the host at the content server, so its steps are repeated here with
        // the silent server's address.
        foreach (var old in _hosts) old.Dispose();
        _hosts.Clear();
        var host = new FoundationHost(new Dictionary<string, string> { ["AssetBundleUrl"] = silent.Url("bundles/") }, DataDir);
        _hosts.Add(host);
        host.AddDownloader();

        // Time-outs scaled down 100 times: the five seconds pass in 50 ms.
        host.Context.TimeoutScale = 0.01f;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var record = DataDownLoader.instance!.DownloadAssetBundle("slow", 1, false, null);
        Assert.True(host.RunUntil(() => record.state == DownloadState.fail, realSeconds: 9));
        // A lower bound: 5 s × 0.01 is 0.05 s, and an earlier failure must have had another cause.
        Assert.True(watch.Elapsed.TotalSeconds >= AsyncTaskLoader.BundleTimeout * 0.01, $"failed after {watch.Elapsed.TotalMilliseconds} ms, before its time-out");
        Assert.True(host.Logged("Request timeout"), "the failure was not the time-out");
        // The record was not queued, so there is no second attempt.
        Assert.Equal(1, record.TryTimes);
    }
}
