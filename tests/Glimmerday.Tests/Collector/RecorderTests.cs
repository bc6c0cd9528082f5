/*
 * Exercises the desktop recorder that writes analytics calls as JSON lines to an events file,
 * either through the SDK classes the game calls or on an AnalyticsRecorder directly. Recording
 * only queues a line and a background writer puts it on disk, so the tests call Flush before they
 * read the file. Several tests prepare a data folder first, with an oversized file, a leftover
 * side file or a saved upload position, because opening a recorder is what repairs or trims it.
 * Those tests dispose the recorder before deleting the folder.
 */
using System.Text.Json;
using Glimmerday.NativeSdk.Desktop;
using Glimmerday.Tests.Game;
using Glimmerday.Engine.Native;
using Glimmerday.Engine.UI;

namespace Glimmerday.Tests.Collector;

public class RecorderTests
{
    /// <summary>
    /// Goes through the native class lookup by name, the way game code reaches the SDK, so the
    /// tests cover the call dispatch as well as the recorder.
    /// </summary>
    private static NativeObject Sdk(string className) => NativeClass.Open(className)!.CallStatic<NativeObject>("instance")!;

    /// <summary>
    /// Flush waits until the queued lines are written; reading earlier could miss the last calls.
    /// Clone detaches each element from its parsed document, so it can be kept in the list.
    /// </summary>
    private static List<JsonElement> Lines(GameTestHost game)
    {
        Assert.True(DesktopSdkRuntime.Recorder!.Flush(TimeSpan.FromSeconds(5)));
        return File.ReadAllLines(Path.Combine(game.DataDir, AnalyticsRecorder.Folder, AnalyticsRecorder.EventsFile))
            .Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    [Fact]
    public void Every_call_of_both_classes_is_one_line_with_id_time_player_kind_name_and_properties()
    {
        using var game = new GameTestHost();
        var td = Sdk(DesktopAnalytics.ClassName);
        var pages = Sdk(DesktopThinkingManager.ClassName);
        td.Call("initThinkingData", null, "0123456789abcdef0123456789abcdef");
        td.Call("setThinkingDataUserSuperProperty", "{\"channel\":\"desktop\"}");
        td.Call("logThinkingDataEvent", "level_start", "{\"sequence\":3,\"title\":\"\\u4e2d\"}");
        td.Call("logThinkingDataEvent", "task_pageclick", "{}");
        td.Call("setThinkingDataUserAdd", "{\"level_count\":1}");
        td.Call("logThinkingDataEvent", "store_open", "not json");
        // An event with an empty name is dropped: together with initThinkingData, which writes
        // nothing either, that leaves six lines from the eight logging and setup calls.
        td.Call("logThinkingDataEvent", "", "{}");
        pages.Call("logClickEventWithPage", "home", "bottom", "play", "");
        string id = td.Call<string>("getThinkingDataDistinctId")!;

        var lines = Lines(game);
        Assert.Equal(new[] { "super_set", "track", "track", "user_add", "track", "click" }, lines.Select(l => l.GetProperty("kind").GetString()));
        Assert.Equal(lines.Count, lines.Select(l => l.GetProperty("event_id").GetString()).Distinct().Count());
        Assert.All(lines, l => Assert.Equal(id, l.GetProperty("distinct_id").GetString()));
        Assert.All(lines, l => Assert.True(DateTime.TryParse(l.GetProperty("time").GetString(), out _)));
        var start = lines[1].GetProperty("properties");
        Assert.Equal(3, start.GetProperty("sequence").GetInt32());
        Assert.Equal("中", start.GetProperty("title").GetString());
        // The super property set earlier is merged into a tracked event, but not into the user_add
        // line checked next.
        Assert.Equal("desktop", start.GetProperty("channel").GetString());
        Assert.False(lines[3].GetProperty("properties").TryGetProperty("channel", out _));
        // Properties that can't be parsed don't lose the event; the text is kept under "raw".
        Assert.Equal("not json", lines[4].GetProperty("properties").GetProperty("raw").GetString());
        Assert.Equal("play", lines[5].GetProperty("properties").GetProperty("action").GetString());
    }

    [Fact]
    public void The_distinct_id_is_random_per_install_and_stable_across_starts()
    {
        string dir = Path.Combine(Path.GetTempPath(), "gd-id-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The folder doesn't exist yet, so the first call has to create it along with the id;
            // the second call reads the same id back.
            string first = StableId.Get(dir, "analytics/distinct_id");
            Assert.Matches("^[0-9a-f]{32}$", first);
            Assert.Equal(first, StableId.Get(dir, "analytics/distinct_id"));
            // A damaged file can't bring the first id back, so the next call must answer something
            // else.
            File.WriteAllText(Path.Combine(dir, "analytics/distinct_id"), "garbage");
            Assert.NotEqual(first, StableId.Get(dir, "analytics/distinct_id"));
            // The game host has a data folder of its own, which makes it another install with
            // another id.
            using var game = new GameTestHost();
            Assert.NotEqual(first, Sdk(DesktopAnalytics.ClassName).Call<string>("getThinkingDataDistinctId"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
    [Fact]
    public void A_visitor_id_set_later_does_not_relabel_events_already_recorded()
    {
        var data = Path.Combine(Path.GetTempPath(), "gd-visitor-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var recorder = new AnalyticsRecorder(data))
            {
                // Read before any change, as the value that the first 3000 lines must carry.
                string first = recorder.DistinctId;
                // Many calls queued at once, so the writer is still formatting them when the id changes.
                for (int i = 0; i < 3000; i++) recorder.Record(AnalyticsKinds.Track, "level_start", "{}");
                // The id has to be fixed when Record is called. If the writer looked it up while
                // formatting, lines still in the queue would get visitor-7.
                recorder.SetDistinctId("visitor-7");
                recorder.Record(AnalyticsKinds.Track, "level_complete", "{}");
                Assert.True(recorder.Flush(TimeSpan.FromSeconds(10)));
                var ids = File.ReadAllLines(recorder.EventsPath)
                    .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("distinct_id").GetString()).ToList();
                Assert.Equal(3001, ids.Count);
                // Lines keep the order of the calls, so the first 3000 are those recorded before
                // the change and only the last one has the new id.
                Assert.All(ids.Take(3000), id => Assert.Equal(first, id));
                Assert.Equal("visitor-7", ids[^1]);
            }
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }
    [Fact]
    public void Text_that_is_not_valid_unicode_is_written_with_replacement_characters_and_recording_goes_on()
    {
        var data = Path.Combine(Path.GetTempPath(), "gd-surrogate-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var recorder = new AnalyticsRecorder(data))
            {
                // Half of a surrogate pair, as a text cut at a fixed length can leave it.
                recorder.Record(AnalyticsKinds.Track, "name_set\ud83d", "{\"nick\":\"Ann\ud83d\"}");
                // These properties are not JSON either, so the bad character also takes the path
                // that stores the text under "raw".
                recorder.Record(AnalyticsKinds.Track, "store_open", "not json \ud83d");
                // A valid event after the two bad ones shows that the writer is still running.
                recorder.Record(AnalyticsKinds.Track, "level_start", "{}");
                Assert.True(recorder.Flush(TimeSpan.FromSeconds(5)));
                var lines = File.ReadAllLines(recorder.EventsPath).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
                // Each lone surrogate becomes one U+FFFD and the text around it stays as it was.
                Assert.Equal(["name_set\ufffd", "store_open", "level_start"], lines.Select(l => l.GetProperty("name").GetString()));
                Assert.Equal("Ann\ufffd", lines[0].GetProperty("properties").GetProperty("nick").GetString());
                Assert.Equal("not json \ufffd", lines[1].GetProperty("properties").GetProperty("raw").GetString());
            }
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void With_no_collection_url_a_file_past_its_cap_keeps_its_newest_half_from_a_whole_line()
    {
        var data = Path.Combine(Path.GetTempPath(), "gd-cap-" + Guid.NewGuid().ToString("N"));
        var events = Path.Combine(data, AnalyticsRecorder.Folder, AnalyticsRecorder.EventsFile);
        Directory.CreateDirectory(Path.GetDirectoryName(events)!);
        try
        {
            // The id is put in with Replace, since string.Format would trip over the braces of the
            // JSON. With an eight-digit id a line is 264 characters plus its line break.
            var line = "{\"event_id\":\"{0}\",\"kind\":\"track\",\"name\":\"level_start\",\"properties\":{\"note\":\"" + new string('x', 180) + "\"}}";
            // Dividing by 200, less than a line really takes, makes sure the file starts out above
            // the cap.
            int count = (int)(AnalyticsRecorder.MaxLocalBytes / 200) + 100;
            File.WriteAllLines(events, Enumerable.Range(0, count).Select(i => line.Replace("{0}", i.ToString("D8"))));
            using (var recorder = new AnalyticsRecorder(data))
            {
                recorder.Record(AnalyticsKinds.Track, "level_win", "{}");
                Assert.True(recorder.Flush(TimeSpan.FromSeconds(5)));
            }
            long length = new FileInfo(events).Length;
            // The cut moves to a line boundary and one short event is added, so the size may miss
            // half the cap by about a line; 300 bytes leave room for that.
            Assert.InRange(length, AnalyticsRecorder.MaxLocalBytes / 2 - 300, AnalyticsRecorder.MaxLocalBytes / 2 + 300);
            var lines = File.ReadAllLines(events);
            // A cut in the middle of a line would leave a first line that doesn't parse.
            Assert.All(lines, l => JsonDocument.Parse(l).Dispose());
            // The newest old line stands directly before the new event, so it was the oldest lines
            // that went.
            Assert.Equal((count - 1).ToString("D8"), JsonDocument.Parse(lines[^2]).RootElement.GetProperty("event_id").GetString());
            Assert.Equal("level_win", JsonDocument.Parse(lines[^1]).RootElement.GetProperty("name").GetString());

            // Under the cap nothing is cut.
            using (new AnalyticsRecorder(data)) { }
            Assert.Equal(lines.Length, File.ReadAllLines(events).Length);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    // A 200 MB events file with no line break (sparse: zeros on a disk that holds none of them). Looking for the
    // start of its cut-off last line one byte at a time took minutes; the start must not depend on the size.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_huge_events_file_without_line_breaks_does_not_hold_up_the_start(bool withUrl)
    {
        var data = Path.Combine(Path.GetTempPath(), "gd-huge-" + Guid.NewGuid().ToString("N"));
        var events = Path.Combine(data, AnalyticsRecorder.Folder, AnalyticsRecorder.EventsFile);
        Directory.CreateDirectory(Path.GetDirectoryName(events)!);
        try
        {
            // SetLength makes 200 × 1,048,576 bytes of zeros without writing them, so preparing
            // the file costs next to no time.
            using (var file = new FileStream(events, FileMode.Create)) file.SetLength(200L << 20);
            var clock = System.Diagnostics.Stopwatch.StartNew();
            using (var recorder = new AnalyticsRecorder(data, withUrl ? "http://127.0.0.1:9/collect" : null))
            {
                // Checked right after the constructor, so only the start is timed, not the writing
                // of the event.
                Assert.InRange(clock.Elapsed.TotalSeconds, 0, 10);
                recorder.Record(AnalyticsKinds.Track, "level_win", "{}");
                Assert.True(recorder.Flush(TimeSpan.FromSeconds(5)));
            }
            // Only the last 4 KB are read, because with a URL the file may still be 200 MB long.
            var tail = new byte[4096];
            using (var file = new FileStream(events, FileMode.Open, FileAccess.Read))
            {
                file.Seek(Math.Max(0, file.Length - tail.Length), SeekOrigin.Begin);
                // The file may be shorter than the buffer; unread zero bytes at the end would
                // spoil the parsing.
                tail = tail[..file.Read(tail)];
            }
            // The event must stand on a line of its own. Had it been appended straight to the
            // zeros, the last piece would start with them and not parse.
            var last = System.Text.Encoding.UTF8.GetString(tail).TrimEnd('\n').Split('\n')[^1];
            Assert.Equal("level_win", JsonDocument.Parse(last).RootElement.GetProperty("name").GetString());
            // Kept only while it waits to be sent; with nowhere to send it, the cap drops the line.
            if (!withUrl) Assert.InRange(new FileInfo(events).Length, 1, 4096);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void The_half_written_side_file_of_a_trim_killed_before_its_rename_is_removed_at_the_next_start()
    {
        var data = Path.Combine(Path.GetTempPath(), "gd-trimkill-" + Guid.NewGuid().ToString("N"));
        var events = Path.Combine(data, AnalyticsRecorder.Folder, AnalyticsRecorder.EventsFile);
        Directory.CreateDirectory(Path.GetDirectoryName(events)!);
        try
        {
            File.WriteAllText(events, "{\"event_id\":\"1\",\"kind\":\"track\",\"name\":\"level_start\"}\n");
            // Text broken off in the middle of a key, as a process killed while writing would
            // leave it.
            File.WriteAllText(events + ".trim", "{\"event_id\":\"1\",\"ki");
            using (new AnalyticsRecorder(data)) { }
            Assert.False(File.Exists(events + ".trim"));
            // The leftover must not replace the events file, which still has its one whole line.
            Assert.Single(File.ReadAllLines(events));
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Theory]
    // A position an earlier run with a collection URL saved (a bare number, as older runs wrote it): one before
    // the cut (every line it had not sent was kept), and one two lines before the end, inside the kept lines.
    [InlineData(1000L, false)]
    [InlineData(-2L, true)]
    public void Cutting_the_oldest_lines_with_no_collection_url_carries_a_saved_upload_position_across_the_cut(long saved, bool fromEnd)
    {
        var data = Path.Combine(Path.GetTempPath(), "gd-capos-" + Guid.NewGuid().ToString("N"));
        var events = Path.Combine(data, AnalyticsRecorder.Folder, AnalyticsRecorder.EventsFile);
        Directory.CreateDirectory(Path.GetDirectoryName(events)!);
        try
        {
            // The spaces after the closing brace only make the line longer; JSON allows them, so
            // the line still parses.
            var line = "{\"event_id\":\"{0}\",\"kind\":\"track\",\"name\":\"level_start\",\"properties\":{}}" + new string(' ', 120);
            // 195 ASCII characters and a one-byte line break give 196 bytes. All ids have eight
            // digits, so every line has this length and positions can be calculated.
            long lineBytes = line.Replace("{0}", "00000000").Length + 1;
            int count = (int)(AnalyticsRecorder.MaxLocalBytes / lineBytes) + 100;
            File.WriteAllLines(events, Enumerable.Range(0, count).Select(i => line.Replace("{0}", i.ToString("D8"))));
            long before = new FileInfo(events).Length;
            // With -2 the position is 2 × 196 = 392 bytes before the end, exactly where the
            // second-last line starts. The position 1000 lies inside the sixth line, among those
            // the cut removes.
            long position = fromEnd ? before + saved * lineBytes : saved;
            File.WriteAllText(Path.Combine(data, AnalyticsRecorder.Folder, AnalyticsUploader.PositionFile), position.ToString());

            using (new AnalyticsRecorder(data)) { }
            string Id(string text) => JsonDocument.Parse(text).RootElement.GetProperty("event_id").GetString()!;
            // From the end, the first unsent line is number count - 2, which survives the cut. A
            // position before the cut points at lines that are gone, so the first line still in
            // the file is expected.
            string firstUnsent = fromEnd ? (count + saved).ToString("D8") : Id(File.ReadLines(events).First());
            Assert.NotEqual("00000000", firstUnsent);

            // The next run with a collection URL starts at the first line the collector never had.
            using var sending = new AnalyticsRecorder(data, "http://127.0.0.1:9/");
            // The position counts bytes, so the file is sliced as bytes and decoded afterwards.
            var rest = File.ReadAllBytes(events)[(int)sending.Uploader!.Position..];
            Assert.Equal(firstUnsent, Id(System.Text.Encoding.UTF8.GetString(rest).Split('\n')[0]));
        }
        finally
        {
            // The recorder declared inside the try block is disposed when that block ends, so its
            // files are closed before the folder is deleted.
            Directory.Delete(data, true);
        }
    }
}
