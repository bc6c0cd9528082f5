/*
 * Exercises the content server's protection endpoints over HTTP: the clock in the Date header, the
 * holiday answers and the signed identity check. Most tests start their own ProtectionServer, set
 * its clock, send a request and then judge status and body, so the clock has to be set before the
 * request that depends on it. Holiday bodies are read through AntiAddictionMgr.ReadHoliday, which
 * ties the server's format to that reader. The last test launches the server as a separate dotnet
 * process instead, because a time zone and captured log output belong to a whole process.
 */
using System.Diagnostics;
using System.Text.Json;
using Glimmerday.ContentServer;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.UI;
using Glimmerday.Protection;

namespace Glimmerday.Tests.Protection;

public class ProtectionServerTests
{
    [Fact]
    public async Task Every_answer_carries_the_server_clock_in_its_Date_header()
    {
        // The paths below mix the root, a content file, a path with no file behind it and an API
        // route, so the header cannot depend on which handler answers.
        await using var server = await ProtectionServer.StartAsync();
        var moment = new DateTimeOffset(2026, 12, 26, 11, 59, 59, TimeSpan.Zero);
        server.Clock.Set(moment);
        foreach (var path in new[] { "/", "/holiday/calendar.json", "/no/such/file", "/api/holiday/info" })
        {
            using var response = await server.GetAsync(path);
            var date = response.Headers.Date;
            Assert.NotNull(date);
            // The clock runs on after Set, hence up to 5 seconds of slack. The lower bound of 0
            // holds although a Date header carries whole seconds, because the chosen moment has no
            // fraction to lose.
            Assert.InRange((date!.Value - moment).TotalSeconds, 0, 5);
        }
    }

    [Theory]
    [InlineData("2026-12-26T20:30:00+08:00")]
    [InlineData("2026-12-26T12:30:00Z")]
    [InlineData("2026-12-26T20:30:00")]
    public async Task A_clock_given_without_an_offset_is_read_in_China_time(string clock)
    {
        // The app is built but not started, since only its clock is read. The three texts name one
        // instant: 20:30 at +08:00 is 12:30 UTC, and the text without an offset must give the same
        // whatever zone the test machine is in.
        await using var app = ContentServerApp.Build(["--urls", "http://127.0.0.1:0", "--content", Path.GetTempPath(), "--clock=" + clock]);
        var now = ProtectionEndpoints.Of(app).Clock.Now;
        Assert.InRange((now - new DateTimeOffset(2026, 12, 26, 12, 30, 0, TimeSpan.Zero)).TotalSeconds, 0, 5);
    }

    // 2026-12-25 is a Friday, 12-26 a Saturday, 12-23 a Wednesday; 10-01 a holiday; 10-10 a Saturday worked.
    [Theory]
    [InlineData("2026-12-26", 1, 6)]
    [InlineData("2026-12-25", 0, 5)]
    [InlineData("2026-12-23", 0, 3)]
    [InlineData("2026-10-01", 2, 4)]
    [InlineData("2026-10-10", 0, 6)]
    public async Task The_holiday_service_answers_the_day_type_and_week_of_today(string day, int type, int week)
    {
        await using var server = await ProtectionServer.StartAsync();
        // Parse gives midnight, so 20.5 hours more makes 20:30 China time on that day.
        server.SetChinaTime(DateTime.Parse(day).AddHours(20.5));
        using var response = await server.GetAsync("/api/holiday/info");
        var answer = AntiAddictionMgr.ReadHoliday(await response.Content.ReadAsStringAsync());
        // Type and week are separate facts: the worked Saturday 10-10 answers type 0 with week 6,
        // while the free Saturday 12-26 answers type 1 with the same week.
        Assert.Equal((type, week), answer);
        // Asking for the day by name must agree with what the clock gave for today.
        using var byDate = await server.GetAsync("/api/holiday/info/" + day);
        Assert.Equal((type, week), AntiAddictionMgr.ReadHoliday(await byDate.Content.ReadAsStringAsync()));
    }

