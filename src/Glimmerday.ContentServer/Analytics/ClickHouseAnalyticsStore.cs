using System.Buffers;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Glimmerday.ContentServer.Analytics;

/// <summary>
/// Events in a ClickHouse table over its HTTP interface. The table is a ReplacingMergeTree ordered for the
/// page's queries; since merges that drop repeated ids happen whenever the server gets to them, every read
/// counts distinct ids. Batches arriving together are written as one insert (a request is answered once its
/// insert is done), because each insert makes a part on disk and many tiny parts slow the server down.
/// </summary>
public sealed partial class ClickHouseAnalyticsStore : IAnalyticsStore
{
    public const string Table = "events";

    private readonly HttpClient _http;
    private readonly Uri _server;
    private readonly string _database;
    private readonly BatchQueue<IReadOnlyList<CollectedEvent>, int?> _queue;
    // One insert runs at a time, so one buffer serves them all.
    private readonly ArrayBufferWriter<byte> _rows = new(1 << 20);
    private readonly CancellationTokenSource _stop = new();

    public string Kind => "clickhouse";
    public Uri Server => _server;
    public string Database => _database;
    /// <summary>
    /// Counts successful insert requests, not events or batches; the flush loop is its sole writer.
    /// </summary>
    public long Inserts { get; private set; }

    /// <summary>The cluster (as the servers' own remote_servers section names it) the events are spread over, or null.</summary>
    public string? Cluster { get; }

    /// <summary>The HTTP roots of the cluster's shards, where the events' own tables are made.</summary>
    public IReadOnlyList<Uri> Shards { get; }

    /// <summary>The shards' own table under a <see cref="Table"/> that spreads over them.</summary>
    public const string ShardTable = "events_local";

