namespace Glimmerday.Engine.Storage;

/// <summary>
/// Whether the writers of the data folder (the preference store, the analytics recorder) can write just now. A
/// writer that fails keeps what it holds in memory and says so here; the game tells the player once, and the
/// notice goes when every writer has written again. Safe to call from any thread.
/// </summary>
public static class StorageHealth
{
    private static readonly object Gate = new();
    private static readonly HashSet<string> FailingWriters = new(StringComparer.Ordinal);
    private static volatile bool _failing;

    /// <summary>True while at least one writer cannot write.</summary>
    public static bool Failing => _failing;

    public static void Failed(string writer)
    {
        lock (Gate)
        {
            FailingWriters.Add(writer);
            _failing = true;
        }
    }

    public static void Recovered(string writer)
    {
        lock (Gate)
        {
            FailingWriters.Remove(writer);
            _failing = FailingWriters.Count > 0;
        }
    }

    /// <summary>Forgets every failure (a new engine in the same process starts with a clean slate).</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            FailingWriters.Clear();
            _failing = false;
        }
    }
}
