using System.Globalization;
using Microsoft.Data.Sqlite;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.Hosting;

namespace Glimmerday.Engine.Storage;

/// <summary>
/// The preference database on disk: opening it, checking it, and recovering when it is unusable. A database
/// that fails its integrity check, has another table layout, or is empty while the start-up backup holds values
/// is renamed aside and the backup restored; so are a file cut to nothing, a folder in the file's place, and a
/// database holding only tables of something else. The backup is taken at the start from a database that passed
/// those checks and again at an orderly close, so a damaged or wiped file never replaces the last good copy.
/// </summary>
internal sealed class PrefsFile
{
    private readonly int _busyTimeout;
    private bool _lastFailureWasDamage;

    public PrefsFile(string dataDir, int busyTimeoutSeconds)
    {
        DatabasePath = Path.Combine(dataDir, PrefsStore.FileName);
        BackupPath = Path.Combine(dataDir, PrefsStore.BackupFileName);
        _busyTimeout = busyTimeoutSeconds;
    }

    public string DatabasePath { get; }
    public int BusyTimeoutSeconds => _busyTimeout;
    public string BackupPath { get; }
    public string OpenOutcome { get; private set; } = "";
    public string? SetAsidePath { get; private set; }

    /// <summary>Opens (recovering if it must) and fills <paramref name="values"/>; null when only memory is left.</summary>
    public SqliteConnection? Open(Dictionary<string, PrefEntry> values)
    {
        try { Directory.CreateDirectory(Path.GetDirectoryName(DatabasePath)!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Current.Error($"prefs: data folder unavailable, preferences will not persist: {e.Message}");
            OpenOutcome = "memory only";
            return null;
        }

        bool existed = File.Exists(DatabasePath) || Directory.Exists(DatabasePath);
        int backupValues = CountBackupValues();
        var db = TryOpen(values, backupValues, out var reason);
        if (db != null)
        {
            OpenOutcome = existed ? "opened" : "created";
            TakeBackup(db);
            return db;
        }
        if (!_lastFailureWasDamage)
        {
            // Locked by another copy of the game, no permission, a failing disk: the file itself may be fine,
            // so it is left exactly where it is and this run keeps its preferences in memory.
            OpenOutcome = "memory only";
            Log.Current.Error($"prefs: database could not be opened ({reason}); left untouched, preferences will not persist this run");
            // The player's progress is still in the file (or its backup): read it without writing a byte, so
            // this run plays their own game, kept in memory, and never a fresh one that looks as if it were lost.
            var from = ReadWithoutWriting(DatabasePath, values) ? DatabasePath
                : ReadWithoutWriting(BackupPath, values) ? BackupPath : null;
            if (from != null) Log.Current.Error($"prefs: read {values.Count} values from {Path.GetFileName(from)} without writing to it");
            if (CannotWrite(reason)) RefusesWrites = true;
            return null;
        }

        if (existed)
        {
            SetAsidePath = MoveAside(DatabasePath);
            Log.Current.Error($"prefs: database unusable ({reason}); kept aside as {SetAsidePath ?? "(could not move)"}");
        }
        else
        {
            // Nothing of the player's was in it: the file was made just now by the check.
            DeleteWithCompanions(DatabasePath);
            Log.Current.Error($"prefs: database missing while the backup holds {backupValues} values");
        }

        if (File.Exists(BackupPath))
        {
            try
            {
                File.Copy(BackupPath, DatabasePath, overwrite: true);
                db = TryOpen(values, 0, out var backupReason);
                if (db != null)
                {
                    OpenOutcome = "restored from backup";
                    Log.Current.Error($"prefs: restored the backup taken at the last good start ({values.Count} values)");
                    return db;
                }
                var asideBackup = MoveAside(DatabasePath);
                Log.Current.Error($"prefs: backup unusable too ({backupReason}); kept aside as {asideBackup}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Current.Error($"prefs: could not restore the backup: {e.Message}");
            }
        }

        db = TryOpen(values, 0, out var freshReason);
        if (db != null)
        {
            OpenOutcome = "started empty after recovery";
            Log.Current.Error("prefs: no usable backup; starting with empty preferences");
            TakeBackup(db);
            return db;
        }
        OpenOutcome = "memory only";
        Log.Current.Error($"prefs: cannot create a database ({freshReason}); preferences will not persist this run");
        return null;
    }

    private SqliteConnection? TryOpen(Dictionary<string, PrefEntry> values, int backupValues, out string reason)
    {
        values.Clear();
        SqliteConnection? db = null;
        try
        {
            // A folder where the file belongs, or a file cut to nothing, is no save that SQLite would refuse:
            // it would fail to open the one, and silently start the other afresh.
            if (Directory.Exists(DatabasePath)) throw new InvalidDataException("it is a folder, not a file");
            if (File.Exists(DatabasePath) && new FileInfo(DatabasePath).Length == 0) throw new InvalidDataException("the file is empty (0 bytes)");
            db = Connect(DatabasePath);
            var mode = Scalar(db, "PRAGMA journal_mode=WAL;");
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                throw new InvalidDataException($"journal mode is {mode}");
            // NORMAL in WAL mode: a commit is in the OS once it returns, so a killed process keeps it;
            // only a power cut may lose the last commits, which is the right trade for a per-frame flush.
            Exec(db, "PRAGMA synchronous=NORMAL;");
            var check = Scalar(db, "PRAGMA integrity_check;");
            if (!string.Equals(check, "ok", StringComparison.OrdinalIgnoreCase))
                throw new InvalidDataException($"integrity check: {check}");
            CheckLayout(db);
            Exec(db, "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;");
            ReadRows(db, values);
            // An empty file where the backup has values is a save that was cut to nothing, not a new player.
            if (values.Count == 0 && backupValues > 0)
                throw new InvalidDataException($"empty while the backup holds {backupValues} values");
            reason = "";
            return db;
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException or IOException or UnauthorizedAccessException or InvalidCastException or FormatException)
        {
            values.Clear();
            db?.Dispose();
            reason = e.Message;
            _lastFailureWasDamage = IsDamage(e);
            return null;
        }
    }

    private SqliteConnection Connect(string path)
    {
        var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, DefaultTimeout = _busyTimeout }.ToString());
        db.Open();
        return db;
    }

