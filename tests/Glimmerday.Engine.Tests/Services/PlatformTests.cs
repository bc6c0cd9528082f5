/*
 * Checks the platform services: settings, logging, language choice, opening addresses, quitting
 * and screen size. Much of their state is static, so each test runs on its own engine scope, and
 * tests that change the culture or the screen put it back themselves. Logged errors are read from
 * the scope's capture. Application.Attach opens a fresh log, so a test that attaches new options
 * needs a new LogCapture afterwards to see later errors.
 */
using System.Globalization;
using Glimmerday.Engine.Platform;

namespace Glimmerday.Engine.Tests.Services;

public sealed class PlatformTests : IDisposable
{
    private readonly EngineScope _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Settings_layer_assets_then_data_folder_then_environment_and_skip_bad_files()
    {
        // These two folders are separate from the scope's own data and asset folders, so only the
        // files written here count.
        var assets = _engine.Dir.File("a");
        var data = _engine.Dir.File("d");
        _engine.Dir.Write("a/settings.json", "{\"ContentUrl\":\"http://127.0.0.1:1/\",\"Retries\":3,\"Ratio\":0.5,\"Debug\":true,\"Only\":\"assets\"}");
        _engine.Dir.Write("d/settings.json", "{\"ContentUrl\":\"http://127.0.0.1:2/\",\"Retries\":\"many\"}");
        // The lookup is passed in as a function, so the real environment of the test process plays
        // no part.
        var env = new Dictionary<string, string> { ["GLIMMERDAY_CONTENTURL"] = "http://127.0.0.1:3/" };

        var s = Settings.Load(assets, data, null, n => env.GetValueOrDefault(n));
        Assert.Equal("http://127.0.0.1:3/", s.Get("ContentUrl"));
        // Keys are matched without regard to case.
        Assert.Equal("http://127.0.0.1:3/", s.Get("contenturl"));
        Assert.Equal("assets", s.GetOr("Only", "x"));
        Assert.Equal("fallback", s.GetOr("Missing", "fallback"));
        // The data folder's "many" hides the valid 3 from the assets, so the result is the
        // caller's 9: a bad value does not fall back to a lower layer.
        Assert.Equal(9, s.GetInt("Retries", 9)); // "many" is not a number
        Assert.Equal(0.5f, s.GetFloat("Ratio"));
        Assert.True(s.GetBool("Debug"));
        Assert.Equal("GLIMMERDAY_PRIVACY_URL", Settings.EnvironmentName("privacy.url"));

        // A file that cannot be parsed drops out as a whole, and with no environment value the
        // address from the assets shows through again.
        _engine.Dir.Write("d/settings.json", "{ broken");
        var skipped = Settings.Load(assets, data, null, _ => null);
        Assert.Equal("http://127.0.0.1:1/", skipped.Get("ContentUrl"));
        Assert.True(_engine.Log.HasError("settings file unreadable"));
    }

    /// <summary>
    /// The fallback is 7 and the range 1 to 60. Blank text gives 7 silently; text that is no finite
    /// number gives 7 and is logged, and 1e400 is too large for a double. Clamping matters only for
    /// a finite number outside the range: 90 gives 7 without it and 60 with it, and -3 gives 1.
    /// </summary>
    [Theory]
    [InlineData("2.5", false, 2.5, false)]
    [InlineData("", false, 7.0, false)]
    [InlineData("   ", true, 7.0, false)]
    [InlineData("soon", true, 7.0, true)]
    [InlineData("NaN", false, 7.0, true)]
    [InlineData("1e400", true, 7.0, true)]
    [InlineData("90", false, 7.0, true)]
    [InlineData("90", true, 60.0, true)]
    [InlineData("-3", true, 1.0, true)]
    public void A_number_setting_out_of_its_range_gives_the_fallback_or_the_nearer_bound_and_says_so(string text, bool clamp, double expected, bool logged)
    {
        Assert.Equal(expected, Settings.Number("Wait", text, 7, 1, 60, clamp));
        Assert.Equal(logged, _engine.Log.HasError("Wait"));
    }

