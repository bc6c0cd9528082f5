/*
 * Runs PrefsStore against real SQLite files in a temporary directory and checks what survives
 * closing, killing, damage, locking and a full disk. The usual path is to open a store, set
 * values, flush with Save or by closing, then open again on the same directory and compare the
 * values read and OpenOutcome, which tells how the opening went. Where the store's own memory
 * could hide the truth, a second unpooled SqliteConnection reads, locks or rewrites the file from
 * outside. The captured log is part of what is checked, since recoveries and refused writes are
 * reported there rather than thrown.
 */
using System.Diagnostics;
using Glimmerday.Engine.Storage;

namespace Glimmerday.Engine.Tests.Services;

public sealed class PrefsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every test case, so the fixed file names of one case cannot
    /// meet those of another.
    /// </summary>
    private readonly TempDir _dir = new();
    /// <summary>
    /// Set in the constructor, because a field initializer cannot read _dir.
    /// </summary>
    private readonly LogCapture _log;

    public PrefsStoreTests() => _log = new LogCapture(_dir.Path);

    /// <summary>
    /// Reverse order of creation: the log was given the directory's path, so it is closed before
    /// the directory goes.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    /// <summary>Another process's write lock on the save file, held until disposed (then rolled back).</summary>
    private IDisposable HoldTheFile()
    {
        // Without pooling, disposing the connection really closes the file; a pooled handle would
        // stay open and could keep the lock or the file busy.
        var holder = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={_dir.File(PrefsStore.FileName)};Pooling=False");
        holder.Open();
        using (var c = holder.CreateCommand())
        {
            // IMMEDIATE takes the write lock at once, where a plain BEGIN would take none until
            // its first statement. Nothing is changed under it, so the rollback leaves the
            // contents as they were.
            c.CommandText = "BEGIN IMMEDIATE;";
            c.ExecuteNonQuery();
        }
        return new FileHold(holder);
    }

    /// <summary>
    /// Releases the lock explicitly before closing, with the command disposed ahead of the
    /// connection it belongs to.
    /// </summary>
    private sealed class FileHold(Microsoft.Data.Sqlite.SqliteConnection holder) : IDisposable
    {
        public void Dispose()
        {
            using (var c = holder.CreateCommand())
            {
                c.CommandText = "ROLLBACK;";
                c.ExecuteNonQuery();
            }
            holder.Dispose();
        }
    }

    [Fact]
    public void Flushed_values_of_each_kind_survive_reopening_exactly()
    {
        using (var s = PrefsStore.Open(_dir.Path))
        {
            // The values sit at the edges of their kinds, and most reads below pass a default
            // unlike the stored value, so a lost key cannot pass for a kept one.
            s.SetInt("coins", int.MinValue);
            s.SetFloat("nan", float.NaN);
            s.SetFloat("negzero", -0f);
            s.SetFloat("tiny", float.Epsilon);
            s.SetString("name", "星星 ✨");
            s.SetString("empty", "");
            s.SetInt("gone", 3);
            s.DeleteKey("gone");
            s.Save();
        }
        using var r = PrefsStore.Open(_dir.Path);
        Assert.Equal("opened", r.OpenOutcome);
        Assert.Equal(int.MinValue, r.GetInt("coins", 5));
        Assert.True(float.IsNaN(r.GetFloat("nan")));
        // Negative zero equals zero under ==, so only the sign bit shows that it was kept; the
        // positive default would fail here too.
        Assert.True(float.IsNegative(r.GetFloat("negzero", 1f)));
        Assert.Equal(float.Epsilon, r.GetFloat("tiny"));
        Assert.Equal("星星 ✨", r.GetString("name", "x"));
        // The default "x" separates a stored empty string from a missing key.
        Assert.Equal("", r.GetString("empty", "x"));
        Assert.True(r.HasKey("empty"));
        Assert.False(r.HasKey("gone"));
        Assert.Empty(_log.Errors);
    }

    [Theory]
    [InlineData("i", "float")]
    [InlineData("i", "string")]
    [InlineData("f", "int")]
    [InlineData("f", "string")]
    [InlineData("s", "int")]
    [InlineData("s", "float")]
    [InlineData("missing", "int")]
    [InlineData("missing", "float")]
    [InlineData("missing", "string")]
    public void A_read_of_another_kind_or_a_missing_key_gives_the_default(string key, string readAs)
    {
        using var s = PrefsStore.Open(_dir.Path);
        s.SetInt("i", 42);
        s.SetFloat("f", 1.5f);
        // Text that would parse as a number: an int read must still give -9, not 12, so kinds are
        // not converted into each other.
        s.SetString("s", "12");
        switch (readAs)
        {
            case "int": Assert.Equal(-9, s.GetInt(key, -9)); break;
            case "float": Assert.Equal(-9.5f, s.GetFloat(key, -9.5f)); break;
            default: Assert.Equal("dflt", s.GetString(key, "dflt")); break;
        }
    }

    [Fact]
    public void Overwriting_with_another_kind_replaces_the_value_on_disk_too()
    {
        using (var s = PrefsStore.Open(_dir.Path))
        {
            s.SetInt("k", 1);
            // The int must be in the file before the string is set, so the second write has a
            // stored row to replace. That second write is flushed by the close alone.
            s.Save();
            s.SetString("k", "now text");
        }
        using var r = PrefsStore.Open(_dir.Path);
        // With no default passed an int read gives 0, which shows the old 1 is gone and the text
        // is not read as a number.
        Assert.Equal(0, r.GetInt("k"));
        Assert.Equal("now text", r.GetString("k"));
    }

    [Fact]
    public void An_orderly_close_flushes_and_delete_all_persists()
    {
        using (var s = PrefsStore.Open(_dir.Path))
        {
            s.SetInt("a", 1);
            s.SetInt("b", 2);
            // Puts a and b on disk first, so DeleteAll has to remove stored rows and not only
            // values still waiting.
            s.Save();
            s.DeleteAll();
            s.SetInt("c", 3);
            // no Save: closing must commit
        }
        using var r = PrefsStore.Open(_dir.Path);
        Assert.Equal(["c"], r.Keys);
        Assert.Equal(3, r.GetInt("c"));
    }

    [Fact]
    public async Task Flushed_values_survive_a_killed_process_and_unflushed_ones_do_not()
    {
        var child = Path.Combine(AppContext.BaseDirectory, "Glimmerday.Engine.Tests.Child.dll");
        Assert.True(File.Exists(child), "child program missing next to the tests: " + child);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(child);
        psi.ArgumentList.Add("prefs-flush-then-hang");
        psi.ArgumentList.Add(_dir.Path);
        using var p = Process.Start(psi)!;
        try
        {
            // The kill may come only after the child reports READY. If it exits early the line is
            // null and the comparison fails; if it stalls, the 30 seconds end the wait.
            var ready = await p.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
            Assert.Equal("READY", ready);
        }
        finally
        {
            // Runs in the finally, so a failed or timed-out handshake does not leave the hanging
            // child behind with the files open.
            p.Kill(entireProcessTree: true); // SIGKILL: no finalizers, no orderly close
            // Killing only requests the end; the files are reopened after the process has really
            // gone.
            await p.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(10));
        }

        using var r = PrefsStore.Open(_dir.Path);
        Assert.Equal("opened", r.OpenOutcome);
        Assert.Equal(7, r.GetInt("level"));
        Assert.Equal(0.75f, r.GetFloat("volume"));
        Assert.Equal("Glimmer", r.GetString("name"));
        Assert.False(r.HasKey("unflushed"));
    }

    /// <summary>
    /// Each name picks a case in Damage.
    /// </summary>
    public static TheoryData<string> Damages => new() { "garbage", "header", "pages", "truncated" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_database_is_kept_aside_and_the_start_up_backup_restored(string damage)
    {
        using (var s = PrefsStore.Open(_dir.Path))
        {
            // 400 strings of 200 characters make at least 80,000 bytes of data, so the file runs
            // far past its first 4096 bytes and both the page and the truncation damage hit real
            // content.
            for (int i = 0; i < 400; i++) s.SetString("filler" + i, new string((char)('a' + i % 26), 200));
            s.SetInt("level", 12);
        }
        // The orderly close of the second run takes the backup too: its last value is not lost to a restore.
        using (var s = PrefsStore.Open(_dir.Path)) s.SetInt("level", 13);

        var db = _dir.File(PrefsStore.FileName);
        var original = File.ReadAllBytes(db);
        Damage(db, damage);
        // Read back before the store opens, to compare later with the file set aside.
        var damaged = File.ReadAllBytes(db);

        using var r = PrefsStore.Open(_dir.Path);
        Assert.Equal("restored from backup", r.OpenOutcome);
        Assert.Equal(13, r.GetInt("level"));
        Assert.Equal("aaaa", r.GetString("filler0")[..4]);
        Assert.NotNull(r.SetAsidePath);
        // The bad file must be kept byte for byte, so opening may not alter it before moving it.
        Assert.Equal(damaged, File.ReadAllBytes(r.SetAsidePath!));
        // Guards the test itself: the damage must have changed something. At equal length the
        // bytes are compared with the original; after truncation the length already differs, so
        // the comparison is with an empty array and only asks that something is left.
        Assert.NotEqual(original.Length == damaged.Length ? original : [], damaged);
        Assert.True(_log.HasError("kept aside"), string.Join("\n", _log.All));
        Assert.True(_log.HasError("restored"));

        r.SetInt("level", 14);
        // Closed here so the next opening finds a finished file. The using declaration disposes it
        // again at the end of the method, so a second Dispose has to be harmless.
        r.Dispose();
        using var again = PrefsStore.Open(_dir.Path);
        Assert.Equal("opened", again.OpenOutcome);
        Assert.Equal(14, again.GetInt("level"));
    }

    [Fact]
    public void Without_a_usable_backup_it_starts_empty_and_keeps_both_bad_files()
    {
        File.WriteAllText(_dir.File(PrefsStore.FileName), "this is not a database, just some text that is long enough to look like a header");
        File.WriteAllText(_dir.File(PrefsStore.BackupFileName), "neither is this one, sadly, though it tries very hard to be one");

        using var s = PrefsStore.Open(_dir.Path);
        Assert.Equal("started empty after recovery", s.OpenOutcome);
        Assert.Empty(s.Keys);
        // Two matches: the save and the backup are both unreadable, and both are moved aside
        // rather than overwritten.
        var aside = Directory.GetFiles(_dir.Path, "*.broken-*");
        Assert.Equal(2, aside.Length);
        s.SetInt("fresh", 1);
        s.Save();
        Assert.Equal(1, s.GetInt("fresh"));
        Assert.True(_log.HasError("empty preferences"));
    }

    /// <summary>
    /// Makes a valid SQLite file without a prefs table. SQLite opens it without complaint, so only
    /// a look at its tables can tell; the name scores is what the log message is expected to quote.
    /// </summary>
    static void ForeignDatabase(string path)
    {
        using var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False");
        other.Open();
        using var c = other.CreateCommand();
        c.CommandText = "CREATE TABLE scores (name TEXT, score REAL); INSERT INTO scores VALUES ('x', 1.5);";
        c.ExecuteNonQuery();
    }

    // Damage SQLite does not see as such: both files cut to nothing, both somebody else's database, or a folder
    // where the file belongs (with a good backup). Each is said in the log, kept aside, and the backup used if it can.
    [Theory]
    [InlineData("both empty", "started empty after recovery", "the file is empty (0 bytes)")]
    [InlineData("both foreign", "started empty after recovery", "other tables (scores)")]
    [InlineData("a folder", "restored from backup", "it is a folder")]
    public void Damage_sqlite_would_not_report_is_said_and_recovered_from(string damage, string outcome, string said)
    {
        using (var s = PrefsStore.Open(_dir.Path)) s.SetInt("level", 12);
        var db = _dir.File(PrefsStore.FileName);
        var backup = _dir.File(PrefsStore.BackupFileName);
        // The side files go too, so no old log lies beside the replacement, and the path is free
        // for a folder. File.Delete does nothing when a file is absent.
        foreach (var suffix in new[] { "", "-wal", "-shm" }) File.Delete(db + suffix);
        switch (damage)
        {
            case "both empty":
                File.WriteAllBytes(db, []);
                File.WriteAllBytes(backup, []);
                break;
            case "both foreign":
                // A backup left in place would only gain a scores table beside its good prefs and
                // would still be usable.
                File.Delete(backup);
                ForeignDatabase(db);
                ForeignDatabase(backup);
                break;
            case "a folder":
                Directory.CreateDirectory(db);
                // Something inside the folder, to show afterwards that it was moved whole.
                File.WriteAllText(Path.Combine(db, "note.txt"), "not a save");
                break;
        }

        using (var r = PrefsStore.Open(_dir.Path))
        {
            Assert.Equal(outcome, r.OpenOutcome);
            Assert.True(_log.HasError(said), string.Join("\n", _log.All));
            // Only the folder case leaves the backup intact, so only there does 12 come back; the
            // others read the default 0.
            Assert.Equal(damage == "a folder" ? 12 : 0, r.GetInt("level"));
            Assert.NotNull(r.SetAsidePath);
            r.SetInt("after", 1);
        }
        // Single also fails if more than one folder was set aside.
        if (damage == "a folder") Assert.True(File.Exists(Path.Combine(Directory.GetDirectories(_dir.Path, "*.broken-*").Single(), "note.txt")));
        using var again = PrefsStore.Open(_dir.Path);
        // A plain "opened" shows that recovery left a sound file behind, and that a value set
        // after it was written there.
        Assert.Equal(("opened", 1), (again.OpenOutcome, again.GetInt("after")));
    }

    [Fact]
    public void A_database_held_by_another_process_is_left_untouched_and_the_run_keeps_prefs_in_memory()
    {
        using (var s = PrefsStore.Open(_dir.Path))
        {
            s.SetInt("level", 5);
        }
        var db = _dir.File(PrefsStore.FileName);
        using var holder = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={db};Pooling=False");
        holder.Open();
        using (var c = holder.CreateCommand())
        {
            // In WAL mode BEGIN EXCLUSIVE alone still lets others read, so the exclusive locking
            // mode comes first. The UPDATE makes the holder a real writer while leaving each value
            // as it was.
            c.CommandText = "PRAGMA locking_mode=EXCLUSIVE; BEGIN EXCLUSIVE; UPDATE prefs SET value = value;";
            c.ExecuteNonQuery();
        }
        // Taken after the holder's statements, so any difference found later would be the store's
        // doing.
        var before = File.ReadAllBytes(db);

        // The holder never lets go during this test, so the short timeout bounds the wait before
        // the store falls back to memory.
        using var store = PrefsStore.Open(_dir.Path, busyTimeoutSeconds: 1);
        Assert.Equal("memory only", store.OpenOutcome);
        Assert.Null(store.SetAsidePath);
        // A busy file is not a damaged one and must not be moved aside.
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.broken-*"));
        Assert.Equal(before, File.ReadAllBytes(db));
        store.SetInt("level", 6);
        store.Save();
        Assert.Equal(6, store.GetInt("level"));
        Assert.True(_log.HasError("left untouched"));
    }

    [Fact]
    public void A_write_refused_while_another_process_holds_the_database_still_reaches_the_file_at_a_later_flush()
    {
        var store = PrefsStore.Open(_dir.Path, busyTimeoutSeconds: 1);
        store.SetInt("kept", 1);
        store.Save();
        using (HoldTheFile())
        {
            store.SetInt("level", 9);
            // The error is there before any Save: SetInt itself tries the write and logs the
            // refusal instead of throwing.
            Assert.True(_log.HasError("write of level failed"));
        }
        // Level is not set again. The refused value must be remembered and written along with this
        // later one.
        store.SetString("name", "later");
        store.Save();
        store.Dispose();

        using var reopened = PrefsStore.Open(_dir.Path);
        Assert.Equal((9, "later", 1), (reopened.GetInt("level"), reopened.GetString("name"), reopened.GetInt("kept")));
    }

    [Fact]
    public void A_text_written_as_bytes_reads_and_persists_as_a_string_and_a_busy_file_catches_up_later_and_writes_allocate_nothing()
    {
        var store = PrefsStore.Open(_dir.Path, busyTimeoutSeconds: 1);
        var utf8 = System.Text.Encoding.UTF8;
        store.SetStringUtf8("board", utf8.GetBytes("{\"tray\":[1,2]} ✨"));
        store.Save();
        Assert.Equal("{\"tray\":[1,2]} ✨", store.GetString("board"));
        // Written again and again (the board on every pick, the clock on every frame) values add nothing to the heap.
        var text = utf8.GetBytes("{\"tray\":[3]}");
        // The bytes are built once outside and the strings are literals, so what is counted below
        // is the store's own allocation.
        void Frame(int i)
        {
            store.SetStringUtf8("board", text);
            store.SetFloat("clock", i * 0.25f);
            store.SetInt("energy", i);
            store.SetString("timeOut", "2026-12-30 23:59:59");
            store.Save();
        }
        // Warm-up: one-time costs of the first calls fall before the count starts.
        for (int i = 0; i < 3; i++) Frame(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) Frame(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The last frame is i = 19, so the clock is 19 * 0.25 = 4.75 and the energy 19.
        Assert.Equal((4.75f, 19), (store.GetFloat("clock"), store.GetInt("energy")));

        using (HoldTheFile())
        {
            store.SetStringUtf8("board", utf8.GetBytes("{\"tray\":[4]}"));
            Assert.True(_log.HasError("write of board failed"));
            // The read must give the new text although the file refused it, so it cannot come from
            // the file.
            Assert.Equal("{\"tray\":[4]}", store.GetString("board"));
        }
        store.Save();
        store.Dispose();
        using (var reopened = PrefsStore.Open(_dir.Path))
        {
            Assert.Equal("{\"tray\":[4]}", reopened.GetString("board"));
            // A string written over it afterwards is what stays.
            reopened.SetString("board", "plain");
            reopened.Save();
        }
        using var last = PrefsStore.Open(_dir.Path);
        Assert.Equal("plain", last.GetString("board"));
    }

    [Fact]
    public void A_value_set_for_the_next_flush_is_read_at_once_and_reaches_the_file_from_the_stores_own_thread()
    {
        // Reads the committed row through a separate read-only connection, so a value held only in
        // the store's memory is not seen. Gives null when the key has no row.
        string? Stored(string key)
        {
            using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={_dir.File(PrefsStore.FileName)};Pooling=False;Mode=ReadOnly");
            c.Open();
            using var q = c.CreateCommand();
            q.CommandText = "SELECT value FROM prefs WHERE key = $k";
            q.Parameters.AddWithValue("$k", key);
            return q.ExecuteScalar()?.ToString();
        }
        // The flush happens on another thread and gives the test no signal, so the file is polled
        // for up to five seconds.
        bool Reaches(string key, string value)
        {
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < TimeSpan.FromSeconds(5)) { if (Stored(key) == value) return true; Thread.Sleep(5); }
            return false;
        }
        var store = PrefsStore.Open(_dir.Path);
        store.SetInt("energy", 2);
        store.Save();
        store.SetFloatSoon("clock", 1.5f);
        Assert.Equal(1.5f, store.GetFloat("clock"));
        // SetFloatSoon alone writes nothing to the file; that waits for a flush.
        Assert.Null(Stored("clock"));
        store.SaveSoon();
        // A float is stored as the integer of its 32 bits, so 1.5 is expected as 1069547520.
        Assert.True(Reaches("clock", BitConverter.SingleToInt32Bits(1.5f).ToString()), "the clock never reached the file");

        // Written every frame and flushed every frame, from the caller's side it allocates nothing.
        for (int i = 0; i < 3; i++) { store.SetFloatSoon("clock", i); store.SaveSoon(); }
        // The counter covers the calling thread only, so work on the flush thread is not included.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) { store.SetFloatSoon("clock", i); store.SaveSoon(); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // A Save writes it too, on return; a plain write of the key replaces it; closing flushes what waits.
        store.SetFloatSoon("clock", 7f);
        store.Save();
        // Checked without polling: Save must have committed the waiting value by the time it
        // returns.
        Assert.Equal(BitConverter.SingleToInt32Bits(7f).ToString(), Stored("clock"));
        // The waiting 8 must be dropped by the plain write after it, or a flush could put it back
        // over the 9.
        store.SetFloatSoon("clock", 8f);
        store.SetInt("clock", 9);
        store.Save();
        Assert.Equal("9", Stored("clock"));
        store.SetFloatSoon("last", 3f);
        store.Dispose();
        using var reopened = PrefsStore.Open(_dir.Path);
        Assert.Equal((9, 3f, 2), (reopened.GetInt("clock"), reopened.GetFloat("last"), reopened.GetInt("energy")));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void While_the_background_flush_waits_on_the_disk_the_frames_reads_and_writes_do_not()
    {
        // The busy timeout has to stay well above the 700 ms allowed below, or a frame stuck
        // behind the lock could still pass.
        var store = PrefsStore.Open(_dir.Path, busyTimeoutSeconds: 2);
        store.SetFloatSoon("clock", 1f);
        store.Save();
        using (HoldTheFile())
        {
            // The flush thread now waits up to two seconds for the file another process holds.
            store.SetFloatSoon("clock", 2f);
            store.SaveSoon();
            // Gives the flush thread time to pick up the write and start waiting on the lock.
            Thread.Sleep(200);
            var sw = Stopwatch.StartNew();
            // Sixty frames, 3 to 62, each reading back its own value at once; 62 is the one that
            // must reach the file.
            for (int i = 3; i < 63; i++)
            {
                store.SetFloatSoon("clock", i);
                Assert.Equal(i, store.GetFloat("clock"));
                store.SaveSoon();
            }
            sw.Stop();
            // A call that waited for the flush would be held for the rest of its two seconds, so
            // even one blocked frame breaks this bound.
            Assert.True(sw.ElapsedMilliseconds < 700, $"60 frames' writes took {sw.ElapsedMilliseconds} ms behind a flush waiting on the disk");
        }
        // Once the file is free the next flushes write what the frames set last.
        var wait = Stopwatch.StartNew();
        // A flush tried during the lock may have failed, so it is asked for again until the value
        // shows up or ten seconds pass.
        while (wait.Elapsed < TimeSpan.FromSeconds(10))
        {
            store.SaveSoon();
            Thread.Sleep(20);
            if (ReadStored() == 62f) break;
        }
        Assert.Equal(62f, ReadStored());
        store.Dispose();
        using var reopened = PrefsStore.Open(_dir.Path);
        Assert.Equal(62f, reopened.GetFloat("clock"));

        // Turns the stored bits back into a float. SQLite integers arrive as long; a missing row
        // or another type gives null, which never equals 62.
        float? ReadStored()
        {
            using var r = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={_dir.File(PrefsStore.FileName)};Pooling=False;Mode=ReadOnly");
            r.Open();
            using var q = r.CreateCommand();
            q.CommandText = "SELECT value FROM prefs WHERE key = 'clock'";
            return q.ExecuteScalar() is long bits ? BitConverter.Int32BitsToSingle((int)bits) : null;
        }
    }

    public static TheoryData<string> Losses => new() { "empty file", "missing file", "wrong layout" };

    [Theory]
    [MemberData(nameof(Losses))]
    public void A_save_cut_to_nothing_or_of_another_layout_never_becomes_the_backup(string loss)
    {
        using (var s = PrefsStore.Open(_dir.Path)) s.SetInt("level", 12);
        using (var s = PrefsStore.Open(_dir.Path)) { }   // the start that takes the backup
        var db = _dir.File(PrefsStore.FileName);
        foreach (var suffix in new[] { "", "-wal", "-shm" }) File.Delete(db + suffix);
        // "missing file" needs no branch: the deletion above is the whole loss.
        if (loss == "empty file") File.WriteAllBytes(db, []);
        if (loss == "wrong layout")
        {
            using var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={db};Pooling=False");
            other.Open();
            using var c = other.CreateCommand();
            // The table has the expected name but other columns, so checking the name alone would
            // accept it.
            c.CommandText = "CREATE TABLE prefs (name TEXT, score REAL); INSERT INTO prefs VALUES ('x', 1.5);";
            c.ExecuteNonQuery();
        }

        using (var r = PrefsStore.Open(_dir.Path))
        {
            Assert.Equal("restored from backup", r.OpenOutcome);
            Assert.Equal(12, r.GetInt("level"));
            Assert.True(_log.HasError("restored"), string.Join("\n", _log.All));
            // A missing file leaves nothing to set aside, so the path is null in that case only.
            Assert.Equal(loss != "missing file", r.SetAsidePath != null);
        }
        // The next start finds the restored values again, and so would a restore after it.
        using var again = PrefsStore.Open(_dir.Path);
        Assert.Equal(("opened", 12), (again.OpenOutcome, again.GetInt("level")));
    }

    [Fact]
    public void A_deliberate_wipe_stays_wiped_at_the_next_start()
    {
        using (var s = PrefsStore.Open(_dir.Path)) s.SetInt("level", 12);
        using (var s = PrefsStore.Open(_dir.Path))
        {
            s.DeleteAll();
            s.Save();
        }
        // An empty but well-formed save is a valid state: it must open normally and not be taken
        // for a loss that brings level 12 back.
        using var r = PrefsStore.Open(_dir.Path);
        Assert.Equal("opened", r.OpenOutcome);
        Assert.Empty(r.Keys);
    }

    [Fact]
    public void A_full_disk_is_logged_once_per_run_of_failures_and_recovery_is_said()
    {
        using var s = PrefsStore.Open(_dir.Path);
        s.SetInt("seed", 1);
        s.Save();
        // Goes through the store's own connection, because max_page_count applies only to the
        // connection that sets it.
        void Exec(string sql)
        {
            using var c = s.Connection!.CreateCommand();
            c.CommandText = sql;
            c.ExecuteNonQuery();
        }
        Exec("PRAGMA max_page_count = 1;");   // SQLite now answers every growth with "database or disk is full"
        // Each value is larger than a 4096-byte page, so the file would have to grow. Thirty
        // refused values and sixty flushes may add only one error to the log.
        for (int frame = 0; frame < 30; frame++)
        {
            s.SetString("big" + frame, new string('x', 8000));
            s.Save();
            s.Save();
        }
        Assert.Single(_log.Errors);
        Assert.Contains("full", _log.Errors[0]);

        Exec("PRAGMA max_page_count = 100000;");
        // Nothing is set again here; this flush must itself write the values refused earlier.
        s.Save();
        Assert.Contains(_log.All, l => l.Contains("writing works again"));
        s.Dispose();
        using var r = PrefsStore.Open(_dir.Path);
        Assert.Equal(new string('x', 8000), r.GetString("big29"));
        // Still one error: the recovery message is in the full log but does not count as an error.
        Assert.Single(_log.Errors);
    }

    /// <summary>
    /// Rewrites the file with one kind of damage; an unknown name would leave its bytes unchanged.
    /// The file must be closed by then.
    /// </summary>
    private static void Damage(string path, string how)
    {
        var bytes = File.ReadAllBytes(path);
        switch (how)
        {
            case "garbage":
                // The fixed seed gives the same garbage on each run, at the same length.
                new Random(1).NextBytes(bytes);
                break;
            case "header":
                // The first 16 bytes are the signature by which SQLite recognises its files;
                // without it the file is refused as not a database.
                for (int i = 0; i < 16; i++) bytes[i] = (byte)'X';
                break;
            case "pages":
                // Scribble over the b-tree pages after the first; the header stays valid.
                for (int i = 4096; i < bytes.Length; i += 7) bytes[i] = 0xA5;
                break;
            case "truncated":
                // The intact header now describes more pages than the remaining third holds.
                bytes = bytes[..(bytes.Length / 3)];
                break;
        }
        File.WriteAllBytes(path, bytes);
    }
}
