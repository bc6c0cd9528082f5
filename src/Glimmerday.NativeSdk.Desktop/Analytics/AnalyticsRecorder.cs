using System.Buffers;
using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Storage;

namespace Glimmerday.NativeSdk.Desktop;

/// <summary>
/// Appends every analytics call as one JSON line to <c>analytics/events.jsonl</c>. The game's thread only
/// queues the call (an id, the clock and the texts it was given); a writer thread of its own formats, writes and
/// flushes the lines, and hands them to the uploader when a collection URL is set. At each start the file is
/// kept from growing for ever: the lines already sent are cut from its head, or, with no collection URL, the
/// oldest lines go once it passes <see cref="MaxLocalBytes"/>.
/// </summary>
public sealed class AnalyticsRecorder : IDisposable
{
    public const string Folder = "analytics";
    public const string EventsFile = "events.jsonl";
    public const string DistinctIdFile = "distinct_id";
    /// <summary>With nothing to send them to, events are kept up to this size; a trim keeps the newest half.</summary>
    public const long MaxLocalBytes = 4 * 1024 * 1024;

    private readonly record struct Pending(Guid Id, long Ticks, string Kind, string Name, string? Properties, string? Account, string Distinct, TaskCompletionSource? Barrier);

    private readonly ConcurrentQueue<Pending> _queue = new();
    private readonly SemaphoreSlim _signal = new(0);
    private readonly Thread _writer;
    private readonly string _path;
    private readonly Dictionary<string, JsonElement> _superProperties = new(StringComparer.Ordinal);
    // The JSON writer formats each line here; the buffer is kept and reused line after line.
    private readonly ArrayBufferWriter<byte> _buffer = new(1024);
    private volatile bool _stopping;
    private string? _account;
    private long _written;

    public string Directory { get; }
    public string EventsPath => _path;
    // Read when a call is queued, not when the writer formats it: an id set later never relabels earlier events.
    private volatile string _distinctId;
    public string DistinctId => _distinctId;
    public AnalyticsUploader? Uploader { get; }
    public long WrittenLines => Interlocked.Read(ref _written);

    public AnalyticsRecorder(string dataDir, string? collectUrl = null, int batchSize = 100, TimeSpan? firstRetry = null, TimeSpan? longestRetry = null)
    {
        Directory = Path.Combine(dataDir, Folder);
        System.IO.Directory.CreateDirectory(Directory);
        _path = Path.Combine(Directory, EventsFile);
        _distinctId = StableId.Get(dataDir, Path.Combine(Folder, DistinctIdFile));
        RepairCutLine();
        DropUnfinishedTrim();
        if (!string.IsNullOrWhiteSpace(collectUrl))
        {
            AnalyticsUploader.TrimSent(Directory);
            Uploader = new AnalyticsUploader(Directory, collectUrl, batchSize, firstRetry, longestRetry);
        }
        else CapLocal();
        _writer = new Thread(WriteLoop) { IsBackground = true, Name = "analytics writer" };
        _writer.Start();
        Uploader?.Nudge();
    }

    /// <summary>Queues one call; cheap enough for the game's thread (no I/O, no formatting).</summary>
    public void Record(string kind, string name, string? propertiesJson)
    {
        if (_stopping) return;
        _queue.Enqueue(new Pending(Guid.NewGuid(), Clock.UtcNow.Ticks, kind, name, propertiesJson, Volatile.Read(ref _account), _distinctId, null));
        _signal.Release();
    }

    /// <summary>The account of later events ("" or null clears it), as a login or logout sets it.</summary>
    public void SetAccount(string? account) => Volatile.Write(ref _account, string.IsNullOrEmpty(account) ? null : account);

    /// <summary>A visitor id set by the game replaces the install's random one for later events.</summary>
    public void SetDistinctId(string id)
    {
        if (!string.IsNullOrEmpty(id)) _distinctId = id;
    }

    /// <summary>Waits (bounded) until every call queued so far is on disk.</summary>
    public bool Flush(TimeSpan wait)
    {
        if (_stopping) return !_writer.IsAlive;
        var barrier = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _queue.Enqueue(new Pending(Guid.Empty, 0, "", "", null, null, "", barrier));
        _signal.Release();
        return barrier.Task.Wait(wait);
    }