    [Fact]
    public void The_log_rotates_by_size_keeps_a_bounded_number_of_files_and_loses_no_line_across_threads()
    {
        var path = _engine.Dir.File("logs/log.txt");
        // Four threads write 400 lines of about 90 bytes, some 36,000 bytes in all, while the
        // current file and two rotated ones hold at most 12,288. Rotation must therefore happen
        // many times while the threads compete.
        using (var log = new Log(path, maxBytes: 4096, keepFiles: 2) { WriteToConsole = false })
        {
            var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
            {
                for (int i = 0; i < 100; i++) log.Info($"thread {t} line {i:D3} " + new string('x', 40));
            })).ToList();
            threads.ForEach(t => t.Start());
            threads.ForEach(t => t.Join());
            // Written after all threads have joined, so it must be the last line of the newest
            // file.
            log.Error("last words");
        }
        var files = Directory.GetFiles(_engine.Dir.File("logs")).Select(f => Path.GetFileName(f)!).Order().ToArray();
        Assert.Equal(["log.1.txt", "log.2.txt", "log.txt"], files);
        foreach (var f in files) Assert.InRange(new FileInfo(_engine.Dir.File("logs/" + f)).Length, 1, 4096);
        var newest = File.ReadAllLines(path);
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z ERROR last words$", newest[^1]);
        var kept = files.SelectMany(f => File.ReadAllLines(_engine.Dir.File("logs/" + f))).ToList();
        // The pattern covers the whole line, so a line cut by a rotation or mixed with another
        // thread's text would fail.
        Assert.All(kept, l => Assert.Matches(@"^\S+ (INFO|ERROR) (thread \d line \d{3} x{40}|last words)$", l));
    }

    [Fact]
    public void Debug_warnings_are_information_and_errors_are_errors()
    {
        Debug.LogWarning("careful");
        Debug.LogError("broken");
        Debug.Log(null);
        Assert.Contains(_engine.Log.All, l => l.EndsWith("INFO careful"));
        Assert.Contains(_engine.Log.All, l => l.EndsWith("INFO Null"));
        // Adding 6 skips "ERROR " and leaves the bare message. The single entry also shows that
        // the warning was not counted as an error.
        Assert.Equal(["broken"], _engine.Log.Errors.Select(e => e[(e.IndexOf("ERROR ") + 6)..]));
    }

    /// <summary>
    /// Chinese needs the script or region to choose between its two values: CN, SG and Hans give
    /// simplified, TW, HK and Hant traditional. A language without a counterpart, such as Swahili,
    /// gives Unknown.
    /// </summary>
    [Theory]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hans", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-SG", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-HK", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant", SystemLanguage.ChineseTraditional)]
    [InlineData("en-US", SystemLanguage.English)]
    [InlineData("ja-JP", SystemLanguage.Japanese)]
    [InlineData("ko-KR", SystemLanguage.Korean)]
    [InlineData("fr-CA", SystemLanguage.French)]
    [InlineData("de", SystemLanguage.German)]
    [InlineData("es-MX", SystemLanguage.Spanish)]
    [InlineData("pt-BR", SystemLanguage.Portuguese)]
    [InlineData("nb-NO", SystemLanguage.Norwegian)]
    [InlineData("sw-KE", SystemLanguage.Unknown)]
    public void Cultures_map_to_the_platform_language_names(string culture, SystemLanguage expected)
    {
        Assert.Equal(expected, LanguageResolver.FromCulture(CultureInfo.GetCultureInfo(culture)));
    }

    [Fact]
    public void The_language_override_wins_over_the_culture_and_a_bad_one_is_logged()
    {
        // Saved so that the finally block can restore it; otherwise the Japanese culture could
        // leak into later tests.
        var before = CultureInfo.CurrentUICulture;
        try
        {
            CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo("ja-JP");
            Assert.Equal(SystemLanguage.Japanese, Application.systemLanguage);
            // An override may be a language name in any letter case or a culture name.
            foreach (var (over, expected) in new[] { ("ChineseTraditional", SystemLanguage.ChineseTraditional), ("english", SystemLanguage.English), ("zh-CN", SystemLanguage.ChineseSimplified) })
            {
                Application.Attach(Application.Options with { Language = over });
                Assert.Equal(expected, Application.systemLanguage);
            }
            Application.Attach(Application.Options with { Language = "Klingon" });
            // Opened after Attach, because attaching replaces the log, and before the language is
            // read, because that read logs the bad override.
            using var log = new LogCapture(_engine.DataDir);
            Assert.Equal(SystemLanguage.Japanese, Application.systemLanguage);
            Assert.True(log.HasError("unknown language override 'Klingon'"));
            // Enum parsing in .NET accepts bare numbers, so this checks that "7" is not taken for
            // a language and the culture still decides.
            Application.Attach(Application.Options with { Language = "7" });
            Assert.Equal(SystemLanguage.Japanese, Application.systemLanguage);
        }
        finally
        {
            CultureInfo.CurrentUICulture = before;
        }
    }

    [Fact]
    public void OpenURL_passes_the_address_as_one_argument_and_refuses_other_schemes()
    {
        var captured = new List<string>();
        // Takes the place of starting a real program, so the list holds only addresses that passed
        // the scheme check.
        Application.OpenUrlHandler = u => { captured.Add(u); return true; };
        Application.OpenURL("https://example.invalid/privacy?lang=en");
        Application.OpenURL("mailto:help@example.invalid");
        Application.OpenURL("javascript:alert(1)");
        Application.OpenURL("file:///etc/passwd");
        Application.OpenURL(null);
        Assert.Equal(["https://example.invalid/privacy?lang=en", "mailto:help@example.invalid"], captured);
        // The three refusals are the javascript address, the file address and null.
        Assert.Equal(3, _engine.Log.Errors.Count(e => e.Contains("OpenURL refused")));
    }

    [Fact]
    public void OpenURL_starts_the_program_without_a_shell_and_logs_a_program_that_is_missing()
    {
        var record = _engine.Dir.File("args.txt");
        var marker = _engine.Dir.File("pwned");
        // The script records how many arguments it got and the first of them, so a split or
        // altered address becomes visible.
        var script = _engine.Dir.Write("opener.sh", $"#!/bin/sh\nprintf '%s|%s' \"$#\" \"$1\" > '{record}'\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // The address carries shell syntax that would create the marker file if a shell ever
        // interpreted it.
        var url = $"https://example.invalid/a?b=1&c=$(touch {marker});touch%20{marker}";
        Application.Attach(Application.Options with { Settings = Settings.FromValues([new("OpenUrlCommand", script)]) });

        Application.OpenURL(url);
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // The opener runs as a separate process. Its redirection creates the file before printf
        // fills it, so the loop waits for content and not just for the file to exist.
        while (!File.Exists(record) || new FileInfo(record).Length == 0)
        {
            Assert.True(DateTime.UtcNow < deadline, "opener never ran");
            Thread.Sleep(10);
        }
        Thread.Sleep(50);
        // The leading 1 is the argument count: the whole address arrived as one argument with
        // nothing expanded.
        Assert.Equal("1|" + url, File.ReadAllText(record));
        Assert.False(File.Exists(marker));

        Application.Attach(Application.Options with { Settings = Settings.FromValues([new("OpenUrlCommand", _engine.Dir.File("no-such-opener"))]) });
        using var log = new LogCapture(_engine.DataDir); // attaching opened a fresh log
        Application.OpenURL("https://example.invalid/");
        Assert.True(log.HasError("could not start"));
    }

    [Fact]
    public void Quit_calls_the_host_and_without_one_it_is_logged()
    {
        Application.Quit();
        Assert.True(_engine.Log.HasError("no way to quit"));
        int quits = 0;
        Application.QuitHandler = () => quits++;
        Application.Quit();
        // The count is 1 and not 2, so a quit requested while no handler was set is not kept and
        // replayed later.
        Assert.Equal(1, quits);
    }

    [Fact]
    public void The_screen_size_is_what_the_host_last_set()
    {
        int events = 0;
        void OnResize(int w, int h) => events++;
        Screen.resized += OnResize;
        try
        {
            // The first call changes the size and raises the event, the repeat changes nothing,
            // and a size with a zero side is ignored: one event, and 720 x 1600 stays.
            Screen.SetSize(720, 1600);
            Screen.SetSize(720, 1600);
            Screen.SetSize(0, 10);
            Assert.Equal((720, 1600, 1), (Screen.width, Screen.height, events));
        }
        finally
        {
            // Screen is static, so the handler and the size would otherwise carry over into later
            // tests.
            Screen.resized -= OnResize;
            Screen.SetSize(1440, 2560);
        }
    }
}
