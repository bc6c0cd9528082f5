using Microsoft.Data.Sqlite;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.UI;

namespace Glimmerday.Engine.Storage;

/// <summary>
/// The preference store: typed values in an SQLite database (WAL journal) held fully in memory for reads.
/// Every write goes straight into an open transaction; <see cref="Save"/> commits it, so a flushed value
/// survives a killed process and an unflushed one is simply lost. Opening, checking and recovering the file
/// is <see cref="PrefsFile"/>'s work.
/// Expected failures (disk full, locked file) are logged once per run of failures and never thrown: the
/// in-memory values stay right, and the first flush that works again says so.
/// </summary>
public sealed class PrefsStore : IDisposable
{
    public const string FileName = "prefs.db";
    public const string BackupFileName = "prefs.db.bak";

    // Two locks: _gate keeps the values in memory (and what waits to be written), _dbGate the connection and its
    // state. Whoever needs both takes _dbGate first. A background flush holds only _dbGate while it commits, so the
    // frame's reads, its SetFloatSoon and SaveSoon never wait for the disk.
    private readonly object _gate = new();
    private readonly object _dbGate = new();
    private readonly Dictionary<string, PrefEntry> _values = new(StringComparer.Ordinal);
    private readonly PrefsFile _file;
    private SqliteConnection? _db;
    private SqliteCommand? _delete, _deleteAll;
    private SqliteParameter? _pDelKey;
    // The writes of every frame (values, the transaction's begin and commit) go through SQLite's own statements,
    // which take spans: the driver's commands allocate on every execution.
    private SQLitePCL.sqlite3_stmt? _rawUpsert, _rawBegin, _rawCommit;
    // Texts written as UTF-8 bytes: their bytes and key, kept per key and reused; the string is made when read.
    private readonly Dictionary<string, HeldText> _held = new(StringComparer.Ordinal);

    // Each key's UTF-8 bytes, made at its first write: the game writes the same few keys every frame.
    private readonly Dictionary<string, byte[]> _keyBytes = new(StringComparer.Ordinal);

    private byte[] KeyBytes(string key)
    {
        if (!_keyBytes.TryGetValue(key, out var bytes)) _keyBytes[key] = bytes = System.Text.Encoding.UTF8.GetBytes(key);
        return bytes;
    }

    private sealed class HeldText
    {
        // Room for a document of a few kilobytes from the first write, so one that grows as play goes on (the
        // board's list of tiles taken) is not copied again and again.
        public byte[] Bytes = Array.Empty<byte>();
        public int Length;

        public void Set(ReadOnlySpan<byte> utf8)
        {
            if (utf8.Length > Bytes.Length) Bytes = new byte[Math.Max(4096, Math.Max(utf8.Length, Bytes.Length * 2))];
            utf8.CopyTo(Bytes);
            Length = utf8.Length;
        }

        public string Text => System.Text.Encoding.UTF8.GetString(Bytes, 0, Length);
    }
    // Read without the connection's lock by SaveSoon only, to tell whether a flush has anything to do.
    private volatile bool _inTransaction;
    // A write that failed (busy, disk full) or a transaction SQLite rolled back leaves the file behind memory;
    // the next flush then writes every value again so nothing the game was told is saved goes missing.
    private volatile bool _unsynced;
    // The game flushes every frame; a disk that stays full must not write a log line per frame.
    private int _failures;
    // After a deliberate wipe the empty file is the truth, and the backup must say so too, or the next start
    // would take the wipe for damage and bring the old values back.
    private bool _wiped;
    // Inside an atomic scope a flush waits for the scope's end, so what the scope writes reaches the file together.
    private int _atomicDepth;

    private const string HealthName = "prefs";

