/*
 * Tests the path of a picture from its URL to the screen: DataDownLoader.DownloadTexture returns a
 * record, the host is stepped until the record's state leaves downloading, and the picture is then
 * looked for on the image, in the loader's memory and in the "pictures" folder. ScriptedServer
 * counts requests, so the tests can tell whether a picture came from memory, from disk or over the
 * network. Others cover what must not be kept or touched, the limits on size and memory, and when
 * a picture's GPU copy is released.
 */
using Glimmerday.Core;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.UI;


namespace Glimmerday.Tests.Core;

public sealed class PictureLoaderTests : IDisposable
{
    private readonly ScriptedServer _server = new();
    private readonly FoundationHost _host = new();
    private readonly DataDownLoader _downloader;
    private readonly AsyncTaskLoader _loader;
    /// <summary>
    /// Red is 4 × 2 and Blue is 3 × 3, so a texture's width tells which one is shown: 4 for red, 3
    /// for blue.
    /// </summary>
    private static readonly byte[] Red = TinyPng.Solid(4, 2, 255, 0, 0);
    private static readonly byte[] Blue = TinyPng.Solid(3, 3, 0, 0, 255);

    public PictureLoaderTests()
    {
        (_downloader, _loader) = _host.AddDownloader();
    }

    public void Dispose()
    {
        // The host goes first, so the server is still there while downloads in progress are shut
        // down.
        _host.Dispose();
        _server.Dispose();
    }

    private static void Destroy(GameObject obj) => EngineObject.Destroy(obj);

    private static Image NewImage(string name) => new GameObject(name, typeof(RectTransform)).AddComponent<Image>();

