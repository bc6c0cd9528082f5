/*
 * Posts event batches to an in-process collector and checks three things: the HTTP status, the
 * figures in the store and the HTML of the page. Event and Batch build the JSON, Store turns a
 * kind into a store option, and Report opens a second store on the host's option to read the
 * figures back. One scenario with repeated ids runs over SQLite, a single ClickHouse server and a
 * two-shard cluster, and must give the same figures on each. The cluster test then looks into the
 * shards directly, so it has to run that scenario first.
 */
using System.Text.Json;
using Glimmerday.ContentServer.Analytics;

namespace Glimmerday.Tests.Collector;

/// <summary>
/// Belonging to the collection gives the class the shared ClickHouse servers, and xUnit doesn't run
/// tests of one collection in parallel with each other.
/// </summary>
[Collection(ClickHouseCollection.Name)]
public class CollectorTests(ClickHouseFixture clickHouse)
{
    /// <summary>
    /// The level goes into the properties as "sequence"; without one the properties are an empty
    /// object, not missing. The defaults describe a tracked event of player p1 on 2026-12-20, so a
    /// test names only what differs.
    /// </summary>
    public static string Event(string id, string name, int? level = null, string player = "p1", string time = "2026-12-20T10:00:00.000Z", string kind = "track") =>
        JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["event_id"] = id, ["time"] = time, ["distinct_id"] = player, ["kind"] = kind, ["name"] = name,
            ["properties"] = level is int l ? new Dictionary<string, object> { ["sequence"] = l } : new Dictionary<string, object>(),
        });

    public static string Batch(params string[] events) => "[" + string.Join(",", events) + "]";

    /// <summary>
    /// Set by Store("cluster") and read afterwards by the cluster test to query the shards. It
    /// doesn't leak between tests, since xUnit creates a new instance of the class for each one.
    /// </summary>
    private string? _clusterDatabase;

    /// <summary>
    /// Each ClickHouse call names a fresh database, so call it once per host and take the option
    /// from the host after that. The ClickHouse kinds throw when the servers were not started.
    /// </summary>
    private string Store(string kind) => kind switch
    {
        "sqlite" => "sqlite",
        "cluster" => clickHouse.ClusterStoreOption(out _clusterDatabase),
        _ => clickHouse.StoreOption(),
    };

    public static async Task<AnalyticsReport> Report(CollectorHost host)
    {
        // The page's own numbers, read back through the store the server was given.
        var store = AnalyticsCollector.CreateStore(host.StoreOption, "/nonexistent/content");
        await store.InitializeAsync(CancellationToken.None);
        try { return await store.ReportAsync(CancellationToken.None); }
        finally { await store.DisposeAsync(); }
    }

    /// <summary>
    /// One bad event refuses the whole batch: in the case with good1, a valid event stands next to
    /// one without name and time, and the total must still be 0. The last case is an array that is
    /// never closed, so its one complete-looking event must not be stored either.
    /// </summary>
    [Theory]
    [InlineData("this is not json")]
    [InlineData("{\"event_id\":\"a\"}")]
    [InlineData("[1, 2]")]
    [InlineData("[{\"name\":\"level_start\",\"time\":\"2026-12-20T10:00:00Z\"}]")]
    [InlineData("[{\"event_id\":\"a b\",\"name\":\"x\",\"time\":\"2026-12-20T10:00:00Z\"}]")]
    [InlineData("[{\"event_id\":\"a\",\"name\":\"x\",\"time\":\"yesterday\"}]")]
    [InlineData("[{\"event_id\":\"a\",\"name\":\"x\",\"time\":\"2026-12-20T10:00:00Z\",\"properties\":\"{}\"}]")]
    [InlineData("[{\"event_id\":\"good1\",\"name\":\"level_start\",\"time\":\"2026-12-20T10:00:00Z\"}, {\"event_id\":\"bad\"}]")]
    [InlineData("[{\"event_id\":\"a\",\"name\":\"x\",\"time\":\"2026-12-20T10:00:00Z\"")]
    public async Task A_body_that_is_not_a_batch_of_events_is_answered_400_and_stored_nowhere(string body)
    {
        await using var host = await CollectorHost.StartAsync("sqlite");
        var (status, _) = await host.Post(body);
        Assert.Equal(400, status);
        Assert.Equal(0, (await Report(host)).TotalEvents);
    }

    [Fact]
    public async Task A_very_long_event_name_is_cut_on_the_page_with_the_whole_name_in_its_tooltip()
    {
        await using var host = await CollectorHost.StartAsync("sqlite");
        // The name is 6 + 11 × 10 + 3 = 119 characters long. The short name sent along with it
        // shows that a name within the limit is not cut.
        var name = "level_" + string.Concat(Enumerable.Repeat("very_long_", 11)) + "end";
        Assert.Equal(200, (await host.Post(Batch(Event("n1", name, 1), Event("n2", "level_start", 1)))).status);
        var page = await host.Page();
        // Breakable after each underscore, so a narrow column wraps between words.
        var shown = name[..(AnalyticsPage.NameChars - 1)].Replace("_", "_<wbr>") + "…";
        // In the events table and as a per-day column: cut, whole only in the title.
        Assert.Equal(2, System.Text.RegularExpressions.Regex.Matches(page, $"<span class=\"ev\" title=\"{name}\">{shown}</span>").Count);
        // The whole name may stand in the title attribute but never as the text of an element.
        Assert.DoesNotContain(">" + name + "<", page);
        Assert.Contains("<span class=\"ev\">level_<wbr>start</span>", page);
    }

    [Fact]
    public async Task A_batch_over_the_size_limit_is_answered_413_whether_or_not_it_says_its_length()
    {
        await using var host = await CollectorHost.StartAsync("sqlite", 0, "--collect-max-bytes", "4096");
        // Forty events of about 134 characters make some 5,400, over the limit of 4096. The text
        // is plain ASCII, so its length in characters is its length in bytes.
        var big = Batch(Enumerable.Range(0, 40).Select(i => Event("e" + i, "level_start", 1)).ToArray());
        Assert.True(big.Length > 4096);
        Assert.Equal(413, (await host.Post(big)).status);
        // Without a declared length the limit can be enforced only while the body is being read.
        Assert.Equal(413, (await host.Post(big, chunked: true)).status);
        var small = Batch(Event("ok1", "level_start", 1));
        // A small chunked body passes, so the 413 above comes from the size and not from the
        // chunked transfer.
        Assert.Equal(200, (await host.Post(small, chunked: true)).status);
        Assert.Equal(1, (await Report(host)).TotalEvents);
    }

    [Fact]
    public Task Repeated_event_ids_are_kept_once_and_the_page_shows_counts_funnel_and_chart_in_sqlite() => Repeated_event_ids_are_kept_once_and_the_page_shows_counts_funnel_and_chart("sqlite");

    [ClickHouseFact]
    public Task Repeated_event_ids_are_kept_once_and_the_page_shows_counts_funnel_and_chart_in_clickhouse() => Repeated_event_ids_are_kept_once_and_the_page_shows_counts_funnel_and_chart("clickhouse");

    [ClickHouseFact]
    public async Task Through_a_cluster_of_two_shards_the_page_shows_the_same_figures_and_both_shards_hold_events()
    {
        await Repeated_event_ids_are_kept_once_and_the_page_shows_counts_funnel_and_chart("cluster");
        // The events were spread by their ids, each kept once on its own shard: together they are the ten.
        using var http = new HttpClient();
        var counts = new List<long>();
        foreach (var shard in clickHouse.Cluster)
        {
            // Asks the shard's own table, not the cluster as a whole. uniqExact counts distinct
            // ids, so rows that repeat an id within the shard don't raise the figure.
            var sql = $"SELECT uniqExact(event_id) FROM {_clusterDatabase}.{ClickHouseAnalyticsStore.ShardTable}";
            counts.Add(long.Parse((await http.GetStringAsync(shard.Url + "/?query=" + Uri.EscapeDataString(sql))).Trim()));
        }
        Assert.All(counts, c => Assert.True(c > 0, $"a shard holds no events: {string.Join(", ", counts)}"));
        // An id held by both shards would be counted twice and push the sum above ten.
        Assert.Equal(10, counts.Sum());
    }

    private async Task Repeated_event_ids_are_kept_once_and_the_page_shows_counts_funnel_and_chart(string kind)
    {
        await using var host = await CollectorHost.StartAsync(Store(kind));
        // Ten entries but nine distinct ids, because s1 comes again at the end: a repeat inside
        // one batch must be dropped just like one in a later batch.
        var first = Batch(
            Event("s1", "level_start", 1, "p1"), Event("s2", "level_start", 1, "p2"), Event("s3", "level_start", 1, "p1", "2026-12-21T08:00:00Z"),
            Event("c1", "level_complete", 1, "p1"), Event("c2", "level_complete", 1, "p2"),
            Event("g1", "level_giveup", 1, "p1", "2026-12-21T08:05:00Z"),
            Event("s4", "level_start", 2, "p1", "2026-12-21T08:06:00Z"),
            Event("x1", "<script>alert(1)</script>", null, "p3"),
            Event("u1", "user_set", null, "p1", kind: "user_set"),
            Event("s1", "level_start", 1, "p1"));
        Assert.Equal(200, (await host.Post(first)).status);
        // A resent batch (a run killed before it saved its position) and a partly new one.
        Assert.Equal(200, (await host.Post(first)).status);
        // c1 is already stored and c3 is new, so the nine events become ten.
        Assert.Equal(200, (await host.Post(Batch(Event("c1", "level_complete", 1, "p1"), Event("c3", "level_complete", 2, "p1", "2026-12-21T08:09:00Z")))).status);

        var report = await Report(host);
        Assert.Equal(10, report.TotalEvents);
        Assert.Equal(3, report.Players);
        // The first day holds s1, s2, c1, c2, x1 and u1, the second s3, g1, s4 and c3. The day
        // comes from the event's own time, not from when it was received.
        Assert.Equal(new[] { ("2026-12-20", 6L), ("2026-12-21", 4L) }, report.PerDayTotals.ToArray());
        Assert.Equal(4, report.PerEvent.Single(e => e.name == "level_start" && e.kind == "track").count);
        // Level 1 has three starts (s1, s2, s3), two completions (c1, c2) and one give-up (g1).
        // Level 2 has one start (s4), one completion (c3) and no give-up.
        Assert.Equal(new[]
        {
            new AnalyticsReport.FunnelRow(1, 3, 2, 1, 2, 2),
            new AnalyticsReport.FunnelRow(2, 1, 1, 0, 1, 1),
        }, report.Funnel);

        var page = await host.Page();
        Assert.Contains("<svg", page);
        Assert.Contains("10 events from 3 players", page);
        // Event names come from clients, so the page must show the markup in x1's name as text and
        // never emit it as a tag.
        Assert.Contains("&lt;script&gt;alert(1)&lt;/script&gt;", page);
        Assert.DoesNotContain("<script>", page);
        // Two completions out of three starts round to 67%.
        Assert.Contains("<tr><td>1</td><td>3</td><td>2</td><td>1</td><td>2</td><td>67%</td>", page);
    }
}
