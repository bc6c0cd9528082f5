/*
 * Stores collected events in a local SQLite file and computes the analytics figures from it.
 * AddAsync passes batches to a BatchQueue, whose loop calls Write with everything that gathered
 * during the previous write, and Write puts them into one transaction on the shared writer
 * connection. Reports open connections of their own, and a background loop moves the write-ahead
 * log into the main file. InitializeAsync must finish before the first batch, since it opens the
 * writer and creates the table. DisposeAsync takes these apart in order: queue, checkpoint loop,
 * then writer.
 */
using Microsoft.Data.Sqlite;

namespace Glimmerday.ContentServer.Analytics;

/// <summary>
/// Events in one SQLite file (WAL). The event id is the primary key, so a resent event is ignored. One writer
/// connection takes the batches one after another, each in a single transaction; reports read on their own.
/// </summary>
public sealed class SqliteAnalyticsStore : IAnalyticsStore
{
    private readonly string _connectionString;
    /// <summary>
    /// Guards _writer and _insert. The queue already runs one write at a time, so what this lock
    /// keeps apart is a write and the disposal of the connection.
    /// </summary>
    private readonly SemaphoreSlim _writeLock = new(1, 1);
    private readonly BatchQueue<IReadOnlyList<CollectedEvent>, int?> _queue;
    /// <summary>
    /// Ends the checkpoint loop only; a write under way is not cancelled by it.
    /// </summary>
    private readonly CancellationTokenSource _stop = new();
    private Task? _checkpoints;
    private SqliteConnection? _writer;
    /// <summary>
    /// Made on first use and kept for the writer's lifetime, so the statement is prepared once.
    /// </summary>
    private SqliteCommand? _insert;

    public string Kind => "sqlite";
    /// <summary>
    /// This property hides System.IO.Path inside the class, which is why that type is written out
    /// in full here.
    /// </summary>
    public string Path { get; }

    public SqliteAnalyticsStore(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        // The same string serves the writer, the checkpoint loop and the reports. With pooling on,
        // closing a report's connection keeps it for reuse, which DisposeAsync has to undo.
        _connectionString = new SqliteConnectionStringBuilder { DataSource = Path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true }.ToString();
        // Batches that arrive while one transaction is being written go together into the next one.
        _queue = new(batches => Task.FromResult(Write(batches)));
    }

    public async Task InitializeAsync(CancellationToken token)
    {
        // SQLite creates a missing database file but not a missing folder.
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        _writer = new SqliteConnection(_connectionString);
        await _writer.OpenAsync(token);
        // WAL lets reports read while a batch is written. With synchronous=NORMAL a commit does
        // not wait for a disk flush, so a power cut can lose the latest commits without corrupting
        // the file. The negative cache size counts KiB, making 64 MiB. Automatic checkpoints are
        // off on this connection because CheckpointLoop does that work.
        Exec(_writer, "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=5000; PRAGMA cache_size=-65536; PRAGMA wal_autocheckpoint=0;");
        _checkpoints = Task.Run(CheckpointLoop);
        // The unique index on event_id is what makes INSERT OR IGNORE skip a repeated event;
        // without it every resend would be stored again. The reports also rely on it when they
        // count rows as events.
        Exec(_writer, """
            CREATE TABLE IF NOT EXISTS events (
                event_id TEXT NOT NULL,
                time_ms INTEGER NOT NULL,
                day TEXT NOT NULL,
                distinct_id TEXT NOT NULL,
                kind TEXT NOT NULL,
                name TEXT NOT NULL,
                level INTEGER NOT NULL,
                properties TEXT NOT NULL
            );
            CREATE UNIQUE INDEX IF NOT EXISTS events_by_id ON events (event_id);
            """);
    }

    /// <summary>
    /// One statement per batch: the events go in as a single JSON parameter that SQLite unpacks itself, since
    /// binding eight values per event costs more than storing it.
    /// </summary>
    private SqliteCommand InsertCommand()
    {
        if (_insert != null) return _insert;
        _insert = _writer!.CreateCommand();
        // json_each yields one row per inner array, and the insert names no columns. Three orders
        // must therefore agree: the values written by Rows, the positions 0 to 7 here, and the
        // columns of the table. A new column has to be added in all three.
        _insert.CommandText = """
            INSERT OR IGNORE INTO events
            SELECT json_extract(value, '$[0]'), json_extract(value, '$[1]'), json_extract(value, '$[2]'), json_extract(value, '$[3]'),
                   json_extract(value, '$[4]'), json_extract(value, '$[5]'), json_extract(value, '$[6]'), json_extract(value, '$[7]')
            FROM json_each($rows)
            """;
        _insert.Parameters.Add(new SqliteParameter { ParameterName = "$rows", SqliteType = SqliteType.Text });
        _insert.Prepare();
        return _insert;
    }

