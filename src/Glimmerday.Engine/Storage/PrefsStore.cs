using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Glimmerday.Engine;

/// <summary>
/// The preference store: typed values in an SQLite database (WAL journal) held fully in memory for reads.
/// Every write goes straight into an open transaction; <see cref="Save"/> commits it, so a flushed value
/// survives a killed process and an unflushed one is simply lost. A database that cannot be opened or fails
/// its integrity check is renamed aside and the backup taken at the last good start is restored.
/// Expected failures (disk full, locked file) are logged and never thrown: the in-memory values stay right.
/// </summary>
public sealed class PrefsStore : IDisposable
{
    public const string FileName = "prefs.db";
    public const string BackupFileName = "prefs.db.bak";

    private readonly object _gate = new();
    private readonly Dictionary<string, PrefEntry> _values = new(StringComparer.Ordinal);
    private SqliteConnection? _db;
    private SqliteCommand? _upsert, _delete, _deleteAll, _begin, _commit;
    private SqliteParameter? _pKey, _pKind, _pValue, _pDelKey;
    private bool _inTransaction;
    // A write that failed (busy, disk full) or a transaction SQLite rolled back leaves the file behind memory;
    // the next flush then writes every value again so nothing the game was told is saved goes missing.
    private bool _unsynced;
    private bool _lastFailureWasDamage;
    private int _busyTimeout = 2;

    public string DatabasePath { get; }
    public string BackupPath { get; }

    /// <summary>What happened at open: "opened", "created", "restored from backup" or "started empty after recovery".</summary>
    public string OpenOutcome { get; private set; } = "";

    /// <summary>Where an unusable database was moved; null when nothing was moved.</summary>
    public string? SetAsidePath { get; private set; }

    public bool IsOpen => _db != null;

    private PrefsStore(string dataDir)
    {
        DatabasePath = Path.Combine(dataDir, FileName);
        BackupPath = Path.Combine(dataDir, BackupFileName);
    }

    /// <param name="busyTimeoutSeconds">How long a write waits for another process holding the database.</param>
    public static PrefsStore Open(string dataDir, int busyTimeoutSeconds = 2)
    {
        // Zero would mean "wait for ever" to the driver; a second is the shortest honest wait.
        var store = new PrefsStore(dataDir) { _busyTimeout = Math.Max(1, busyTimeoutSeconds) };
        store.OpenWithRecovery();
        return store;
    }

