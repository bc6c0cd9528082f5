/*
 * Tests when a certified minor may play: from 20:00:00 up to but not including 21:00:00 China
 * time, on Fridays and rest days. Each test prepares a time source, a holiday answer and a
 * configuration, runs a check through ProtectionRig and compares what the player then sees:
 * nothing, the form or the stop notice. Ordinary dates use ProtectionServer with its holiday
 * calendar, while broken, silent or endless answers come from a ScriptedServer whose replies are
 * built here. The saved adult value has to be written before the check, which reads it to choose
 * between the outcomes.
 */
using System.Globalization;
using System.Net.Sockets;
using System.Text;
using Glimmerday.Tests.Core;
using Glimmerday.Engine.Storage;
using Glimmerday.Game;
using Glimmerday.Protection;
using OrbitKit;

namespace Glimmerday.Tests.Protection;

public class PlayHourTests
{
    // 2026-12-23 Wednesday, 12-25 Friday (a working day), 12-26 Saturday, 10-01 a holiday (Thursday), 10-10 a worked Saturday.
    [Theory]
    [InlineData("2026-12-26 19:59:59", 0, 1, "stop")]
    [InlineData("2026-12-26 20:30:00", 0, 1, "none")]
    [InlineData("2026-12-26 21:00:00", 0, 1, "stop")]
    [InlineData("2026-12-26 20:30:00", 0, 0, "stop")]
    [InlineData("2026-12-25 20:00:00", 0, 1, "none")]
    [InlineData("2026-12-23 20:30:00", 0, 1, "stop")]
    [InlineData("2026-10-01 20:10:00", 0, 1, "none")]
    [InlineData("2026-10-10 20:10:00", 0, 1, "stop")]
    [InlineData("2026-12-23 20:30:00", 1, 1, "none")]
    [InlineData("2026-12-26 20:30:00", -1, 1, "form")]
    public async Task A_minor_plays_only_in_the_hour_from_20_on_Fridays_and_rest_days(string local, int adult, int holidaySwitch, string seen)
    {
        await using var server = await ProtectionServer.StartAsync();
        // The parsed time carries no zone, so the server can stamp it as UTC+8 whatever zone the
        // test machine is in.
        server.SetChinaTime(DateTime.Parse(local, CultureInfo.InvariantCulture));
        using var rig = ProtectionRig.Against(server, new FCMObject { organic = 1, nonOrganic = 1, holidaySwitch = holidaySwitch });
        // Written after the rig exists and before the check: 0 is a minor, 1 an adult, -1 a player
        // not yet certified.
        ProtectionRig.Certified(adult);
        rig.Check();
        // The calendar outranks the weekday: Saturday 2026-10-10 is a worked day and gives stop,
        // while Thursday 2026-10-01 is a holiday and gives none. With the holiday switch at 0 a
        // minor is stopped even on Saturday at 20:30.
        Assert.Equal(seen, rig.Seen);
        // Even an adult who sees nothing is counted as shown the panel.
        Assert.Contains("fcm_smrz_show", rig.Events);
    }

    [Fact]
    public async Task A_minor_playing_on_a_Friday_working_day_is_stopped_when_21_00_comes()
    {
        await using var server = await ProtectionServer.StartAsync();
        server.SetChinaTime(new DateTime(2026, 12, 25, 20, 0, 0));
        using var rig = ProtectionRig.Against(server);
        ProtectionRig.Certified(0);
        rig.Check();
        Assert.Equal("none", rig.Seen);
        // From 20:00:00 to 21:00:00 is 3600 seconds. The lower bound leaves room for the time the
        // check and its frames take.
        Assert.InRange(rig.Mgr.endCheck, 3590f, 3600f);   // until 21:00:00

        // The second check reads the new time and shortens the countdown to about one second,
        // which spares the test an hour of frames.
        server.SetChinaTime(new DateTime(2026, 12, 25, 20, 59, 59));
        rig.Check();
        Assert.Equal("none", rig.Seen);
        // Check has already stepped at least 25 frames, so these 20 still fall short of the second
        // that is left, and the 30 after them pass it.
        rig.Step(20);
        Assert.Equal("none", rig.Seen);
        rig.Step(30);
        Assert.Equal("stop", rig.Seen);
        // Gives the notice time to finish sliding in before its button is clicked.
        rig.Step(25);
        Assert.Equal(0, rig.Game.Host.RunScript("click //CertifictionPanel//NonAdultTip//ChildQuitBtn\nwait 0.05"));
        Assert.True(rig.QuitAsked);
        Assert.Equal("fcm_endgame_shijian", rig.Events.Last());
    }

    /// <summary>
    /// Turns a China wall-clock time into the text of a Date header by taking off eight hours:
    /// 2026-12-26 20:30 becomes Sat, 26 Dec 2026 12:30:00 GMT.
    /// </summary>
    static string China(DateTime china) =>
        new DateTimeOffset(china, TimeSpan.FromHours(8)).ToUniversalTime().ToString("R", CultureInfo.InvariantCulture);