    /// <summary>
    /// A process killed in the middle of a write leaves a last line without its end. It is ended here so the
    /// next line starts clean; the uploader then skips the broken line with a log line instead of sending it.
    /// </summary>
    private void RepairCutLine()
    {
        try
        {
            using var file = new FileStream(_path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite);
            if (file.Length == 0) return;
            file.Seek(-1, SeekOrigin.End);
            if (file.ReadByte() == '\n') return;
            long start = FindLineStart(file);
            file.Seek(0, SeekOrigin.End);
            file.WriteByte((byte)'\n');
            var size = start >= 0 ? $"{file.Length - 1 - start} bytes" : $"over {LineSearchBytes} bytes";
            Debug.LogError($"analytics: the last line of {EventsFile} was cut off ({size}, an earlier run was stopped mid-write); it is kept but not sent");
        }
        catch (IOException e)
        {
            Debug.LogError($"analytics: cannot check {EventsFile}: {e.Message}");
        }
    }

    /// <summary>With no collection URL, a file past <see cref="MaxLocalBytes"/> keeps its newest half, from a line start.</summary>
    private void CapLocal()
    {
        try
        {
            long length = new FileInfo(_path).Length;
            if (length <= MaxLocalBytes) return;
            long cut;
            using (var file = new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
            {
                file.Seek(length - MaxLocalBytes / 2, SeekOrigin.Begin);
                int b;
                while ((b = file.ReadByte()) >= 0 && b != '\n') { }
                cut = file.Position;
            }
            // A run with a collection URL may come later: the position an earlier one saved is carried across the cut.
            AnalyticsUploader.CutHead(Directory, cut);
            Debug.Log($"analytics: {EventsFile} passed {MaxLocalBytes} bytes with no collection URL set; its oldest {cut} bytes were dropped");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"analytics: cannot trim {EventsFile}: {e.Message}; it is kept whole");
        }
    }

