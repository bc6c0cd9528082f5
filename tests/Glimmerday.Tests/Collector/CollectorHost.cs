/*
 * Runs the real content server inside the test process and gives tests its address, its store
 * option and helpers to post batches and read the page. StartOnAsync makes a temporary folder,
 * builds the app from command-line style options, starts it and only then reads the address it
 * listens on. The instance owns both the app and the folder, so each test must dispose it, which
 * stops the server before its files are deleted.
 */
using System.Net.Http.Headers;
using System.Text;
using Glimmerday.ContentServer;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Glimmerday.Engine.UI;

namespace Glimmerday.Tests.Collector;

/// <summary>The content server with its collector, in-process on a port of 127.0.0.1, over a store of the test's own.</summary>
public sealed class CollectorHost : IAsyncDisposable
{
    /// <summary>
    /// Shared by all hosts in the test process, so DisposeAsync leaves it alone.
    /// </summary>
    public static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(20) };

    private readonly WebApplication _app;
    private readonly string _dir;
    public string BaseUrl { get; }
    public string StoreOption { get; }
    public string CollectUrl => BaseUrl + "/collect";

    private CollectorHost(WebApplication app, string dir, string baseUrl, string storeOption)
    {
        StoreOption = storeOption;
        _app = app;
        _dir = dir;
        BaseUrl = baseUrl;
    }

    /// <summary>"sqlite" gives a file in the test's folder; a "clickhouse=…" option is passed as it is.</summary>
    public static Task<CollectorHost> StartAsync(string store, int port = 0, params string[] extra) => StartOnAsync("127.0.0.1", store, port, extra);

    /// <summary>The same on another address of this machine's loopback range (127.0.0.2 stands for "not only here").</summary>
    public static async Task<CollectorHost> StartOnAsync(string host, string store, int port = 0, params string[] extra)
    {
        // A random folder name keeps tests that run at the same time away from each other's
        // content and database.
        var dir = Path.Combine(Path.GetTempPath(), "gd-collector-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "content"));
        var option = store == "sqlite" ? "sqlite=" + Path.Combine(dir, "analytics.db") : store;
        var app = ContentServerApp.Build(["--urls", $"http://{host}:{port}", "--content", Path.Combine(dir, "content"), "--analytics-store", option, .. extra]);
        await app.StartAsync();
        // With port 0 the system picks the port during StartAsync, so the real address can be read
        // only from the running server, not from the options.
        var address = ((IServer)app.Services.GetService(typeof(IServer))!).Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new CollectorHost(app, dir, address.TrimEnd('/'), option);
    }

    /// <summary>
    /// With chunked set, the body goes out without a Content-Length header, so the server can't
    /// learn its size before reading it. The status is returned, not checked, because tests also
    /// post bodies that must be refused.
    /// </summary>
    public async Task<(int status, string body)> Post(string body, bool chunked = false)
    {
        HttpContent content = new StringContent(body, Encoding.UTF8, "application/json");
        if (chunked)
        {
            content = new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes(body)));
            content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        }
        using var request = new HttpRequestMessage(HttpMethod.Post, CollectUrl) { Content = content };
        if (chunked) request.Headers.TransferEncodingChunked = true;
        using var response = await Http.SendAsync(request);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Sends no token and fails the test on any status but 200, so it suits only hosts whose page
    /// is open.
    /// </summary>
    public async Task<string> Page()
    {
        using var response = await Http.GetAsync(BaseUrl + "/analytics");
        Assert.Equal(200, (int)response.StatusCode);
        return await response.Content.ReadAsStringAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        // Pooled SQLite connections can keep the database file open after the app is gone, which
        // can block deleting the folder. The call empties the pools of the whole process, not just
        // this host's.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // A file still in use leaves the folder behind in the temp directory instead of failing a
        // test that has already passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
