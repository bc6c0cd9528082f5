using System.Diagnostics;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;

namespace Glimmerday.ContentServer.Analytics;

/// <summary>
/// The analytics collector: <c>POST /collect</c> takes the game's batches, <c>GET /analytics</c> is the
/// maintainers' page. The store is SQLite beside the content folder unless <c>--analytics-store</c> says
/// <c>sqlite=PATH</c> or <c>clickhouse=http://127.0.0.1:8123</c>; <c>--collect-max-bytes</c> bounds a batch.
/// </summary>
public static class AnalyticsCollector
{
    public const string StoreOption = "analytics-store";
    public const string MaxBytesOption = "collect-max-bytes";
    /// <summary>
    /// 1,048,576 bytes, used when the option is absent, is not a whole number, or is zero or less.
    /// </summary>
    public const int DefaultMaxBytes = 1 << 20;

    /// <summary>
    /// An unknown kind throws here, which is while Map is setting up the application, so a mistyped
    /// option shows at startup and not on the first batch.
    /// </summary>
    public static IAnalyticsStore CreateStore(string? option, string contentRoot)
    {
        if (string.IsNullOrWhiteSpace(option))
            return new SqliteAnalyticsStore(DefaultSqlitePath(contentRoot));
        var eq = option.IndexOf('=');
        var kind = (eq < 0 ? option : option[..eq]).Trim().ToLowerInvariant();
        // A bare "sqlite" and "sqlite=" both end with a value of length zero, which selects the
        // default below.
        var value = eq < 0 ? "" : option[(eq + 1)..].Trim();
        return kind switch
        {
            "sqlite" => new SqliteAnalyticsStore(value.Length > 0 ? value : DefaultSqlitePath(contentRoot)),
            "clickhouse" => new ClickHouseAnalyticsStore(value.Length > 0 ? value : "http://127.0.0.1:8123"),
            _ => throw new ArgumentException($"--{StoreOption} takes sqlite[=PATH] or clickhouse[=URL], not \"{option}\""),
        };
    }

