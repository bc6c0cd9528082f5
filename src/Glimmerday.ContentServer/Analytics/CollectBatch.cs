/*
 * Turns the raw bytes of a posted batch into events ready to store, or into a message saying why
 * they were refused. Parse checks the outer array and its size, then passes each element to Read,
 * which validates the fields and derives the day, the time in milliseconds and the level. Both
 * return a pair in which one side is null, and the first error ends the work. Nothing is stored
 * here, so a refusal leaves no partial batch.
 */
using System.Globalization;
using System.Text.Json;

namespace Glimmerday.ContentServer.Analytics;

/// <summary>
/// Reads a body of <c>POST /collect</c>: a JSON array of event objects as the game's recorder writes them. Any
/// element that is not a well-formed event refuses the whole batch, so a batch is stored whole or not at all.
/// </summary>
public static class CollectBatch
{
    public const int MaxEvents = 10_000;
    private const int MaxIdLength = 64;
    private const int MaxNameLength = 128;

    /// <summary>
    /// Inclusive, while Latest is exclusive: a time equal to Latest is refused.
    /// </summary>
    public static readonly DateTime Earliest = new(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    public static readonly DateTime Latest = new(2100, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>The events with repeated ids inside the batch dropped, or the reason the body is no batch.</summary>
    public static (List<CollectedEvent>? events, string? error) Parse(ReadOnlyMemory<byte> body)
    {
        JsonDocument doc;
        // Nesting deeper than 32 also throws JsonException, so it is reported as not being JSON.
        try { doc = JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = 32 }); }
        catch (JsonException) { return (null, "the body is not JSON"); }
        // The events hold strings of their own, so they outlive the document disposed here.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Array) return (null, "the body is not a JSON array of events");
            int count = root.GetArrayLength();
            // Checked before elements are read, and repeated ids count towards it.
            if (count > MaxEvents) return (null, $"more than {MaxEvents} events in one batch");
            var events = new List<CollectedEvent>(count);
            var seen = new HashSet<string>(StringComparer.Ordinal);
            int index = 0;
            foreach (var e in root.EnumerateArray())
            {
                var (ev, error) = Read(e);
                if (ev == null) return (null, $"event {index}: {error}");
                // The first event with an id wins: A, B, A gives two events. Case matters, so "a1"
                // and "A1" are different ids.
                if (seen.Add(ev.EventId)) events.Add(ev);
                // Also advances past dropped repeats, so the number in an error is the element's
                // zero-based position in the posted array.
                index++;
            }
            return (events, null);
        }
    }

    private static (CollectedEvent?, string?) Read(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) return (null, "not an object");
        var id = Text(e, "event_id");
        if (id == null || id.Length == 0 || id.Length > MaxIdLength || !id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
            return (null, "event_id missing or not a short id of letters, digits, - and _");
        var name = Text(e, "name");
        if (name == null || name.Length == 0 || name.Length > MaxNameLength || name.Any(char.IsControl)) return (null, "name missing or malformed");
        // A kind that is missing or not a string counts as "track", the kind the page's funnel and
        // columns use.
        var kind = Text(e, "kind") ?? "track";
        if (kind.Length > 32 || kind.Any(char.IsControl)) return (null, "kind malformed");
        var timeText = Text(e, "time");
        // A time without an offset is read as UTC. One with an offset is converted, which can
        // change its day: 01:30 at +02:00 is stored as 23:30 of the day before.
        if (timeText == null || !DateTimeOffset.TryParse(timeText, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var time))
            return (null, "time missing or not a date and time");
        var utc = time.UtcDateTime;
        if (utc < Earliest || utc >= Latest) return (null, "time out of range");
        var distinct = Text(e, "distinct_id") ?? "";
        if (distinct.Length > MaxNameLength || distinct.Any(char.IsControl)) return (null, "distinct_id malformed");
        string properties = "{}";
        int level = 0;
        if (e.TryGetProperty("properties", out var props))
        {
            if (props.ValueKind != JsonValueKind.Object) return (null, "properties is not an object");
            // Kept as the exact text that was sent, with its spacing and nested values.
            properties = props.GetRawText();
            // The kind is tested first because TryGetInt32 throws on a value that is not a number.
            // The number 3 gives level 3; 3.5, "3" and -1 leave it at 0.
            if (props.TryGetProperty("sequence", out var seq) && seq.ValueKind == JsonValueKind.Number && seq.TryGetInt32(out var n) && n > 0)
                level = n;
        }
        // The cast drops fractions of a millisecond. Day and time come from the same UTC instant,
        // so they agree.
        long ms = (long)(utc - DateTime.UnixEpoch).TotalMilliseconds;
        return (new CollectedEvent(id, ms, utc.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), distinct, kind, name, level, properties), null);
    }

    /// <summary>
    /// Gives null both for a missing property and for one that is not a string. The element must be
    /// an object, which Read checks first.
    /// </summary>
    private static string? Text(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