    /// <summary>
    /// The server's HTTP root, e.g. http://127.0.0.1:8123; "?database=NAME" picks the database (default "glimmerday").
    /// "&amp;cluster=NAME&amp;shards=HOST:PORT,HOST:PORT" spreads the events over a cluster: each shard (its HTTP address)
    /// gets the table, and the server named first a Distributed table over them that takes the inserts and the reads.
    /// </summary>
    public ClickHouseAnalyticsStore(string url)
    {
        var uri = new Uri(url);
        var query = System.Web.HttpUtility.ParseQueryString(uri.Query);
        var db = query["database"] ?? "glimmerday";
        if (!IdentifierPattern().IsMatch(db)) throw new ArgumentException($"\"{db}\" is not a database name");
        _database = db;
        _server = new UriBuilder(uri) { Query = "", Path = "/" }.Uri;
        _http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        var cluster = query["cluster"];
        if (cluster != null)
        {
            if (!IdentifierPattern().IsMatch(cluster)) throw new ArgumentException($"\"{cluster}\" is not a cluster name");
            var shards = (query["shards"] ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (shards.Length == 0) throw new ArgumentException("a cluster store names its shards: shards=HOST:PORT,HOST:PORT");
            Shards = shards.Select(ShardUri).ToArray();
            Cluster = cluster;
        }
        else Shards = [_server];
        _queue = new(InsertAsync, e => e is ClickHouseException ? e : new ClickHouseException("ClickHouse is unreachable: " + e.Message));
    }

    private Uri ShardUri(string hostPort)
    {
        if (!Uri.TryCreate(_server.Scheme + "://" + hostPort + "/", UriKind.Absolute, out var shard) || shard.AbsolutePath != "/" || !string.IsNullOrEmpty(shard.Query))
            throw new ArgumentException($"\"{hostPort}\" is not a shard's HOST:PORT");
        return shard;
    }

    /// <summary>
    /// A letter or underscore first, then up to 63 letters, digits or underscores: "game_2" passes,
    /// "2game" and "my-db" do not.
    /// </summary>
    [GeneratedRegex("^[A-Za-z_][A-Za-z0-9_]{0,63}$")]
    private static partial Regex IdentifierPattern();

    public async Task InitializeAsync(CancellationToken token)
    {
        if (Cluster == null) await CreateTable(_server, Table, token);
        else
        {
            foreach (var shard in Shards) await CreateTable(shard, ShardTable, token);
            // The entry server may be one of the shards or only the door to them.
            if (!Shards.Contains(_server)) await Execute(_server, $"CREATE DATABASE IF NOT EXISTS {_database}", false, token);
            // Spread by event id: a repeated event lands on the shard that already has it, where it is merged away.
            await Execute(_server, $"""
                CREATE TABLE IF NOT EXISTS {Table} AS {ShardTable}
                ENGINE = Distributed({Cluster}, {_database}, {ShardTable}, sipHash64(event_id))
                """, true, token);
        }
    }

    private async Task CreateTable(Uri server, string table, CancellationToken token)
    {
        await Execute(server, $"CREATE DATABASE IF NOT EXISTS {_database}", false, token);
        await Execute(server, $"""
            CREATE TABLE IF NOT EXISTS {table} (
                event_id String,
                time_ms UInt64,
                day Date,
                distinct_id String,
                kind String,
                name String,
                level Int32,
                properties String
            ) ENGINE = ReplacingMergeTree()
            PARTITION BY toYYYYMM(day)
            ORDER BY (day, kind, name, level, event_id)
            """, true, token);
    }

    private Uri QueryUri(string? query, bool inDatabase, Uri? server = null)
    {
        var q = new StringBuilder("?");
        if (inDatabase) q.Append("database=").Append(_database).Append('&');
        // An insert through the cluster's table is answered once the shards have it, not when it is queued for them.
        if (Cluster != null && query != null && query.StartsWith("INSERT", StringComparison.Ordinal)) q.Append("insert_distributed_sync=1&");
        if (query != null) q.Append("query=").Append(Uri.EscapeDataString(query));
        return new Uri(server ?? _server, q.ToString());
    }

    private Task<string> Execute(string sql, bool inDatabase, CancellationToken token) => Execute(_server, sql, inDatabase, token);

    private async Task<string> Execute(Uri server, string sql, bool inDatabase, CancellationToken token)
    {
        using var content = new StringContent(sql, Encoding.UTF8, "text/plain");
        using var response = await _http.PostAsync(QueryUri(null, inDatabase, server), content, token);
        var text = await response.Content.ReadAsStringAsync(token);
        if (!response.IsSuccessStatusCode) throw new ClickHouseException($"ClickHouse answered {(int)response.StatusCode}: {FirstLine(text)}");
        return text;
    }

    private static string FirstLine(string text) => text.Split('\n', 2)[0].Trim();

    public Task<int?> AddAsync(IReadOnlyList<CollectedEvent> events, CancellationToken token)
    {
        if (events.Count == 0) return Task.FromResult<int?>(0);
        return _queue.AddAsync(events, token);
    }

    /// <summary>The batches of one turn as one insert; ClickHouse does not say how many ids were new.</summary>
    private async Task<IReadOnlyList<int?>> InsertAsync(IReadOnlyList<IReadOnlyList<CollectedEvent>> batches)
    {
        var token = _stop.Token;
        _rows.Clear();
        WriteRows(_rows, batches);
        using var content = new ReadOnlyMemoryContent(_rows.WrittenMemory);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        using var response = await _http.PostAsync(QueryUri($"INSERT INTO {Table} FORMAT JSONEachRow", true), content, token);
        if (!response.IsSuccessStatusCode)
            throw new ClickHouseException($"ClickHouse refused an insert ({(int)response.StatusCode}): {FirstLine(await response.Content.ReadAsStringAsync(token))}");
        Inserts++;
        return new int?[batches.Count];
    }

    private static void WriteRows(ArrayBufferWriter<byte> buffer, IReadOnlyList<IReadOnlyList<CollectedEvent>> batches)
    {
        using var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { SkipValidation = true });
        foreach (var events in batches)
        {
            foreach (var e in events)
            {
                json.WriteStartObject();
                json.WriteString("event_id", e.EventId);
                json.WriteNumber("time_ms", e.TimeMs);
                json.WriteString("day", e.Day);
                json.WriteString("distinct_id", e.DistinctId);
                json.WriteString("kind", e.Kind);
                json.WriteString("name", e.Name);
                json.WriteNumber("level", e.Level);
                json.WriteString("properties", e.Properties);
                json.WriteEndObject();
                json.Flush();
                buffer.Write("\n"u8);
                json.Reset(buffer);
            }
        }
    }