    /// <summary>A run killed in the middle of a trim leaves its side file half written; the events file itself is whole.</summary>
    private void DropUnfinishedTrim()
    {
        var temp = _path + TrimSuffix;
        try
        {
            if (!File.Exists(temp)) return;
            File.Delete(temp);
            Debug.Log($"analytics: an unfinished trim of {EventsFile} was left by an earlier run; its side file is removed");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"analytics: cannot remove {EventsFile}{TrimSuffix}: {e.Message}");
        }
    }

    private const string TrimSuffix = ".trim";

    /// <summary>
    /// Replaces the file with its bytes from <paramref name="from"/> on: they are written to a side file, flushed
    /// to the disk and renamed over the original, so a killed process leaves either the old file or the new one.
    /// </summary>
    internal static void ReplaceWithTail(string path, long from)
    {
        var temp = path + TrimSuffix;
        using (var source = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        using (var target = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            source.Seek(from, SeekOrigin.Begin);
            source.CopyTo(target);
            target.Flush(true);
        }
        File.Move(temp, path, true);
    }

    /// <summary>How far back the start of a cut-off last line is looked for. A longer one is no event anyway, and
    /// the start must not wait on a file of any size.</summary>
    internal const int LineSearchBytes = 1 << 20;

    /// <summary>Where the last line starts (the byte after the last line break before the final byte), searched
    /// backwards in blocks; -1 when no line break lies within <see cref="LineSearchBytes"/> of the end.</summary>
    internal static long FindLineStart(FileStream file)
    {
        var block = new byte[64 * 1024];
        long end = file.Length - 1;
        long floor = Math.Max(0, end - LineSearchBytes);
        while (end > floor)
        {
            int n = (int)Math.Min(block.Length, end - floor);
            long from = end - n;
            file.Seek(from, SeekOrigin.Begin);
            file.ReadExactly(block, 0, n);
            int i = block.AsSpan(0, n).LastIndexOf((byte)'\n');
            if (i >= 0) return from + i + 1;
            end = from;
        }
        return floor == 0 ? 0 : -1;
    }

    private void WriteLoop()
    {
        // Nothing on this thread may end the process: an exception escaping it (a full disk, even from the
        // stream's own close) aborts the whole game and loses what was played since the last save.
        try
        {
            while (true)
            {
                _signal.Wait(_stopping ? 0 : _writeFailing ? RetryMilliseconds : 500);
                var barriers = new List<TaskCompletionSource>();
                while (_queue.TryDequeue(out var item))
                {
                    if (item.Barrier != null)
                    {
                        barriers.Add(item.Barrier);
                        continue;
                    }
                    FormatSafely(item);
                    Keep(_buffer.WrittenSpan);
                    _buffer.ResetWrittenCount();
                }
                if (_unwrittenLines > 0) TryWrite();
                foreach (var b in barriers) b.TrySetResult();
                if (_stopping && _queue.IsEmpty) break;
            }
            if (_unwrittenLines > 0)
                Debug.LogError($"analytics: {_unwrittenLines} events could not be written before the end of the run (the disk stayed full) and are lost");
        }
        catch (Exception e)
        {
            Debug.LogError($"analytics: the writer stopped: {e.Message}; later events of this run are not recorded");
            _stopping = true;
        }
        finally
        {
            while (_queue.TryDequeue(out var item)) item.Barrier?.TrySetResult();
            try { _file?.Dispose(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Debug.LogError($"analytics: closing {EventsFile} failed: {e.Message}"); }
        }
    }

    private const int RetryMilliseconds = 2000;
    /// <summary>The most formatted events held in memory while the disk refuses them; later ones are counted and dropped.</summary>
    public const int MaxUnwrittenBytes = 16 * 1024 * 1024;
    private const string HealthName = "analytics";

    private FileStream? _file;
    private byte[] _unwritten = new byte[1 << 16];
    private int _unwrittenBytes;
    private int _unwrittenLines;
    private long _droppedLines;
    private volatile bool _writeFailing;

    /// <summary>True while the events file refuses writes (the events wait in memory).</summary>
    public bool WriteFailing => _writeFailing;

    private void Keep(ReadOnlySpan<byte> line)
    {
        if (_unwrittenBytes + line.Length > MaxUnwrittenBytes)
        {
            if (_droppedLines++ == 0)
                Debug.LogError($"analytics: more than {MaxUnwrittenBytes} bytes of events wait for the disk; further events are dropped until it takes them");
            return;
        }
        if (_unwrittenBytes + line.Length > _unwritten.Length)
            Array.Resize(ref _unwritten, Math.Max(_unwrittenBytes + line.Length, Math.Min(MaxUnwrittenBytes, _unwritten.Length * 2)));
        line.CopyTo(_unwritten.AsSpan(_unwrittenBytes));
        _unwrittenBytes += line.Length;
        _unwrittenLines++;
    }

    /// <summary>
    /// Writes what waits in memory in one go, unbuffered, so a refusal is known at once and nothing is left in a
    /// stream buffer to fail later. A write the disk takes only in part is cut back, so the file holds whole lines.
    /// </summary>
    private void TryWrite()
    {
        long before = -1;
        try
        {
            _file ??= new FileStream(_path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
            before = _file.Seek(0, SeekOrigin.End);
            _file.Write(_unwritten, 0, _unwrittenBytes);
            int lines = _unwrittenLines;
            _unwrittenBytes = 0;
            _unwrittenLines = 0;
            Interlocked.Add(ref _written, lines);
            if (_writeFailing)
            {
                _writeFailing = false;
                Debug.Log($"analytics: writing {EventsFile} works again; the {lines} events kept in memory are written" +
                          (_droppedLines > 0 ? $" ({_droppedLines} over the limit were dropped)" : ""));
                _droppedLines = 0;
                StorageHealth.Recovered(HealthName);
            }
            Uploader?.Nudge();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (before >= 0)
            {
                try { _file!.SetLength(before); }
                catch (Exception cut) when (cut is IOException or UnauthorizedAccessException) { Debug.LogError($"analytics: cannot cut back a part-written line: {cut.Message}"); }
            }
            if (!_writeFailing)
            {
                _writeFailing = true;
                Debug.LogError($"analytics: cannot write {EventsFile}: {e.Message}; events are kept in memory and written once the disk takes them");
                StorageHealth.Failed(HealthName);
            }
        }
    }

    /// <summary>
    /// Half of a surrogate pair (a text cut at a fixed length can end in one) cannot be written as UTF-8; the
    /// writer would throw on its own thread and take the game down. Such text is kept with U+FFFD in its place.
    /// </summary>
    private void FormatSafely(in Pending item)
    {
        try
        {
            Format(item);
        }
        catch (ArgumentException)
        {
            _buffer.ResetWrittenCount();
            Debug.LogError($"analytics: a {item.Kind} call holds text that is not valid Unicode; written with replacement characters");
            Format(item with { Name = Clean(item.Name)!, Properties = Clean(item.Properties), Account = Clean(item.Account), Distinct = Clean(item.Distinct)! });
        }
    }

    private static string? Clean(string? text)
    {
        if (text == null) return null;
        char[]? chars = null;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (!char.IsSurrogate(c)) continue;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            chars ??= text.ToCharArray();
            chars[i] = '\uFFFD';
        }
        return chars == null ? text : new string(chars);
    }

    private void Format(in Pending item)
    {
        using var json = new Utf8JsonWriter(_buffer);
        json.WriteStartObject();
        json.WriteString("event_id", item.Id.ToString("N"));
        json.WriteString("time", new DateTime(item.Ticks, DateTimeKind.Utc).ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
        json.WriteString("distinct_id", item.Distinct);
        if (item.Account != null) json.WriteString("account_id", item.Account);
        json.WriteString("kind", item.Kind);
        json.WriteString("name", item.Name);
        json.WritePropertyName("properties");
        WriteProperties(json, item);
        json.WriteEndObject();
        json.Flush();
        _buffer.Write("\n"u8);
    }

    private void WriteProperties(Utf8JsonWriter json, in Pending item)
    {
        JsonDocument? doc = null;
        if (!string.IsNullOrWhiteSpace(item.Properties))
        {
            try
            {
                doc = JsonDocument.Parse(item.Properties);
                if (doc.RootElement.ValueKind != JsonValueKind.Object)
                {
                    doc.Dispose();
                    doc = null;
                }
            }
            catch (JsonException) { }
            if (doc == null)
            {
                // Kept under one member so the line stays valid and nothing the game sent is lost.
                Debug.LogError($"analytics: {item.Kind} \"{item.Name}\" has properties that are not a JSON object; kept as text");
                json.WriteStartObject();
                json.WriteString("raw", item.Properties);
                json.WriteEndObject();
                return;
            }
        }
        using (doc)
        {
            switch (item.Kind)
            {
                case AnalyticsKinds.SuperSet when doc != null:
                    foreach (var p in doc.RootElement.EnumerateObject()) _superProperties[p.Name] = p.Value.Clone();
                    break;
                case AnalyticsKinds.SuperUnset:
                    _superProperties.Remove(item.Name);
                    break;
            }
            json.WriteStartObject();
            var own = new HashSet<string>(StringComparer.Ordinal);
            if (doc != null)
            {
                foreach (var p in doc.RootElement.EnumerateObject())
                {
                    if (!own.Add(p.Name)) continue;
                    p.WriteTo(json);
                }
            }
            if (item.Kind == AnalyticsKinds.Track)
            {
                foreach (var (name, value) in _superProperties)
                {
                    if (!own.Add(name)) continue;
                    json.WritePropertyName(name);
                    value.WriteTo(json);
                }
            }
            json.WriteEndObject();
        }
    }

    public void Dispose()
    {
        if (_stopping && !_writer.IsAlive) return;
        _stopping = true;
        _signal.Release();
        if (!_writer.Join(TimeSpan.FromSeconds(3))) Debug.LogError("analytics: the writer did not finish in time");
        Uploader?.Dispose();
        _signal.Dispose();
    }
}
