using System.Globalization;
using System.Text;
using Glimmerday.Engine.Hosting;

namespace Glimmerday.Engine.Platform;

/// <summary>
/// The engine's log: timestamped lines to the console and to a file that is rotated when it grows past a size
/// (log.txt, then log.1.txt … log.N.txt, oldest dropped). Safe to call from any thread; never throws. When the file
/// cannot be written (a full disk) the lines go to the console only, and the file resumes, with one line saying how
/// many were lost, as soon as it can be written again.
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
    private int _lostLines;
    private string _lostReason = "";
    private long _retryAt;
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
        var line = Format(level, message);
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
        // While the file cannot be written (a full disk), lines are only counted; now and then the file is tried again.
        if (_fileBroken && Environment.TickCount64 < _retryAt)
        {
            _lostLines++;
            return;
        }
        long before = -1;
        try
        {
            var text = line + "\n";
            if (_fileBroken)
                text = Format(LogLevel.Error, $"log: {_lostLines} line(s) were lost while the log file could not be written ({_lostReason})") + "\n" + text;
            var bytes = Encoding.UTF8.GetBytes(text);
            _file ??= OpenFile();
            if (_file.Length > 0 && _file.Length + bytes.Length > _maxBytes)
            {
                _file.Dispose();
                _file = null;
                Rotate();
                _file = OpenFile();
            }
            before = _file.Length;
            // Unbuffered: each line reaches the file as it is written, the last ones before a crash included.
            _file.Write(bytes);
            _fileBroken = false;
            _lostLines = 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CloseAfterFailure(before);
            if (!_fileBroken)
            {
                try { Console.Error.WriteLine($"log file unavailable, logging to the console only until it can be written again: {e.Message}"); }
                catch (IOException) { }
            }
            _fileBroken = true;
            _lostLines++;
            _lostReason = e.Message;
            _retryAt = Environment.TickCount64 + RetryMilliseconds;
        }
    }

    /// <summary>How long a log whose file failed waits before it tries the file again.</summary>
    public const int RetryMilliseconds = 1000;

    private static string Format(LogLevel level, string message) => string.Create(CultureInfo.InvariantCulture,
        $"{Clock.System.GetUtcNow().UtcDateTime:yyyy-MM-ddTHH:mm:ss.fffZ} {(level == LogLevel.Error ? "ERROR" : "INFO")} {message}");

    /// <summary>Cuts off the part of a line that got in before the write failed, so the file holds whole lines only.</summary>
    private void CloseAfterFailure(long lengthBefore)
    {
        if (_file == null) return;
        try { if (lengthBefore >= 0 && _file.Length > lengthBefore) _file.SetLength(lengthBefore); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException) { }
        try { _file.Dispose(); }
        catch (IOException) { }
        _file = null;
    }

    private FileStream OpenFile()
    {
        var dir = Path.GetDirectoryName(FilePath!);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        return new FileStream(FilePath!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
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
