using System.Text;
using System.Text.Json;
using Glimmerday.ContentServer;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Glimmerday.Core;
using Glimmerday.Engine.Hosting;

namespace Glimmerday.Tests.Protection;

/// <summary>
/// A content server in-process on a free port over a folder holding the repository's holiday calendar, with a
/// signing key of the test's own and a clock the test sets to the moment it needs.
/// </summary>
public sealed class ProtectionServer : IAsyncDisposable
{
    public const string Key = "0123456789abcdef0123456789abcdef";
    public const string Package = "com.glimmerday.story.cn";

    public WebApplication App { get; }
    public string ContentDir { get; }
    public string BaseUrl { get; }
    public ServerClock Clock => ProtectionEndpoints.Of(App).Clock;
    static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(10) };

    ProtectionServer(WebApplication app, string contentDir, string baseUrl)
    {
        App = app;
        ContentDir = contentDir;
        BaseUrl = baseUrl;
    }

    public static async Task<ProtectionServer> StartAsync(bool withKey = true)
    {
        var dir = Path.Combine(Path.GetTempPath(), "gd-protection-" + Guid.NewGuid().ToString("N"), "content");
        Directory.CreateDirectory(Path.Combine(dir, "holiday"));
        File.Copy(Path.Combine(Art.ArtPaths.Root, "content", "holiday", "calendar.json"), Path.Combine(dir, "holiday", "calendar.json"));
        var args = new List<string> { "--urls", "http://127.0.0.1:0", "--content", dir, "--IdentityPackageName=" + Package };
        // An empty key is as good as none: the setting has no built-in value.
        args.Add("--IdentitySignKey=" + (withKey ? Key : " "));
        var app = ContentServerApp.Build(args.ToArray());
        await app.StartAsync();
        var address = ((IServer)app.Services.GetService(typeof(IServer))!).Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new ProtectionServer(app, dir, address.TrimEnd('/'));
    }

    /// <summary>Sets the clock to a moment given in China's time (UTC+8), the zone the rules are meant in.</summary>
    public void SetChinaTime(DateTime china) => Clock.Set(new DateTimeOffset(china, TimeSpan.FromHours(8)));

    public async Task<(int Status, string Body)> PostBytesAsync(byte[] body)
    {
        using var content = new ByteArrayContent(body);
        content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
        using var response = await Http.PostAsync(BaseUrl + "/anti/identity/check", content);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public static string Sign(string package, string name, string card, string distinct, string key = Key) =>
        CFunc.CommonMD5(key + package + name + card + distinct);

    public async Task<(int Status, JsonElement Body)> CheckAsync(string name, string card, string? sign = null, string package = Package, string distinct = "distinct-1")
    {
        var body = JsonSerializer.Serialize(new { packageName = package, name, cardNo = card, shushuDistinctId = distinct, sign = sign ?? Sign(package, name, card, distinct) });
        return await PostAsync(body);
    }

    public async Task<(int Status, JsonElement Body)> PostAsync(string body)
    {
        using var response = await Http.PostAsync(BaseUrl + "/anti/identity/check", new StringContent(body, Encoding.UTF8, "application/json"));
        var text = await response.Content.ReadAsStringAsync();
        return ((int)response.StatusCode, JsonDocument.Parse(text).RootElement.Clone());
    }

    public async Task<HttpResponseMessage> GetAsync(string path) => await Http.GetAsync(BaseUrl + path);

    public async ValueTask DisposeAsync()
    {
        await App.StopAsync();
        await App.DisposeAsync();
        try { Directory.Delete(Path.GetDirectoryName(ContentDir)!, true); }
        catch (IOException) { }
    }
}

/// <summary>Synthetic identity numbers, made with the check code the server itself uses; the region 99xxxx is no real one.</summary>
public static class SyntheticId
{
    public static string For(DateOnly birthday, string sequence = "123", string region = "990101")
    {
        var first17 = region + birthday.ToString("yyyyMMdd") + sequence;
        return first17 + IdentityNumber.CheckCharacter(first17);
    }

    /// <summary>The same number with a check character that does not match.</summary>
    public static string WrongCheck(string id) => id[..17] + (id[17] == '1' ? '2' : '1');
}
