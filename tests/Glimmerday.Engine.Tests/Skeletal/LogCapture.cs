using Glimmerday.Engine.Platform;


namespace Glimmerday.Engine.Tests.Skeletal;

/// <summary>Collects error lines written to the current log while it is alive.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly Log _log = Log.Current;
    public List<string> Errors { get; } = new();

    public LogCapture()
    {
        _log.Written += OnWritten;
    }

    private void OnWritten(LogLevel level, string line)
    {
        if (level == LogLevel.Error) lock (Errors) Errors.Add(line);
    }

    public void Dispose() => _log.Written -= OnWritten;
}
