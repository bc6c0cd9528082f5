using System.Globalization;
using System.Text;
using Glimmerday.Engine.Hosting;

namespace Glimmerday.Engine.Platform;

/// <summary>
/// The engine's log: timestamped lines to the console and to a file that is rotated when it grows past a size
/// (log.txt, then log.1.txt … log.N.txt, oldest dropped). Safe to call from any thread; never throws.
/// </summary>
public sealed class Log : IDisposable
{
    public const long DefaultMaxBytes = 1024 * 1024;
    public const int DefaultKeepFiles = 3;

    private static Log _current = new(null);
    private readonly object _gate = new();
    private readonly long _maxBytes;
    private readonly int _keepFiles;
    private FileStream? _file;
    private bool _fileBroken;
    private bool _disposed;

    /// <summary>The log that <see cref="Debug"/> writes to. Hosts replace it with <see cref="Open"/>.</summary>
    public static Log Current => Volatile.Read(ref _current);

    public string? FilePath { get; }
    public bool WriteToConsole { get; set; } = true;

    /// <summary>Every line written, after formatting; tests and the automation runner listen here.</summary>
    public event Action<LogLevel, string>? Written;

    public Log(string? filePath, long maxBytes = DefaultMaxBytes, int keepFiles = DefaultKeepFiles)
    {
        FilePath = filePath;
        _maxBytes = Math.Max(1024, maxBytes);
        _keepFiles = Math.Max(0, keepFiles);
    }

    /// <summary>Makes a new file log the current one, closing the previous log.</summary>
    public static Log Open(string? filePath, long maxBytes = DefaultMaxBytes, int keepFiles = DefaultKeepFiles)
    {
        var log = new Log(filePath, maxBytes, keepFiles);
        var old = Interlocked.Exchange(ref _current, log);
        old.Dispose();
        return log;
    }

    /// <summary>Goes back to a console-only log (at context shutdown), closing the file.</summary>
    public static void Reset() => Open(null);

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var line = string.Create(CultureInfo.InvariantCulture,
            $"{Clock.System.GetUtcNow().UtcDateTime:yyyy-MM-ddTHH:mm:ss.fffZ} {(level == LogLevel.Error ? "ERROR" : "INFO")} {message}");
        lock (_gate)
        {
            if (WriteToConsole)
            {
                try
                {
                    (level == LogLevel.Error ? Console.Error : Console.Out).WriteLine(line);
                }
                catch (IOException) { }
            }
            if (FilePath != null && !_disposed) WriteFile(line);
        }
        try { Written?.Invoke(level, line); }
        catch (Exception e) { Console.Error.WriteLine($"log listener failed: {e.Message}"); }
    }

    private void WriteFile(string line)
    {
        if (_fileBroken) return;
        try
        {
            var bytes = Encoding.UTF8.GetBytes(line + "\n");
            _file ??= OpenFile();
            if (_file.Length > 0 && _file.Length + bytes.Length > _maxBytes)
            {
                _file.Dispose();
                _file = null;
                Rotate();
                _file = OpenFile();
            }
            _file.Write(bytes);
            // Flushed per line: the last lines before a crash are the ones worth reading.
            _file.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _fileBroken = true;
            _file?.Dispose();
            _file = null;
            try { Console.Error.WriteLine($"log file unavailable, logging to the console only: {e.Message}"); } catch (IOException) { }
        }
    }

    private FileStream OpenFile()
    {
        var dir = Path.GetDirectoryName(FilePath!);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        return new FileStream(FilePath!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
    }

    /// <summary>The name of the n-th older file: log.txt → log.1.txt.</summary>
    public static string RotatedName(string path, int n)
    {
        var dir = Path.GetDirectoryName(path) ?? "";
        return Path.Combine(dir, $"{Path.GetFileNameWithoutExtension(path)}.{n}{Path.GetExtension(path)}");
    }

    private void Rotate()
    {
        var path = FilePath!;
        if (_keepFiles == 0)
        {
            File.Delete(path);
            return;
        }
        var oldest = RotatedName(path, _keepFiles);
        if (File.Exists(oldest)) File.Delete(oldest);
        for (int n = _keepFiles - 1; n >= 1; n--)
        {
            var from = RotatedName(path, n);
            if (File.Exists(from)) File.Move(from, RotatedName(path, n + 1));
        }
        File.Move(path, RotatedName(path, 1));
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _file?.Dispose();
            _file = null;
        }
    }
}
