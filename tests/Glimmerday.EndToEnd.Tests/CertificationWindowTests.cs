/*
 * Plays the certification form through in real game windows against one content server process
 * whose clock is fixed by the test. Content builds the server's files, Server starts the process
 * and waits until it answers, and Run writes a settings file and a script and blocks until that
 * game exits. The single test starts one adult run and one minor run per window shape together,
 * then checks exit codes, logs and screenshots. It also checks that no name, identity number or
 * birthday reaches a log.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Glimmerday.ContentServer;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Storage;

namespace Glimmerday.EndToEnd.Tests;

/// <summary>
/// Real-name certification in a real window against the content server run as its own process, with the rules
/// switched on by the server's copy of the configuration: an adult certifies and plays on; a minor certifies
/// outside the play hour and is stopped, at every window shape.
/// </summary>
public sealed class CertificationWindowTests : IClassFixture<WindowFixture>
{
    /// <summary>
    /// Given to the server through its environment and to the game through its settings; the two
    /// must hold the same value.
    /// </summary>
    private const string Key = "fedcba9876543210fedcba9876543210";
    private readonly WindowFixture _window;

    public CertificationWindowTests(WindowFixture window) => _window = window;

    /// <summary>
    /// Builds an 18-character identity number: 6 fixed digits, 8 for the birthday, 3 for the
    /// sequence and a computed check character. For 17 May 1990 and "123" the first 17 are
    /// 99010119900517123. The sequence must therefore be three digits long.
    /// </summary>
    private static string Synthetic(DateOnly birthday, string sequence)
    {
        var first17 = "990101" + birthday.ToString("yyyyMMdd", CultureInfo.InvariantCulture) + sequence;
        return first17 + IdentityNumber.CheckCharacter(first17);
    }

    private sealed class Server : IDisposable
    {
        private readonly Process _process;
        private readonly StringBuilder _output = new();
        public int Port { get; }
        /// <summary>
        /// Both output handlers append from background threads, so reads and writes of the builder
        /// share one lock.
        /// </summary>
        public string Output { get { lock (_output) return _output.ToString(); } }

        public Server(string content, DateTimeOffset clock)
        {
            // Port 0 lets the system pick a free port. The probe is closed before the server
            // starts, because the server has to bind that same port.
            using (var probe = new TcpListener(IPAddress.Loopback, 0)) { probe.Start(); Port = ((IPEndPoint)probe.LocalEndpoint).Port; }
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Glimmerday.ContentServer.dll"), "--urls", $"http://127.0.0.1:{Port}",
                                      "--content", content, "--clock=" + clock.ToString("O", CultureInfo.InvariantCulture) })
                start.ArgumentList.Add(a);
            start.Environment["GLIMMERDAY_IdentitySignKey"] = Key;
            _process = Process.Start(start)!;
            _process.OutputDataReceived += (_, e) => { lock (_output) _output.AppendLine(e.Data); };
            _process.ErrorDataReceived += (_, e) => { lock (_output) _output.AppendLine(e.Data); };
            // Both streams are drained all the time; a full pipe would otherwise block the server.
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
            var ready = Stopwatch.StartNew();
            while (true)
            {
                // Any HTTP answer counts as ready, even an error status. A refused or timed-out
                // request is retried after 100 ms; once 30 seconds have passed the filter no
                // longer matches and the exception fails the test.
                try { http.GetAsync($"http://127.0.0.1:{Port}/").Result.Dispose(); return; }
                catch (AggregateException) when (ready.Elapsed.TotalSeconds < 30) { Thread.Sleep(100); }
            }
        }

        public void Dispose()
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(5000);
            _process.Dispose();
        }
    }

    private static string Content(string dir)
    {
        var content = Path.Combine(dir, "content");
        var repo = Path.Combine(DesktopRun.RepoRoot, "content");
        // Only these folders come from the repository. The copy does not overwrite, so dir must
        // not already hold them.
        foreach (var sub in new[] { "holiday", "language" })
        {
            Directory.CreateDirectory(Path.Combine(content, sub));
            foreach (var f in Directory.GetFiles(Path.Combine(repo, sub))) File.Copy(f, Path.Combine(content, sub, Path.GetFileName(f)));
        }
        Directory.CreateDirectory(Path.Combine(content, "config"));
        // The server's copy switches the rules on for the desktop channel.
        File.WriteAllText(Path.Combine(content, "config", "FCM.db"),
            """{ "version1": { "desktop": { "gradeLabelSwitch": 1, "organic": 1, "nonOrganic": 1, "holidaySwitch": 1 } } }""");
        return content;
    }

    /// <summary>
    /// Blocks until the game exits, and DesktopRun.Start throws if that takes over 150 seconds.
    /// Start also lays these settings over the shipped ones after moving the shipped addresses to a
    /// closed port, so the addresses given here survive.
    /// </summary>
    private DesktopRun Run(string dir, Server server, string script, string window = "540x960", params (string, string)[] extra)
    {
        var url = $"http://127.0.0.1:{server.Port}";
        // The addresses the certification needs go to this test's server; the others to a closed port.
        var settings = WindowShapeTests.OfflineSettings(dir, new[]
        {
            ("ContentServerUrl", url + "/"), ("FCMUrl", url + "/config/FCM.db"), ("LanguageUrl", url + "/language/"),
            ("KeyEventUrl", url + "/config/KeyEvent.db"), ("ADConfUrl", url + "/config/ADConf.db"), ("LevelMaxUrl", url + "/config/LevelMax.db"),
            ("WebTimeUrl", url + "/"), ("HolidayServiceUrl", url), ("IdentityCheckUrl", url), ("IdentitySignKey", Key),
        }.Concat(extra).ToArray());
        var path = Path.Combine(dir, "certify.txt");
        File.WriteAllText(path, script);
        var args = new List<string> { "--fast", "--window", window, "--language", "English", "--data-dir", Path.Combine(dir, "data"), "--settings", settings,
                                      "--script", path, "--log", Path.Combine(dir, "run.log") };
        return DesktopRun.Start(_window.Display, dir, args, TimeSpan.FromSeconds(150));
    }

    /// <summary>
    /// Returns the script steps from waiting for the form to submitting it, with pictures before
    /// and after filling it in. The name is quoted because it may contain a space. The text ends
    /// without a line break, so a caller adding steps must put one in first.
    /// </summary>
    private static string Certify(string dir, string name, string id, string prefix) => $"""
        wait-until-active //CertifictionPanel//CertifictionWindow 30
        wait 0.8
        screenshot {Path.Combine(dir, prefix + "-form.png")}
        click //CertifictionPanel//nameInput
        type "{name}"
        click //CertifictionPanel//idInput
        type {id}
        wait 0.3
        screenshot {Path.Combine(dir, prefix + "-filled.png")}
        click //CertifictionPanel//submitBtn
        wait 1.5
        """;

    [Fact]
    public async Task An_adult_certifies_and_plays_on_a_minor_outside_the_hour_is_stopped_at_every_window_shape()
    {
        // Wednesday 23 December 2026, 15:00 on this machine's clock: a working day outside the play hour.
        var local = new DateTime(2026, 12, 23, 15, 0, 0);
        // Uses this machine's offset for that very date, so the server's clock reads 15:00 local
        // time in whatever zone the test runs.
        var clock = new DateTimeOffset(local, TimeZoneInfo.Local.GetUtcOffset(local));
        var adultDir = _window.NewWorkDir("certify-adult");
        var adultId = Synthetic(new DateOnly(1990, 5, 17), "123");
        // Born 8 March 2012, so 14 years old on the test's date; the adult is 36.
        var minorId = Synthetic(new DateOnly(2012, 3, 8), "456");

        // One server for all the games, which run at once: the adult from a first start at 540 × 960; the minor at
        // every window shape from a save past the first story (so the home, not a story step that moves on by
        // itself, is behind the panel): the age-rating notice, the form, the notice that closing it uncertified
        // gives, then the stop.
        DesktopRun adult;
        (string Shape, string Dir, DesktopRun Run)[] minors;
        string serverLog;
        using (var server = new Server(Content(adultDir), clock))
        {
            // Run blocks its thread, so it goes to the pool and the minors' runs can start
            // meanwhile.
            var adultRun = Task.Run(() => Run(adultDir, server, Certify(adultDir, "Lin Mei", adultId, "adult") + "\n" + $"""
                screenshot {Path.Combine(adultDir, "adult-after.png")}
                quit
                """));
            minors = await Task.WhenAll(WindowShapeTests.AllShapes.Select(shape => Task.Run(() =>
            {
                var name = $"{shape.Width}x{shape.Height}";
                var dir = _window.NewWorkDir("certify-minor-" + name);
                var shots = Path.Combine(dir, "shots");
                Directory.CreateDirectory(shots);
                // Written to the data folder Run passes to the game, and closed before the game
                // starts.
                using (var prefs = PrefsStore.Open(Path.Combine(dir, "data"))) { prefs.SetInt("StoryShowIndex", 2); prefs.Save(); }
                // The age-rating notice from the splash's label first; the install's attribution comes late, so
                // the check (five seconds in) shows the form only after the notice is closed.
                var run = Run(dir, server, $"""
                    wait-until-active //SplashPanel//fcmParent 3
                    click //SplashPanel//fcmParent
                    wait-until-active //WarningPanel//closeBtn 3
                    wait 0.8
                    screenshot {Path.Combine(shots, "cert-age-rating.png")}
                    click //WarningPanel//closeBtn
                    wait-until-active //CertifictionPanel//CertifictionWindow 30
                    wait 0.8
                    screenshot {Path.Combine(shots, "cert-form.png")}
                    click //CertifictionPanel//CertifictionWindow/closeBtn
                    wait-until-active //CertifictionPanel//NonFinishTip 5
                    wait 0.5
                    screenshot {Path.Combine(shots, "cert-required.png")}
                    click //CertifictionPanel//NonFinishTipConfirmBtn
                    wait 0.5
                    click //CertifictionPanel//nameInput
                    type "林小梅"
                    click //CertifictionPanel//idInput
                    type {minorId}
                    wait 0.3
                    click //CertifictionPanel//submitBtn
                    wait 1.5
                    expect-active //CertifictionPanel//NonAdultTip
                    screenshot {Path.Combine(shots, "cert-stop.png")}
                    quit
                    """, name, ("AttributionDelaySeconds", "30"));
                return (name, dir, run);
            })));
            adult = await adultRun;
            // Read after all the games have ended but before the server is disposed, so it covers
            // every run.
            serverLog = server.Output;
        }

        Assert.True(adult.ExitCode == 0, $"exit code {adult.ExitCode}; output:\n{adult.Output}");
        var adultLog = File.ReadAllText(adult.LogPath);
        Assert.Contains("identity check passed; adult 1", adultLog);
        // The form, then the game again for the adult.
        var form = Screenshot.Load(Path.Combine(adultDir, "adult-form.png"));
        var after = Screenshot.Load(Path.Combine(adultDir, "adult-after.png"));
        // Averages a 200 by 40 patch inside the form; high red and green show that the light
        // window was really drawn there.
        var cream = form.Mean(170, 470, 200, 40);
        Assert.True(cream.r > 200 && cream.g > 190, $"form window {cream}");
        Assert.NotEqual(form.Mean(0, 0, 540, 960), after.Mean(0, 0, 540, 960));

        // Collected rather than asserted one by one, so a single failure reports every shape that
        // went wrong.
        var problems = new List<string>();
        // The birthday digits are listed apart from the full numbers, so a partly masked number
        // that still shows them is caught too.
        var secrets = new[] { "Lin Mei", adultId, "19900517", "林小梅", minorId, "20120308" };
        foreach (var (shape, dir, run) in minors)
        {
            // A failed run is reported with its output and skipped, as its log and pictures may be
            // incomplete.
            if (run.ExitCode != 0) { problems.Add($"{shape}: exit code {run.ExitCode}; output:\n{run.Output}"); continue; }
            var log = File.ReadAllText(run.LogPath);
            if (!log.Contains("identity check passed; adult 0", StringComparison.Ordinal)) problems.Add($"{shape}: the minor's check did not pass");
            foreach (var secret in secrets.Where(secret => (log + run.Output).Contains(secret, StringComparison.Ordinal)))
                problems.Add($"{shape}: the log holds {secret}");
            problems.AddRange(WindowShapeTests.Compare(shape, Path.Combine(dir, "shots")));
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        foreach (var secret in secrets) Assert.DoesNotContain(secret, adultLog + adult.Output + serverLog);
    }
}
