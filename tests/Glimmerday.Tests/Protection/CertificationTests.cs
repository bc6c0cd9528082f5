/*
 * Tests how the identity form certifies a player as an adult or a minor, and how it treats
 * mistyped, refused, repeated and unanswered attempts. Most tests start a ProtectionServer, set
 * its clock, point a ProtectionRig at it, call Check to bring up the form and Submit to fill it
 * in. Results are read from the static addictionData, the panel, the analytics events and the log.
 * There the adult value is -1 until certified, then 1 or 0, and the verify time counts the day's
 * failed tries. The server's clock has to be set before Check, because the check takes its time
 * from there.
 */
using Glimmerday.Engine.Hosting;
using System.Globalization;
using System.Text;
using Glimmerday.Tests.Core;
using Glimmerday.Config;
using Glimmerday.Engine.Core;
using Glimmerday.Protection;
using OrbitKit;

namespace Glimmerday.Tests.Protection;

public class CertificationTests
{
    /// <summary>
    /// Built as region 990101, birthday 19900517, sequence 123 and a check character. The birthday
    /// makes the holder 36 on the December 2026 dates used below.
    /// </summary>
    static readonly string AdultId = SyntheticId.For(new DateOnly(1990, 5, 17));
    /// <summary>
    /// Born on 2012-03-08, so 14 on the test dates. The different sequence keeps the number apart
    /// from the adult's in more than the birthday.
    /// </summary>
    static readonly string MinorId = SyntheticId.For(new DateOnly(2012, 3, 8), "456");

    /// <summary>
    /// Searches all info and error lines for the given secrets. It has to run after the steps under
    /// test, since it sees only what has been logged by then.
    /// </summary>
    static void NothingPersonalLogged(ProtectionRig rig, params string[] secrets)
    {
        var log = rig.AllLog;
        foreach (var secret in secrets) Assert.DoesNotContain(secret, log);
        // Characters 6 to 13 are the birthday, 19900517 or 20120308. Looking for that slice also
        // catches a number logged in part or with its ends masked.
        foreach (var id in new[] { AdultId, MinorId }) Assert.DoesNotContain(id[6..14], log);
    }

    [Fact]
    public async Task An_adult_certifies_once_and_is_never_asked_again()
    {
        await using var server = await ProtectionServer.StartAsync();
        server.SetChinaTime(new DateTime(2026, 12, 23, 20, 30, 0));
        using var rig = ProtectionRig.Against(server);
        rig.Check();
        Assert.Equal("form", rig.Seen);

        // Seventeen characters are one short of a full number, so the form turns it down by
        // itself: the window opens and no request is sent.
        rig.Submit("Lin Mei", AdultId[..17]);
        Assert.True(rig.Panel!.IDNotCorrectWindow!.activeSelf);
        Assert.Equal(0, rig.Panel.RequestsSent);
        Assert.Equal(0, rig.Game.Host.RunScript("click //CertifictionPanel//IDNotCorrectWindow//HideIDWindowBtn\nwait 0.05"));

        rig.Submit("Lin Mei", AdultId);
        Assert.Equal(1, addictionData.getAdult());
        Assert.Equal("", rig.Panel!.idInput!.text);   // the number does not stay on screen
        rig.Step(30);
        Assert.Null(rig.Panel);                        // slid away and destroyed
        Assert.Equal(["fcm_smrz_show", "fcm_smrz_submit", "fcm_smrz_finish_adult"], rig.Events);
        Assert.Contains(rig.Analytics.UserCalls("setThinkingDataUserProperty"), json => json.Contains("\"fcm_chengnian\":1"));

        // The second check finds the stored adult value. Wednesday 20:30 is closed to minors, so
        // seeing nothing here depends on that value and not on the hour.
        rig.Check();
        Assert.Equal("none", rig.Seen);
        NothingPersonalLogged(rig, "Lin Mei", AdultId);
    }

