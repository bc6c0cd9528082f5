using Glimmerday.ContentServer;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Glimmerday.Bench;

/// <summary>The content server over the repository's content/ folder on a free loopback port, for a window run to download from.</summary>
public sealed class BenchContentServer : IDisposable
{
    private readonly WebApplication _app;
    private readonly string _analytics;

    private BenchContentServer(WebApplication app, string url, string analytics) { _app = app; Url = url; _analytics = analytics; }

    /// <summary>The server's root, ending in '/'.</summary>
    public string Url { get; }

    public static BenchContentServer Start()
    {
        var root = BenchPublish.RepoRoot() ?? throw new InvalidOperationException("no repository");
        var analytics = Path.Combine(Path.GetTempPath(), "glimmerday-bench-analytics-" + Guid.NewGuid().ToString("N") + ".db");
        var app = ContentServerApp.Build(["--urls", "http://127.0.0.1:0", "--content", Path.Combine(root, "content"),
            "--analytics-store", "sqlite=" + analytics, "--Logging:LogLevel:Default=Warning"]);
        app.StartAsync().GetAwaiter().GetResult();
        var address = ((IServer)app.Services.GetService(typeof(IServer))!).Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new BenchContentServer(app, address.TrimEnd('/') + "/", analytics);
    }

    public void Dispose()
    {
        _app.StopAsync().GetAwaiter().GetResult();
        ((IDisposable)_app).Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        foreach (var f in new[] { _analytics, _analytics + "-wal", _analytics + "-shm" }) try { File.Delete(f); } catch (IOException) { }
    }
}
