/*
 * Runs an analytics recorder and its uploader against a collector over HTTP and checks that what
 * was recorded on disk arrives in the store without loss or double counting. Each test works in a
 * temporary folder, records through Record or its own loop, waits on the uploader's counters, and
 * then compares the collector's report or database with the expected count. The folder carries
 * state from one recorder to the next: a test disposes a recorder, edits the events or position
 * file to stage a kill, and opens another on the same folder. Collectors run in-process, as a
 * scripted server, or as a separate process that can be killed.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Glimmerday.ContentServer.Analytics;
using Glimmerday.NativeSdk.Desktop;

namespace Glimmerday.Tests.Collector;

/// <summary>
/// xUnit does not run tests of one collection in parallel and hands them the same fixture. Here the
/// fixture matters only to the ClickHouse variant, which takes its store option from it.
/// </summary>
[Collection(ClickHouseCollection.Name)]
public class UploaderTests(ClickHouseFixture clickHouse)
{
    /// <summary>
    /// Polls every 20 ms until the deadline, then checks once more, so a condition that came true
    /// during the last sleep still counts. With seconds at 0 the condition is still checked.
    /// </summary>
    private static bool WaitFor(Func<bool> condition, double seconds = 15)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (condition()) return true;
            Thread.Sleep(20);
        }
        return condition();
    }

    /// <summary>
    /// Batches of 50 make a few hundred events take several requests, and retries that start at 50
    /// ms and stop growing at 400 ms let many attempts fit into WaitFor's 15 seconds.
    /// </summary>
    private static AnalyticsRecorder Run(string dataDir, string url) =>
        new(dataDir, url, batchSize: 50, firstRetry: TimeSpan.FromMilliseconds(50), longestRetry: TimeSpan.FromMilliseconds(400));

    /// <summary>
    /// Sequences run from 1 to 7 and start over: i = 0 gives 1, i = 6 gives 7, i = 7 gives 1 again.
    /// The flush has to succeed before this returns, because callers go on to measure, read or edit
    /// the events file.
    /// </summary>
    private static void Record(AnalyticsRecorder recorder, int from, int count)
    {
        for (int i = from; i < from + count; i++) recorder.Record(AnalyticsKinds.Track, "level_start", "{\"sequence\":" + (i % 7 + 1) + "}");
        Assert.True(recorder.Flush(TimeSpan.FromSeconds(5)));
    }

    /// <summary>
    /// Waits until the uploader's position is the end of the file and the count has caught up with it, then checks
    /// the count: a line sent twice shows as a count past the file's lines, with no waiting on the clock.
    /// </summary>
    private static void SentOnce(AnalyticsRecorder recorder, int expected)
    {
        var uploader = recorder.Uploader!;
        // The wait uses >= so that an overshoot ends it at once and fails on the exact comparison
        // below with the real count, instead of running into the timeout.
        Assert.True(WaitFor(() => uploader.Position == new FileInfo(recorder.EventsPath).Length && uploader.SentEvents >= expected),
            $"sent {uploader.SentEvents} of {expected}, position {uploader.Position}");
        Assert.Equal(expected, uploader.SentEvents);
    }

    /// <summary>
    /// Returns a set, so a repeated id collapses and a count of 200 means 200 distinct events.
    /// Lines that are not whole JSON, such as one cut off by a staged kill, are skipped; a whole
    /// line without an event_id throws and fails the test.
    /// </summary>
    private static HashSet<string> IdsOnDisk(string dataDir)
    {
        var ids = new HashSet<string>();
        foreach (var line in File.ReadAllLines(Path.Combine(dataDir, AnalyticsRecorder.Folder, AnalyticsRecorder.EventsFile)))
        {
            try { ids.Add(JsonDocument.Parse(line).RootElement.GetProperty("event_id").GetString()!); }
            catch (JsonException) { }
        }
        return ids;
    }

    [Fact]
    public Task Nothing_is_lost_offline_or_across_a_kill_and_nothing_is_counted_twice_in_sqlite() => Nothing_is_lost_offline_or_across_a_kill_and_nothing_is_counted_twice("sqlite");

    [ClickHouseFact]
    public Task Nothing_is_lost_offline_or_across_a_kill_and_nothing_is_counted_twice_in_clickhouse() => Nothing_is_lost_offline_or_across_a_kill_and_nothing_is_counted_twice("clickhouse");

    /// <summary>
    /// Three runs share one data folder and add 120, 80 and 5 events, so the store must end at 205.
    /// A kind other than "sqlite" takes the store from the ClickHouse fixture.
    /// </summary>
    private async Task Nothing_is_lost_offline_or_across_a_kill_and_nothing_is_counted_twice(string kind)
    {
        var data = Path.Combine(Path.GetTempPath(), "gd-upload-" + Guid.NewGuid().ToString("N"));
        // The port is picked before anything listens on it: run 1 meets a dead address, and the
        // collector later starts on that same port, so the URL stays the same for all the runs.
        int port = LocalClickHouse.FreePort();
        var url = $"http://127.0.0.1:{port}/collect";
        try
        {
            // Run 1: the collector is unreachable the whole run; the run is killed in the middle of a line.
            using (var offline = Run(data, url))
            {
                Record(offline, 0, 120);
                // Waiting for a second failure shows that the uploader tries again after the first
                // one.
                Assert.True(WaitFor(() => offline.Uploader!.Failures >= 2));
                Assert.Equal(0, offline.Uploader!.SentEvents);
            }
            var events = Path.Combine(data, AnalyticsRecorder.Folder, AnalyticsRecorder.EventsFile);
            // The half line has no newline, so the next recorder finds a file that does not end on
            // a line boundary. It never parses as JSON, which is why 200 ids, not 201, are
            // expected on disk below.
            File.AppendAllText(events, "{\"event_id\":\"cut0000\",\"time\":\"2026-12-2");

            await using var host = await CollectorHost.StartAsync(kind == "sqlite" ? "sqlite" : clickHouse.StoreOption(), port);
            // Run 2: reachable now; the earlier events go first, new ones follow, each sent once.
            using (var online = Run(data, url))
            {
                Record(online, 120, 80);
                SentOnce(online, 200);
            }
            var report = await CollectorTests.Report(host);
            Assert.Equal(200, report.TotalEvents);
            Assert.Equal(200, IdsOnDisk(data).Count);

            // Run 3 was killed after the collector's answer and before its position was saved: all is sent again.
            File.WriteAllText(Path.Combine(data, AnalyticsRecorder.Folder, AnalyticsUploader.PositionFile), "0");
            using (var resend = Run(data, url))
            {
                Record(resend, 200, 5);
                // SentEvents starts from 0 with each recorder, so it reaches 205 here: the 200
                // events sent again from position 0 plus the 5 new ones. The report stays at 205
                // rather than 405 only if the collector recognises the repeats.
                Assert.True(WaitFor(() => resend.Uploader!.SentEvents == 205), $"sent {resend.Uploader!.SentEvents}");
            }
            report = await CollectorTests.Report(host);
            Assert.Equal(205, report.TotalEvents);
            // Recorded events are all level_start, so the starts summed over the funnel's rows
            // must equal the total; a repeat counted in the funnel alone would show here.
            Assert.Equal(205, report.Funnel.Sum(r => r.Starts));
            // The cut line was passed over in both online runs, and it must not have been set
            // aside as an event the collector refused.
            Assert.False(File.Exists(Path.Combine(data, AnalyticsRecorder.Folder, AnalyticsUploader.RejectedFile)));
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public async Task Sent_events_are_trimmed_at_the_next_start_and_a_kill_in_the_middle_of_a_trim_loses_and_doubles_nothing()
    {
        var data = Path.Combine(Path.GetTempPath(), "gd-trim-" + Guid.NewGuid().ToString("N"));
        var events = Path.Combine(data, AnalyticsRecorder.Folder, AnalyticsRecorder.EventsFile);
        var position = Path.Combine(data, AnalyticsRecorder.Folder, AnalyticsUploader.PositionFile);
        // The padding makes the file large with few events: 800 events carry 240,000 bytes of
        // padding alone.
        var padding = new string('p', 300);
        void Padded(AnalyticsRecorder recorder, int count)
        {
            for (int i = 0; i < count; i++) recorder.Record(AnalyticsKinds.Track, "level_start", "{\"sequence\":1,\"note\":\"" + padding + "\"}");
            Assert.True(recorder.Flush(TimeSpan.FromSeconds(5)));
        }
        await using var host = await CollectorHost.StartAsync("sqlite");
        try
        {
            using (var first = Run(data, host.CollectUrl))
            {
                Padded(first, 800);
                Assert.True(WaitFor(() => first.Uploader!.SentEvents == 800), $"sent {first.Uploader!.SentEvents}");
            }
            // Checks the setup before the behaviour: a failure here means the file was too small
            // to be trimmed, not that trimming broke.
            Assert.True(new FileInfo(events).Length > AnalyticsUploader.TrimSentBytes);

            // Everything was sent: the next start empties the file and the position starts again at 0.
            using (var second = Run(data, host.CollectUrl))
            {
                // Read right after the recorder is constructed and before anything is recorded, so
                // the trim has to be finished by the time the constructor returns.
                Assert.Equal(0, new FileInfo(events).Length);
                // The position file holds the offset, a space and then the mark, so just the start
                // is compared.
                Assert.StartsWith("0 ", File.ReadAllText(position));
                Padded(second, 700);
                Assert.True(WaitFor(() => second.Uploader!.SentEvents == 700), $"sent {second.Uploader!.SentEvents}");
            }
            // Ten more that a run without a collection URL recorded and nobody sent.
            using (var local = new AnalyticsRecorder(data)) Record(local, 0, 10);

            // A kill between the trim's rename and its position save leaves the kept lines alone in the file
            // and the old position (with the old file's mark) beside it.
            long sent = long.Parse(File.ReadAllText(position).Split(' ')[0]);
            // The number before the space is the byte offset up to which events were sent. Slicing
            // there leaves exactly the ten unsent lines, while the position file still points far
            // past the end of the shortened file.
            File.WriteAllBytes(events, File.ReadAllBytes(events)[(int)sent..]);
            using (var third = Run(data, host.CollectUrl))
            {
                Record(third, 10, 2);
                // Twelve is the 10 kept lines plus the 2 new ones. Trusting the stale offset would
                // skip the kept lines, and the count would never get there.
                SentOnce(third, 12);
            }
            // 800 from the first run, 700 from the second and 12 from the third.
            Assert.Equal(1512, (await CollectorTests.Report(host)).TotalEvents);
            Assert.Equal(12, File.ReadAllLines(events).Length);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    /// <summary>
    /// The answer has a good status but a body without end, so an uploader that waited for the
    /// whole body would never move on. SentOnce passes only if both the count and the position
    /// advance on the status alone.
    /// </summary>
    [Fact]
    public void A_collector_whose_answer_never_ends_still_counts_its_status_and_is_not_read()
    {
        var data = Path.Combine(Path.GetTempPath(), "gd-endless-" + Guid.NewGuid().ToString("N"));
        using var server = new Core.ScriptedServer();
        server.On("/collect", async (stream, _, stop) =>
        {
            await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nConnection: close\r\n\r\n"), stop);
            // 64 KiB of spaces per write. Whitespace may come before a JSON value, so a parser
            // would find nothing to reject and would keep reading.
            var spaces = new byte[1 << 16];
            Array.Fill(spaces, (byte)' ');
            // The loop ends when the client drops the connection or the server stops; these
            // exceptions are the expected way out, and others still surface.
            try { while (!stop.IsCancellationRequested) await stream.WriteAsync(spaces, stop); }
            catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException) { }
        });
        try
        {
            // Declared inside the try so that the recorder is disposed before the finally block
            // deletes its folder.
            using var recorder = Run(data, server.Url("/collect"));
            Record(recorder, 0, 3);
            SentOnce(recorder, 3);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public async Task A_cut_last_line_is_ended_and_skipped_and_the_events_around_it_all_arrive()
    {
        var data = Path.Combine(Path.GetTempPath(), "gd-cut-" + Guid.NewGuid().ToString("N"));
        await using var host = await CollectorHost.StartAsync("sqlite");
        try
        {
            // A recorder without a URL only writes the file, so the three events are still unsent
            // when the second recorder opens it.
            using (var first = new AnalyticsRecorder(data)) Record(first, 0, 3);
            var events = Path.Combine(data, AnalyticsRecorder.Folder, AnalyticsRecorder.EventsFile);
            var cut = "{\"event_id\":\"deadbeef\",\"time\":\"2026-12-20T1";
            File.AppendAllText(events, cut, Encoding.UTF8);
            using (var second = Run(data, host.CollectUrl))
            {
                Record(second, 3, 2);
                Assert.True(WaitFor(() => second.Uploader!.SentEvents == 5), $"sent {second.Uploader!.SentEvents}");
            }
            var lines = File.ReadAllLines(events);
            // Three lines, the cut one and two more make six. Had the recorder not ended the cut
            // line with a newline first, its next event would have been glued to it, giving five
            // lines and losing that event.
            Assert.Equal(6, lines.Length);
            Assert.Equal(cut, lines[3]);
            Assert.Equal(5, (await CollectorTests.Report(host)).TotalEvents);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }
    [Fact]
    public async Task An_event_the_collector_refuses_is_set_aside_alone_and_its_batch_neighbours_arrive()
    {
        var data = Path.Combine(Path.GetTempPath(), "gd-refused-" + Guid.NewGuid().ToString("N"));
        await using var host = await CollectorHost.StartAsync("sqlite");
        try
        {
            using (var run = Run(data, host.CollectUrl))
            {
                // With 20 events on either side, the bad line makes 41, fewer than one batch of
                // 50, so it can share a request with good ones.
                Record(run, 0, 20);
                // A name the collector answers 400 to: one such line must not take its batch with it.
                run.Record(AnalyticsKinds.Track, "", "{}");
                Record(run, 20, 20);
                var rejected = Path.Combine(data, AnalyticsRecorder.Folder, AnalyticsUploader.RejectedFile);
                // Waits for both signs, since the count can reach 40 before the rejected file
                // exists or the other way round.
                Assert.True(WaitFor(() => run.Uploader!.SentEvents == 40 && File.Exists(rejected)), $"sent {run.Uploader!.SentEvents}");
                var aside = File.ReadAllLines(rejected);
                Assert.Single(aside);
                Assert.Equal("", JsonDocument.Parse(aside[0]).RootElement.GetProperty("name").GetString());
            }
            Assert.Equal(40, (await CollectorTests.Report(host)).TotalEvents);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }
    /// <summary>The content server as a process of its own, so it can be killed outright.</summary>
    private static async Task<Process> StartCollectorProcess(int port, string content, string db)
    {
        // Runs the server's assembly from the tests' own output folder, so it has to be copied
        // there by the build. Port, content folder and database are passed in, which lets a second
        // call take up where a killed process stopped.
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Glimmerday.ContentServer.dll"), "--urls", $"http://127.0.0.1:{port}", "--content", content, "--analytics-store", "sqlite=" + db })
            psi.ArgumentList.Add(a);
        var process = Process.Start(psi)!;
        // Both outputs are redirected, so something must keep reading them: a full pipe would
        // block the server in the middle of the test. The empty handlers just drain them.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var until = DateTime.UtcNow.AddSeconds(30);
        // Ready means that /analytics answers with success. A refused connection is normal until
        // the server listens, and an early exit ends the wait without using up the 30 seconds.
        while (DateTime.UtcNow < until && !process.HasExited)
        {
            try
            {
                using var answer = await CollectorHost.Http.GetAsync($"http://127.0.0.1:{port}/analytics");
                if (answer.IsSuccessStatusCode) return process;
            }
            catch (HttpRequestException) { }
            await Task.Delay(50);
        }
        process.Kill(true);
        throw new TimeoutException("the content server did not start");
    }

    [Fact]
    public async Task A_collector_killed_in_the_middle_of_the_uploads_and_started_again_ends_with_every_event_once()
    {
        var dir = Path.Combine(Path.GetTempPath(), "gd-killed-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(dir, "data");
        var content = Path.Combine(dir, "content");
        var db = Path.Combine(dir, "analytics.db");
        Directory.CreateDirectory(content);
        int port = LocalClickHouse.FreePort();
        Process? server = null;
        try
        {
            server = await StartCollectorProcess(port, content, db);
            using (var run = Run(data, $"http://127.0.0.1:{port}/collect"))
            {
                // 3000 events are 60 batches of 50, so a kill once 300 are counted leaves most of
                // them still to send.
                Record(run, 0, 3000);
                Assert.True(WaitFor(() => run.Uploader!.SentEvents >= 300), $"sent {run.Uploader!.SentEvents}");
                server.Kill(true);
                server.WaitForExit(10_000);
                server.Dispose();
                // Cleared so that the finally block does not ask a disposed process whether it has
                // exited, which would throw.
                server = null;
                // Events recorded while it is down make sure the uploader meets the dead collector at least once.
                long failures = run.Uploader!.Failures;
                Record(run, 3000, 500);
                Assert.True(WaitFor(() => run.Uploader!.Failures > failures));
                // Makes sure the restart still has work to do; otherwise the final count would
                // prove nothing about recovery.
                Assert.True(run.Uploader!.SentEvents < 3500);

                server = await StartCollectorProcess(port, content, db);
                Assert.True(WaitFor(() => run.Uploader!.SentEvents == 3500, 30), $"sent {run.Uploader!.SentEvents}");
            }
            // The collector is stopped before its database is opened, so nothing writes to it
            // while the rows are read.
            server.Kill(true);
            server.WaitForExit(10_000);

            // Without pooling, disposing the connection really closes the file, which the folder's
            // deletion may need.
            using var sqlite = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={db};Pooling=False");
            sqlite.Open();
            using var cmd = sqlite.CreateCommand();
            cmd.CommandText = "SELECT event_id FROM events";
            // A list keeps repeated ids, so the count catches doubles that SetEquals would ignore,
            // while SetEquals catches a wrong or missing id that the count alone would not.
            var stored = new List<string>();
            using (var reader = cmd.ExecuteReader())
                while (reader.Read()) stored.Add(reader.GetString(0));
            Assert.Equal(3500, stored.Count);
            Assert.True(IdsOnDisk(data).SetEquals(stored));
        }
        finally
        {
            if (server != null && !server.HasExited) server.Kill(true);
            server?.Dispose();
            Directory.Delete(dir, true);
        }
    }
}
