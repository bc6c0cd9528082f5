/*
 * Builds the content server's application inside the test process, starts it on loopback and
 * reports the address it was given. The constructor is private, so an instance comes only from
 * StartAsync and is already listening; it belongs to the caller, who ends it with DisposeAsync.
 */
using Glimmerday.ContentServer;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Glimmerday.Tests.ContentServer;

/// <summary>A content server started in-process on a free port over a folder of the test's own.</summary>
public sealed class ContentServerFixture : IAsyncDisposable
{
    public WebApplication App { get; }
    public string ContentDir { get; }
    public Uri BaseUri { get; }

    private ContentServerFixture(WebApplication app, string contentDir, Uri baseUri)
    {
        App = app;
        ContentDir = contentDir;
        BaseUri = baseUri;
    }

    public static async Task<ContentServerFixture> StartAsync(string contentDir, Action<Microsoft.AspNetCore.Server.Kestrel.Core.KestrelServerOptions>? kestrel = null)
    {
        // Port 0 lets the system choose a free port, so servers of several tests can run side by
        // side.
        var app = ContentServerApp.Build(["--urls", "http://127.0.0.1:0", "--content", contentDir], kestrel);
        await app.StartAsync();
        // The real port is known only once the server has started, so the address is read after
        // StartAsync.
        var address = app.Services.GetService(typeof(IServer)) is IServer server
            ? server.Features.Get<IServerAddressesFeature>()!.Addresses.First()
            : throw new InvalidOperationException("no server");
        // Leaves exactly one slash at the end, whatever the reported address had.
        return new ContentServerFixture(app, contentDir, new Uri(address.TrimEnd('/') + "/"));
    }

    public string Url(string path) => new Uri(BaseUri, path).ToString();

    public async ValueTask DisposeAsync()
    {
        await App.StopAsync();
        await App.DisposeAsync();
    }
}