    [Fact]
    public async Task A_broken_calendar_is_an_error_answer_not_a_working_day()
    {
        await using var server = await ProtectionServer.StartAsync();
        // Valid JSON of the wrong shape, written after the server has started, so the answer must
        // come from the file as it is now.
        File.WriteAllText(Path.Combine(server.ContentDir, "holiday", "calendar.json"), "{ \"holidays\": [ 1, 2 ] }");
        using var response = await server.GetAsync("/api/holiday/info");
        Assert.Equal(503, (int)response.StatusCode);
        // Null is what keeps this apart from type 0, which a reader would take for a working day.
        Assert.Null(AntiAddictionMgr.ReadHoliday(await response.Content.ReadAsStringAsync()));
    }

    /// <summary>
    /// Each row is name, card number, expected valid and expected adult, judged on 2026-12-26, the
    /// day the test sets. An invalid row expects adult 0 too, even when the birth date in it is an
    /// adult's.
    /// </summary>
    public static TheoryData<string, string, int, int> Identities()
    {
        var adult = SyntheticId.For(new DateOnly(1990, 5, 17));
        var minor = SyntheticId.For(new DateOnly(2012, 3, 8));
        // Born on this day the person turns 18 on the test's day; the next one, born a day later,
        // is still 17.
        var eighteenToday = SyntheticId.For(new DateOnly(2008, 12, 26));
        var eighteenTomorrow = SyntheticId.For(new DateOnly(2008, 12, 27));
        // Tries sequence numbers 100 to 999 until the eighteenth character comes out as X; First
        // throws if none does. The rows then show that a capital X passes and a small x is
        // refused.
        var withX = Enumerable.Range(100, 900).Select(s => SyntheticId.For(new DateOnly(1991, 1, 1), s.ToString())).First(id => id[17] == 'X');
        var future = SyntheticId.For(new DateOnly(2027, 1, 1));
        // The row below appends the matching check character, so the impossible date is the one
        // thing wrong with the number.
        var first17 = "99010119900230123";   // 30 February
        // Refused rows spoil one thing at a time. The space replaces the ninth character and keeps
        // the length at 18, and the bad names all go with a good card number.
        return new()
        {
            { "Lin Mei", adult, 1, 1 },
            { "林小梅", minor, 1, 0 },
            { "Ayşe Nur", eighteenToday, 1, 1 },
            { "Ayşe Nur", eighteenTomorrow, 1, 0 },
            { "Zhao Yun", withX, 1, 1 },
            { "Zhao Yun", withX[..17] + "x", 0, 0 },
            { "Lin Mei", SyntheticId.WrongCheck(adult), 0, 0 },
            { "Lin Mei", future, 0, 0 },
            { "Lin Mei", first17 + IdentityNumber.CheckCharacter(first17), 0, 0 },
            { "Lin Mei", adult[..8] + " " + adult[9..], 0, 0 },
            { "<b>Lin</b>", adult, 0, 0 },
            { "Lin\u0007Mei", adult, 0, 0 },
            { new string('a', 500), adult, 0, 0 },
            { "", adult, 0, 0 },
        };
    }

    [Theory]
    [MemberData(nameof(Identities))]
    public async Task The_identity_check_tests_format_check_character_birth_date_and_name(string name, string card, int valid, int adult)
    {
        await using var server = await ProtectionServer.StartAsync();
        server.SetChinaTime(new DateTime(2026, 12, 26, 10, 0, 0));
        var (status, body) = await server.CheckAsync(name, card);
        Assert.Equal(200, status);
        // A refused identity is still status 200 with code 6000; the verdict stands in records
        // alone.
        Assert.Equal("6000", body.GetProperty("code").GetString());
        var records = body.GetProperty("records");
        Assert.Equal((valid, adult), (records.GetProperty("valid").GetInt32(), records.GetProperty("adult").GetInt32()));
        // Characters 6 to 13 of the number hold the birth date, so 19900517 must come back as
        // 1990-05-17.
        if (valid == 1) Assert.Equal($"{card[6..10]}-{card[10..12]}-{card[12..14]}", records.GetProperty("birthday").GetString());
    }