    // Values written with SetFloatSoon: in memory at once, written and committed by the store's own thread (or by
    // the next Save, whichever comes first), so a value the game rewrites every frame costs the frame no disk work.
    private readonly HashSet<string> _soon = new(StringComparer.Ordinal);
    // What a flush took of them (under _gate) to write outside it; kept, so a flush allocates nothing.
    private readonly List<(string key, PrefEntry entry)> _soonTaken = new();
    private Thread? _flusher;
    private readonly AutoResetEvent _flushWanted = new(false);
    // The flush thread is Idle (waiting for a signal) or Polling (flushing every PollMilliseconds while
    // values keep coming): a SaveSoon signals only an idle thread, so the frame that asks every frame pays for
    // no wake-up of another thread.
    private const int Idle = 0, Polling = 1;
    private int _flushState;
    /// <summary>How long a value given to <see cref="SaveSoon"/> waits at most before its flush starts.</summary>
    public const int PollMilliseconds = 8;
    private volatile bool _closing;

    public string DatabasePath => _file.DatabasePath;
    public string BackupPath => _file.BackupPath;

    /// <summary>What happened at open: "opened", "created", "restored from backup", "started empty after recovery" or "memory only".</summary>
    public string OpenOutcome => _file.OpenOutcome;

    /// <summary>Where an unusable database was moved; null when nothing was moved.</summary>
    public string? SetAsidePath => _file.SetAsidePath;

    public bool IsOpen => _db != null;

    /// <summary>The open connection, for tests that make the disk misbehave.</summary>
    internal SqliteConnection? Connection => _db;

    private PrefsStore(string dataDir, int busyTimeoutSeconds) => _file = new PrefsFile(dataDir, busyTimeoutSeconds);

    /// <param name="busyTimeoutSeconds">How long a write waits for another process holding the database.</param>
    public static PrefsStore Open(string dataDir, int busyTimeoutSeconds = 2)
    {
        // Zero would mean "wait for ever" to the driver; a second is the shortest honest wait.
        var store = new PrefsStore(dataDir, Math.Max(1, busyTimeoutSeconds));
        store._db = store._file.Open(store._values);
        if (store._db != null) store.Prepare();
        else if (store._file.RefusesWrites) StorageHealth.Failed(HealthName);
        return store;
    }

    private void Prepare()
    {
        var db = _db!;
        _delete = db.CreateCommand();
        _delete.CommandText = "DELETE FROM prefs WHERE key = $k;";
        _pDelKey = _delete.Parameters.Add("$k", SqliteType.Text);
        _delete.Prepare();
        _deleteAll = db.CreateCommand();
        _deleteAll.CommandText = "DELETE FROM prefs;";
        _deleteAll.Prepare();
        // Plain BEGIN/COMMIT statements rather than a transaction object: the prepared commands stay reusable.
        // The driver waits out a busy database in its own loop; SQLite's statements wait the same time themselves.
        SQLitePCL.raw.sqlite3_busy_timeout(db.Handle, _file.BusyTimeoutSeconds * 1000);
        _rawUpsert = PrepareRaw("INSERT INTO prefs (key, kind, value) VALUES (?1, ?2, ?3) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value;");
        _rawBegin = PrepareRaw("BEGIN;");
        _rawCommit = PrepareRaw("COMMIT;");
    }

    private SQLitePCL.sqlite3_stmt PrepareRaw(string sql)
    {
        int rc = SQLitePCL.raw.sqlite3_prepare_v2(_db!.Handle, sql, out var stmt);
        SqliteException.ThrowExceptionForRC(rc, _db.Handle);
        return stmt;
    }