    /// <summary>
    /// Builds a complete 200 reply. A null date leaves the Date header out altogether, which is how
    /// a time source without a time is imitated.
    /// </summary>
    static ScriptedServer.Reply WithDate(string? date, string body) => async (stream, _, _) =>
    {
        // Encoded first because Content-Length counts bytes, not characters, and the two differ as
        // soon as the body holds non-ASCII text.
        var bytes = Encoding.UTF8.GetBytes(body);
        var head = "HTTP/1.1 200 OK\r\n" + (date != null ? "Date: " + date + "\r\n" : "")
            + $"Content-Type: application/json\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        await stream.WriteAsync(bytes);
    };

    const string Saturday = """{"code":0,"type":{"type":1,"name":"Saturday","week":6}}""";

    [Fact]
    public void With_the_rules_off_no_panel_shows_but_both_requests_are_still_made()
    {
        using var server = new ScriptedServer();
        server.On("/", WithDate(China(new DateTime(2026, 12, 23, 15, 0, 0)), "ok"));
        server.On("/api/holiday/info", WithDate(null, Saturday));
        // Organic is 0 and non-organic 1, so a wrong choice between the two would switch the rules
        // on and show a panel.
        using var rig = new ProtectionRig(server.Url("/"), server.Url(""), server.Url(""), new FCMObject { organic = 0, nonOrganic = 1, holidaySwitch = 1 });
        rig.Check("organic");
        Assert.Equal(0, rig.Mgr.systemSwitch);
        Assert.Equal("none", rig.Seen);
        Assert.Null(rig.Mgr.certifiction);
        // Exactly one request each: switching the rules off hides the panel but does not cut the
        // check short.
        Assert.Equal((1, 1), (server.Hits("/"), server.Hits("/api/holiday/info")));
        Assert.Contains("showCertification: 0", rig.AllLog);
        Assert.Contains(rig.Analytics.UserCalls("setThinkingDataUserProperty"), json => json.Contains("\"fcm_mode_state\":0"));
    }

    [Theory]
    [InlineData("organic", 1)]
    [InlineData("ORGANIC", 1)]
    [InlineData("Organic_search", 1)]
    [InlineData("", 2)]
    [InlineData(" organic", 2)]
    [InlineData("adjust_campaign", 2)]
    public void An_attribution_beginning_with_organic_in_any_case_is_organic(string netWork, int expected)
    {
        // The dead addresses do no harm, as only the chosen switch matters. The values 1 and 2
        // tell which of the two was taken.
        using var rig = new ProtectionRig("http://127.0.0.1:9/", "http://127.0.0.1:9", "http://127.0.0.1:9",
            new FCMObject { organic = 1, nonOrganic = 2, holidaySwitch = 1 });
        // The match is on the beginning, ignores case and trims nothing, so a leading space or an
        // empty text counts as non-organic.
        rig.Check(netWork);
        Assert.Equal(expected, rig.Mgr.systemSwitch);
    }

    [Fact]
    public void Without_an_attribution_in_five_seconds_the_install_counts_as_organic()
    {
        // With a null attribution the rig stores nothing, and the manager is left to wait for one
        // by itself.
        using var rig = new ProtectionRig("http://127.0.0.1:9/", "http://127.0.0.1:9", "http://127.0.0.1:9",
            new FCMObject { organic = 3, nonOrganic = 4, holidaySwitch = 1 }, attribution: null);
        Assert.True(rig.Mgr.selfCheckFCM);
        // These 290 frames stay just under five seconds; the 20 that follow go past them.
        rig.Step(290);
        Assert.Equal("", PlayerPrefs.GetString("fcmNetWork", ""));
        rig.Step(20);
        Assert.Equal("organic", PlayerPrefs.GetString("fcmNetWork", ""));
        // The value 3 belongs to organic, so the check not only stored the attribution but also
        // ran with it.
        Assert.Equal(3, rig.Mgr.systemSwitch);
        Assert.False(rig.Mgr.selfCheckFCM);
    }