    public async Task<AnalyticsReport> ReportAsync(CancellationToken token)
    {
        // Repeated ids not yet merged away are counted once: a 64-bit hash of the id keeps the distinct count cheap.
        var perDayTask = Select("SELECT toString(day), kind, name, uniqExact(cityHash64(event_id)) FROM events GROUP BY day, kind, name", token);
        var names = string.Join(", ", AnalyticsReport.FunnelEvents.Select(n => "'" + n + "'"));
        var funnelTask = Select($"SELECT level, name, uniqExact(cityHash64(event_id)), uniqExact(distinct_id) FROM events WHERE kind = 'track' AND level > 0 AND name IN ({names}) GROUP BY level, name", token);
        var playersTask = Select("SELECT uniqExact(distinct_id) FROM events", token);
        var perDay = (await perDayTask).Select(r => new AnalyticsReport.DayCount(r[0], r[1], r[2], long.Parse(r[3], CultureInfo.InvariantCulture))).ToList();
        var groups = (await funnelTask).Select(r => (int.Parse(r[0], CultureInfo.InvariantCulture), r[1], long.Parse(r[2], CultureInfo.InvariantCulture), long.Parse(r[3], CultureInfo.InvariantCulture)));
        var players = (await playersTask).Select(r => long.Parse(r[0], CultureInfo.InvariantCulture)).FirstOrDefault();
        return new AnalyticsReport { PerDay = perDay, Funnel = AnalyticsReport.BuildFunnel(groups), Players = players, Levels = await LevelsAsync(token) };
    }

    public async Task<IReadOnlyList<AnalyticsReport.LevelRow>> LevelsAsync(CancellationToken token)
    {
        // One row per event id first, so copies not yet merged away count once in the sums too.
        var rows = await Select("""
            SELECT lv, countIf(nm = 'level_start'), countIf(nm = 'level_complete'), countIf(nm IN ('level_giveup', 'level_giveup_close')),
                   sumIf(visitParamExtractInt(pr, 'revives'), nm != 'level_start'), sumIf(visitParamExtractInt(pr, 'props'), nm != 'level_start'),
                   arrayStringConcat(groupArrayIf(toString(visitParamExtractFloat(pr, 'play_seconds')), nm = 'level_complete' AND visitParamHas(pr, 'play_seconds')), ' ')
            FROM (SELECT any(level) AS lv, any(name) AS nm, any(properties) AS pr FROM events
                  WHERE kind = 'track' AND level > 0 AND name IN ('level_start', 'level_complete', 'level_giveup', 'level_giveup_close') GROUP BY event_id)
            GROUP BY lv ORDER BY lv
            """, token);
        static long L(string s) => long.Parse(s, CultureInfo.InvariantCulture);
        return rows.Select(r => new AnalyticsReport.LevelRow((int)L(r[0]), L(r[1]), L(r[2]), L(r[3]), L(r[4]), L(r[5]),
            AnalyticsReport.Median(r[6].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(v => double.Parse(v, CultureInfo.InvariantCulture)).ToList()))).ToList();
    }

    /// <summary>
    /// Rows and fields are split before unescaping, because tabs and newlines inside a value arrive
    /// as backslash escapes. The values keep the order of the SELECT list, which the callers index
    /// by position.
    /// </summary>
    private async Task<List<string[]>> Select(string sql, CancellationToken token)
    {
        var text = await Execute(sql + " FORMAT TabSeparated", true, token);
        var rows = new List<string[]>();
        foreach (var line in text.Split('\n'))
        {
            // The text ends with a newline, which leaves an empty last piece.
            if (line.Length == 0) continue;
            rows.Add(line.Split('\t').Select(Unescape).ToArray());
        }
        return rows;
    }

    /// <summary>Undoes the escapes of ClickHouse's tab-separated text.</summary>
    public static string Unescape(string field)
    {
        if (!field.Contains('\\')) return field;
        var sb = new StringBuilder(field.Length);
        for (int i = 0; i < field.Length; i++)
        {
            char c = field[i];
            // A backslash at the very end has nothing to escape and is kept.
            if (c != '\\' || i + 1 == field.Length) { sb.Append(c); continue; }
            char n = field[++i];
            // A backslash followed by t becomes a tab; for a character not listed the backslash is
            // dropped, which covers the escaped backslash and quote.
            sb.Append(n switch { 't' => '\t', 'n' => '\n', 'r' => '\r', '0' => '\0', 'b' => '\b', 'f' => '\f', _ => n });
        }
        return sb.ToString();
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        await _queue.StopAsync(new ClickHouseException("the collector is stopping"));
        _http.Dispose();
        _stop.Dispose();
    }
}

/// <summary>
/// The collector's routes catch this type and answer 503, so store failures meant to reach the
/// client that way should use it.
/// </summary>
public sealed class ClickHouseException(string message) : Exception(message);
