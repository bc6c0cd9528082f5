/*
 * Checks the downloader for texts and pictures: retries, time-outs, the file cache, the order
 * within its queues and its single instance. A scripted server plays the failures and counts
 * requests, while a headless host gives each test a fresh data folder and a downloader. Nothing
 * moves by itself: a test asks for a download, then steps frames with RunUntil until the record
 * reaches a state, and compares the callbacks, the server's hits and the cached file.
 */
using System.Text;
using Glimmerday.Core;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.UI;

namespace Glimmerday.Tests.Core;

public sealed class DataDownLoaderTests : IDisposable
{
    private readonly ScriptedServer _server = new();
    private readonly FoundationHost _host = new();
    private readonly DataDownLoader _downloader;

    public DataDownLoaderTests()
    {
        _downloader = _host.AddDownloader().downloader;
    }

    public void Dispose()
    {
        // The engine and its downloader go before the server they talk to.
        _host.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Downloads are cached under their file name directly in the host's data folder; tests put an
    /// older copy there to see whether it survives.
    /// </summary>
    private string Cache(string name) => Path.Combine(_host.DataDir, name);

    private static bool Queued(Queue<DownloadObj> queue, DownloadObj record) => queue.Contains(record);

    [Fact]
    public void A_queued_text_that_keeps_failing_reports_three_failures_then_leaves_and_keeps_the_cache()
    {
        _server.Status("config/FCM.db", 500);
        File.WriteAllText(Cache("FCM.db"), "{\"old\":true}");
        var seen = new List<DownloadState>();
        var record = _downloader.DownloadTxt(_server.Url("config/FCM.db"), "FCM.db", true, r => seen.Add(r.state));

        // The state is already fail after the first attempt, so only leaving the queue shows that
        // the downloader has given up.
        Assert.True(_host.RunUntil(() => !Queued(_downloader.DownloadTxts, record)));
        Assert.Equal([DownloadState.fail, DownloadState.fail, DownloadState.fail], seen);
        Assert.Equal(3, record.TryTimes);
        Assert.Equal(3, _server.Hits("config/FCM.db"));
        Assert.Equal("{\"old\":true}", File.ReadAllText(Cache("FCM.db")));
        // More frames after the end, to show that no fourth report follows.
        _host.RunFor(0.1);
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void A_late_success_is_reported_after_the_failures_and_replaces_the_cache()
    {
        _server.FailThenOk("config/LevelMax.db", 2, "{\"level_max_limit\":40}");
        File.WriteAllText(Cache("LevelMax.db"), "stale");
        var seen = new List<DownloadState>();
        var record = _downloader.DownloadTxt(_server.Url("config/LevelMax.db"), "LevelMax.db", true, r => seen.Add(r.state));

        // Two failures come first, and the wait passes over them because it looks for finish only.
        Assert.True(_host.RunUntil(() => record.state == DownloadState.finish));
        Assert.Equal([DownloadState.fail, DownloadState.fail, DownloadState.finish], seen);
        Assert.Equal("{\"level_max_limit\":40}", record.content);
        Assert.Equal(record.content, File.ReadAllText(Cache("LevelMax.db")));
        Assert.Equal(1f, record.getProgress());
        // No temporary file may be left beside the cached one.
        Assert.Empty(Directory.GetFiles(_host.DataDir, "*.tmp"));
    }

    [Fact]
    public void A_record_that_is_not_queued_is_tried_once()
    {
        _server.Status("config/ADConf.db", 404);
        var calls = 0;
        var record = _downloader.DownloadTxt(_server.Url("config/ADConf.db"), "ADConf.db", false, _ => calls++);
        // The attempt starts within the call itself, before any frame is stepped.
        Assert.Equal(DownloadState.downloading, record.state);
        Assert.True(_host.RunUntil(() => record.state == DownloadState.fail));
        // Gives a wrong retry the time to show up in the counts below.
        _host.RunFor(0.2);
        Assert.Equal(1, calls);
        Assert.Equal(1, _server.Hits("config/ADConf.db"));
        Assert.False(File.Exists(Cache("ADConf.db")));
    }

    [Fact]
    public void A_server_that_hangs_fails_after_the_two_second_time_out()
    {
        // Time-outs scaled down 100 times: the two seconds pass in 20 ms.
        _host.Context.TimeoutScale = 0.01f;
        _server.Hang("config/stage.db");
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var record = _downloader.DownloadTxt(_server.Url("config/stage.db"), "stage.db", false, null);
        Assert.True(_host.RunUntil(() => record.state == DownloadState.fail, realSeconds: 6));
        // A lower bound: 2 s × 0.01 is 0.02 s. Together with the log line it tells a time-out from
        // a connection that failed at once.
        Assert.True(watch.Elapsed.TotalSeconds >= AsyncTaskLoader.TextTimeout * 0.01, $"failed after {watch.Elapsed.TotalMilliseconds} ms, before its time-out");
        Assert.True(_host.Logged("Request timeout"), "the failure was not the time-out");
    }

    [Fact]
    public void A_connection_dropped_mid_body_is_a_failure_and_leaves_no_half_document()
    {
        _server.Drop("config/Monetary.db");
        File.WriteAllText(Cache("Monetary.db"), "{\"whole\":1}");
        var record = _downloader.DownloadTxt(_server.Url("config/Monetary.db"), "Monetary.db", false, null);
        // Waits for any end, not just for fail, so a half body taken as a success is caught by the
        // next check instead of running out the time.
        Assert.True(_host.RunUntil(() => record.state != DownloadState.downloading));
        Assert.Equal(DownloadState.fail, record.state);
        Assert.Equal("{\"whole\":1}", File.ReadAllText(Cache("Monetary.db")));
    }

    [Fact]
    public void Garbage_is_cached_as_it_came_and_left_to_its_reader()
    {
        _server.Ok("config/GameStore.db", "<<garbage>>");
        var record = _downloader.DownloadTxt(_server.Url("config/GameStore.db"), "GameStore.db", true, null);
        Assert.True(_host.RunUntil(() => record.state == DownloadState.finish));
        // The download finishes without looking at the text, and reading it back gives the same
        // characters, valid JSON or not.
        Assert.Equal("<<garbage>>", CommonUtil.getJsonContent("GameStore.db", "Config/Lanaguage/English"));
    }

    [Fact]
    public void Queues_of_different_kinds_do_not_wait_for_each_other_but_one_kind_keeps_its_order()
    {
        // The answer for slow.db is held until the gate opens, which keeps the text queue blocked
        // for as long as the test needs.
        var gate = new TaskCompletionSource();
        _server.Gated("slow.db", Encoding.UTF8.GetBytes("{}"), gate.Task, "application/json");
        _server.Ok("next.db", "{}");
        _server.Ok("pic.png", TinyPng.Solid(2, 2, 255, 0, 0), "image/png");

        var slow = _downloader.DownloadTxt(_server.Url("slow.db"), "slow.db", true, null);
        var next = _downloader.DownloadTxt(_server.Url("next.db"), "next.db", true, null);
        var picture = _downloader.DownloadTexture(_server.Url("pic.png"), null, true, null);

        Assert.True(_host.RunUntil(() => picture.state == DownloadState.finish));
        Assert.Equal(DownloadState.downloading, slow.state);
        // Still idle and without a request: the second text waits behind the first, while the
        // picture in its own queue is already done.
        Assert.Equal(DownloadState.idle, next.state);
        Assert.Equal(0, _server.Hits("next.db"));

        gate.SetResult();
        Assert.True(_host.RunUntil(() => next.state == DownloadState.finish));
        Assert.Equal(DownloadState.finish, slow.state);
        // The picture's request is filtered out, as its place among the others is not fixed.
        var order = _server.Order.Where(p => p.EndsWith(".db")).ToArray();
        Assert.Equal(["/slow.db", "/next.db"], order);
        // A finished record stays at the head of its queue until a later frame removes it.
        _host.Step();
        Assert.Empty(_downloader.DownloadTxts);
    }

    [Fact]
    public void A_fourth_attempt_gives_up_without_a_request_and_reports_it()
    {
        _server.Ok("x.db", "{}");
        var seen = new List<DownloadState>();
        // Makes the record without queueing it, so the test can set its attempts and start it by
        // hand.
        var text = _downloader.createDownloadObj(_server.Url("x.db"), "x.db", DownloadType.Text, r => seen.Add(r.state));
        // Three attempts count as used up, so BeginDownload must refuse, although the server would
        // answer this address.
        text.TryTimes = 3;
        text.BeginDownload();
        var bundle = new DownloadAssetBundleObj("nowhere", 1, r => seen.Add(r.state)) { TryTimes = 3 };
        bundle.BeginDownload();
        Assert.True(_host.RunUntil(() => bundle.state == DownloadState.NotDownLoadAnymore));
        Assert.Equal(DownloadState.NotDownLoadAnymore, text.state);
        // Both records report into one list, so two entries mean one report each.
        Assert.Equal([DownloadState.NotDownLoadAnymore, DownloadState.NotDownLoadAnymore], seen);
        Assert.Equal(0, _server.Hits("x.db"));
        Assert.False(File.Exists(Cache("x.db")));
    }

    [Fact]
    public void A_second_downloader_destroys_itself()
    {
        var extra = new GameObject("another").AddComponent<DataDownLoader>();
        _host.Step();
        Assert.Same(_downloader, DataDownLoader.instance);
        // The variable still holds a reference; the engine's own comparison makes a destroyed
        // component equal to null, which Assert.Null would not use.
        Assert.True(extra == null);
    }
}