    // Ages and days are China's: 16:00 UTC on 28 February is already 1 March there.
    [Theory]
    [InlineData("2008-02-29", "2026-02-28T12:00:00+08:00", 0)]
    [InlineData("2008-02-29", "2026-03-01T00:00:10+08:00", 1)]
    [InlineData("2008-02-29", "2026-02-28T16:00:10+00:00", 1)]
    [InlineData("2008-02-29", "2026-02-28T15:59:50+00:00", 0)]
    [InlineData("2010-02-28", "2028-02-28T09:00:00+08:00", 1)]
    [InlineData("2010-03-01", "2028-02-29T09:00:00+08:00", 0)]
    public async Task A_birthday_counts_in_China_and_29_February_comes_on_1_March_in_other_years(string birthday, string now, int adult)
    {
        await using var server = await ProtectionServer.StartAsync();
        server.Clock.Set(DateTimeOffset.Parse(now, System.Globalization.CultureInfo.InvariantCulture));
        // In the leap year 2028 a person born on 2010-03-01 is still 17 on 29 February, so the
        // rule cannot be a mere count of days.
        var (status, body) = await server.CheckAsync("Lin Mei", SyntheticId.For(DateOnly.Parse(birthday, System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(200, status);
        Assert.Equal((1, adult), (body.GetProperty("records").GetProperty("valid").GetInt32(), body.GetProperty("records").GetProperty("adult").GetInt32()));
    }

    [Fact]
    public async Task Forged_missing_or_unsigned_requests_are_refused()
    {
        var card = SyntheticId.For(new DateOnly(1990, 5, 17));
        await using var server = await ProtectionServer.StartAsync();
        // The same fields signed with another key.
        Assert.Equal(401, (await server.CheckAsync("Lin Mei", card, sign: ProtectionServer.Sign(ProtectionServer.Package, "Lin Mei", card, "distinct-1", key: new string('f', 32)))).Status);
        // The signature is compared with its letter case, so the right one in capitals fails.
        Assert.Equal(401, (await server.CheckAsync("Lin Mei", card, sign: ProtectionServer.Sign(ProtectionServer.Package, "Lin Mei", card, "distinct-1").ToUpperInvariant())).Status);
        // A body with no sign member is malformed, 400, and not a failed signature, 401.
        Assert.Equal(400, (await server.PostAsync($$"""{"packageName":"{{ProtectionServer.Package}}","name":"Lin Mei","cardNo":"{{card}}","shushuDistinctId":"d"}""")).Status);
        Assert.Equal(400, (await server.PostAsync("name=Lin&cardNo=1")).Status);
        // Bytes that are no UTF-8 in a member: a plain refusal, no error page and no stack trace.
        var broken = System.Text.Encoding.UTF8.GetBytes($$"""{"packageName":"{{ProtectionServer.Package}}","name":"Lin NAME","cardNo":"{{card}}","shushuDistinctId":"d","sign":"00"}""");
        int at = broken.AsSpan().IndexOf("NAME"u8);
        // 0xC3 opens a two-byte sequence that 0x28 cannot continue, and 0xFF occurs nowhere in
        // UTF-8. Only letters inside the name are overwritten, so the JSON around them stays
        // whole.
        broken[at] = 0xC3; broken[at + 1] = 0x28; broken[at + 2] = 0xFF;
        var (brokenStatus, brokenBody) = await server.PostBytesAsync(broken);
        Assert.Equal(400, brokenStatus);
        // This is how a line of a .NET stack trace begins.
        Assert.DoesNotContain("   at ", brokenBody);
        var other = "com.example.other";
        // The signature here covers the other package name and fits the request, so the refusal is
        // for the package: 403 instead of 401.
        Assert.Equal(403, (await server.CheckAsync("Lin Mei", card, sign: ProtectionServer.Sign(other, "Lin Mei", card, "distinct-1"), package: other)).Status);

        // Without a key the server cannot judge any signature and says it is unavailable, even to
        // a well-signed request.
        await using var unconfigured = await ProtectionServer.StartAsync(withKey: false);
        Assert.Equal(503, (await unconfigured.CheckAsync("Lin Mei", card)).Status);
    }

    [Fact]
    public async Task The_server_process_keeps_China_days_in_another_zone_and_never_logs_a_name_or_a_number()
    {
        var names = new[] { "Lin Mei", "林小梅", "<b>Lin</b>" };
        var cards = new[] { SyntheticId.For(new DateOnly(1990, 5, 17)), SyntheticId.For(new DateOnly(2012, 3, 8), "456") };
        int port;
        // Binding to port 0 makes the system pick a free port. The listener must be gone before
        // the child starts, or the child could not bind the same number.
        using (var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0)) { probe.Start(); port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port; }
        var content = Path.Combine(Path.GetTempPath(), "gd-protection-log-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(content, "holiday"));
        // The child gets a content folder of its own, which the test can delete afterwards.
        File.Copy(Path.Combine(Art.ArtPaths.Root, "content", "holiday", "calendar.json"), Path.Combine(content, "holiday", "calendar.json"));
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Glimmerday.ContentServer.dll"), "--urls", $"http://127.0.0.1:{port}", "--content", content })
            start.ArgumentList.Add(a);
        // A machine in another zone: 06:00 on Saturday in China is still Friday there, and in UTC.
        start.ArgumentList.Add("--clock=2026-12-26T06:00:00+08:00");
        start.Environment["TZ"] = "Pacific/Honolulu";
        start.Environment["GLIMMERDAY_IdentitySignKey"] = ProtectionServer.Key;
        start.Environment["GLIMMERDAY_IdentityPackageName"] = ProtectionServer.Package;
        using var process = Process.Start(start)!;
        // Both handlers run on other threads, one for each stream, so every use of the builder
        // takes the lock.
        var output = new System.Text.StringBuilder();
        process.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        // Reading both pipes all the time also keeps the child from blocking on a full one.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
            var ready = Stopwatch.StartNew();
            while (true)
            {
                // Any HTTP answer counts as ready. A refused connection is tried again every 100
                // ms; after 20 seconds the filter no longer matches and the exception fails the
                // test.
                try { (await http.GetAsync($"http://127.0.0.1:{port}/")).Dispose(); break; }
                catch (HttpRequestException) when (ready.Elapsed.TotalSeconds < 20) { await Task.Delay(100); }
            }
            using (var day = await http.GetAsync($"http://127.0.0.1:{port}/api/holiday/info"))
            {
                var text = await day.Content.ReadAsStringAsync();
                // 06:00 in China is 22:00 UTC on Friday the 25th and noon that day in Honolulu, so
                // a server using either zone would answer the wrong date.
                Assert.Contains("\"date\":\"2026-12-26\"", text);
                Assert.Equal((1, 6), AntiAddictionMgr.ReadHoliday(text));
            }
            int answered = 0;
            foreach (var name in names)
                foreach (var card in cards.Append(SyntheticId.WrongCheck(cards[0])))
                {
                    var body = JsonSerializer.Serialize(new { packageName = ProtectionServer.Package, name, cardNo = card, shushuDistinctId = "d1", sign = ProtectionServer.Sign(ProtectionServer.Package, name, card, "d1") });
                    using var response = await http.PostAsync($"http://127.0.0.1:{port}/anti/identity/check", new StringContent(body));
                    Assert.Equal(200, (int)response.StatusCode);
                    answered++;
                    // A forged one too: its refusal is logged as well.
                    using var forged = await http.PostAsync($"http://127.0.0.1:{port}/anti/identity/check", new StringContent(body.Replace("\"d1\"", "\"d2\"")));
                    // The distinct id was changed after signing, so the signature no longer fits
                    // the body.
                    Assert.Equal(401, (int)forged.StatusCode);
                }
            // Three names times three numbers; the count proves that the loops really sent
            // something to log.
            Assert.Equal(9, answered);
        }
        finally
        {
            // The child has to end before its content folder is deleted and its log is judged.
            process.Kill(entireProcessTree: true);
            process.WaitForExit(5000);
            Directory.Delete(content, true);
        }
        string log;
        lock (output) log = output.ToString();
        // These two lines must be found first: an empty log would pass the absence checks below
        // without proving anything.
        Assert.Contains("identity check: valid 1, adult 1", log);
        Assert.Contains("/anti/identity/check", log);
        // The birth date inside a number, such as 19900517, counts as personal data of its own and
        // must not appear either.
        foreach (var secret in names.Concat(cards).Concat(cards.Select(c => c[6..14])))
            Assert.DoesNotContain(secret, log);
    }
}
