using System.Text.Json;
using Glimmerday.Engine;

namespace Glimmerday.Tests.Core;

public sealed class GameSettingsTests
{
    [Fact]
    public void The_shipped_file_is_flat_and_agrees_with_the_defaults_the_code_falls_back_to()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(FoundationHost.AssetsDir, "settings.json")));
        var shipped = doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value);
        Assert.All(shipped.Values, v => Assert.Equal(JsonValueKind.String, v.ValueKind));
        foreach (var (name, value) in GameSettings.Defaults)
        {
            Assert.True(shipped.ContainsKey(name), name + " is missing from assets/settings.json");
            Assert.Equal(value, shipped[name].GetString());
        }
        Assert.All(shipped.Values.Select(v => v.GetString()!).Where(v => v.StartsWith("http", StringComparison.Ordinal)),
            url => Assert.StartsWith("http://127.0.0.1:", url));
    }

    [Fact]
    public void Layers_win_in_order_and_a_missing_name_falls_back()
    {
        var data = Path.Combine(Path.GetTempPath(), "gd-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            File.WriteAllText(Path.Combine(data, "settings.json"), "{\"LanguageUrl\":\"http://127.0.0.1:1/from-data/\",\"ContactEmail\":\"data@example.org\"}");
            var env = new Dictionary<string, string> { ["GLIMMERDAY_CONTACTEMAIL"] = "env@example.org" };
            var settings = Settings.Load(FoundationHost.AssetsDir, data, null, name => env.GetValueOrDefault(name));
            using var context = new EngineContext(new EngineOptions { DataDir = data, AssetsDir = FoundationHost.AssetsDir, Settings = settings, FixedStep = 1f / 60 });

            Assert.Equal("http://127.0.0.1:1/from-data/", GameSettings.Get(GameSettings.LanguageUrl));
            Assert.Equal("env@example.org", GameSettings.Get(GameSettings.ContactEmail));
            Assert.Equal("Glimmerday", GameSettings.Get(GameSettings.ProductName));
            Assert.Equal("given", GameSettings.Get("NoSuchSetting", "given"));
            Assert.Equal("", GameSettings.Get("NoSuchSetting"));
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