    private void OpenWithRecovery()
    {
        try { Directory.CreateDirectory(Path.GetDirectoryName(DatabasePath)!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Current.Error($"prefs: data folder unavailable, preferences will not persist: {e.Message}");
            OpenOutcome = "memory only";
            return;
        }

        bool existed = File.Exists(DatabasePath);
        if (TryOpen(out var reason))
        {
            OpenOutcome = existed ? "opened" : "created";
            TakeBackup();
            return;
        }
        if (!_lastFailureWasDamage)
        {
            // Locked by another copy of the game, no permission, a failing disk: the file itself may be fine,
            // so it is left exactly where it is and this run keeps its preferences in memory.
            OpenOutcome = "memory only";
            Log.Current.Error($"prefs: database could not be opened ({reason}); left untouched, preferences will not persist this run");
            return;
        }

        SetAsidePath = MoveAside(DatabasePath);
        Log.Current.Error($"prefs: database unusable ({reason}); kept aside as {SetAsidePath ?? "(could not move)"}");

        if (File.Exists(BackupPath))
        {
            try
            {
                File.Copy(BackupPath, DatabasePath, overwrite: true);
                if (TryOpen(out var backupReason))
                {
                    OpenOutcome = "restored from backup";
                    Log.Current.Error($"prefs: restored the backup taken at the last good start ({_values.Count} values)");
                    return;
                }
                var asideBackup = MoveAside(DatabasePath);
                Log.Current.Error($"prefs: backup unusable too ({backupReason}); kept aside as {asideBackup}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Current.Error($"prefs: could not restore the backup: {e.Message}");
            }
        }

        if (TryOpen(out var freshReason))
        {
            OpenOutcome = "started empty after recovery";
            Log.Current.Error("prefs: no usable backup; starting with empty preferences");
            TakeBackup();
        }
        else
        {
            OpenOutcome = "memory only";
            Log.Current.Error($"prefs: cannot create a database ({freshReason}); preferences will not persist this run");
        }
    }

    private bool TryOpen(out string reason)
    {
        _values.Clear();
        SqliteConnection? db = null;
        try
        {
            db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DatabasePath, Pooling = false, DefaultTimeout = _busyTimeout }.ToString());
            db.Open();
            var mode = Scalar(db, "PRAGMA journal_mode=WAL;");
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                throw new InvalidDataException($"journal mode is {mode}");
            // NORMAL in WAL mode: a commit is in the OS once it returns, so a killed process keeps it;
            // only a power cut may lose the last commits, which is the right trade for a per-frame flush.
            Exec(db, "PRAGMA synchronous=NORMAL;");
            var check = Scalar(db, "PRAGMA integrity_check;");
            if (!string.Equals(check, "ok", StringComparison.OrdinalIgnoreCase))
                throw new InvalidDataException($"integrity check: {check}");
            Exec(db, "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;");
            using (var read = db.CreateCommand())
            {
                read.CommandText = "SELECT key, kind, value FROM prefs;";
                using var r = read.ExecuteReader();
                while (r.Read())
                {
                    var key = r.GetString(0);
                    var kind = (PrefKind)r.GetInt64(1);
                    switch (kind)
                    {
                        case PrefKind.Int or PrefKind.Float when r.GetFieldType(2) == typeof(long):
                            _values[key] = new PrefEntry(kind, r.GetInt64(2), null);
                            break;
                        case PrefKind.String when !r.IsDBNull(2):
                            _values[key] = PrefEntry.OfString(r.GetString(2));
                            break;
                        default:
                            Log.Current.Error($"prefs: skipped malformed row for key {key}");
                            break;
                    }
                }
            }
            _db = db;
            Prepare();
            reason = "";
            return true;
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException or IOException or UnauthorizedAccessException or InvalidCastException or FormatException)
        {
            _values.Clear();
            db?.Dispose();
            _db = null;
            reason = e.Message;
            _lastFailureWasDamage = IsDamage(e);
            return false;
        }
    }

    // Only a file whose content is bad is moved aside; SQLite's own verdicts are CORRUPT (11) and NOTADB (26).
    private static bool IsDamage(Exception e) => e switch
    {
        InvalidDataException or InvalidCastException or FormatException => true,
        SqliteException se => (se.SqliteErrorCode & 0xFF) is 11 or 26,
        _ => false,
    };

    private void Prepare()
    {
        var db = _db!;
        _upsert = db.CreateCommand();
        _upsert.CommandText = "INSERT INTO prefs (key, kind, value) VALUES ($k, $t, $v) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value;";
        _pKey = _upsert.Parameters.Add("$k", SqliteType.Text);
        _pKind = _upsert.Parameters.Add("$t", SqliteType.Integer);
        _pValue = _upsert.Parameters.Add("$v", SqliteType.Integer);
        _upsert.Prepare();
        _delete = db.CreateCommand();
        _delete.CommandText = "DELETE FROM prefs WHERE key = $k;";
        _pDelKey = _delete.Parameters.Add("$k", SqliteType.Text);
        _delete.Prepare();
        _deleteAll = db.CreateCommand();
        _deleteAll.CommandText = "DELETE FROM prefs;";
        _deleteAll.Prepare();
        // Plain BEGIN/COMMIT statements rather than a transaction object: the prepared commands stay reusable.
        _begin = db.CreateCommand();
        _begin.CommandText = "BEGIN;";
        _begin.Prepare();
        _commit = db.CreateCommand();
        _commit.CommandText = "COMMIT;";
        _commit.Prepare();
    }

