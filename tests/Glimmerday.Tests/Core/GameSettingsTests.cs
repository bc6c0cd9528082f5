/*
 * Checks the game's settings from two sides. One test compares the names and default values held
 * in code with assets/settings.json and the README table, so that a setting changed in one place
 * fails until the others follow. The other two build a settings folder under the temp path, pass
 * it through Settings.Load and an EngineContext, and then look at the log file or at the values
 * that GameSettings and UrlConfig give back. The context has to exist before those static lookups
 * are made, and the folder is deleted even when an assertion fails.
 */
using System.Text.Json;
using Glimmerday.Config;
using Glimmerday.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.UI;

namespace Glimmerday.Tests.Core;

public sealed class GameSettingsTests
{
    /// <summary>Setting names the README's settings table lists: every backticked name in a row's first cell.</summary>
    private static HashSet<string> ReadmeNames()
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        var lines = File.ReadAllLines(Path.Combine(FoundationHost.RepoRoot, "README.md"));
        // FindIndex gives -1 when no line matches, and the assertion below turns that into a
        // readable message instead of a scan from the wrong row.
        int header = Array.FindIndex(lines, l => l.StartsWith("| Name | Default |", StringComparison.Ordinal));
        Assert.True(header >= 0, "README.md has no settings table (a row \"| Name | Default | ...\")");
        // Starting two rows down skips the header and the separator row under it; the first line
        // without a leading bar ends the table.
        for (int i = header + 2; i < lines.Length && lines[i].StartsWith('|'); i++)
        {
            // A row begins with a bar, so element 0 of the split is empty and element 1 is the
            // first cell. A cell holding `A` and `B` in backticks adds both names.
            var first = lines[i].Split('|')[1];
            foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(first, "`([^`]+)`"))
                names.Add(m.Groups[1].Value);
        }
        return names;
    }

    [Fact]
    public void GameSettings_the_shipped_file_and_the_README_table_list_the_same_settings()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(FoundationHost.AssetsDir, "settings.json")));
        // ToDictionary throws on a repeated key, so a setting written twice in the JSON file fails
        // the test here.
        var shipped = doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value);
        var code = GameSettings.Defaults.Keys.Concat(GameSettings.WithoutDefault).ToHashSet(StringComparer.Ordinal);
        // A name belongs either to Defaults or to WithoutDefault; being in both would make the
        // joined set hide the clash.
        Assert.DoesNotContain(GameSettings.WithoutDefault, GameSettings.Defaults.ContainsKey);
        var readme = ReadmeNames();

        var problems = new List<string>();
        // Differences are collected, sorted by name, and asserted once at the end, so a single run
        // shows all the mismatches.
        void Missing(IEnumerable<string> names, string where, string from)
            => problems.AddRange(names.Order(StringComparer.Ordinal).Select(n => $"{n}: in {from}, but no {where}"));
        Missing(code.Except(shipped.Keys), "value in assets/settings.json", "GameSettings.Defaults or WithoutDefault");
        Missing(code.Except(readme), "row in the README settings table", "GameSettings.Defaults");
        Missing(shipped.Keys.Except(code), "entry in GameSettings.Defaults", "assets/settings.json");
        Missing(readme.Except(code), "entry in GameSettings.Defaults", "the README settings table");
        foreach (var (name, value) in GameSettings.Defaults)
        {
            // A name absent from the file was already reported by the set comparison above, so it
            // is not reported twice.
            if (!shipped.TryGetValue(name, out var json)) continue;
            if (json.ValueKind != JsonValueKind.String) problems.Add($"{name}: assets/settings.json holds a {json.ValueKind}, not a text");
            else if (json.GetString() != value) problems.Add($"{name}: assets/settings.json says \"{json.GetString()}\", GameSettings.Defaults says \"{value}\"");
        }
        Assert.True(problems.Count == 0, "the three settings lists disagree:\n  " + string.Join("\n  ", problems));
        // The prefix "http" also matches https, so a shipped web address of either kind has to
        // point at the local machine.
        Assert.All(shipped.Values.Select(v => v.GetString() ?? "").Where(v => v.StartsWith("http", StringComparison.Ordinal)),
            url => Assert.StartsWith("http://127.0.0.1:", url));
    }

    [Fact]
    public void A_settings_file_that_cannot_be_read_is_reported_in_the_log_file_not_only_on_the_console()
    {
        var data = Path.Combine(Path.GetTempPath(), "gd-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            File.WriteAllText(Path.Combine(data, "settings.json"), "{ this is not json");
            // The lookup function returns null for any name, which keeps real environment
            // variables out of the result.
            var settings = Settings.Load(FoundationHost.AssetsDir, data, Path.Combine(data, "missing.json"), _ => null);
            var log = Path.Combine(data, "log.txt");
            // Settings were loaded before this context existed, so their complaints can reach the
            // log file only through it. The empty body disposes it before the log is read.
            using (new EngineContext(new EngineOptions { DataDir = data, AssetsDir = FoundationHost.AssetsDir, Settings = settings, LogFile = log }))
            {
            }
            var text = File.ReadAllText(log);
            Assert.Contains("settings file unreadable", text);
            Assert.Contains("settings file not found, skipped: " + Path.Combine(data, "missing.json"), text);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void Layers_win_in_order_and_a_missing_name_falls_back()
    {
        var data = Path.Combine(Path.GetTempPath(), "gd-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            File.WriteAllText(Path.Combine(data, "settings.json"), "{\"LanguageUrl\":\"http://127.0.0.1:1/from-data/\",\"ContactEmail\":\"data@example.org\"}");
            // ContactEmail is set in both the data file and this map, LanguageUrl in the data file
            // alone, so the asserts below show which layer wins.
            var env = new Dictionary<string, string> { ["GLIMMERDAY_CONTACTEMAIL"] = "env@example.org" };
            var settings = Settings.Load(FoundationHost.AssetsDir, data, null, name => env.GetValueOrDefault(name));
            // Being declared inside the try block, the context is disposed before the finally
            // block deletes its folder.
            using var context = new EngineContext(new EngineOptions { DataDir = data, AssetsDir = FoundationHost.AssetsDir, Settings = settings, FixedStep = 1f / 60 });

            Assert.Equal("http://127.0.0.1:1/from-data/", GameSettings.Get(GameSettings.LanguageUrl));
            Assert.Equal("env@example.org", GameSettings.Get(GameSettings.ContactEmail));
            Assert.Equal("Glimmerday", GameSettings.Get(GameSettings.ProductName));
            Assert.Equal("given", GameSettings.Get("NoSuchSetting", "given"));
            Assert.Equal("", GameSettings.Get("NoSuchSetting"));
            // The setting exists, so its value 2 is returned and not the fallback 9. On the next
            // line the product name is no number, so the fallback 7 comes back.
            Assert.Equal(2f, GameSettings.GetFloat(GameSettings.LanguageCheckTimeout, 9f));
            Assert.Equal(7, GameSettings.GetInt(GameSettings.ProductName, 7));
            Assert.Equal(GameSettings.Defaults[GameSettings.AssetBundleUrl] + "character1", UrlConfig.getAssetBundleUrl("character1"));
            Assert.Equal(GameSettings.Defaults[GameSettings.BGTextureUrl] + "2.png", UrlConfig.GetBGTextureUrl("2"));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
