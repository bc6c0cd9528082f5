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
                if (!_exitHooked)
                {
                    // A host that ends the process without detaching (a crash handler, Environment.Exit) still flushes.
                    AppDomain.CurrentDomain.ProcessExit += (_, _) => Close();
                    _exitHooked = true;
                }
                return _store = PrefsStore.Open(Application.persistentDataPath);
            }
        }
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
            _store?.Dispose();
            _store = null;
        }
    }
}