    private void TakeBackup()
    {
        if (_db == null) return;
        var tmp = BackupPath + ".tmp";
        try
        {
            if (File.Exists(tmp)) File.Delete(tmp);
            using (var dest = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = tmp, Pooling = false }.ToString()))
            {
                dest.Open();
                _db.BackupDatabase(dest);
            }
            File.Move(tmp, BackupPath, overwrite: true);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            Log.Current.Error($"prefs: could not take the start-up backup: {e.Message}");
        }
    }

    private static string? MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var aside = $"{path}.broken-{stamp}";
        // Two recoveries in one millisecond (main file, then its backup) must not collide.
        for (int n = 2; File.Exists(aside) || File.Exists(aside + "-wal"); n++) aside = $"{path}.broken-{stamp}-{n}";
        try
        {
            if (File.Exists(path)) File.Move(path, aside);
            foreach (var suffix in new[] { "-wal", "-shm" })
                if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Current.Error($"prefs: could not move {path} aside: {e.Message}");
            return null;
        }
    }

    private static string? Scalar(SqliteConnection db, string sql)
    {
        using var c = db.CreateCommand();
        c.CommandText = sql;
        return Convert.ToString(c.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    private static void Exec(SqliteConnection db, string sql)
    {
        using var c = db.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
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
            return key != null && _values.TryGetValue(key, out var e) && e.Kind == PrefKind.String ? e.Text! : defaultValue;
    }

    public bool HasKey(string key)
    {
        lock (_gate) return key != null && _values.ContainsKey(key);
    }

    public IReadOnlyCollection<string> Keys
    {
        get { lock (_gate) return _values.Keys.ToArray(); }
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

    private void Set(string key, PrefEntry entry)
    {
        if (string.IsNullOrEmpty(key))
        {
            Log.Current.Error("prefs: ignored a write with an empty key");
            return;
        }
        lock (_gate)
        {
            _values[key] = entry;
            if (_db == null) return;
            try
            {
                EnsureTransaction();
                _pKey!.Value = key;
                _pKind!.Value = (long)entry.Kind;
                _pValue!.Value = entry.Kind == PrefKind.String ? entry.Text! : entry.Bits;
                _upsert!.ExecuteNonQuery();
            }
            catch (SqliteException e)
            {
                Log.Current.Error($"prefs: write of {key} failed: {e.Message}");
                MarkUnsynced();
            }
        }
    }

    public void DeleteKey(string key)
    {
        if (key == null) return;
        lock (_gate)
        {
            if (!_values.Remove(key) || _db == null) return;
            try
            {
                EnsureTransaction();
                _pDelKey!.Value = key;
                _delete!.ExecuteNonQuery();
            }
            catch (SqliteException e)
            {
                Log.Current.Error($"prefs: delete of {key} failed: {e.Message}");
                MarkUnsynced();
            }
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _values.Clear();
            if (_db == null) return;
            try
            {
                EnsureTransaction();
                _deleteAll!.ExecuteNonQuery();
            }
            catch (SqliteException e)
            {
                Log.Current.Error($"prefs: delete-all failed: {e.Message}");
                MarkUnsynced();
            }
        }
    }

    /// <summary>Commits the writes since the last flush. Cheap when nothing changed.</summary>
    public void Save()
    {
        lock (_gate)
        {
            if (_db == null || !(_inTransaction || _unsynced)) return;
            try
            {
                if (_unsynced) RewriteAll();
                _commit!.ExecuteNonQuery();
                _inTransaction = false;
                if (_unsynced)
                {
                    _unsynced = false;
                    Log.Current.Info($"prefs: database back in step with memory ({_values.Count} values)");
                }
            }
            catch (SqliteException e)
            {
                // A busy commit keeps its transaction, so the next flush tries again; one SQLite rolled back
                // is written whole at the next flush.
                Log.Current.Error($"prefs: flush failed: {e.Message}");
                MarkUnsynced();
            }
        }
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
        foreach (var (key, entry) in _values)
        {
            _pKey!.Value = key;
            _pKind!.Value = (long)entry.Kind;
            _pValue!.Value = entry.Kind == PrefKind.String ? entry.Text! : entry.Bits;
            _upsert!.ExecuteNonQuery();
        }
    }

    private void EnsureTransaction()
    {
        if (_inTransaction) return;
        _begin!.ExecuteNonQuery();
        _inTransaction = true;
    }

    /// <summary>An orderly close flushes.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_db == null) return;
            Save();
            foreach (var c in new[] { _upsert, _delete, _deleteAll, _begin, _commit }) c?.Dispose();
            _db.Dispose();
            _db = null;
        }
    }
}