    private static readonly string[] Columns = ["key", "kind", "value"];

    /// <summary>A prefs table of another layout belongs to something else; writing into it would lose values.</summary>
    private static void CheckLayout(SqliteConnection db)
    {
        var names = new List<string>();
        using (var c = db.CreateCommand())
        {
            c.CommandText = "PRAGMA table_info(prefs);";
            using var r = c.ExecuteReader();
            while (r.Read()) names.Add(r.GetString(1));
        }
        if (names.Count > 0 && !names.SequenceEqual(Columns, StringComparer.OrdinalIgnoreCase))
            throw new InvalidDataException($"wrong table layout ({string.Join(", ", names)})");
        if (names.Count > 0) return;
        // No prefs table: a new database has no tables at all; one with tables of its own is somebody else's.
        var tables = new List<string>();
        using (var c = db.CreateCommand())
        {
            c.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table' ORDER BY name;";
            using var r = c.ExecuteReader();
            while (r.Read()) tables.Add(r.GetString(0));
        }
        if (tables.Count > 0)
            throw new InvalidDataException($"no preferences table but other tables ({string.Join(", ", tables.Take(5))})");
    }

    private static void ReadRows(SqliteConnection db, Dictionary<string, PrefEntry> values)
    {
        using var read = db.CreateCommand();
        read.CommandText = "SELECT key, kind, value FROM prefs;";
        using var r = read.ExecuteReader();
        while (r.Read())
        {
            var key = r.GetString(0);
            var kind = (PrefKind)r.GetInt64(1);
            switch (kind)
            {
                case PrefKind.Int or PrefKind.Float when r.GetFieldType(2) == typeof(long):
                    values[key] = new PrefEntry(kind, r.GetInt64(2), null);
                    break;
                case PrefKind.String when !r.IsDBNull(2):
                    values[key] = PrefEntry.OfString(r.GetString(2));
                    break;
                default:
                    Log.Current.Error($"prefs: skipped malformed row for key {key}");
                    break;
            }
        }
    }

