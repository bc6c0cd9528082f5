using System.Buffers;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Glimmerday.Core;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.Storage;

namespace Glimmerday.Match;

/// <summary>
/// The board of the level in play, kept in the save store so a closed, crashed or killed game resumes the level
/// exactly: which tiles have left the board, the tray in slot order, the props used and the level-1 tutorial step.
/// It is written (and committed) at the end of every frame in which the board changed, and once more when the game
/// quits; a win, a retry or leaving the level for home clears it. The map's digest is kept with it, so a board
/// saved against another version of the level's map is never laid over the new one.
/// </summary>
public static class BoardSave
{
    public static string Key => SaveKeys.MatchBoard.Name;

    public sealed class Record
    {
        [JsonPropertyName("level")] public int Level { get; set; }
        [JsonPropertyName("map")] public string Map { get; set; } = "";
        /// <summary>Board tiles (index in build order, empty slots counted) no longer on the board.</summary>
        [JsonPropertyName("removed")] public int[] Removed { get; set; } = [];
        /// <summary>The board tiles whose copies sit in the tray, in slot order.</summary>
        [JsonPropertyName("tray")] public int[] Tray { get; set; } = [];
        [JsonPropertyName("props")] public int Props { get; set; }
        [JsonPropertyName("revives")] public int Revives { get; set; }
        /// <summary>Tray tiles a bought revive still has to send back to the board (up to three), and the free
        /// match-prop uses it still owes the tray (up to four).</summary>
        [JsonPropertyName("returns")] public int Returns { get; set; }
        [JsonPropertyName("clears")] public int Clears { get; set; }
        [JsonPropertyName("tutor")] public int Tutor { get; set; }
        [JsonPropertyName("seconds")] public double Seconds { get; set; }
    }

    /// <summary>A short digest of a map text: the board is only resumed over the very map it was saved from.</summary>
    public static string Digest(string mapText) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(mapText)).AsSpan(0, 12));

    /// <summary>True when a board of <paramref name="level"/> waits to be resumed (its energy was paid when it began).</summary>
    public static bool HasBoardFor(int level) => Read() is { } r && r.Level == level;

    public static Record? Read()
    {
        var text = SaveKeys.MatchBoard.Get();
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            return JsonSerializer.Deserialize<Record>(text);
        }
        catch (JsonException e)
        {
            Debug.LogError("saved board unreadable (" + e.Message + "); it is discarded");
            Clear();
            return null;
        }
    }

    public static void Write(Record record)
    {
        SaveKeys.MatchBoard.Set(JsonSerializer.Serialize(record));
        PlayerPrefs.Save();
    }

    /// <summary>
    /// Writes the board in play to the save store, committed, allocating nothing: the record's JSON (the very text
    /// the serializer makes of a <see cref="Record"/> with these values) goes into a buffer kept from one write to
    /// the next, and from there into the store as bytes. The level writes one of these on every pick.
    /// </summary>
    public sealed class Writer
    {
        private static readonly JsonEncodedText LevelName = JsonEncodedText.Encode("level"), MapName = JsonEncodedText.Encode("map"),
            RemovedName = JsonEncodedText.Encode("removed"), TrayName = JsonEncodedText.Encode("tray"), PropsName = JsonEncodedText.Encode("props"),
            RevivesName = JsonEncodedText.Encode("revives"), ReturnsName = JsonEncodedText.Encode("returns"), ClearsName = JsonEncodedText.Encode("clears"),
            TutorName = JsonEncodedText.Encode("tutor"), SecondsName = JsonEncodedText.Encode("seconds");

        // A board of 256 tiles, all of them taken, is about 1.5 KB of JSON.
        private readonly ArrayBufferWriter<byte> _buffer = new(4096);
        private readonly Utf8JsonWriter _json;

        public Writer() => _json = new Utf8JsonWriter(_buffer);

        /// <summary>The JSON of the last write (for tests).</summary>
        public string LastText => Encoding.UTF8.GetString(_buffer.WrittenSpan);

        public void Write(int level, string map, ReadOnlySpan<int> removed, ReadOnlySpan<int> tray,
            int props, int revives, int returns, int clears, int tutor, double seconds)
        {
            _buffer.ResetWrittenCount();
            _json.Reset(_buffer);
            var w = _json;
            w.WriteStartObject();
            w.WriteNumber(LevelName, level);
            w.WriteString(MapName, map);
            w.WriteStartArray(RemovedName);
            foreach (int t in removed) w.WriteNumberValue(t);
            w.WriteEndArray();
            w.WriteStartArray(TrayName);
            foreach (int t in tray) w.WriteNumberValue(t);
            w.WriteEndArray();
            w.WriteNumber(PropsName, props);
            w.WriteNumber(RevivesName, revives);
            w.WriteNumber(ReturnsName, returns);
            w.WriteNumber(ClearsName, clears);
            w.WriteNumber(TutorName, tutor);
            w.WriteNumber(SecondsName, seconds);
            w.WriteEndObject();
            w.Flush();
            SaveKeys.MatchBoard.SetUtf8(_buffer.WrittenSpan);
            PlayerPrefs.Save();
        }
    }

    public static void Clear()
    {
        if (!SaveKeys.MatchBoard.Exists) return;
        SaveKeys.MatchBoard.Delete();
        PlayerPrefs.Save();
    }

    /// <summary>What is wrong with a record for a board of <paramref name="tiles"/> tile kinds (null entries are
    /// empty slots), or null when it can be laid over it.</summary>
    public static string? Check(Record record, IReadOnlyList<objType> tiles)
    {
        var removed = new HashSet<int>();
        foreach (int t in record.Removed)
        {
            if ((uint)t >= (uint)tiles.Count || tiles[t] == objType.nulls) return "tile " + t + " is not on the board";
            if (!removed.Add(t)) return "tile " + t + " is removed twice";
        }
        if (record.Tray.Length > 7) return record.Tray.Length + " tiles in the tray";
        var trayKinds = new Dictionary<objType, int>();
        foreach (int t in record.Tray)
        {
            if (!removed.Contains(t)) return "tray tile " + t + " is still on the board";
            trayKinds[tiles[t]] = trayKinds.GetValueOrDefault(tiles[t]) + 1;
        }
        if (record.Tray.Distinct().Count() != record.Tray.Length) return "a tile is in the tray twice";
        // Three alike leave the tray at once, so what left the board and is not in the tray comes in threes.
        foreach (var g in record.Removed.Where(t => !record.Tray.Contains(t)).GroupBy(t => tiles[t]))
            if (g.Count() % 3 != 0) return g.Count() + " " + g.Key + " tiles left the board without a triple";
        if (trayKinds.Values.Any(c => c >= 3)) return "three alike in the tray";
        return null;
    }
}
