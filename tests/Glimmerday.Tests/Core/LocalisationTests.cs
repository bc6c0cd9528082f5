/*
 * Tests how the game finds its texts and whether the language documents are complete. The loading
 * tests set the UI culture, serve documents from a ScriptedServer, add a LanaguageManager and step
 * the host until the manager is ready; the order that emerges is the remote document for the
 * device language, then the remote English one, then the shipped texts. The document tests read
 * the JSON files in the repository directly and compare their keys and contents with each other,
 * with a required list and with the labels in the panel templates.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Glimmerday.Core;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.UI;
using Glimmerday.Game;
using Glimmerday.Prefabs;
using Glimmerday.Scenes;
using Glimmerday.UI;

namespace Glimmerday.Tests.Core;

public sealed class LocalisationTests : IDisposable
{
    private readonly ScriptedServer _server = new();
    /// <summary>
    /// Captured when the test object is built, before a test changes the culture, so that Dispose
    /// can put it back.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentUICulture;
    /// <summary>
    /// Stays null in tests that make a host of their own, hence the null-conditional call in
    /// Dispose.
    /// </summary>
    private FoundationHost? _host;

    public void Dispose()
    {
        // The culture outlives the test object, so leaving it changed could alter the language
        // seen by later tests on the same thread.
        CultureInfo.CurrentUICulture = _culture;
        _host?.Dispose();
        _server.Dispose();
    }

    private FoundationHost Start(string culture, string languageUrl)
    {
        // The culture has to be in place before a manager is added, because the manager derives
        // its document name from it: zh-CN leads to ChineseSimplified.json.
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(culture);
        _host = new FoundationHost(new Dictionary<string, string> { ["LanguageUrl"] = languageUrl });
        _host.AddDownloader();
        return _host;
    }

    private static LanaguageManager AddManager() => new GameObject("LanaguageManager").AddComponent<LanaguageManager>();

    /// <summary>
    /// Builds the format the manager parses, an array of objects with id and content. Repeated ids
    /// are kept, which one test relies on.
    /// </summary>
    private static string Doc(params (string id, string content)[] items)
        => JsonSerializer.Serialize(items.Select(i => new { i.id, i.content }));

    [Fact]
    public void The_device_language_picks_the_remote_document_and_the_download_is_cached()
    {
        // The text differs from the shipped one, so the assertion can tell a downloaded document
        // from the local fallback.
        var remote = Doc(("UI3", "第{0}关（远程）"));
        _server.Ok("lang/ChineseSimplified.json", remote);
        var host = Start("zh-CN", _server.Url("lang/"));
        var manager = AddManager();
        Assert.True(host.RunUntil(() => manager.GetIsReady()));

        Assert.Equal("ChineseSimplified", manager.systemLanguage);
        Assert.Equal(_server.Url("lang/ChineseSimplified.json"), manager.defaultConfigURL);
        Assert.Equal("第{0}关（远程）", manager.GetLocalizedValue("UI3"));
        Assert.Equal("", manager.GetLocalizedValue("NoSuchKey"));
        // The cached file has to equal the served document character for character, not a version
        // written out again from the parsed entries.
        Assert.Equal(remote, File.ReadAllText(Path.Combine(host.DataDir, "Launguage.db")));
        Assert.True(host.Logged("LanaguageManager :  localizedText load finished !"));
    }

    [Fact]
    public void A_language_without_a_remote_document_uses_the_remote_english_one()
    {
        // No Japanese document is registered on the server, so the request for it fails and the
        // manager moves on to English.
        _server.Ok("lang/English.json", Doc(("UI3", "Remote level {0}")));
        var host = Start("ja-JP", _server.Url("lang/"));
        var manager = AddManager();
        Assert.True(host.RunUntil(() => manager.GetIsReady()));
        Assert.True(host.Logged("defaultConfigURL use English config ~~~"));
        Assert.Equal(_server.Url("lang/English.json"), manager.defaultConfigURL);
        Assert.Equal("Remote level {0}", manager.GetLocalizedValue("UI3"));
    }

    [Fact]
    public void Offline_simplified_chinese_falls_back_to_the_shipped_chinese_texts()
    {
        var host = Start("zh-CN", "http://127.0.0.1:9/lang/");
        var manager = AddManager();
        Assert.True(host.RunUntil(() => manager.GetIsReady()));
        Assert.True(host.Logged("defaultConfigURL use English config ~~~"));
        // The URL had already moved to the English document when that failed too, yet the shipped
        // texts are chosen by the device language, so the next assertion expects Chinese.
        Assert.EndsWith("English.json", manager.defaultConfigURL);
        Assert.Equal("第{0}关", manager.GetLocalizedValue("UI3"));
    }

    [Fact]
    public void Garbage_from_the_server_gives_the_shipped_texts_and_an_error()
    {
        // The download itself succeeds here; the failure comes from parsing, so this covers a
        // different path from the offline test.
        _server.Ok("lang/English.json", "<html>not json</html>");
        var host = Start("en-US", _server.Url("lang/"));
        var manager = AddManager();
        Assert.True(host.RunUntil(() => manager.GetIsReady()));
        Assert.Equal("Level {0}", manager.GetLocalizedValue("UI3"));
        Assert.Contains(host.Errors, e => e.Contains("LanaguageManager"));
    }

    [Fact]
    public void A_silent_server_never_holds_a_frame_and_each_document_is_fetched_once()
    {
        // This request is never answered, so the manager can get past it only through its own
        // time-out.
        _server.Hang("lang/ChineseSimplified.json");
        _server.Ok("lang/English.json", Doc(("UI3", "Remote level {0}")));
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo("zh-CN");
        _host = new FoundationHost(new Dictionary<string, string> { ["LanguageUrl"] = _server.Url("lang/"), ["LanguageCheckTimeout"] = "1" });
        _host.AddDownloader();
        // The one-second check passes in 10 ms.
        _host.Context.TimeoutScale = 0.01f;
        var manager = AddManager();
        var slowest = TimeSpan.Zero;
        var total = Stopwatch.StartNew();
        // The loop is written out instead of using RunUntil so that each Step can be timed. Five
        // seconds bound the whole wait if the manager never becomes ready.
        while (!manager.GetIsReady() && total.Elapsed < TimeSpan.FromSeconds(5))
        {
            var frame = Stopwatch.StartNew();
            _host.Step();
            if (frame.Elapsed > slowest) slowest = frame.Elapsed;
            Thread.Sleep(1);
        }
        Assert.True(manager.GetIsReady());
        // A blocking wait on the network inside a frame would show up as one slow step, even if
        // the total time looked fine.
        Assert.True(slowest < TimeSpan.FromMilliseconds(250), $"a frame took {slowest.TotalMilliseconds} ms");
        Assert.Equal("Remote level {0}", manager.GetLocalizedValue("UI3"));
        // The count for Chinese shows that the timed-out document was not asked for again; the
        // count for English shows that checking and downloading share one request.
        Assert.Equal((1, 1), (_server.Hits("lang/ChineseSimplified.json"), _server.Hits("lang/English.json")));
    }

    /// <summary>
    /// The three bodies are a valid array with no entries, a valid array whose entries have no id,
    /// and no JSON at all. They must all end with the shipped texts.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("[{}, {\"content\": \"no id\"}]")]
    [InlineData("")]
    public void An_empty_or_unreadable_document_never_replaces_the_shipped_texts(string served)
    {
        _server.Ok("lang/English.json", served);
        var host = Start("en-US", _server.Url("lang/"));
        var manager = AddManager();
        Assert.True(host.RunUntil(() => manager.GetIsReady()));
        Assert.Equal("Level {0}", manager.GetLocalizedValue("UI3"));
        Assert.Contains(host.Errors, e => e.Contains("shipped texts are used"));
    }

    /// <summary>
    /// 1e12 is cut to the upper bound 30 and -5 is raised to the lower bound 1, while "soon" is no
    /// number and gives 2. An error naming the setting is expected in all three cases.
    /// </summary>
    [Theory]
    [InlineData("1e12", 30)]
    [InlineData("-5", 1)]
    [InlineData("soon", 2)]
    public void An_out_of_range_language_time_out_is_clamped_with_a_log_line(string value, int seconds)
    {
        using var host = new FoundationHost(new Dictionary<string, string> { ["LanguageCheckTimeout"] = value });
        Assert.Equal(seconds, LanaguageManager.LanguageTimeoutSeconds());
        Assert.Contains(host.Errors, e => e.Contains("LanguageCheckTimeout"));
    }

    [Fact]
    public void The_later_of_two_entries_wins_and_a_label_enabled_during_loading_fills_once_loaded()
    {
        var gate = new TaskCompletionSource();
        // The server holds back its answer until the gate opens, which makes the "still loading"
        // state last as long as the test needs.
        _server.Gated("lang/English.json", System.Text.Encoding.UTF8.GetBytes(Doc(("UI29", "first"), ("UI29", "second"))), gate.Task);
        var host = Start("ja-JP", _server.Url("lang/"));
        var manager = AddManager();
        var label = new GameObject("label", typeof(RectTransform));
        var text = label.AddComponent<Text>();
        text.text = "template";
        var localized = label.AddComponent<LocalizedText>();
        localized.key = "UI29";
        // Three frames let the label become active and look for its text while nothing is loaded;
        // it must keep its template text.
        host.Step(3);
        Assert.False(manager.GetIsReady());
        Assert.Equal("template", text.text);

        gate.SetResult();
        Assert.True(host.RunUntil(() => manager.GetIsReady()));
        // The label is filled in a later frame than the one that made the manager ready, or at
        // most soon after, so two more steps are run before looking.
        host.Step(2);
        Assert.Equal("second", text.text);
        Assert.Equal("second", manager.GetLocalizedValue("UI29"));

        // Switching the label off and on goes through enabling again, this time with the texts
        // already loaded.
        label.SetActive(false);
        label.SetActive(true);
        host.Step(2);
        Assert.Equal("second", text.text);
    }

    [Fact]
    public void A_second_manager_neither_loads_nor_replaces_the_first()
    {
        _server.Ok("lang/English.json", Doc(("UI1", "Full")));
        var host = Start("en-US", _server.Url("lang/"));
        var first = AddManager();
        var second = AddManager();
        Assert.True(host.RunUntil(() => first.GetIsReady()));
        // Extra running time after the first manager is ready gives an unwanted second download
        // the chance to appear in the hit count.
        host.RunFor(0.2);
        Assert.Same(first, LanaguageManager.Instance);
        Assert.True(second == null);
        Assert.Equal(1, _server.Hits("lang/English.json"));   // one download, no separate existence test
    }

    [Fact]
    public void Documents_that_are_not_arrays_of_objects_are_refused_whole()
    {
        var host = Start("en-US", "http://127.0.0.1:9/lang/");
        var manager = AddManager();
        // The first text has an object at its root and the second is cut off. Both return false,
        // and the map must stay empty with no partial entries. No frame has run yet, so loading
        // cannot have filled it either.
        Assert.False(manager.ParsingContent("{\"id\":\"UI1\"}"));
        Assert.False(manager.ParsingContent("[{\"id\":\"UI1\""));
        Assert.Empty(manager.localizedText);
        // A damaged element does not spoil an array: the number 5 becomes the text "5", and an
        // entry without content reads as empty text.
        Assert.True(manager.ParsingContent("[{\"id\":\"A\",\"content\":5},{\"content\":\"no id\"},7,{\"id\":\"B\"}]"));
        Assert.Equal("5", manager.GetLocalizedValue("A"));
        Assert.Equal("", manager.GetLocalizedValue("B"));
        // All four elements are counted, including the one without an id and the bare 7, and the
        // map also holds four entries.
        Assert.Equal(4, manager._listCount);
        Assert.Equal(4, manager.localizedText.Count);
    }
}

public sealed class LanguageDocumentTests
{
    /// <summary>
    /// Keys that must have non-blank text in both languages. A key added here has to be present in
    /// all four documents the theory reads.
    /// </summary>
    private static readonly string[] RequiredKeys =
    [
        "xinshouyindao01", "xinshouyindao02", "xinshouyindao03", "xinshouyindao04", "xinshouyindao05",
        "xinshouyindao06", "xinshouyindao07", "xinshouyindao08", "xinshouyindao09", "xinshouyindaoyouxishibai",
        "Common01", "UI1", "UI3", "UI12", "UI13", "UI15", "UI22", "UI25", "UI26", "UI27", "UI28", "UI29", "UI30", "Privacy",
    ];

    private static Dictionary<string, string> Read(string relative)
    {
        var path = Path.Combine(FoundationHost.RepoRoot, relative);
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        // Reading is strict: a missing id or content makes GetProperty throw, and a repeated id
        // makes ToDictionary throw, so a malformed document fails here.
        return doc.RootElement.EnumerateArray().ToDictionary(e => e.GetProperty("id").GetString()!, e => e.GetProperty("content").GetString()!);
    }

    [Theory]
    [InlineData("assets/Resources/Config/Lanaguage/Chinese.json", "content/language/ChineseSimplified.json")]
    [InlineData("assets/Resources/Config/Lanaguage/English.json", "content/language/English.json")]
    public void Shipped_and_remote_documents_hold_every_key_with_text(string shipped, string remote)
    {
        var local = Read(shipped);
        foreach (var key in RequiredKeys)
            Assert.False(string.IsNullOrWhiteSpace(local.GetValueOrDefault(key)), key + " missing in " + shipped);
        // The shipped and remote copies must agree in keys and texts, so an edit to one has to be
        // made in the other.
        Assert.Equal(local, Read(remote));
        // Comparing sorted keys with English catches extra keys as well as missing ones, which the
        // required list alone would not.
        Assert.Equal(Read("assets/Resources/Config/Lanaguage/English.json").Keys.Order(), local.Keys.Order());
        Assert.Equal("Level 7", string.Format(CultureInfo.InvariantCulture, Read("assets/Resources/Config/Lanaguage/English.json")["UI3"], 7));
    }

    /// <summary>
    /// The Japanese row has no texts of its own and shows that another language gets the English
    /// notice.
    /// </summary>
    [Theory]
    [InlineData("ChineseSimplified", "游戏已在运行", "好的")]
    [InlineData("English", "Already running", "OK")]
    [InlineData("Japanese", "Already running", "OK")]
    public void A_second_copys_notice_speaks_the_players_language_and_names_the_data_folder(string language, string title, string ok)
    {
        using var host = new FoundationHost();
        var texts = AlreadyRunningScene.Texts("/home/mei/.local/share/Glimmerday", language);
        Assert.Equal((title, ok), (texts.Title, texts.Ok));
        // The folder stands last, after a blank line, and the next check makes sure its
        // placeholder was filled.
        Assert.EndsWith("\n\n/home/mei/.local/share/Glimmerday", texts.Body);
        Assert.DoesNotContain("{0}", texts.Body);
    }

    [Fact]
    public void Every_key_a_panel_template_carries_has_a_text_in_both_languages()
    {
        using var host = new FoundationHost();
        // Registration comes first because the loads below look the templates up by folder and
        // name.
        PanelTemplates.Register();
        var chinese = Read("assets/Resources/Config/Lanaguage/Chinese.json");
        var english = Read("assets/Resources/Config/Lanaguage/English.json");
        var keys = new List<string>();
        foreach (var name in new[] { "SplashPanel", "LoadingPanel", "PopPanel", "SettingPanel", "PrivacyPanel" })
        {
            var template = Resources.Load<GameObject>(UIMgr.TemplateFolder + name);
            Assert.NotNull(template);
            // Inactive children are included, since a label hidden in the template still needs its
            // text once it is shown.
            keys.AddRange(template!.GetComponentsInChildren<LocalizedText>(includeInactive: true).Select(l => l.key));
        }
        // Without this check, templates that yielded no labels would let the loop below pass
        // without testing anything.
        Assert.NotEmpty(keys);
        foreach (var key in keys)
        {
            Assert.True(chinese.ContainsKey(key), key + " has no Chinese text");
            Assert.True(english.ContainsKey(key), key + " has no English text");
        }
    }
}