    [Fact]
    public void A_picture_is_shown_cached_in_memory_and_saved_under_its_file_name()
    {
        _server.Ok("pictures/bg2.png", Red, "image/png");
        var image = NewImage("bg");
        // The query and fragment belong to the URL but not to the saved name, which is expected to
        // be bg2.png.
        var record = _downloader.DownloadTexture(_server.Url("pictures/bg2.png?v=3#top"), image, true, null);
        Assert.True(_host.RunUntil(() => record.state == DownloadState.finish));

        Assert.NotNull(image.sprite);
        Assert.Equal((4, 2), (image.sprite!.texture.width, image.sprite.texture.height));
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), image.sprite.pivot);
        Assert.Equal(Red, File.ReadAllBytes(Path.Combine(_host.DataDir, "pictures", "bg2.png")));
        Assert.True(_loader.Has(record.downloadUrl));

        // Served from memory: shown at once, no request.
        var again = NewImage("again");
        var second = _downloader.DownloadTexture(record.downloadUrl, again, false, null);
        // No frame is stepped between the request and this check, so the record must already be
        // finished when the call returns.
        Assert.Equal(DownloadState.finish, second.state);
        Assert.NotNull(again.sprite);
        Assert.Equal(1, _server.Hits("pictures/bg2.png"));
    }

    [Fact]
    public void A_saved_file_wins_over_a_changed_remote_picture_in_a_later_run()
    {
        _server.Ok("pictures/item.png", Blue, "image/png");
        Directory.CreateDirectory(Path.Combine(_host.DataDir, "pictures"));
        // The file holds red while the server offers blue. This loader's memory is still empty, so
        // width 4 together with zero requests means the file was used.
        File.WriteAllBytes(Path.Combine(_host.DataDir, "pictures", "item.png"), Red);
        var raw = new GameObject("raw", typeof(RectTransform)).AddComponent<RawImage>();
        var record = _downloader.DownloadTexture(_server.Url("pictures/item.png"), raw, false, null);
        Assert.True(_host.RunUntil(() => record.state == DownloadState.finish));
        Assert.Equal(4, raw.texture!.width);
        Assert.Equal(0, _server.Hits("pictures/item.png"));
    }

    [Fact]
    public void Two_objects_asking_for_one_url_both_download_and_both_show_it()
    {
        _server.Ok("pictures/shared.png", Blue, "image/png");
        var a = NewImage("a");
        var b = NewImage("b");
        var ra = _downloader.DownloadTexture(_server.Url("pictures/shared.png"), a, false, null);
        var rb = _downloader.DownloadTexture(_server.Url("pictures/shared.png"), b, false, null);
        Assert.True(_host.RunUntil(() => ra.state == DownloadState.finish && rb.state == DownloadState.finish));
        // Requests already under way are not shared, so two are counted, but the memory list ends
        // up with one entry for the URL.
        Assert.Equal(2, _server.Hits("pictures/shared.png"));
        Assert.Equal(3, a.sprite!.texture.width);
        Assert.Equal(3, b.sprite!.texture.width);
        Assert.Single(_loader._listRES);
    }

    [Fact]
    public void A_superseded_request_ends_as_a_failure_and_only_the_last_picture_is_shown()
    {
        // The gate keeps picture a unanswered until b is on screen, so the older answer reliably
        // arrives last.
        var gate = new TaskCompletionSource();
        _server.Gated("pictures/a.png", Red, gate.Task, "image/png");
        _server.Ok("pictures/b.png", Blue, "image/png");
        var image = NewImage("shown");
        var seen = new List<string>();
        var ra = _downloader.DownloadTexture(_server.Url("pictures/a.png"), image, false, r => seen.Add("a:" + r.state));
        var rb = _downloader.DownloadTexture(_server.Url("pictures/b.png"), image, false, r => seen.Add("b:" + r.state));
        Assert.True(_host.RunUntil(() => rb.state == DownloadState.finish));
        gate.SetResult();
        // The wait is for any end state, not for a particular one, so a wrong result reaches the
        // assertion below instead of running out the wait.
        Assert.True(_host.RunUntil(() => ra.state != DownloadState.downloading));

        Assert.Equal(DownloadState.fail, ra.state);
        // The replaced request still calls back, once and with the failure, so callers waiting on
        // it are not left hanging.
        Assert.Equal(["b:finish", "a:fail"], seen);
        Assert.Equal(3, image.sprite!.texture.width);
        // The late answer is thrown away entirely: it enters neither memory nor the pictures
        // folder.
        Assert.False(_loader.Has(ra.downloadUrl));
        Assert.False(File.Exists(Path.Combine(_host.DataDir, "pictures", "a.png")));
    }

    [Fact]
    public void A_failed_picture_is_not_shown_and_a_later_request_tries_again()
    {
        // The attempt number starts at 1, so the first request gets a 500 and later ones get the
        // picture.
        _server.On("pictures/late.png", (s, attempt, _) =>
            attempt == 1 ? ScriptedServer.Send(s, 500, [], "text/plain") : ScriptedServer.Send(s, 200, Red, "image/png"));
        var image = NewImage("late");
        var first = _downloader.DownloadTexture(_server.Url("pictures/late.png"), image, false, null);
        Assert.True(_host.RunUntil(() => first.state == DownloadState.fail));
        Assert.Null(image.sprite);
        // The same URL and image are used again, which shows that the failure was not remembered
        // against either.
        var second = _downloader.DownloadTexture(_server.Url("pictures/late.png"), image, false, null);
        Assert.True(_host.RunUntil(() => second.state == DownloadState.finish));
        Assert.NotNull(image.sprite);
    }

    [Fact]
    public void Bytes_that_are_no_picture_are_not_kept_and_a_damaged_file_gives_way_to_the_server()
    {
        _server.Ok("pictures/page.png", System.Text.Encoding.UTF8.GetBytes("<html>busy</html>"), "text/html");
        var image = NewImage("page");
        var page = _downloader.DownloadTexture(_server.Url("pictures/page.png"), image, false, null);
        // With a null target there is no image to fill, but the record must still end as a
        // failure.
        var quiet = _downloader.DownloadTexture(_server.Url("pictures/page.png"), null, false, null);
        Assert.True(_host.RunUntil(() => page.state == DownloadState.fail && quiet.state == DownloadState.fail));
        Assert.Null(image.sprite);
        Assert.False(_loader.Has(page.downloadUrl));
        Assert.False(File.Exists(Path.Combine(_host.DataDir, "pictures", "page.png")));

        _server.Ok("pictures/cut.png", Red, "image/png");
        Directory.CreateDirectory(Path.Combine(_host.DataDir, "pictures"));
        // Twenty bytes are the start of a real PNG, so the file exists and looks promising but
        // cannot be decoded.
        File.WriteAllBytes(Path.Combine(_host.DataDir, "pictures", "cut.png"), Red[..20]);
        var cut = _downloader.DownloadTexture(_server.Url("pictures/cut.png"), image, false, null);
        // The server has a good copy, yet this first request fails on the damaged file and removes
        // it. The next request then finds no file, downloads the picture and saves it whole.
        Assert.True(_host.RunUntil(() => cut.state == DownloadState.fail));
        Assert.False(File.Exists(Path.Combine(_host.DataDir, "pictures", "cut.png")));
        var again = _downloader.DownloadTexture(_server.Url("pictures/cut.png"), image, false, null);
        Assert.True(_host.RunUntil(() => again.state == DownloadState.finish));
        Assert.Equal(4, image.sprite!.texture.width);
        Assert.Equal(Red, File.ReadAllBytes(Path.Combine(_host.DataDir, "pictures", "cut.png")));
    }

    /// <summary>
    /// The fragment must be cut before the last slash is sought: "a.png#f/../../x" would otherwise
    /// give "x". Cutting "?name=/etc/passwd" leaves an empty name, which is refused like "." and
    /// "..", and so is a name with backslashes, which separate folders on Windows.
    /// </summary>
    [Theory]
    [InlineData("http://h/pics/a.png?x=1#f", "a.png")]
    [InlineData("http://h/pics/a.png#f/../../x", "a.png")]
    [InlineData("http://h/pics/", null)]
    [InlineData("http://h/pics/..", null)]
    [InlineData("http://h/pics/.", null)]
    [InlineData("http://h/pics/..\\..\\evil.png", null)]
    [InlineData("http://h/pics/?name=/etc/passwd", null)]
    public void Picture_file_names_drop_query_and_fragment_and_refuse_what_could_leave_the_folder(string url, string? name)
        => Assert.Equal(name, AsyncTaskLoader.PictureFileName(url));

    [Fact]
    public void A_url_without_a_usable_file_name_is_shown_but_never_written_to_disk()
    {
        _server.Ok("pictures/", Red, "image/png");
        var image = NewImage("noname");
        var record = _downloader.DownloadTexture(_server.Url("pictures/"), image, false, null);
        Assert.True(_host.RunUntil(() => record.state == DownloadState.finish));
        Assert.NotNull(image.sprite);
        // The search covers the whole data folder with its subfolders, so a file saved under the
        // wrong folder would be found too.
        Assert.Empty(Directory.GetFiles(_host.DataDir, "*.png", SearchOption.AllDirectories));
        Assert.Contains(_host.Errors, e => e.Contains("names no usable file"));
    }

    [Fact]
    public void The_memory_cache_keeps_its_limit_and_drops_the_oldest_first()
    {
        _loader.memMax = 2;
        foreach (var n in new[] { "1", "2", "3" })
        {
            _server.Ok($"p{n}.png", Red, "image/png");
            var record = _downloader.DownloadTexture(_server.Url($"p{n}.png"), null, false, null);
            // Waiting inside the loop fixes the order in which the pictures enter memory as 1, 2,
            // 3.
            Assert.True(_host.RunUntil(() => record.state == DownloadState.finish));
        }
        // The limit is applied here explicitly before the list is read: of three entries with room
        // for two, p1 goes and the order of the others stays.
        _loader.CheckMax();
        Assert.Equal([_server.Url("p2.png"), _server.Url("p3.png")], _loader._listRES);
    }

    /// <summary>
    /// Percent signs in the name must be kept as they stand, in the file name as well as in the
    /// request. The third row puts a space, # and % into the folder, characters that would change
    /// meaning if the path were treated as a URL.
    /// </summary>
    [Theory]
    [InlineData("%E5%8F%91.png", "")]
    [InlineData("a%2520b.png", "")]
    [InlineData("plain.png", "data #1 at 50%")]
    public void A_cached_picture_is_read_from_its_file_in_later_runs_whatever_its_name_or_data_folder(string name, string folderName)
    {
        var root = Path.Combine(Path.GetTempPath(), "gd-pic-" + Guid.NewGuid().ToString("N"));
        var dataDir = folderName.Length == 0 ? root : Path.Combine(root, folderName);
        try
        {
            _server.Ok("pictures/" + name, Red, "image/png");
            // Both runs share the data folder, but the host and loader are new in each, so memory
            // is empty in run 2 and the picture can only come from the file or the server.
            for (int run = 1; run <= 2; run++)
            {
                using var host = new FoundationHost(dataDir: dataDir);
                var (downloader, _) = host.AddDownloader();
                var image = NewImage("run" + run);
                var record = downloader.DownloadTexture(_server.Url("pictures/" + name), image, false, null);
                Assert.True(host.RunUntil(() => record.state != DownloadState.downloading));
                Assert.Equal(DownloadState.finish, record.state);
                Assert.Equal(4, image.sprite!.texture.width);
            }
            // One request over both runs means the second was served from disk.
            Assert.Equal(1, _server.Hits("pictures/" + name));
            Assert.Equal(Red, File.ReadAllBytes(Path.Combine(dataDir, "pictures", name)));
        }
        finally
        {
            // Only the folder made above, never anything around it.
            if (Directory.Exists(root) && Path.GetFileName(root).StartsWith("gd-pic-", StringComparison.Ordinal))
                Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void A_picture_url_naming_a_file_the_game_owns_neither_reads_nor_deletes_it()
    {
        // The save lies directly in the data folder, while downloaded pictures go into its
        // "pictures" subfolder.
        var save = Path.Combine(_host.DataDir, "prefs.db");
        File.WriteAllText(save, "the player's save");
        _server.Ok("prefs.db", System.Text.Encoding.UTF8.GetBytes("not a picture"), "image/png");
        var image = NewImage("sneaky");
        // With the query cut off, the file name in this URL is exactly prefs.db, the same as the
        // save's.
        var record = _downloader.DownloadTexture(_server.Url("prefs.db?x=.png"), image, false, null);
        Assert.True(_host.RunUntil(() => record.state != DownloadState.downloading));

        Assert.Equal(DownloadState.fail, record.state);
        Assert.Equal(1, _server.Hits("prefs.db"));   // asked the server: the save was never taken for a cached copy
        Assert.Equal("the player's save", File.ReadAllText(save));
    }

    [Fact]
    public void A_picture_is_decoded_once_and_a_replaced_picture_gives_up_its_gpu_copy()
    {
        _server.Ok("pictures/one.png", Red, "image/png");
        _server.Ok("pictures/two.png", Blue, "image/png");
        var image = NewImage("bg");
        var other = NewImage("thumb");
        Texture2D Load(Image target, string name)
        {
            var record = _downloader.DownloadTexture(_server.Url("pictures/" + name), target, false, null);
            Assert.True(_host.RunUntil(() => record.state == DownloadState.finish));
            // Handing back the texture object itself lets the test compare identity, which a check
            // of size or colour could not do.
            return target.sprite!.texture;
        }
        var one = Load(image, "one.png");
        Assert.Same(one, Load(other, "one.png"));           // from memory: the same decoded picture
        var disposed = new List<string>();
        // A stand-alone disposable takes the place of the renderer's copy, so its release can be
        // seen without a graphics device.
        one.RendererData = new GpuCopy(() => disposed.Add("one"));

        var two = Load(image, "two.png");
        Assert.Empty(disposed);                            // the thumbnail still shows it
        // This was the last object showing picture one, so its GPU copy is disposed and
        // RendererData cleared, though the decoded picture stays in memory.
        Load(other, "two.png");
        Assert.Equal(["one"], disposed);
        Assert.Null(one.RendererData);
        Assert.Same(one, Load(image, "one.png"));           // shown again later: nothing decoded anew
        Assert.NotSame(one, two);

        // A display object destroyed with its panel lets go of its picture as well.
        two.RendererData = new GpuCopy(() => disposed.Add("two"));
        Destroy(other.gameObject);
        // The destruction needs a frame to take effect. By now only the destroyed thumbnail was
        // showing picture two, because the first image went back to one.
        _host.Step();
        // Another picture is loaded before the check, so the release may happen either during the
        // frame or during this load.
        Load(NewImage("next"), "one.png");
        Assert.Equal(["one", "two"], disposed);
    }

    [Fact]
    public void A_picture_larger_than_its_limits_fails_and_is_not_saved()
    {
        // Each picture breaks one limit: big.png fits in 2048 bytes but has 120 × 100 = 12,000
        // pixels against 10,000, and heavy.png has 5000 bytes.
        using var host = new FoundationHost(new Dictionary<string, string> { ["MaxPictureBytes"] = "2048", ["MaxPicturePixels"] = "10000" });
        var (downloader, _) = host.AddDownloader();
        var big = TinyPng.Solid(120, 100, 9, 9, 9);     // under 1 kB packed, 12 000 pixels unpacked
        var noise = new byte[5000];
        // The fixed seed makes the bytes the same in each run. They are no picture, but the size
        // is what the log has to complain about.
        new Random(3).NextBytes(noise);
        _server.Ok("pictures/big.png", big, "image/png");
        _server.Ok("pictures/heavy.png", noise, "image/png");
        foreach (var name in new[] { "big.png", "heavy.png" })
        {
            var record = downloader.DownloadTexture(_server.Url("pictures/" + name), NewImage(name), false, null);
            Assert.True(host.RunUntil(() => record.state != DownloadState.downloading));
            Assert.Equal(DownloadState.fail, record.state);
            Assert.False(File.Exists(Path.Combine(host.DataDir, "pictures", name)));
        }
        Assert.Contains(host.Errors, e => e.Contains("over the limit of 10000 pixels"));
        Assert.True(host.Logged("too large"));
    }

    [Fact]
    public void Decoded_pictures_past_the_budget_keep_only_their_bytes_and_one_on_screen_keeps_its_pixels()
    {
        // Four bytes a pixel make red 32, blue 36 and green 16. The budget is 68, and all three
        // together would take 84.
        _loader.decodedBudgetBytes = 4 * 2 * 4 + 3 * 3 * 4;   // room for the red and the blue picture, not a third
        _server.Ok("pictures/red.png", Red, "image/png");
        _server.Ok("pictures/blue.png", Blue, "image/png");
        _server.Ok("pictures/green.png", TinyPng.Solid(2, 2, 0, 255, 0), "image/png");
        var shown = NewImage("shown");
        // Blue and green have no target, so nothing on screen holds them and they may lose their
        // pixels.
        foreach (var (name, target) in new[] { ("red.png", shown), ("blue.png", (Image?)null), ("green.png", null) })
        {
            var record = _downloader.DownloadTexture(_server.Url("pictures/" + name), target, false, null);
            Assert.True(_host.RunUntil(() => record.state == DownloadState.finish));
        }
        // Red is on screen and stays decoded; blue, the oldest of the rest, went back to its bytes.
        Assert.Equal(4 * 2 * 4 + 2 * 2 * 4, _loader.DecodedBytes);
        // Dropping the pixels does not drop the entry: blue's compressed bytes are still in
        // memory, so the total is 32 + 16 = 48 with three entries listed.
        Assert.Equal(3, _loader._listRES.Count);

        var later = NewImage("later");
        // Decoding blue again would bring the total to 48 + 36 = 84, above 68, so another picture
        // has to give up its pixels. Red is on screen, which leaves green.
        var again = _downloader.DownloadTexture(_server.Url("pictures/blue.png"), later, false, null);
        Assert.True(_host.RunUntil(() => again.state == DownloadState.finish));
        Assert.Equal((3, 3), (later.sprite!.texture.width, later.sprite.texture.height));
        Assert.Equal(1, _server.Hits("pictures/blue.png"));   // decoded again from memory, not fetched
        Assert.Equal(4 * 2 * 4 + 3 * 3 * 4, _loader.DecodedBytes);   // green, on no screen, made room
    }

    /// <summary>
    /// Runs the callback on each Dispose, so releasing a copy twice would add a second name to the
    /// list and fail the comparison.
    /// </summary>
    private sealed class GpuCopy(Action onDispose) : IDisposable
    {
        public void Dispose() => onDispose();
    }
}
