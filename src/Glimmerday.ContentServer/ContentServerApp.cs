using System.Diagnostics;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Logging;

namespace Glimmerday.ContentServer;

/// <summary>
/// The stand-in for the maker's content servers: serves the folder of remote documents, maps, pictures and
/// bundles over plain HTTP. Built as a class so tests can start it in-process on a free port.
/// </summary>
public static class ContentServerApp
{
    public const string DefaultUrls = "http://127.0.0.1:8765";

    /// <param name="kestrel">Settings of the web server's own, taken before the server's are drawn from them
    /// (tests shorten its time limits).</param>
    public static WebApplication Build(string[] args, Action<Microsoft.AspNetCore.Server.Kestrel.Core.KestrelServerOptions>? kestrel = null)
    {
        var options = ContentServerOptions.Parse(args);
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = options.RemainingArgs,
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.WebHost.UseUrls(options.Urls);
        // Files go from the kernel's copy to the socket on Linux over plain HTTP (over TLS every byte must pass
        // through the encryption).
        bool sendFromFiles = OperatingSystem.IsLinux() && options.Urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .All(u => u.StartsWith("http://", StringComparison.OrdinalIgnoreCase));
        var root = options.ContentRoot;
        // A file already served once, asked for again the plain way, is answered ahead of everything else: on a
        // plain-HTTP connection by the connection itself, otherwise first in the pipeline. The checks of the
        // pipeline passed for that path when it was taken in, and hold while the file stays the same.
        ProtectionEndpoints? protection = null;
        var cache = Directory.Exists(root) ? new CachedFiles(root, ContentTypes.Create(), () => protection!.Clock.DateHeader, sendFromFiles) : null;
        var watch = sendFromFiles && cache != null ? new KnownFileRequests.Watch() : null;
        var configure = kestrel;
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            configure?.Invoke(kestrel);
            // A file kept in memory is handed to the connection whole, not in 64 KB steps that each wait for the
            // socket to drain.
            kestrel.Limits.MaxResponseBufferSize = 2 * CachedFiles.MaxFileBytes;
            kestrel.AddServerHeader = false;
            if (watch != null)
            {
                // The connections' own reader answers requests the web server never sees, so the web server's
                // idle limit would end connections in use: the reader keeps it instead (the web server's is set
                // long, not "infinite", which it takes as already over).
                watch.Limit(kestrel.Limits.KeepAliveTimeout, kestrel.Limits.RequestHeadersTimeout);
                kestrel.Limits.KeepAliveTimeout = TimeSpan.FromDays(365);
                kestrel.ConfigureEndpointDefaults(listen => listen.Use(FileSendingOutput.Middleware(2 * CachedFiles.MaxFileBytes,
                    listen.ApplicationServices.GetRequiredService<ILoggerFactory>().CreateLogger("content"), cache, watch)));
            }
        });
        builder.WebHost.UseSockets(sockets =>
        {
            sockets.MaxWriteBufferSize = 2 * CachedFiles.MaxFileBytes;
            // A request is read in one receive, not a wait for data and then the read (an idle keep-alive
            // connection holds a 4 KB buffer for it).
            sockets.WaitForDataBeforeAllocatingBuffer = false;
            sockets.UnsafePreferInlineScheduling = true;
        });
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "HH:mm:ss "; });
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.Hosting.Lifetime", LogLevel.Information);
        // A failure to start is said once, in one line, by the program; the host would add a stack trace.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting", LogLevel.None);

        var app = builder.Build();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("content");
        log.LogInformation("serving {Root} on {Urls}", root, options.Urls);
        if (watch != null) app.Lifetime.ApplicationStopped.Register(watch.Dispose);

        // The connection's reader learns here when the web server has answered what it was given.
        if (watch != null)
            app.Use(next => context =>
            {
                context.Features.Get<KnownFileRequests>()?.ServerRequestStarted(context);
                return next(context);
            });
        // With requests logged at debug level, every request goes the whole way to be logged.
        if (cache != null)
            app.Use(next => context => (log.IsEnabled(LogLevel.Debug) ? null : cache.TryServeKnown(context)) ?? next(context));
        app.Use(next => context => OffTheSocketThread(next, context));
        protection = ProtectionEndpoints.Install(app, root, log);
        app.UseRouting();

        app.Use(async (context, next) =>
        {
            // Every request at debug level (a line per request costs a busy server a tenth of its throughput);
            // failures always.
            long started = Stopwatch.GetTimestamp();
            await next(context);
            int status = context.Response.StatusCode;
            var level = status >= 500 ? LogLevel.Error : status >= 400 ? LogLevel.Warning : LogLevel.Debug;
            if (log.IsEnabled(level))
                log.Log(level, "{Method} {Path} -> {Status} {Length}B {Ms}ms",
                    context.Request.Method, context.Request.Path.Value, status,
                    context.Response.ContentLength ?? 0, (long)Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        });

        // The file provider already refuses to leave its root, but a request that tries is an attack or a bug
        // in a client, so it gets a plain 400 instead of a quiet 404.
        app.Use(async (context, next) =>
        {
            if (!RequestPath.IsInside(context.Request.Path.Value, root))
            {
                context.Response.StatusCode = StatusCodes.Status400BadRequest;
                await context.Response.WriteAsync("path outside the content folder");
                return;
            }
            if (!HttpMethods.IsGet(context.Request.Method) && !HttpMethods.IsHead(context.Request.Method) && context.GetEndpoint() == null)
            {
                // The folder is read-only: other methods are refused as such, not answered as a missing file.
                context.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
                context.Response.Headers.Allow = "GET, HEAD";
                return;
            }
            var problem = RequestPath.Check(context.Request.Path.Value, root, out var served);
            if (problem == RequestPath.Problem.LinkOutside)
            {
                log.LogWarning("refused {Path}: a link that leads out of the content folder", context.Request.Path.Value);
                context.Response.StatusCode = StatusCodes.Status403Forbidden;
                return;
            }
            if (problem == RequestPath.Problem.NotAFolder)
            {
                context.Response.StatusCode = StatusCodes.Status404NotFound;
                return;
            }
            if (served != null) context.Request.Path = served;
            if (cache != null && context.GetEndpoint() == null && await cache.TryServe(context, known: served == null)) return;
            await next(context);
        });

        if (Directory.Exists(root))
        {
            app.UseStaticFiles(new StaticFileOptions
            {
                FileProvider = new PhysicalFileProvider(root),
                ContentTypeProvider = ContentTypes.Create(),
                ServeUnknownFileTypes = true,
                DefaultContentType = "application/octet-stream",
            });
        }
        else
        {
            log.LogError("content folder {Root} does not exist; every request will answer 404", root);
        }

        Analytics.AnalyticsCollector.Map(app, root, app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("analytics"), options.LocalOnly);
        app.MapGet("/", () => Results.Text("Glimmerday content server\n"));
        return app;
    }

    /// <summary>
    /// Requests are read on the socket threads, and a file the cache knows is answered there. Everything else runs
    /// on the thread pool and stays there: under <see cref="PoolScheduler"/>, the endpoints' awaits resume on the
    /// pool too, not on the socket thread that completed what they waited for.
    /// </summary>
    private static Task OffTheSocketThread(RequestDelegate next, HttpContext context)
        => Task.Factory.StartNew(() => next(context), CancellationToken.None, TaskCreationOptions.DenyChildAttach, PoolScheduler.Instance).Unwrap();

    private sealed class PoolScheduler : TaskScheduler
    {
        public static readonly PoolScheduler Instance = new();

        protected override void QueueTask(Task task)
            => ThreadPool.UnsafeQueueUserWorkItem(static t => Instance.TryExecuteTask(t), task, preferLocal: false);

        protected override bool TryExecuteTaskInline(Task task, bool taskWasPreviouslyQueued)
            => Thread.CurrentThread.IsThreadPoolThread && TryExecuteTask(task);

        protected override IEnumerable<Task>? GetScheduledTasks() => null;
    }
}