    [Fact]
    public async Task A_check_character_typed_as_lower_case_x_certifies_without_costing_a_try()
    {
        // Walks the sequences 100 to 999 until the computed check character comes out as X. The
        // query is lazy, so it stops at the first match, and First would throw if there were none.
        var withX = Enumerable.Range(100, 900).Select(n => SyntheticId.For(new DateOnly(1988, 2, 9), n.ToString(CultureInfo.InvariantCulture)))
            .First(id => id[17] == 'X');
        await using var server = await ProtectionServer.StartAsync();
        server.SetChinaTime(new DateTime(2026, 12, 23, 20, 30, 0));
        using var rig = ProtectionRig.Against(server);
        rig.Check();
        // Only the last character changes case. The first 17 still yield X, so the number is valid
        // once the case is ignored.
        rig.Submit("Lin Mei", withX[..17] + "x");
        Assert.Equal(1, addictionData.getAdult());
        Assert.Equal(0, addictionData.getVerifyTime());
    }

    [Fact]
    public async Task A_minor_certified_in_the_play_hour_plays_until_21_00_and_is_then_stopped()
    {
        await using var server = await ProtectionServer.StartAsync();
        // Three seconds before the play hour closes on a Saturday: enough to certify inside the
        // hour, and short enough to wait for its end.
        server.SetChinaTime(new DateTime(2026, 12, 26, 20, 59, 57));
        using var rig = ProtectionRig.Against(server);
        rig.Check();
        rig.Submit("林小梅", MinorId);
        Assert.Equal(0, addictionData.getAdult());
        Assert.Contains("fcm_smrz_finish_child", rig.Events);
        rig.Step(30);
        Assert.Equal("none", rig.Seen);
        // Check is not called again, so the notice has to come from the countdown that keeps
        // running in the game after certification.
        Assert.True(rig.Game.StepUntilAnswered(() => rig.Seen == "stop", 6));
        NothingPersonalLogged(rig, "林小梅", MinorId);
    }

    [Fact]
    public async Task Three_failures_a_day_then_no_request_until_the_next_day()
    {
        await using var server = await ProtectionServer.StartAsync();
        server.SetChinaTime(new DateTime(2026, 12, 23, 15, 0, 0));
        using var rig = ProtectionRig.Against(server);
        // The tries are counted by China's calendar day: its last minute, standing still, whatever the zone.
        var china = TimeSpan.FromHours(8);
        // This is the game's own clock. The server's is not moved again in this test, so the later
        // reset at midnight shows that the tries follow the game's day and not the web time.
        rig.Game.Host.Clock.Set(new DateTimeOffset(2026, 12, 23, 23, 59, 0, china));
        // Typing and waiting use up many frames. A clock that moved with them could pass midnight
        // inside the loop and clear the count.
        rig.Game.Host.Clock.FollowsFrames = false;
        rig.Check();
        var wrong = SyntheticId.WrongCheck(AdultId);
        // The tip expected after each failure: the first two allow another try, the third
        // announces that the day's tries are used up.
        string[] tips = ["firstTip", "firstTip", "SecondTip"];
        for (int i = 0; i < 3; i++)
        {
            rig.Submit("Lin Mei", wrong);
            var tip = rig.Mgr.certifiction!.transform.Find("allWinParent/" + tips[i])!.gameObject;
            Assert.True(tip.activeSelf, tips[i] + " after failure " + (i + 1));
            Assert.Equal(i + 1, addictionData.getVerifyTime());
            // Hidden by hand so that the next round proves the tip was shown anew. Without this,
            // the second firstTip would pass on the first one's state.
            tip.SetActive(false);
        }
        // Even a correct number is held back after three failures. SecondTip opens again, the
        // request count stays at 3 and the adult value stays at -1.
        rig.Submit("Lin Mei", AdultId);
        Assert.True(rig.Panel!.SecondTip!.activeSelf);
        Assert.Equal(3, rig.Panel.RequestsSent);
        Assert.Equal(-1, addictionData.getAdult());

        // The day's last second still counts the three; midnight starts the count again.
        rig.Game.Host.Clock.Set(new DateTimeOffset(2026, 12, 23, 23, 59, 59, china));
        rig.Check();
        Assert.Equal(3, addictionData.getVerifyTime());
        rig.Game.Host.Clock.Set(new DateTimeOffset(2026, 12, 24, 0, 0, 0, china));
        // The count is cleared by a check that finds the stored attempt on an earlier day, so
        // moving the clock alone is not enough.
        rig.Check();
        Assert.Equal(0, addictionData.getVerifyTime());
        rig.Panel!.SecondTip!.SetActive(false);
        rig.Submit("Lin Mei", AdultId);
        // The panel outlived both checks, so its count goes on from 3 to 4. The fallback covers a
        // panel that is already destroyed after the success.
        Assert.Equal(4, rig.Panel?.RequestsSent ?? 4);
        Assert.Equal(1, addictionData.getAdult());
        NothingPersonalLogged(rig, "Lin Mei", AdultId, wrong);
    }

