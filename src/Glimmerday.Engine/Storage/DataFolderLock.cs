using Glimmerday.Engine.Platform;

namespace Glimmerday.Engine.Storage;

/// <summary>
/// An exclusive lock on a data folder for as long as one copy of the game runs on it: two copies saving into the
/// same files would overwrite each other's progress. The operating system drops the lock with the process, so a
/// killed game leaves nothing stale behind.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "glimmerday.lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    public string Path => _file.Name;

    /// <summary>
    /// The lock; null with <paramref name="heldElsewhere"/> when another process holds it, null without it when
    /// the folder cannot hold a lock file (logged; the game then runs unguarded rather than not at all).
    /// </summary>
    public static DataFolderLock? TryAcquire(string dataDir, out bool heldElsewhere)
    {
        heldElsewhere = false;
        var path = System.IO.Path.Combine(dataDir, FileName);
        try
        {
            // FileShare.None takes an exclusive advisory lock on the whole file, which a second process is refused.
            // Unbuffered: a process id the disk refused must not stay in a buffer that closing the file writes again.
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
            try
            {
                file.SetLength(0);
                var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
                file.Write(pid);
                file.Flush();
            }
            catch (IOException)
            {
                // A full disk cannot take the process id; the lock itself holds all the same.
            }
            return new DataFolderLock(file);
        }
        catch (IOException e) when (IsLockRefused(e))
        {
            heldElsewhere = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Current.Error($"data folder lock: {path} cannot be opened ({e.Message}); running without the guard against a second copy");
            return null;
        }
    }

    /// <summary>
    /// The refusal of the lock itself, not some other failure: a sharing violation on Windows; on Linux and macOS
    /// the runtime's advisory lock answers EWOULDBLOCK (11 and 35), which it reports as the exception's HResult.
    /// </summary>
    private static bool IsLockRefused(IOException e) =>
        e.HResult == unchecked((int)0x80070020) || (OperatingSystem.IsLinux() && e.HResult == 11) || (OperatingSystem.IsMacOS() && e.HResult == 35);

    public void Dispose()
    {
        try { _file.Dispose(); }
        catch (IOException e)
        {
            // The lock goes with the handle whatever the disk says; a game ending on a full disk must not crash here.
            Log.Current.Error($"data folder lock: {_file.Name} closed with an error ({e.Message})");
        }
    }
}
