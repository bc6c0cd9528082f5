/*
 * Subscribes to the log it opens and keeps each line with its level, so tests can search them
 * without reading the file. Dispose resets the current log.
 */
using Glimmerday.Engine.Platform;

namespace Glimmerday.Engine.Tests.Services;

/// <summary>Makes a quiet file log current for one test and records its lines.</summary>
public sealed class LogCapture : IDisposable
{
    /// <summary>
    /// Guarded by a lock on itself, since lines may be written from several threads; the getters
    /// return copies made under it.
    /// </summary>
    private readonly List<(LogLevel Level, string Line)> _lines = new();

    public LogCapture(string dir)
    {
        var log = Log.Open(System.IO.Path.Combine(dir, "log.txt"));
        log.WriteToConsole = false;
        log.Written += (level, line) => { lock (_lines) _lines.Add((level, line)); };
    }

    public IReadOnlyList<string> Errors
    {
        get { lock (_lines) return _lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Line).ToArray(); }
    }

    public IReadOnlyList<string> All
    {
        get { lock (_lines) return _lines.Select(l => l.Line).ToArray(); }
    }

    public bool HasError(string fragment) => Errors.Any(e => e.Contains(fragment, StringComparison.OrdinalIgnoreCase));

    public void Dispose() => Log.Reset();
}
