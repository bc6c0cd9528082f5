using Microsoft.Data.Sqlite;

namespace Glimmerday.ContentServer.Analytics;

/// <summary>
/// Events in one SQLite file (WAL). The event id is the primary key, so a resent event is ignored. One writer
/// connection takes the batches one after another, each in a single transaction; reports read on their own.
/// </summary>
public sealed class SqliteAnalyticsStore : IAnalyticsStore
{
    private readonly string _connectionString;
    private readonly SemaphoreSlim _writeLock = new(1, 1);
    private SqliteConnection? _writer;
    private SqliteCommand? _insert;

    public string Kind => "sqlite";
    public string Path { get; }

    public SqliteAnalyticsStore(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        _connectionString = new SqliteConnectionStringBuilder { DataSource = Path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true }.ToString();
    }

    public async Task InitializeAsync(CancellationToken token)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        _writer = new SqliteConnection(_connectionString);
        await _writer.OpenAsync(token);
        Exec(_writer, "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=5000;");
        Exec(_writer, """
            CREATE TABLE IF NOT EXISTS events (
                event_id TEXT PRIMARY KEY,
                time_ms INTEGER NOT NULL,
                day TEXT NOT NULL,
                distinct_id TEXT NOT NULL,
                kind TEXT NOT NULL,
                name TEXT NOT NULL,
                level INTEGER NOT NULL,
                properties TEXT NOT NULL
            ) WITHOUT ROWID;
            CREATE INDEX IF NOT EXISTS events_by_day ON events (day, kind, name);
            CREATE INDEX IF NOT EXISTS events_by_level ON events (name, level, distinct_id);
            """);
        _insert = _writer.CreateCommand();
        _insert.CommandText = "INSERT OR IGNORE INTO events VALUES ($id, $t, $d, $u, $k, $n, $l, $p)";
        foreach (var p in new[] { "$id", "$t", "$d", "$u", "$k", "$n", "$l", "$p" }) _insert.Parameters.Add(new SqliteParameter { ParameterName = p });
        _insert.Prepare();
    }

    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public async Task<int?> AddAsync(IReadOnlyList<CollectedEvent> events, CancellationToken token)
    {
        await _writeLock.WaitAsync(token);
        try
        {
            using var tx = _writer!.BeginTransaction();
            _insert!.Transaction = tx;
            var ps = _insert.Parameters;
            int added = 0;
            foreach (var e in events)
            {
                ps[0].Value = e.EventId;
                ps[1].Value = e.TimeMs;
                ps[2].Value = e.Day;
                ps[3].Value = e.DistinctId;
                ps[4].Value = e.Kind;
                ps[5].Value = e.Name;
                ps[6].Value = e.Level;
                ps[7].Value = e.Properties;
                added += _insert.ExecuteNonQuery();
            }
            tx.Commit();
            return added;
        }
        finally
        {
            _writeLock.Release();
        }
    }

    public async Task<AnalyticsReport> ReportAsync(CancellationToken token)
    {
        await using var c = new SqliteConnection(_connectionString);
        await c.OpenAsync(token);
        var perDay = new List<AnalyticsReport.DayCount>();
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "SELECT day, kind, name, COUNT(*) FROM events GROUP BY day, kind, name";
            using var r = await cmd.ExecuteReaderAsync(token);
            while (await r.ReadAsync(token)) perDay.Add(new(r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt64(3)));
        }
        var groups = new List<(int, string, long, long)>();
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "SELECT level, name, COUNT(*), COUNT(DISTINCT distinct_id) FROM events WHERE kind = 'track' AND level > 0 AND name IN ($a, $b, $c, $d) GROUP BY level, name";
            cmd.Parameters.AddWithValue("$a", AnalyticsReport.FunnelEvents[0]);
            cmd.Parameters.AddWithValue("$b", AnalyticsReport.FunnelEvents[1]);
            cmd.Parameters.AddWithValue("$c", AnalyticsReport.FunnelEvents[2]);
            cmd.Parameters.AddWithValue("$d", AnalyticsReport.FunnelEvents[3]);
            using var r = await cmd.ExecuteReaderAsync(token);
            while (await r.ReadAsync(token)) groups.Add((r.GetInt32(0), r.GetString(1), r.GetInt64(2), r.GetInt64(3)));
        }
        long players;
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "SELECT COUNT(DISTINCT distinct_id) FROM events";
            players = (long)(await cmd.ExecuteScalarAsync(token) ?? 0L);
        }
        return new AnalyticsReport { PerDay = perDay, Funnel = AnalyticsReport.BuildFunnel(groups), Players = players };
    }

    public async ValueTask DisposeAsync()
    {
        await _writeLock.WaitAsync();
        try
        {
            _insert?.Dispose();
            if (_writer != null) await _writer.DisposeAsync();
            _writer = null;
        }
        finally
        {
            _writeLock.Release();
        }
        SqliteConnection.ClearAllPools();
    }
}