    /// <summary>
    /// Turns a batch into an array of eight-element arrays, the form the insert statement unpacks.
    /// </summary>
    private static string Rows(IReadOnlyList<CollectedEvent> events)
    {
        // 200 bytes per event is only a starting size, and the buffer grows as needed. It must be
        // above zero, though, as ArrayBufferWriter rejects a capacity of 0; AddAsync answers empty
        // batches itself, so none get here.
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(events.Count * 200);
        using (var json = new System.Text.Json.Utf8JsonWriter(buffer))
        {
            json.WriteStartArray();
            foreach (var e in events)
            {
                json.WriteStartArray();
                json.WriteStringValue(e.EventId);
                json.WriteNumberValue(e.TimeMs);
                json.WriteStringValue(e.Day);
                json.WriteStringValue(e.DistinctId);
                json.WriteStringValue(e.Kind);
                json.WriteStringValue(e.Name);
                json.WriteNumberValue(e.Level);
                json.WriteStringValue(e.Properties);
                json.WriteEndArray();
            }
            json.WriteEndArray();
        }
        // Read only after the using block: disposing the JSON writer flushes its last bytes into
        // the buffer.
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Copies the log into the database file from a connection of its own. Left to the writer, a checkpoint
    /// and its disk flush would stall every batch waiting behind it; a passive one here never blocks the writer.
    /// </summary>
    private async Task CheckpointLoop()
    {
        try
        {
            await using var c = new SqliteConnection(_connectionString);
            await c.OpenAsync(_stop.Token);
            while (!_stop.IsCancellationRequested)
            {
                // The token also interrupts this pause, so disposal need not wait out the half
                // second.
                await Task.Delay(500, _stop.Token);
                using var cmd = c.CreateCommand();
                cmd.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
                await cmd.ExecuteNonQueryAsync(_stop.Token);
            }
        }
        catch (OperationCanceledException) { }
        catch (SqliteException e)
        {
            Console.Error.WriteLine("analytics: SQLite checkpoints stopped: " + e.Message);
        }
    }

    public Task<int?> AddAsync(IReadOnlyList<CollectedEvent> events, CancellationToken token)
    {
        // An empty batch has nothing new to store and takes no turn in the queue.
        if (events.Count == 0) return Task.FromResult<int?>(0);
        return _queue.AddAsync(events, token);
    }

    /// <summary>
    /// Writes one turn and returns one count per batch in the same order, as BatchQueue requires.
    /// It runs synchronously on the queue's pool thread. If any batch throws, the transaction is
    /// disposed without a commit, so the whole turn is rolled back and each of its requests
    /// receives the exception.
    /// </summary>
    private IReadOnlyList<int?> Write(IReadOnlyList<IReadOnlyList<CollectedEvent>> batches)
    {
        _writeLock.Wait();
        try
        {
            if (_writer == null) throw new ObjectDisposedException(nameof(SqliteAnalyticsStore));
            using var tx = _writer.BeginTransaction();
            var cmd = InsertCommand();
            // The cached command still refers to the previous turn's transaction, and the provider
            // refuses to run a command whose transaction is not the connection's current one.
            cmd.Transaction = tx;
            var counts = new int?[batches.Count];
            for (int b = 0; b < batches.Count; b++)
            {
                cmd.Parameters[0].Value = Rows(batches[b]);
                // Ignored rows are not counted, so this is the number of new ids. Three events of
                // which one is already stored give 2; a second batch in the same turn repeating
                // those three gives 0.
                counts[b] = cmd.ExecuteNonQuery();
            }
            tx.Commit();
            return counts;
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
            // Ids are unique in the table, so COUNT(*) counts distinct events without a DISTINCT.
            cmd.CommandText = "SELECT day, kind, name, COUNT(*) FROM events GROUP BY day, kind, name";
            using var r = await cmd.ExecuteReaderAsync(token);
            while (await r.ReadAsync(token)) perDay.Add(new(r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt64(3)));
        }
        var groups = new List<(int, string, long, long)>();
        using (var cmd = c.CreateCommand())
        {
            // Level 0 marks events that belong to no level, so they stay out of the funnel. Each
            // group carries both the events and the different players behind them: one player
            // starting a level three times adds 3 and 1.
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
        return new AnalyticsReport { PerDay = perDay, Funnel = AnalyticsReport.BuildFunnel(groups), Players = players, Levels = await LevelsAsync(token) };
    }

    public async Task<IReadOnlyList<AnalyticsReport.LevelRow>> LevelsAsync(CancellationToken token)
    {
        await using var c = new SqliteConnection(_connectionString);
        await c.OpenAsync(token);
        var rows = new List<AnalyticsReport.LevelRow>();
        using (var cmd = c.CreateCommand())
        {
            // A comparison yields 1 or 0 in SQLite, so SUM over it counts the matching rows.
            // Revives and props are added up from the completing and giving-up events only, and a
            // missing property counts as 0. Two starts, one completion with 2 revives and one
            // give-up without the property give 2, 1, 1 and 2 revives.
            cmd.CommandText = """
                SELECT level, SUM(name = $a), SUM(name = $b), SUM(name IN ($c, $d)),
                       SUM(CASE WHEN name <> $a THEN COALESCE(CAST(json_extract(properties, '$.revives') AS INTEGER), 0) ELSE 0 END),
                       SUM(CASE WHEN name <> $a THEN COALESCE(CAST(json_extract(properties, '$.props') AS INTEGER), 0) ELSE 0 END)
                FROM events WHERE kind = 'track' AND level > 0 AND name IN ($a, $b, $c, $d) GROUP BY level ORDER BY level
                """;
            AddFunnelNames(cmd);
            // The median stays null here and is filled in from the second query.
            using var r = await cmd.ExecuteReaderAsync(token);
            while (await r.ReadAsync(token)) rows.Add(new(r.GetInt32(0), r.GetInt64(1), r.GetInt64(2), r.GetInt64(3), r.GetInt64(4), r.GetInt64(5), null));
        }
        var seconds = new Dictionary<int, List<double>>();
        using (var cmd = c.CreateCommand())
        {
            // The type check drops completions whose play_seconds is missing or not a number,
            // which would otherwise distort the median as null or zero.
            cmd.CommandText = "SELECT level, CAST(json_extract(properties, '$.play_seconds') AS REAL) FROM events WHERE kind = 'track' AND level > 0 AND name = $b AND json_type(properties, '$.play_seconds') IN ('integer', 'real')";
            AddFunnelNames(cmd);
            using var r = await cmd.ExecuteReaderAsync(token);
            while (await r.ReadAsync(token))
            {
                // The first value seen for a level creates its list.
                if (!seconds.TryGetValue(r.GetInt32(0), out var list)) seconds[r.GetInt32(0)] = list = [];
                list.Add(r.GetDouble(1));
            }
        }
        // A level without any usable time keeps a null median, which differs from a median of 0
        // seconds.
        return rows.Select(row => row with { MedianSeconds = seconds.TryGetValue(row.Level, out var list) ? AnalyticsReport.Median(list) : null }).ToList();
    }

    /// <summary>
    /// The letters are shared by both queries in LevelsAsync, so their meaning has to stay in step
    /// with the SQL there.
    /// </summary>
    private static void AddFunnelNames(SqliteCommand cmd)
    {
        cmd.Parameters.AddWithValue("$a", AnalyticsReport.LevelStart);
        cmd.Parameters.AddWithValue("$b", AnalyticsReport.LevelComplete);
        cmd.Parameters.AddWithValue("$c", AnalyticsReport.LevelGiveUp);
        cmd.Parameters.AddWithValue("$d", AnalyticsReport.LevelGiveUpClose);
    }

    public async ValueTask DisposeAsync()
    {
        // The queue stops first: the write under way still needs the open connection, and requests
        // left waiting are failed.
        await _queue.StopAsync(new ObjectDisposedException(nameof(SqliteAnalyticsStore)));
        // Cancelling has to precede the await below, because the loop runs until this token is
        // set.
        _stop.Cancel();
        if (_checkpoints != null) { try { await _checkpoints; } catch (OperationCanceledException) { } }
        await _writeLock.WaitAsync();
        try
        {
            // The command goes before its connection. Setting _writer to null makes a later Write
            // throw ObjectDisposedException instead of using a closed connection.
            _insert?.Dispose();
            _insert = null;
            if (_writer != null) await _writer.DisposeAsync();
            _writer = null;
        }
        finally
        {
            _writeLock.Release();
        }
        // Pooled connections keep the database file open after they are closed. This empties every
        // SQLite pool in the process, not just the one for this file.
        SqliteConnection.ClearAllPools();
    }
}
