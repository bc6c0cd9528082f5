using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.Storage;

namespace Glimmerday.NativeSdk.Desktop;

/// <summary>
/// Sends the recorded lines to the collection URL in batches, in file order, on a task of its own. The byte
/// position of the first line not yet accepted is kept in <c>upload.pos</c> and moved only after the collector
/// answers 2xx, so nothing is lost offline or across a killed process; a batch is resent only when a run was
/// killed between the answer and the save, and the collector drops the ids it already holds. The position is
/// saved with a mark of the events file's first line, so a position that belongs to the file before a trim
/// (<see cref="TrimSent"/>) is never read against the trimmed file.
/// </summary>
public sealed class AnalyticsUploader : IDisposable
{
    public const string PositionFile = "upload.pos";
    public const string RejectedFile = "rejected.jsonl";
    /// <summary>A batch never grows past this many bytes, well under the collector's limit.</summary>
    public const int MaxBatchBytes = 512 * 1024;
    /// <summary>Sent lines are cut from the head of the events file, at the next start, once they reach this size.</summary>
    public const long TrimSentBytes = 256 * 1024;

    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(15) };

    private readonly string _folder;
    private readonly string _eventsPath;
    private readonly string _positionPath;
    private readonly Uri _url;
    private readonly int _batchSize;
    private readonly TimeSpan _firstRetry;
    private readonly TimeSpan _longestRetry;
    private readonly SemaphoreSlim _nudge = new(0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;
    private long _sentEvents;
    private long _sentBatches;
    private long _failures;

    public long Position { get; private set; }
    public long SentEvents => Interlocked.Read(ref _sentEvents);
    public long SentBatches => Interlocked.Read(ref _sentBatches);
    public long Failures => Interlocked.Read(ref _failures);

    public AnalyticsUploader(string folder, string url, int batchSize = 100, TimeSpan? firstRetry = null, TimeSpan? longestRetry = null)
    {
        _folder = folder;
        _eventsPath = Path.Combine(folder, AnalyticsRecorder.EventsFile);
        _positionPath = Path.Combine(folder, PositionFile);
        _url = new Uri(url);
        _batchSize = Math.Clamp(batchSize, 1, 10_000);
        _firstRetry = firstRetry ?? TimeSpan.FromSeconds(1);
        _longestRetry = longestRetry ?? TimeSpan.FromSeconds(60);
        Position = ReadPosition(folder);
        _loop = Task.Run(Loop);
    }

    /// <summary>New lines are on disk.</summary>
    public void Nudge()
    {
        if (_nudge.CurrentCount == 0) _nudge.Release();
    }

    /// <summary>
    /// The saved position: "position" or "position mark". A mark that is not the events file's first line means
    /// the file was trimmed after the save (a trim always starts the file at the first line not yet sent), so
    /// sending starts at 0.
    /// </summary>
    private static long ReadPosition(string folder)
    {
        var path = Path.Combine(folder, PositionFile);
        try
        {
            if (!File.Exists(path)) return 0;
            var text = File.ReadAllText(path).Trim();
            var parts = text.Split(' ', 2);
            if (long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var pos))
            {
                if (parts.Length == 1 || parts[1] == FirstLineMark(Path.Combine(folder, AnalyticsRecorder.EventsFile))) return pos;
                Debug.Log($"analytics: {AnalyticsRecorder.EventsFile} was trimmed after {PositionFile} was saved; sending from its start");
                return 0;
            }
            Debug.LogError($"analytics: {PositionFile} holds \"{text}\", not a position; sending from the start (the collector drops what it has)");
        }
        catch (IOException e)
        {
            Debug.LogError($"analytics: cannot read {PositionFile}: {e.Message}; sending from the start");
        }
        return 0;
    }

    private void SavePosition(long pos)
    {
        WritePosition(_folder, pos);
        Position = pos;
    }

    private static void WritePosition(string folder, long pos)
    {
        var path = Path.Combine(folder, PositionFile);
        FileReplace.WriteAllText(path, pos.ToString(CultureInfo.InvariantCulture) + " " + FirstLineMark(Path.Combine(folder, AnalyticsRecorder.EventsFile)));
    }

    /// <summary>A short hash of the file's first complete line ("-" when it has none yet).</summary>
    internal static string FirstLineMark(string eventsPath)
    {
        try
        {
            using var file = new FileStream(eventsPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            var buffer = new byte[4096];
            var line = new MemoryStream();
            int n;
            while ((n = file.Read(buffer, 0, buffer.Length)) > 0)
            {
                int end = Array.IndexOf(buffer, (byte)'\n', 0, n);
                line.Write(buffer, 0, end < 0 ? n : end);
                if (end >= 0) return Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(line.ToArray()), 0, 8);
            }
        }
        catch (FileNotFoundException) { }
        catch (DirectoryNotFoundException) { }
        return "-";
    }

    /// <summary>
    /// Cuts the lines the collector has accepted from the head of the events file once they reach
    /// <see cref="TrimSentBytes"/>. Run before the writer and the uploader start. Safe at every step against a
    /// killed process: the kept lines go to a new file that replaces the old one in one rename, and the position
    /// saved before it carries the old file's first-line mark, so it reads as 0 against the new file until the
    /// position of the new file is saved.
    /// </summary>
    public static void TrimSent(string folder)
    {
        var events = Path.Combine(folder, AnalyticsRecorder.EventsFile);
        try
        {
            if (!File.Exists(events)) return;
            long pos = ReadPosition(folder);
            long length = new FileInfo(events).Length;
            if (pos < TrimSentBytes || pos > length) return;
            CutHead(folder, pos);
            Debug.Log($"analytics: {pos} bytes of sent events were trimmed from {AnalyticsRecorder.EventsFile}; {length - pos} bytes wait to be sent");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"analytics: cannot trim {AnalyticsRecorder.EventsFile}: {e.Message}; it is kept whole");
        }
    }

    /// <summary>
    /// Cuts the events file's bytes before <paramref name="cut"/> (a line start) and moves a saved position back by
    /// as much, so the lines it had not sent are neither skipped nor sent again. Run before the writer and the
    /// uploader start. The position is first saved with the old file's mark (an older number-only file gets one),
    /// so a kill after the rename reads it as 0 against the new file instead of pointing into it.
    /// </summary>
    internal static void CutHead(string folder, long cut)
    {
        var events = Path.Combine(folder, AnalyticsRecorder.EventsFile);
        if (!File.Exists(Path.Combine(folder, PositionFile)))
        {
            AnalyticsRecorder.ReplaceWithTail(events, cut);
            return;
        }
        long pos = ReadPosition(folder);
        if (pos > new FileInfo(events).Length) pos = 0;
        WritePosition(folder, pos);
        AnalyticsRecorder.ReplaceWithTail(events, cut);
        WritePosition(folder, Math.Max(0, pos - cut));
    }

    private async Task Loop()
    {
        var token = _stop.Token;
        var retry = _firstRetry;
        int limit = _batchSize;
        try
        {
            while (!token.IsCancellationRequested)
            {
                var batch = ReadBatch(limit);
                if (batch.Lines.Count == 0)
                {
                    if (batch.End != Position) SavePosition(batch.End);
                    await _nudge.WaitAsync(TimeSpan.FromSeconds(30), token);
                    continue;
                }
                var outcome = await Send(batch, token);
                switch (outcome)
                {
                    case Outcome.Accepted:
                        SavePosition(batch.End);
                        Interlocked.Add(ref _sentEvents, batch.Lines.Count);
                        Interlocked.Increment(ref _sentBatches);
                        retry = _firstRetry;
                        limit = _batchSize;
                        break;
                    case Outcome.TooLarge when batch.Lines.Count > 1:
                    case Outcome.Malformed when batch.Lines.Count > 1:
                        // Halved until the line the collector cannot take is alone: only that one is set aside,
                        // and the good events around it still arrive.
                        limit = Math.Max(1, batch.Lines.Count / 2);
                        break;
                    case Outcome.Refused:
                    case Outcome.Malformed:
                    case Outcome.TooLarge:
                        // Retrying a batch the collector refuses would stop every later event; it is set aside instead.
                        File.AppendAllLines(Path.Combine(_folder, RejectedFile), batch.Lines);
                        Debug.LogError($"analytics: the collector refused {batch.Lines.Count} events; they are kept in {RejectedFile}");
                        SavePosition(batch.End);
                        limit = _batchSize;
                        break;
                    default:
                        Interlocked.Increment(ref _failures);
                        var wait = retry + TimeSpan.FromMilliseconds(Random.Shared.Next(0, (int)Math.Min(1000, retry.TotalMilliseconds / 4 + 1)));
                        await Task.Delay(wait, token);
                        retry = TimeSpan.FromTicks(Math.Min(_longestRetry.Ticks, retry.Ticks * 2));
                        break;
                }
            }
        }
        catch (OperationCanceledException) { }
        catch (Exception e)
        {
            Debug.LogError("analytics: the uploader stopped: " + e.Message);
        }
    }

    private enum Outcome { Accepted, Refused, Malformed, TooLarge, Failed }

    private readonly record struct Batch(List<string> Lines, long End);

    /// <summary>Complete lines from the saved position; unreadable ones are skipped with a log line.</summary>
    private Batch ReadBatch(int limit)
    {
        var lines = new List<string>();
        long pos = Position;
        if (!File.Exists(_eventsPath)) return new Batch(lines, pos);
        using var file = new FileStream(_eventsPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (pos > file.Length)
        {
            Debug.LogError($"analytics: {PositionFile} is past the end of {AnalyticsRecorder.EventsFile}; sending from the start");
            pos = 0;
        }
        file.Seek(pos, SeekOrigin.Begin);
        var line = new MemoryStream();
        // A line past this size is no event of ours; it is skipped unread rather than held in memory.
        bool overlong = false;
        int bytes = 0;
        var chunk = new byte[8192];
        while (lines.Count < limit && bytes < MaxBatchBytes)
        {
            int n = file.Read(chunk, 0, chunk.Length);
            if (n <= 0) break;
            int start = 0;
            for (int i = 0; i < n && lines.Count < limit && bytes < MaxBatchBytes; i++)
            {
                if (chunk[i] != (byte)'\n') continue;
                long lineEnd = file.Position - n + i + 1;
                if (overlong)
                {
                    Debug.LogError($"analytics: a line of {AnalyticsRecorder.EventsFile} at byte {pos} is longer than {AnalyticsRecorder.LineSearchBytes} bytes and is skipped");
                    overlong = false;
                    start = i + 1;
                    pos = lineEnd;
                    continue;
                }
                line.Write(chunk, start, i - start);
                var text = Encoding.UTF8.GetString(line.GetBuffer(), 0, (int)line.Length);
                line.SetLength(0);
                start = i + 1;
                if (IsEvent(text))
                {
                    lines.Add(text);
                    bytes += text.Length + 1;
                }
                else if (text.Length > 0)
                {
                    Debug.LogError($"analytics: an unreadable line of {AnalyticsRecorder.EventsFile} at byte {pos} is skipped");
                }
                pos = lineEnd;
            }
            if (lines.Count >= limit || bytes >= MaxBatchBytes) break;
            // The rest of the chunk is a line still being written; it is read again next time.
            if (!overlong && line.Length + (n - start) > AnalyticsRecorder.LineSearchBytes)
            {
                overlong = true;
                line.SetLength(0);
            }
            if (!overlong) line.Write(chunk, start, n - start);
        }
        return new Batch(lines, pos);
    }

    private static bool IsEvent(string line)
    {
        if (line.Length == 0) return false;
        try
        {
            using var doc = JsonDocument.Parse(line);
            return doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("event_id", out var id) && id.ValueKind == JsonValueKind.String;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private async Task<Outcome> Send(Batch batch, CancellationToken token)
    {
        var body = new StringBuilder(batch.Lines.Sum(l => l.Length + 1) + 2).Append('[');
        for (int i = 0; i < batch.Lines.Count; i++)
        {
            if (i > 0) body.Append(',');
            body.Append(batch.Lines[i]);
        }
        body.Append(']');
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, _url) { Content = new StringContent(body.ToString(), Encoding.UTF8, "application/json") };
            // Only the status counts: whatever body the collector sends is never read, so no answer can fill memory.
            using var response = await Http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token);
            if (response.IsSuccessStatusCode) return Outcome.Accepted;
            var code = (int)response.StatusCode;
            Debug.Log($"analytics: the collector answered {code} to a batch of {batch.Lines.Count}");
            if (response.StatusCode == HttpStatusCode.RequestEntityTooLarge) return Outcome.TooLarge;
            if (response.StatusCode == HttpStatusCode.BadRequest) return Outcome.Malformed;
            if (code is >= 400 and < 500 && code != 408 && code != 429) return Outcome.Refused;
            return Outcome.Failed;
        }
        catch (HttpRequestException e)
        {
            if (Failures == 0) Debug.Log($"analytics: the collector is unreachable ({e.Message}); events wait on disk");
            return Outcome.Failed;
        }
        catch (TaskCanceledException) when (!token.IsCancellationRequested)
        {
            return Outcome.Failed;
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        try { _loop.Wait(TimeSpan.FromSeconds(3)); }
        catch (AggregateException) { }
        _stop.Dispose();
    }
}