    [Fact]
    public async Task Spaces_typed_around_the_name_do_not_cost_a_try()
    {
        await using var server = await ProtectionServer.StartAsync();
        server.SetChinaTime(new DateTime(2026, 12, 23, 15, 0, 0));
        using var rig = ProtectionRig.Against(server);
        rig.Check();
        // Two spaces follow the name and one precedes the number. Were they kept, the number would
        // be 19 characters long and the name would differ from the one meant.
        rig.Submit("Lin Mei  ", " " + AdultId);
        Assert.Equal((1, 0), (addictionData.getAdult(), addictionData.getVerifyTime()));
    }

    [Fact]
    public async Task The_attempt_date_is_stored_alike_in_every_region_setting_and_the_old_form_still_reads()
    {
        // Kept so that the finally block can put it back even when an assertion throws halfway.
        var culture = CultureInfo.CurrentCulture;
        try
        {
            await using var server = await ProtectionServer.StartAsync();
            server.SetChinaTime(new DateTime(2026, 12, 23, 15, 0, 0));
            using var rig = ProtectionRig.Against(server);
            // French settings write the day first and with slashes, so a date stored with the
            // current culture would fail the pattern below.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fr-FR");
            rig.Check();
            rig.Submit("Lin Mei", SyntheticId.WrongCheck(AdultId));
            Assert.Equal(1, addictionData.getVerifyTime());
            var stored = addictionData.getVerifyDate();
            // The expected shape is like 2026-12-23T15:00:00+08:00: whole seconds, with China's
            // offset written out.
            Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\+08:00$", stored);

            // The region setting changes: the date still reads, and the day's count stays.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
            rig.Check();
            Assert.Equal(1, addictionData.getVerifyTime());

            // What earlier versions stored, the general format of the settings of the time, still reads.
            addictionData.SetVerifyTime(3);
            // Two days back remains an earlier day even if reading the text shifts it by some
            // hours.
            addictionData.saveVerifyDate(Clock.Now.AddDays(-2).ToString(CultureInfo.CurrentCulture));
            rig.Check();
            Assert.Equal(0, addictionData.getVerifyTime());

            // A date nothing can read keeps today's count but starts the day again, so tomorrow the tries are back.
            addictionData.SetVerifyTime(3);
            addictionData.saveVerifyDate("le 23 décembre, vers midi");
            rig.Check();
            Assert.Equal(3, addictionData.getVerifyTime());
            // The stored text can be read again, which proves that the check replaced the
            // unreadable one with a date of its own.
            Assert.True(addictionData.TryReadVerifyDate(addictionData.getVerifyDate(), out var restarted));
            // Moving the stored date back one day has the same effect as waiting until tomorrow,
            // without touching the clock.
            addictionData.saveVerifyDate(addictionData.FormatVerifyDate(restarted.AddDays(-1)));
            rig.Check();
            Assert.Equal(0, addictionData.getVerifyTime());
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public async Task An_unreachable_check_asks_to_try_again_without_counting_a_try()
    {
        await using var server = await ProtectionServer.StartAsync();
        server.SetChinaTime(new DateTime(2026, 12, 23, 15, 0, 0));
        // Only the identity check points at a port where no server is expected. Time and holidays
        // still come from the running server, so the form appears as usual.
        using var rig = ProtectionRig.Against(server, identityUrl: "http://127.0.0.1:9");
        rig.Check();
        rig.Submit("Lin Mei", AdultId);
        Assert.True(rig.Panel!.NetworkTip!.activeSelf);
        Assert.False(rig.Panel.loading!.activeSelf);
        // No try is counted and the player stays uncertified, since a failed connection says
        // nothing about the number.
        Assert.Equal((0, -1), (addictionData.getVerifyTime(), addictionData.getAdult()));
        Assert.Equal(0, rig.Game.Host.RunScript("click //CertifictionPanel//NetworkTip//NetworkTipConfirmBtn\nwait 0.05"));
        Assert.False(rig.Panel.NetworkTip.activeSelf);
        NothingPersonalLogged(rig, "Lin Mei", AdultId);
    }

    [Fact]
    public async Task Closing_the_form_uncertified_keeps_it_with_the_notice()
    {
        await using var server = await ProtectionServer.StartAsync();
        server.SetChinaTime(new DateTime(2026, 12, 23, 15, 0, 0));
        using var rig = ProtectionRig.Against(server);
        rig.Check();
        Assert.Equal(0, rig.Game.Host.RunScript("click //CertifictionPanel//CertifictionWindow//closeBtn\nwait 0.5"));
        Assert.Equal("form", rig.Seen);
        Assert.True(rig.Panel!.NonFinishTip!.activeSelf);
        Assert.Equal("fcm_smrz_cancel", rig.Events.Last());
        Assert.Equal(0, rig.Game.Host.RunScript("click //CertifictionPanel//NonFinishTip//NonFinishTipConfirmBtn\nwait 0.05"));
        Assert.False(rig.Panel.NonFinishTip.activeSelf);
        Assert.Equal(0, rig.Game.Host.RunScript("click //CertifictionPanel//detailBtn\nwait 0.05"));
        Assert.Equal(GameSettings.Get(GameSettings.CertificationPrivacyUrl), rig.Game.OpenedUrls.Last());
        // Closing once more brings back the notice that was confirmed away above, because the quit
        // button pressed next sits on it.
        Assert.Equal(0, rig.Game.Host.RunScript("click //CertifictionPanel//CertifictionWindow//closeBtn\nwait 0.5"));
        Assert.Equal(0, rig.Game.Host.RunScript("click //CertifictionPanel//NonFinishTip//ChildQuitBtn\nwait 0.05"));
        Assert.True(rig.QuitAsked);
        Assert.Equal("fcm_endgame_weirenzheng", rig.Events.Last());
    }

    [Fact]
    public void A_second_submit_cancels_the_request_in_flight()
    {
        using var server = new ScriptedServer();
        // The real time will do here: an uncertified player gets the form inside and outside the
        // play hour alike.
        var date = DateTime.Now.ToUniversalTime().ToString("R", CultureInfo.InvariantCulture);
        server.On("/", async (s, _, _) => await s.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nDate: {date}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n")));
        server.Ok("/api/holiday/info", """{"type":{"type":0,"week":3}}""");
        server.On("/anti/identity/check", async (s, attempt, stop) =>
        {
            // The first request never gets an answer; its delay ends only when the server stops.
            // The panel can therefore become idle only through the second one.
            if (attempt == 1) await Task.Delay(Timeout.Infinite, stop);
            else await ScriptedServer.Send(s, 200, Encoding.UTF8.GetBytes("""{"code":"6000","msg":"","records":{"valid":1,"birthday":"","adult":1}}"""), "application/json");
        });
        using var rig = new ProtectionRig(server.Url("/"), server.Url(""), server.Url(""));
        rig.Check();
        // Kept in a local because the manager may let go of the panel after success. The wait
        // below tests this same object, which reads as false once destroyed.
        var panel = rig.Panel!;
        // The fields are filled directly and not through rig.Submit, which waits for the answer
        // and would be stuck on the first request.
        panel.nameInput!.text = "Lin Mei";
        panel.idInput!.text = AdultId;
        panel.submit();
        // Waits until the request has reached the server, so the second submit really meets one in
        // flight.
        Assert.True(rig.Game.StepUntilAnswered(() => server.Hits("/anti/identity/check") == 1));
        Assert.True(panel.Busy);
        panel.idInput.text = AdultId;
        panel.submit();
        Assert.True(rig.Game.StepUntilAnswered(() => !panel || !panel.Busy));
        Assert.Equal(2, server.Hits("/anti/identity/check"));
        // The cancelled request must leave no trace: no failed try here, and a single finish event
        // below.
        Assert.Equal((1, 0), (addictionData.getAdult(), addictionData.getVerifyTime()));
        Assert.Single(rig.Events, e => e == "fcm_smrz_finish_adult");
    }

    [Fact]
    public void The_request_body_holds_its_members_in_order_with_markup_escaped()
    {
        var body = Encoding.UTF8.GetString(CertifictionPanel.RequestBody("p", "<b>Lin</b>", "1", "d", "s"));
        Assert.Equal("""{"packageName":"p","name":"\u003Cb\u003ELin\u003C/b\u003E","cardNo":"1","shushuDistinctId":"d","sign":"s"}""", body);
    }

    [Theory]
    [InlineData("""{"code":"6000","records":{"valid":1,"adult":0}}""", "6000", 1, 0)]
    [InlineData("""{"code":"6001","msg":"no"}""", "6001", 0, -1)]
    [InlineData("""{"code":"6000","records":{"valid":1}}""", null, 0, 0)]
    [InlineData("""{"code":6000}""", null, 0, 0)]
    [InlineData("<html>502</html>", null, 0, 0)]
    public void Answers_that_are_not_the_expected_object_read_as_unreachable(string json, string? code, int valid, int adult)
    {
        // A null code in the data means the answer must read as null, and the two numbers are then
        // ignored. Code 6000 needs both valid and adult, and a code given as a number is refused.
        // Any other code may lack records and reads as valid 0, adult -1.
        var answer = CertifictionPanel.ReadAnswer(json);
        if (code == null) Assert.Null(answer);
        else Assert.Equal((code, valid, adult), answer);
    }

    [Fact]
    public void A_panel_shown_in_the_frame_a_scene_load_starts_survives_the_load()
    {
        using var rig = new ProtectionRig("http://127.0.0.1:9/", "http://127.0.0.1:9", "http://127.0.0.1:9");
        SceneManager.Register("NextScene", _ => { });
        // Set by hand because no check runs in this test; normally the check picks it from the
        // configuration.
        rig.Mgr.systemSwitch = 1;
        // As at start-up: the check ends in the frame whose update asks for the next scene.
        new GameObject("loader").AddComponent<ShowThenLoad>();
        rig.Step(30);
        Assert.Equal("form", rig.Seen);
        // A destroyed object converts to false, so this asks whether the notice still exists after
        // the load and not merely whether it was once created.
        Assert.True(rig.Mgr.warning);
    }

    [Fact]
    public void The_age_rating_notice_slides_in_and_away()
    {
        using var rig = new ProtectionRig("http://127.0.0.1:9/", "http://127.0.0.1:9", "http://127.0.0.1:9");
        rig.Mgr.ShowWarning();
        rig.Step(30);
        var warning = rig.Mgr.warning!;
        // Zero is the resting place, so the slide has to have ended exactly there within the 30
        // frames.
        Assert.Equal(System.Numerics.Vector2.Zero, warning.transform.Find("movePanel")!.gameObject.rectTransform!.anchoredPosition);
        Assert.Equal(0, rig.Game.Host.RunScript("click //WarningPanel//closeBtn\nwait 0.5"));
        Assert.False(warning);
        Assert.DoesNotContain(rig.Game.Errors, e => e.Contains("names no method"));
    }

    /// <summary>
    /// Shows both panels and asks for the next scene within a single Update, which puts the new
    /// panels and the load in the same frame.
    /// </summary>
    sealed class ShowThenLoad : Behaviour
    {
        /// <summary>
        /// Update may run again before the load removes this component. The flag keeps the panels
        /// and the load from being requested twice.
        /// </summary>
        bool _done;

        protected override void Update()
        {
            if (_done) return;
            _done = true;
            AntiAddictionMgr.instance!.ShowCertification();
            AntiAddictionMgr.instance.ShowWarning();
            SceneManager.LoadScene("NextScene");
        }
    }
}