    /// <summary>Next to the content folder, never inside it, where the file server would hand it out.</summary>
    public static string DefaultSqlitePath(string contentRoot) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(contentRoot).TrimEnd(Path.DirectorySeparatorChar)) ?? ".", "analytics.db");

    public static void Map(WebApplication app, string contentRoot, ILogger log, bool localOnly = true)
    {
        var guard = new CollectorGuard(localOnly, ProtectionEndpoints.ServerSettings(app, contentRoot), log);
        var store = CreateStore(app.Configuration[StoreOption], contentRoot);
        int maxBytes = int.TryParse(app.Configuration[MaxBytesOption], out var m) && m > 0 ? m : DefaultMaxBytes;
        // Opened on the first request, so a server that is only asked for content never creates a store.
        var opened = new Lazy<Task<bool>>(() => InitializeAsync(store, log));
        app.Lifetime.ApplicationStopped.Register(() =>
        {
            if (opened.IsValueCreated) store.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
            guard.Dispose();
        });

        app.MapPost("/collect", async (HttpContext context) =>
        {
            if (!guard.MayCollect(context))
            {
                log.LogWarning("collect: {Client} sent more than {PerMinute} batches in a minute; refused", context.Connection.RemoteIpAddress, guard.PerMinute);
                context.Response.Headers.RetryAfter = "60";
                return Results.Text($"at most {guard.PerMinute} batches a minute", statusCode: StatusCodes.Status429TooManyRequests);
            }
            if (!await opened.Value) return Results.Text("the analytics store is not available", statusCode: StatusCodes.Status503ServiceUnavailable);
            var body = await ReadBody(context.Request, maxBytes);
            if (body == null)
            {
                log.LogError("collect: a batch over {Max} bytes refused", maxBytes);
                return Results.Text($"a batch is at most {maxBytes} bytes", statusCode: StatusCodes.Status413PayloadTooLarge);
            }
            var (events, error) = CollectBatch.Parse(body.Value);
            if (events == null)
            {
                log.LogError("collect: a body that is not a batch of events refused: {Error}", error);
                return Results.Text(error!, statusCode: StatusCodes.Status400BadRequest);
            }
            if (events.Count > CollectBatch.MaxEvents) return Results.StatusCode(StatusCodes.Status413PayloadTooLarge);
            try
            {
                var added = await store.AddAsync(events, context.RequestAborted);
                return Results.Json(new { received = events.Count, stored = added });
            }
            catch (Exception e) when (e is ClickHouseException or Microsoft.Data.Sqlite.SqliteException or HttpRequestException)
            {
                log.LogError("collect: the {Kind} store failed: {Message}", store.Kind, e.Message);
                return Results.Text("the analytics store failed; send the batch again", statusCode: StatusCodes.Status503ServiceUnavailable);
            }
        });

        app.MapPost("/analytics", async (HttpContext context) =>
        {
            // The token form. Its tries count against the same share as batches, so the token cannot be guessed fast.
            if (!guard.MayCollect(context))
            {
                context.Response.Headers.RetryAfter = "60";
                return Results.Text("too many tries; wait a minute", statusCode: StatusCodes.Status429TooManyRequests);
            }
            if (context.Request.ContentLength is null or > 4096 || !context.Request.HasFormContentType)
                return Results.Text("the form sends one token", statusCode: StatusCodes.Status400BadRequest);
            var form = await context.Request.ReadFormAsync(context.RequestAborted);
            return guard.PageAccess(context, form["token"].ToString()) switch
            {
                CollectorGuard.Access.Allowed => Results.Redirect("/analytics", permanent: false, preserveMethod: false),
                CollectorGuard.Access.NoTokenSet => Results.Text($"no {CollectorGuard.TokenSetting} is set: the page is closed on this address", statusCode: StatusCodes.Status503ServiceUnavailable),
                _ => TokenForm(log, context, "That is not the maintainer token."),
            };
        });

        // The per-level table of the page as CSV, for the level tools: behind the same door as the page.
        app.MapGet("/analytics/levels.csv", async (HttpContext context) =>
        {
            switch (guard.PageAccess(context, null))
            {
                case CollectorGuard.Access.NoTokenSet:
                    return Results.Text($"no {CollectorGuard.TokenSetting} is set: the page is closed on this address", statusCode: StatusCodes.Status503ServiceUnavailable);
                case CollectorGuard.Access.AskForToken:
                case CollectorGuard.Access.WrongToken:
                    return Results.Text("the maintainer token is needed", statusCode: StatusCodes.Status401Unauthorized);
            }
            if (!await opened.Value) return Results.Text("the analytics store is not available", statusCode: StatusCodes.Status503ServiceUnavailable);
            try
            {
                var levels = await store.LevelsAsync(context.RequestAborted);
                return Results.Text(AnalyticsReport.LevelsCsv(levels), "text/csv; charset=utf-8");
            }
            catch (Exception e) when (e is ClickHouseException or Microsoft.Data.Sqlite.SqliteException or HttpRequestException)
            {
                log.LogError("analytics levels: the {Kind} store failed: {Message}", store.Kind, e.Message);
                return Results.Text("the analytics store failed", statusCode: StatusCodes.Status503ServiceUnavailable);
            }
        });

        app.MapGet("/analytics", async (HttpContext context) =>
        {
            switch (guard.PageAccess(context, null))
            {
                case CollectorGuard.Access.NoTokenSet:
                    return Results.Text($"no {CollectorGuard.TokenSetting} is set: the page is closed on this address", statusCode: StatusCodes.Status503ServiceUnavailable);
                case CollectorGuard.Access.AskForToken:
                    return TokenForm(log, context, null);
                case CollectorGuard.Access.WrongToken:
                    return TokenForm(log, context, "That is not the maintainer token.");
            }
            if (!await opened.Value) return Results.Text("the analytics store is not available", statusCode: StatusCodes.Status503ServiceUnavailable);
            var watch = Stopwatch.StartNew();
            try
            {
                var report = await store.ReportAsync(context.RequestAborted);
                return Results.Content(AnalyticsPage.Render(report, store.Kind, watch.Elapsed), "text/html; charset=utf-8");
            }
            catch (Exception e) when (e is ClickHouseException or Microsoft.Data.Sqlite.SqliteException or HttpRequestException)
            {
                log.LogError("analytics page: the {Kind} store failed: {Message}", store.Kind, e.Message);
                return Results.Text("the analytics store failed", statusCode: StatusCodes.Status503ServiceUnavailable);
            }
        });
    }

    private static IResult TokenForm(ILogger log, HttpContext context, string? problem)
    {
        if (problem != null) log.LogWarning("analytics page: a wrong maintainer token from {Client}", context.Connection.RemoteIpAddress);
        return Results.Content(AnalyticsPage.TokenForm(problem), "text/html; charset=utf-8", statusCode: StatusCodes.Status401Unauthorized);
    }

    private static async Task<bool> InitializeAsync(IAnalyticsStore store, ILogger log)
    {
        try
        {
            await store.InitializeAsync(CancellationToken.None);
            log.LogInformation("analytics: collecting into {Kind} ({Where})", store.Kind,
                store is SqliteAnalyticsStore s ? s.Path : Describe((ClickHouseAnalyticsStore)store));
            return true;
        }
        catch (Exception e)
        {
            log.LogError("analytics: the {Kind} store cannot start: {Message}; /collect answers 503", store.Kind, e.Message);
            return false;
        }
    }

    /// <summary>The body, or null when it is over the limit (told by its length header or found while reading).</summary>
    private static async Task<ReadOnlyMemory<byte>?> ReadBody(HttpRequest request, int maxBytes)
    {
        // A request without a length header compares as false and goes on to the counting loop.
        if (request.ContentLength > maxBytes) return null;
        var feature = request.HttpContext.Features.Get<IHttpMaxRequestBodySizeFeature>();
        // Lifts the web server's own body limit so that maxBytes decides; otherwise an option set
        // above that limit would have no effect. The feature becomes read-only once reading has
        // begun, so this must come before the first read.
        if (feature is { IsReadOnly: false }) feature.MaxRequestBodySize = null;
        // The length has already been checked against maxBytes, so the cast to int cannot
        // overflow.
        var buffer = new MemoryStream(request.ContentLength is long n && n > 0 ? (int)n : 16 * 1024);
        var chunk = new byte[16 * 1024];
        while (true)
        {
            int read = await request.Body.ReadAsync(chunk, request.HttpContext.RequestAborted);
            if (read == 0) break;
            // Tested before the write, so the buffer does not grow past the limit; a body of
            // exactly maxBytes is accepted.
            if (buffer.Length + read > maxBytes) return null;
            buffer.Write(chunk, 0, read);
        }
        // Hands out the stream's own array without copying it. The slice matters because the array
        // may be longer than what was written.
        return buffer.GetBuffer().AsMemory(0, (int)buffer.Length);
    }

    private static string Describe(ClickHouseAnalyticsStore c) =>
        c.Server + " database " + c.Database + (c.Cluster != null ? $", cluster {c.Cluster} over {c.Shards.Count} shards" : "");
}
