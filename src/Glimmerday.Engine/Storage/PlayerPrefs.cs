using Glimmerday.Engine.Platform;

namespace Glimmerday.Engine.Storage;

/// <summary>
/// The game's preference store: a <see cref="PrefsStore"/> in the persistent data folder, opened on first use.
/// A read of a missing key, or of a key stored as another kind, gives the default.
/// </summary>
public static class PlayerPrefs
{
    private static readonly object Gate = new();
    private static PrefsStore? _store;
    private static bool _exitHooked;
    // A store being opened on a worker, and the folder it is opened in (OpenAhead).
    private static Task<PrefsStore>? _opening;
    private static string? _openingDir;

    /// <summary>The open store, opening it in <see cref="Application.persistentDataPath"/> on first use.</summary>
    public static PrefsStore Store
    {
        get
        {
            var s = Volatile.Read(ref _store);
            if (s != null) return s;
            lock (Gate)
            {
                if (_store != null) return _store;
                HookExit();
                var ahead = TakeOpening();
                if (ahead != null) return _store = ahead;
                return _store = PrefsStore.Open(Application.persistentDataPath);
            }
        }
    }

    /// <summary>
    /// Starts opening the store on a worker thread (in the data folder as it is now), so that the file's checks and
    /// the database library's first load overlap the window opening instead of holding the first frame. The first
    /// use takes the store over, waiting for it if it is not ready; nothing else changes.
    /// </summary>
    public static void OpenAhead()
    {
        lock (Gate)
        {
            if (_store != null || _opening != null) return;
            HookExit();
            var dir = Application.persistentDataPath;
            _openingDir = dir;
            _opening = Task.Run(() => PrefsStore.Open(dir));
        }
    }

    /// <summary>The store opened ahead, once it is ready; null when none was, or it was for another folder.</summary>
    private static PrefsStore? TakeOpening()
    {
        var opening = _opening;
        if (opening == null) return null;
        _opening = null;
        PrefsStore store;
        try { store = opening.GetAwaiter().GetResult(); }
        catch (Exception e)
        {
            // Opened again on this thread, where the same failure (if it is one) reaches the caller as it always did.
            Log.Current.Error($"prefs: opening ahead failed ({e.Message}); opening again");
            return null;
        }
        if (_openingDir == Application.persistentDataPath) return store;
        store.Dispose();
        return null;
    }

    private static void HookExit()
    {
        if (_exitHooked) return;
        // A host that ends the process without detaching (a crash handler, Environment.Exit) still flushes.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Close();
        _exitHooked = true;
    }

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    /// <summary>A text given as UTF-8 bytes (see <see cref="PrefsStore.SetStringUtf8"/>).</summary>
    public static void SetStringUtf8(string key, ReadOnlySpan<byte> utf8) => Store.SetStringUtf8(key, utf8);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Writes until the scope ends reach the file in one commit (see <see cref="PrefsStore.BeginAtomic"/>).</summary>
    public static IDisposable Atomic() => Store.BeginAtomic();

    /// <summary>Commits everything written since the last flush.</summary>
    public static void Save() => Store.Save();

    /// <summary>A float that goes to the file with the next flush (see <see cref="PrefsStore.SetFloatSoon"/>).</summary>
    public static void SetFloatSoon(string key, float value) => Store.SetFloatSoon(key, value);

    /// <summary>Commits on the store's own thread, without waiting (see <see cref="PrefsStore.SaveSoon"/>).</summary>
    public static void SaveSoon() => Store.SaveSoon();

    /// <summary>Flushes and closes the store; the next use opens it again (possibly in another data folder).</summary>
    public static void Close()
    {
        lock (Gate)
        {
            TakeOpening()?.Dispose();
            _store?.Dispose();
            _store = null;
        }
    }
}