    /// <summary>Runs a prepared statement that returns no rows; a failure is thrown as the driver would throw it.</summary>
    private void StepRaw(SQLitePCL.sqlite3_stmt stmt)
    {
        int rc = SQLitePCL.raw.sqlite3_step(stmt);
        SQLitePCL.raw.sqlite3_reset(stmt);
        if (rc != SQLitePCL.raw.SQLITE_DONE && rc != SQLitePCL.raw.SQLITE_ROW) SqliteException.ThrowExceptionForRC(rc, _db!.Handle);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
            return key != null && _values.TryGetValue(key, out var e) && e.Kind == PrefKind.Int ? (int)e.Bits : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate)
            return key != null && _values.TryGetValue(key, out var e) && e.Kind == PrefKind.Float ? e.FloatValue : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
        {
            if (key == null || !_values.TryGetValue(key, out var e) || e.Kind != PrefKind.String) return defaultValue;
            if (e.Text != null) return e.Text;
            // Written as bytes: the string is made now, once, and kept until the next write.
            var text = _held[key].Text;
            _values[key] = PrefEntry.OfString(text);
            return text;
        }
    }

    public bool HasKey(string key)
    {
        lock (_gate) return key != null && _values.ContainsKey(key);
    }

    public IReadOnlyCollection<string> Keys
    {
        get { lock (_gate) return _values.Keys.ToArray(); }
    }

    /// <summary>
    /// Sets a float that goes to the file with the next flush (<see cref="Save"/> or <see cref="SaveSoon"/>)
    /// rather than at once: reads see it at once. For a value rewritten every frame (the energy clock's count).
    /// </summary>
    public void SetFloatSoon(string key, float value)
    {
        if (string.IsNullOrEmpty(key))
        {
            Log.Current.Error("prefs: ignored a write with an empty key");
            return;
        }
        lock (_gate)
        {
            _values[key] = PrefEntry.OfFloat(value);
            if (_db != null) _soon.Add(key);
        }
    }

    /// <summary>
    /// A flush done by the store's own thread, a moment later (at most <see cref="PollMilliseconds"/> before it
    /// starts): what was written reaches the file as with <see cref="Save"/>, but the caller does not wait for the
    /// disk, and a killed process loses at most the writes of that moment. The energy clock flushes this way every
    /// frame; a flush that must be done on return is Save.
    /// </summary>
    public void SaveSoon()
    {
        lock (_gate)
        {
            if (_db == null || _closing || !(_inTransaction || _unsynced || _soon.Count > 0)) return;
            if (_flusher == null)
            {
                _flusher = new Thread(FlushLoop) { IsBackground = true, Name = "prefs flush" };
                _flusher.Start();
            }
        }
        if (Interlocked.CompareExchange(ref _flushState, Polling, Idle) == Idle) _flushWanted.Set();
    }

    private void FlushLoop()
    {
        while (true)
        {
            _flushWanted.WaitOne();
            // Polling: flush, then look again a moment later, for as long as there is something to flush.
            while (true)
            {
                if (_closing) return;
                lock (_dbGate)
                {
                    if (_db == null) return;
                    Save();
                }
                // Dispose sets the event too, so a close does not wait out the pause.
                _flushWanted.WaitOne(PollMilliseconds);
                if (_closing) return;
                if (HasWorkToFlush()) continue;
                Volatile.Write(ref _flushState, Idle);
                // A SaveSoon between the look and going idle saw Polling and did not signal: look once more.
                if (!HasWorkToFlush() || Interlocked.CompareExchange(ref _flushState, Polling, Idle) != Idle) break;
            }
        }
    }

    private bool HasWorkToFlush()
    {
        lock (_gate) return _soon.Count > 0 || _inTransaction || _unsynced;
    }

    /// <summary>Puts the values set with <see cref="SetFloatSoon"/> into the open transaction: they are taken from
    /// memory under _gate and written outside it (the caller holds _dbGate).</summary>
    private void WriteSoon()
    {
        var taken = _soonTaken;
        taken.Clear();
        lock (_gate)
        {
            if (_soon.Count == 0 || _db == null) return;
            foreach (var key in _soon)
                if (_values.TryGetValue(key, out var entry)) taken.Add((key, entry));
            _soon.Clear();
        }
        try
        {
            EnsureTransaction();
            foreach (var (key, entry) in taken) Upsert(key, entry);
        }
        catch (SqliteException e)
        {
            Failed("write of the frame's values", e);
        }
        taken.Clear();
    }

    public void SetInt(string key, int value) => Set(key, PrefEntry.OfInt(value));
    public void SetFloat(string key, float value) => Set(key, PrefEntry.OfFloat(value));

    public void SetString(string key, string value)
    {
        if (value == null)
        {
            Log.Current.Error($"prefs: null string for key {key} stored as empty");
            value = "";
        }
        Set(key, PrefEntry.OfString(value));
    }

    /// <summary>
    /// Writes a text given as UTF-8 bytes (a document written into a buffer), as <see cref="SetString"/> would write
    /// its string. Nothing is allocated once the key has been written this way with a text at least as long: a
    /// value written on every frame, like the board in play, adds nothing to the heap.
    /// </summary>
    public void SetStringUtf8(string key, ReadOnlySpan<byte> utf8)
    {
        if (string.IsNullOrEmpty(key))
        {
            Log.Current.Error("prefs: ignored a write with an empty key");
            return;
        }
        lock (_dbGate)
        lock (_gate)
        {
            if (!_held.TryGetValue(key, out var held)) _held[key] = held = new HeldText();
            held.Set(utf8);
            _values[key] = new PrefEntry(PrefKind.String, 0, null);
            _soon.Remove(key);
            if (_db == null) return;
            try
            {
                EnsureTransaction();
                var stmt = _rawUpsert!;
                SQLitePCL.raw.sqlite3_bind_text(stmt, 1, KeyBytes(key));
                SQLitePCL.raw.sqlite3_bind_int64(stmt, 2, (long)PrefKind.String);
                // An empty span would be bound as NULL; the empty text is bound as a text.
                if (utf8.IsEmpty) SQLitePCL.raw.sqlite3_bind_text(stmt, 3, "");
                else SQLitePCL.raw.sqlite3_bind_text(stmt, 3, utf8);
                StepRaw(stmt);
            }
            catch (SqliteException e)
            {
                Failed($"write of {key}", e);
            }
        }
    }

    private void Set(string key, PrefEntry entry)
    {
        if (string.IsNullOrEmpty(key))
        {
            Log.Current.Error("prefs: ignored a write with an empty key");
            return;
        }
        lock (_dbGate)
        {
            lock (_gate)
            {
                _values[key] = entry;
                _soon.Remove(key);
            }
            if (_db == null) return;
            try
            {
                EnsureTransaction();
                Upsert(key, entry);
            }
            catch (SqliteException e)
            {
                Failed($"write of {key}", e);
            }
        }
    }

    public void DeleteKey(string key)
    {
        if (key == null) return;
        lock (_dbGate)
        {
            lock (_gate)
            {
                _soon.Remove(key);
                if (!_values.Remove(key) || _db == null) return;
            }
            try
            {
                EnsureTransaction();
                _pDelKey!.Value = key;
                _delete!.ExecuteNonQuery();
            }
            catch (SqliteException e)
            {
                Failed($"delete of {key}", e);
            }
        }
    }

    public void DeleteAll()
    {
        lock (_dbGate)
        {
            lock (_gate)
            {
                _values.Clear();
                _soon.Clear();
            }
            if (_db == null) return;
            _wiped = true;
            try
            {
                EnsureTransaction();
                _deleteAll!.ExecuteNonQuery();
            }
            catch (SqliteException e)
            {
                Failed("delete-all", e);
            }
        }
    }

    /// <summary>
    /// Writes made until the returned scope is disposed are committed in one flush at its end: a killed process
    /// leaves either all of them in the file or none. Flushes asked for inside the scope wait for its end.
    /// Scopes nest; the outermost one commits.
    /// </summary>
    public IDisposable BeginAtomic()
    {
        lock (_gate) _atomicDepth++;
        return new AtomicScope(this);
    }

    private sealed class AtomicScope(PrefsStore store) : IDisposable
    {
        private bool _ended;

        public void Dispose()
        {
            if (_ended) return;
            _ended = true;
            store.EndAtomic();
        }
    }

    private void EndAtomic()
    {
        lock (_dbGate)
        {
            lock (_gate)
                if (--_atomicDepth > 0) return;
            Save();
        }
    }

    /// <summary>Commits the writes since the last flush. Cheap when nothing changed.</summary>
    public void Save()
    {
        lock (_dbGate)
        {
            lock (_gate)
                if (_atomicDepth > 0) return;
            WriteSoon();
            if (_db == null || !(_inTransaction || _unsynced)) return;
            try
            {
                if (_unsynced) RewriteAll();
                StepRaw(_rawCommit!);
                _inTransaction = false;
                _unsynced = false;
                int count;
                lock (_gate) count = _values.Count;
                if (_failures > 0)
                {
                    Log.Current.Info($"prefs: writing works again after {_failures} failed writes; the database is back in step with memory ({count} values)");
                    _failures = 0;
                    StorageHealth.Recovered(HealthName);
                }
                if (_wiped && count == 0) _file.TakeBackup(_db);
                _wiped = false;
            }
            catch (SqliteException e)
            {
                // A busy commit keeps its transaction, so the next flush tries again; one SQLite rolled back
                // is written whole at the next flush.
                Failed("flush", e);
            }
        }
    }

    /// <summary>Logs the first failure of a run of them; the rest are counted until a flush works again.</summary>
    private void Failed(string what, SqliteException e)
    {
        if (_failures++ == 0)
        {
            Log.Current.Error($"prefs: {what} failed: {e.Message}; the values are kept in memory and written again once writing works (further failures are not logged)");
            StorageHealth.Failed(HealthName);
        }
        MarkUnsynced();
    }

    private void MarkUnsynced()
    {
        _unsynced = true;
        if (_db != null) _inTransaction = SQLitePCL.raw.sqlite3_get_autocommit(_db.Handle) == 0;
    }

    private void RewriteAll()
    {
        EnsureTransaction();
        _deleteAll!.ExecuteNonQuery();
        // A failure's catch-up, rare: the values are held still while every one of them is written.
        lock (_gate)
            foreach (var (key, entry) in _values)
                Upsert(key, entry.Kind == PrefKind.String && entry.Text == null ? PrefEntry.OfString(_held[key].Text) : entry);
    }

    /// <summary>Writes one value (a string's characters as they are, a number's bits) inside the open transaction.</summary>
    private void Upsert(string key, in PrefEntry entry)
    {
        var stmt = _rawUpsert!;
        SQLitePCL.raw.sqlite3_bind_text(stmt, 1, KeyBytes(key));
        SQLitePCL.raw.sqlite3_bind_int64(stmt, 2, (long)entry.Kind);
        if (entry.Kind != PrefKind.String) SQLitePCL.raw.sqlite3_bind_int64(stmt, 3, entry.Bits);
        // An empty span would be bound as NULL; the empty text is bound as a text.
        else if (string.IsNullOrEmpty(entry.Text)) SQLitePCL.raw.sqlite3_bind_text(stmt, 3, "");
        else SQLitePCL.raw.sqlite3_bind_text16(stmt, 3, entry.Text.AsSpan());
        StepRaw(stmt);
    }

    private void EnsureTransaction()
    {
        if (_inTransaction) return;
        StepRaw(_rawBegin!);
        _inTransaction = true;
    }

    /// <summary>An orderly close flushes and, when the flush went through, takes the backup: a restore then loses
    /// nothing of this run.</summary>
    public void Dispose()
    {
        _closing = true;
        _flushWanted.Set();
        if (_flusher != null && _flusher != Thread.CurrentThread) _flusher.Join(TimeSpan.FromSeconds(5));
        lock (_dbGate)
        {
            if (_db == null) return;
            lock (_gate) _atomicDepth = 0;
            Save();
            if (!_inTransaction && !_unsynced) _file.TakeBackup(_db);
            foreach (var c in new[] { _delete, _deleteAll }) c?.Dispose();
            foreach (var stmt in new[] { _rawUpsert, _rawBegin, _rawCommit }) stmt?.Dispose();
            _db.Dispose();
            _db = null;
        }
    }
}