    /// <summary>
    /// True when the database could not be opened because the disk refuses writes (full, or failing): the game
    /// tells the player that progress is not being saved.
    /// </summary>
    public bool RefusesWrites { get; private set; }

    private static bool CannotWrite(string reason) =>
        reason.Contains("disk I/O error", StringComparison.OrdinalIgnoreCase)
        || reason.Contains("database or disk is full", StringComparison.OrdinalIgnoreCase)
        || reason.Contains("No space left", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Reads a database's rows without writing to it or beside it: read-only first, then as an unchanging file
    /// (no shared-memory file, which a full disk cannot make; a write-ahead log left by a killed run is then not
    /// seen). False, with nothing read, when neither works or the file is not a preference database.
    /// </summary>
    private static bool ReadWithoutWriting(string path, Dictionary<string, PrefEntry> values)
    {
        if (!File.Exists(path) || new FileInfo(path).Length == 0) return false;
        var uri = "file:" + Uri.EscapeDataString(path).Replace("%2F", "/", StringComparison.Ordinal);
        foreach (var source in new[] { path, uri + "?immutable=1" })
        {
            values.Clear();
            try
            {
                using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = source, Pooling = false, Mode = SqliteOpenMode.ReadOnly }.ToString());
                db.Open();
                CheckLayout(db);
                ReadRows(db, values);
                if (values.Count > 0) return true;
            }
            catch (Exception e) when (e is SqliteException or InvalidDataException or IOException or UnauthorizedAccessException or InvalidCastException or FormatException)
            {
                Log.Current.Info($"prefs: reading {Path.GetFileName(path)} without writing failed ({e.Message})");
            }
        }
        values.Clear();
        return false;
    }

    /// <summary>Values in the backup; 0 when there is none or it cannot be read (it then protects nothing).</summary>
    private int CountBackupValues()
    {
        if (!File.Exists(BackupPath)) return 0;
        try
        {
            using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = BackupPath, Pooling = false, Mode = SqliteOpenMode.ReadOnly }.ToString());
            db.Open();
            return int.TryParse(Scalar(db, "SELECT count(*) FROM prefs;"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    // Only a file whose content is bad is moved aside; SQLite's own verdicts are CORRUPT (11) and NOTADB (26).
    private static bool IsDamage(Exception e) => e switch
    {
        InvalidDataException or InvalidCastException or FormatException => true,
        SqliteException se => (se.SqliteErrorCode & 0xFF) is 11 or 26,
        _ => false,
    };

    /// <summary>Copies a database that passed its checks over the backup, through a temporary file.</summary>
    public void TakeBackup(SqliteConnection db)
    {
        var tmp = BackupPath + ".tmp";
        try
        {
            if (File.Exists(tmp)) File.Delete(tmp);
            using (var dest = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = tmp, Pooling = false }.ToString()))
            {
                dest.Open();
                db.BackupDatabase(dest);
            }
            File.Move(tmp, BackupPath, overwrite: true);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            Log.Current.Error($"prefs: could not take the backup: {e.Message}");
        }
    }

    private static string? MoveAside(string path)
    {
        var stamp = Clock.System.GetUtcNow().UtcDateTime.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var aside = $"{path}.broken-{stamp}";
        // Two recoveries in one millisecond (main file, then its backup) must not collide.
        for (int n = 2; File.Exists(aside) || File.Exists(aside + "-wal"); n++) aside = $"{path}.broken-{stamp}-{n}";
        try
        {
            if (Directory.Exists(path)) Directory.Move(path, aside);
            else if (File.Exists(path)) File.Move(path, aside);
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

    private static void DeleteWithCompanions(string path)
    {
        foreach (var suffix in new[] { "", "-wal", "-shm" })
        {
            try { if (File.Exists(path + suffix)) File.Delete(path + suffix); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Current.Error($"prefs: could not remove {Path.GetFileName(path + suffix)}: {e.Message}");
            }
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
}