    [Fact]
    public void An_unreachable_clock_or_a_garbled_holiday_answer_falls_to_outside_the_hour()
    {
        // Web clock unreachable: the form for a player not yet certified.
        using (var rig = new ProtectionRig("http://127.0.0.1:9/", "http://127.0.0.1:9", "http://127.0.0.1:9"))
        {
            rig.Check();
            Assert.Equal("form", rig.Seen);
        }

        using var server = new ScriptedServer();
        var saturdayEvening = China(new DateTime(2026, 12, 26, 20, 30, 0));
        server.On("/", WithDate(saturdayEvening, "ok"));
        server.On("/api/holiday/info", WithDate(null, "<html>busy</html>"));
        using (var rig = new ProtectionRig(server.Url("/"), server.Url(""), server.Url("")))
        {
            ProtectionRig.Certified(0);
            rig.Check();
            Assert.Equal("stop", rig.Seen);
        }

        // The same evening with a good answer is inside the hour; a holiday service that drops the line is not.
        server.On("/api/holiday/info", WithDate(null, Saturday));
        using (var rig = new ProtectionRig(server.Url("/"), server.Url(""), server.Url("")))
        {
            ProtectionRig.Certified(0);
            rig.Check();
            Assert.Equal("none", rig.Seen);
            server.Drop("/api/holiday/info");
            // The same rig goes from none to stop, so the good answer of the check before is not
            // used again once the service fails.
            rig.Check();
            Assert.Equal("stop", rig.Seen);
        }

        // An answer without a Date header ends the check with nothing shown.
        server.On("/", WithDate(null, "ok"));
        using (var rig = new ProtectionRig(server.Url("/"), server.Url(""), server.Url("")))
        {
            rig.Check();
            // An unreachable clock still brings up the form for an uncertified player, but a reply
            // without a date shows nothing and creates no panel.
            Assert.Equal("none", rig.Seen);
            Assert.Null(rig.Mgr.certifiction);
        }
    }

    // Zeros without end, packed about a thousand to one, after a good Date header.
    static ScriptedServer.Reply GzipBomb(string date) => async (stream, _, stop) =>
    {
        // No Content-Length is given, so the client cannot tell the size beforehand and would read
        // on until the connection closes.
        var head = "HTTP/1.1 200 OK\r\nDate: " + date + "\r\nContent-Type: text/html\r\nContent-Encoding: gzip\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), stop);
        // The client hanging up is the expected end of this reply. It surfaces as a failed write,
        // a cancellation or a disposed stream, and none of these should fail the test.
        try
        {
            // The stream belongs to the scripted server, so closing the compressor must leave it
            // open.
            using var gzip = new System.IO.Compression.GZipStream(stream, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true);
            var zeros = new byte[1 << 20];
            while (!stop.IsCancellationRequested) await gzip.WriteAsync(zeros, stop);
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException) { }
    };

    [Fact]
    public void The_web_clock_is_read_from_its_headers_alone_and_one_that_keeps_silent_counts_as_outside_the_hour()
    {
        using var server = new ScriptedServer();
        server.On("/", GzipBomb(China(new DateTime(2026, 12, 26, 20, 30, 0))));
        server.On("/api/holiday/info", WithDate(null, Saturday));
        using (var rig = new ProtectionRig(server.Url("/"), server.Url(""), server.Url("")))
        {
            ProtectionRig.Certified(0);
            rig.Check();
            // The hour came from the header; the endless body was never unpacked.
            Assert.Equal("none", rig.Seen);
        }

        // A holiday service that answers with no end: refused at the document limit, not read for its 4 s.
        server.On("/api/holiday/info", GzipBomb(China(new DateTime(2026, 12, 26, 20, 30, 0))));
        using (var rig = new ProtectionRig(server.Url("/"), server.Url(""), server.Url("")))
        {
            ProtectionRig.Certified(0);
            rig.Check();
            Assert.Equal("stop", rig.Seen);
            // A timeout would show the same stop notice. Only the logged reason proves that the
            // size limit ended the reading.
            Assert.Contains("holiday service unavailable (Response too large", rig.AllLog);
        }

        // From here on the time source gives no answer at all, so the check has to give up by its
        // own timeout.
        server.Hang("/");
        using (var rig = new ProtectionRig(server.Url("/"), server.Url(""), server.Url("")))
        {
            ProtectionRig.Certified(0);
            rig.Check();
            Assert.Equal("stop", rig.Seen);
            Assert.Contains("web time unavailable (Request timeout)", rig.AllLog);
        }
    }

    [Theory]
    [InlineData("Sat, 26 Dec 2026 12:30:00 GMT", "2026-12-26T12:30:00Z")]
    [InlineData("sat, 26 Dec 2026 12:30:00 gmt", null)]
    [InlineData("Sat, 26 Dec 2026 20:30:00 +08:00", "2026-12-26T12:30:00Z")]
    [InlineData("Sat, 26 Dec 2026 20:30:00 GMT+08:00", "2026-12-26T12:30:00Z")]
    [InlineData("yesterday at noon", null)]
    public void The_Date_header_is_read_as_universal_time_and_taken_in_China_time(string header, string? utc)
    {
        // The result is China wall time: 12:30 GMT gives 20:30, and 20:30 with an offset of +08:00
        // gives 20:30 as well.
        var china = AntiAddictionMgr.ParseWebTime(header);
        // Text that cannot be read, including a header in lower case, yields DateTime.MinValue and
        // not an exception.
        if (utc == null) Assert.Equal(DateTime.MinValue, china);
        else Assert.Equal(DateTime.Parse(utc, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal).AddHours(8), china);
    }
}
