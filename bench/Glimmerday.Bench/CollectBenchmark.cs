/*
 * Runs the content server in this process and measures it over real HTTP. RunAsync takes the
 * stores in turn: Ingest for SQLite, Ingest and PageOverAMillion for one ClickHouse server, then
 * Ingest again for a two-shard cluster. Each measurement starts its own collector through
 * StartCollector and stops it before returning, while all of them share one temporary data folder
 * that RunAsync removes at the end. Without a ClickHouse binary only the SQLite figures are
 * printed, and the run returns 1 without a result line.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Glimmerday.ContentServer;
using Glimmerday.ContentServer.Analytics;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Glimmerday.Engine.Platform;

namespace Glimmerday.Bench;

/// <summary>
/// The analytics collector under load: 8 senders post batches of 100 events into each store (SQLite, a private
/// ClickHouse server, and a Distributed table over two private servers as shards); then the page's queries over
/// 1,000,000 stored events in ClickHouse.
/// </summary>
public sealed class CollectBenchmark : IBenchmark
{
    private const int Senders = 8;
    private const int BatchSize = 100;
    private static readonly string[] Names = { "level_start", "level_complete", "level_giveup", "store_open", "reward_show", "task_complete", "item_use" };

    public string Name => "collect";
    public string Description => "collector ingest from 8 senders into SQLite and ClickHouse, and the page's queries over 1M events";

    public int Run(string[] args)
    {
        // The default of 250 gives 8 × 250 × 100 = 200,000 timed events for each store.
        int batchesPerSender = BenchStats.Count(args, 250);
        return RunAsync(batchesPerSender).GetAwaiter().GetResult();
    }

    private static async Task<int> RunAsync(int batchesPerSender)
    {
        var dir = BenchHost.NewDataDir("collect");
        Directory.CreateDirectory(Path.Combine(dir, "content"));
        try
        {
            var (sqliteRate, sqliteP99) = await Ingest("sqlite=" + Path.Combine(dir, "analytics.db"), dir, batchesPerSender);
            Console.WriteLine($"sqlite: {sqliteRate:0} events/s, p99 {sqliteP99:0.0} ms per batch");
            // Checked only after the SQLite run, so that rate is already printed when ClickHouse
            // is absent. The finally block still removes the folder on this path.
            if (LocalClickHouse.FindBinary() == null)
            {
                Console.Error.WriteLine("clickhouse-server is not installed; install it (apt-get install clickhouse-server) to measure the ClickHouse store");
                return 1;
            }
            await using var clickHouse = await LocalClickHouse.StartAsync();
            var (chRate, chP99) = await Ingest($"clickhouse={clickHouse.Url}/?database=bench", dir, batchesPerSender);
            Console.WriteLine($"clickhouse: {chRate:0} events/s, p99 {chP99:0.0} ms per batch");
            double queryMs = await PageOverAMillion(clickHouse, dir);
            // The same senders through a Distributed table over two shards (two more private servers).
            var shards = await LocalClickHouse.StartClusterAsync("bench_shards", 2);
            // Declared outside the try because the figures are printed after the shards are gone.
            double clusterRate, clusterP99;
            try
            {
                // The first shard's server receives the collector's own connection, and the shards
                // parameter lists the host and port of each one, the first included.
                var option = $"clickhouse={shards[0].Url}/?database=bench&cluster=bench_shards&shards=" + string.Join(",", shards.Select(x => "127.0.0.1:" + x.HttpPort));
                (clusterRate, clusterP99) = await Ingest(option, dir, batchesPerSender);
            }
            finally
            {
                // The shards come back as a collection, which await using cannot dispose, so each
                // is stopped here even when Ingest throws.
                foreach (var shard in shards) await shard.DisposeAsync();
            }
            Console.WriteLine($"clickhouse cluster of 2 shards: {clusterRate:0} events/s, p99 {clusterP99:0.0} ms per batch");
            // The p99_ms figure is the worse of SQLite and the single ClickHouse server. The
            // cluster's p99 appears only in its own line above.
            Console.WriteLine(BenchStats.Line("collect",
                ("sqlite_events_per_s", sqliteRate.ToString("0", CultureInfo.InvariantCulture)),
                ("clickhouse_events_per_s", chRate.ToString("0", CultureInfo.InvariantCulture)),
                ("cluster_events_per_s", clusterRate.ToString("0", CultureInfo.InvariantCulture)),
                ("p99_ms", Math.Max(sqliteP99, chP99).ToString("0.0", CultureInfo.InvariantCulture)),
                ("query_ms", queryMs.ToString("0", CultureInfo.InvariantCulture))));
            return 0;
        }
        finally
        {
            // Pooled connections keep the database file open after the collector has stopped, and
            // an open file can block deletion on some systems, so the pools are emptied before the
            // folder is removed.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            BenchHost.RemoveDataDir(dir);
        }
    }

    /// <summary>
    /// Port 0 lets the system pick a free port, so the real address can be read only after
    /// StartAsync has bound it. The trailing slash is trimmed because callers append paths such as
    /// /collect. The caller owns the returned app and must stop and dispose it.
    /// </summary>
    private static async Task<(WebApplication app, string url)> StartCollector(string store, string dir)
    {
        var app = ContentServerApp.Build(["--urls", "http://127.0.0.1:0", "--content", Path.Combine(dir, "content"),
            "--analytics-store", store, "--Logging:LogLevel:Default=Warning"]);
        await app.StartAsync();
        var address = ((IServer)app.Services.GetService(typeof(IServer))!).Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return (app, address.TrimEnd('/'));
    }

    /// <summary>
    /// Builds one JSON array of BatchSize events, all from one player: sender 3 with batch 57 is
    /// player3007, as 57 % 50 is 7. The sender, batch and index in hex, followed by a new GUID,
    /// keep event ids distinct within and across batches.
    /// </summary>
    private static string Body(int sender, int batch, DateTime day)
    {
        var sb = new StringBuilder(BatchSize * 220);
        sb.Append('[');
        for (int i = 0; i < BatchSize; i++)
        {
            if (i > 0) sb.Append(',');
            // Adding the batch number shifts the rotation of names from batch to batch: batch 3,
            // event 5 gives 8 % 7 = 1, level_complete.
            var name = Names[(batch + i) % Names.Length];
            // Events lie one second apart and batches follow on: batch 2, event 5 is 205 seconds
            // into the day, 00:03:25. From batch 864 on, the offset reaches 86,400 seconds and
            // runs into the next day.
            var time = day.AddSeconds(batch * BatchSize + i).ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);
            sb.Append(CultureInfo.InvariantCulture,
                $"{{\"event_id\":\"{sender:x2}{batch:x6}{i:x4}{Guid.NewGuid():N}\",\"time\":\"{time}\",\"distinct_id\":\"player{sender * 1000 + batch % 50}\",\"kind\":\"track\",\"name\":\"{name}\",\"properties\":{{\"sequence\":{(batch + i) % 40 + 1},\"position\":\"main\"}}}}");
        }
        return sb.Append(']').ToString();
    }

    /// <summary>
    /// Returns events per second over the wall time of all senders together, and the 99th
    /// percentile of single batch times in milliseconds. The five extra bodies per sender feed the
    /// warm-up, so the timed part never resends one.
    /// </summary>
    private static async Task<(double rate, double p99)> Ingest(string store, string dir, int batchesPerSender)
    {
        var (app, url) = await StartCollector(store, dir);
        try
        {
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
            var day = new DateTime(2026, 12, 1, 0, 0, 0, DateTimeKind.Utc);
            // Bodies are made first, so the clock measures the collector and not the senders' string building.
            var bodies = Enumerable.Range(0, Senders).Select(s => Enumerable.Range(0, batchesPerSender + 5).Select(b => Body(s, b, day.AddDays(b % 20))).ToArray()).ToArray();
            // Posts its batches one after another, waiting for each answer, so at most eight
            // requests are in flight. Any failure status throws and ends the run, so the rate
            // counts only batches the collector answered with success.
            async Task<List<double>> Send(int sender, int from, int count)
            {
                var latencies = new List<double>(count);
                for (int b = from; b < from + count; b++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    using var content = new StringContent(bodies[sender][b], Encoding.UTF8, "application/json");
                    using var response = await http.PostAsync(url + "/collect", content);
                    if (!response.IsSuccessStatusCode) throw new InvalidOperationException($"collect answered {(int)response.StatusCode}: {await response.Content.ReadAsStringAsync()}");
                    latencies.Add(BenchStats.TicksToMicroseconds(Stopwatch.GetTimestamp() - t0) / 1000.0);
                }
                return latencies;
            }
            // Batches 0 to 4 of each sender go first, untimed, so that connections and first-use
            // costs are settled before the clock starts.
            await Task.WhenAll(Enumerable.Range(0, Senders).Select(s => Send(s, 0, 5)));
            var clock = Stopwatch.StartNew();
            // Task.Run starts each sender on the thread pool. Called directly, each Send would run
            // up to its first await on this thread before the next one began.
            var all = await Task.WhenAll(Enumerable.Range(0, Senders).Select(s => Task.Run(() => Send(s, 5, batchesPerSender))));
            double seconds = clock.Elapsed.TotalSeconds;
            var sorted = all.SelectMany(l => l).OrderBy(x => x).ToArray();
            // With the default size, 200,000 events in 4 seconds would give 50,000 per second, and
            // the p99 is the 1,980th smallest of 2,000 times.
            return (Senders * batchesPerSender * BatchSize / seconds, BenchStats.Percentile(sorted, 0.99));
        }
        finally
        {
            await app.StopAsync();
            await app.DisposeAsync();
        }
    }

    /// <summary>Fills a database with a million events made inside ClickHouse, then times the page (median of five).</summary>
    private static async Task<double> PageOverAMillion(LocalClickHouse clickHouse, string dir)
    {
        var (app, url) = await StartCollector($"clickhouse={clickHouse.Url}/?database=million", dir);
        try
        {
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(120) };
            (await http.GetAsync(url + "/analytics")).EnsureSuccessStatusCode();
            var names = string.Join(",", Names.Select(x => "'" + x + "'"));
            // ClickHouse generates the rows itself, so no events pass through the collector; the
            // database and events table must exist by now. Rows are 2.5 seconds apart, spanning
            // about 29 days. Arrays there start at 1, hence the + 1: row 9 gives 9 % 7 + 1 = 3,
            // level_giveup. LIMIT is essential, since system.numbers has no end. With the $$
            // prefix only double braces interpolate, so '{}' stays literal.
            var fill = $$"""
                INSERT INTO events
                SELECT hex(cityHash64(number)) AS event_id,
                       toUInt64(1764547200000 + number * 2500) AS time_ms,
                       toDate(toDateTime(intDiv(1764547200000 + number * 2500, 1000))) AS day,
                       concat('player', toString(number % 5000)) AS distinct_id,
                       'track' AS kind,
                       [{{names}}][number % {{Names.Length}} + 1] AS name,
                       toInt32(number % 40 + 1) AS level,
                       '{}' AS properties
                FROM system.numbers LIMIT 1000000
                """;
            using (var content = new StringContent(fill))
                (await http.PostAsync(clickHouse.Url + "/?database=million", content)).EnsureSuccessStatusCode();
            var times = new List<double>();
            // The first request is left out of the times and instead proves that the page sees the
            // whole fill; without that check a partly filled table would pass as a fast page.
            for (int i = 0; i < 6; i++)
            {
                var clock = Stopwatch.StartNew();
                var page = await http.GetStringAsync(url + "/analytics");
                if (i > 0) times.Add(clock.Elapsed.TotalMilliseconds);
                if (i == 0 && !page.Contains("1,000,000 events", StringComparison.Ordinal)) throw new InvalidOperationException("the page does not count the million events");
            }
            times.Sort();
            Console.WriteLine($"page over 1,000,000 events: {string.Join(" ", times.Select(t => t.ToString("0", CultureInfo.InvariantCulture)))} ms");
            // Five sorted times remain, so index 5 / 2 = 2 is the middle one.
            return times[times.Count / 2];
        }
        finally
        {
            await app.StopAsync();
            await app.DisposeAsync();
        }
    }
}
