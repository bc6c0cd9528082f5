using Glimmerday.Engine;

namespace Glimmerday.Tests.Core;

public sealed class PictureLoaderTests : IDisposable
{
    private readonly ScriptedServer _server = new();
    private readonly FoundationHost _host = new();
    private readonly DataDownLoader _downloader;
    private readonly AsyncTaskLoader _loader;
    private static readonly byte[] Red = TinyPng.Solid(4, 2, 255, 0, 0);
    private static readonly byte[] Blue = TinyPng.Solid(3, 3, 0, 0, 255);

    public PictureLoaderTests()
    {
        (_downloader, _loader) = _host.AddDownloader();
    }

    public void Dispose()
    {
        _host.Dispose();
        _server.Dispose();
    }

    private static Image NewImage(string name) => new GameObject(name, typeof(RectTransform)).AddComponent<Image>();

    [Fact]
    public void A_picture_is_shown_cached_in_memory_and_saved_under_its_file_name()
    {
        _server.Ok("pictures/bg2.png", Red, "image/png");
        var image = NewImage("bg");
        var record = _downloader.DownloadTexture(_server.Url("pictures/bg2.png?v=3#top"), image, true, null);
        Assert.True(_host.RunUntil(() => record.state == DownloadState.finish));

        Assert.NotNull(image.sprite);
        Assert.Equal((4, 2), (image.sprite!.texture.width, image.sprite.texture.height));
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), image.sprite.pivot);
        Assert.Equal(Red, File.ReadAllBytes(Path.Combine(_host.DataDir, "bg2.png")));
        Assert.True(_loader.Has(record.downloadUrl));

        // Served from memory: shown at once, no request.
        var again = NewImage("again");
        var second = _downloader.DownloadTexture(record.downloadUrl, again, false, null);
        Assert.Equal(DownloadState.finish, second.state);
        Assert.NotNull(again.sprite);
        Assert.Equal(1, _server.Hits("pictures/bg2.png"));
    }

    [Fact]
    public void A_saved_file_wins_over_a_changed_remote_picture_in_a_later_run()
    {
        _server.Ok("pictures/item.png", Blue, "image/png");
        File.WriteAllBytes(Path.Combine(_host.DataDir, "item.png"), Red);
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
        Assert.Equal(2, _server.Hits("pictures/shared.png"));
        Assert.Equal(3, a.sprite!.texture.width);
        Assert.Equal(3, b.sprite!.texture.width);
        Assert.Single(_loader._listRES);
    }

    [Fact]
    public void A_superseded_request_ends_as_a_failure_and_only_the_last_picture_is_shown()
    {
        var gate = new TaskCompletionSource();
        _server.Gated("pictures/a.png", Red, gate.Task, "image/png");
        _server.Ok("pictures/b.png", Blue, "image/png");
        var image = NewImage("shown");
        var seen = new List<string>();
        var ra = _downloader.DownloadTexture(_server.Url("pictures/a.png"), image, false, r => seen.Add("a:" + r.state));
        var rb = _downloader.DownloadTexture(_server.Url("pictures/b.png"), image, false, r => seen.Add("b:" + r.state));
        Assert.True(_host.RunUntil(() => rb.state == DownloadState.finish));
        gate.SetResult();
        Assert.True(_host.RunUntil(() => ra.state != DownloadState.downloading));

        Assert.Equal(DownloadState.fail, ra.state);
        Assert.Equal(["b:finish", "a:fail"], seen);
        Assert.Equal(3, image.sprite!.texture.width);
        Assert.False(_loader.Has(ra.downloadUrl));
        Assert.False(File.Exists(Path.Combine(_host.DataDir, "a.png")));
    }

    [Fact]
    public void A_failed_picture_is_not_shown_and_a_later_request_tries_again()
    {
        _server.On("pictures/late.png", (s, attempt, _) =>
            attempt == 1 ? ScriptedServer.Send(s, 500, [], "text/plain") : ScriptedServer.Send(s, 200, Red, "image/png"));
        var image = NewImage("late");
        var first = _downloader.DownloadTexture(_server.Url("pictures/late.png"), image, false, null);
        Assert.True(_host.RunUntil(() => first.state == DownloadState.fail));
        Assert.Null(image.sprite);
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
        var quiet = _downloader.DownloadTexture(_server.Url("pictures/page.png"), null, false, null);
        Assert.True(_host.RunUntil(() => page.state == DownloadState.fail && quiet.state == DownloadState.fail));
        Assert.Null(image.sprite);
        Assert.False(_loader.Has(page.downloadUrl));
        Assert.False(File.Exists(Path.Combine(_host.DataDir, "page.png")));

        _server.Ok("pictures/cut.png", Red, "image/png");
        File.WriteAllBytes(Path.Combine(_host.DataDir, "cut.png"), Red[..20]);
        var cut = _downloader.DownloadTexture(_server.Url("pictures/cut.png"), image, false, null);
        Assert.True(_host.RunUntil(() => cut.state == DownloadState.fail));
        Assert.False(File.Exists(Path.Combine(_host.DataDir, "cut.png")));
        var again = _downloader.DownloadTexture(_server.Url("pictures/cut.png"), image, false, null);
        Assert.True(_host.RunUntil(() => again.state == DownloadState.finish));
        Assert.Equal(4, image.sprite!.texture.width);
        Assert.Equal(Red, File.ReadAllBytes(Path.Combine(_host.DataDir, "cut.png")));
    }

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
            Assert.True(_host.RunUntil(() => record.state == DownloadState.finish));
        }
        _loader.CheckMax();
        Assert.Equal([_server.Url("p2.png"), _server.Url("p3.png")], _loader._listRES);
    }
}
