/*
 * Adds a clock-driven Date header to responses and maps the holiday and identity routes on a web
 * application. Install is the entry point: it resolves the settings, builds the one instance for
 * the application, optionally moves its clock, then registers the middleware and routes; Of finds
 * that instance again later. The header, the default holiday date and the age calculation share
 * this clock, so moving it shifts them together. The sign key and package name are fixed at
 * installation, while the holiday calendar is read from disk for each holiday answer.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;

namespace Glimmerday.ContentServer;

/// <summary>
/// The services the minor-protection rules ask: the web clock (a Date header on every answer), the holiday
/// calendar at "/api/holiday/info", and the identity check at "/anti/identity/check". Neither a name nor an
/// identity number is ever written to the log.
/// </summary>
public sealed class ProtectionEndpoints
{
    /// <summary>
    /// Also the name looked up in the settings file and, prefixed, in the environment as
    /// GLIMMERDAY_IdentitySignKey, so changing it breaks existing configurations in all three
    /// sources.
    /// </summary>
    public const string SignKeySetting = "IdentitySignKey";
    public const string PackageSetting = "IdentityPackageName";
    const int MaxBodyBytes = 8 * 1024;

    /// <summary>
    /// Keyed weakly, so an entry does not keep a stopped application alive. Add throws on a key it
    /// already holds, so a second Install on the same application fails.
    /// </summary>
    static readonly ConditionalWeakTable<WebApplication, ProtectionEndpoints> Installed = new();

    public ServerClock Clock { get; } = new();
    readonly string _contentRoot;
    readonly ILogger _log;
    readonly string? _signKey;
    readonly string? _package;

    ProtectionEndpoints(string contentRoot, ILogger log, string? signKey, string? package)
    {
        _contentRoot = contentRoot;
        _log = log;
        _signKey = signKey;
        _package = package;
    }

    /// <summary>The services installed on a server (tests set its clock through this).</summary>
    public static ProtectionEndpoints Of(WebApplication app) =>
        Installed.TryGetValue(app, out var p) ? p : throw new InvalidOperationException("no protection services on this server");

    /// <summary>Adds the Date header to every answer and maps the two services. Call before any other middleware.</summary>
    public static ProtectionEndpoints Install(WebApplication app, string contentRoot, ILogger log)
    {
        var Setting = ServerSettings(app, contentRoot);
        var services = new ProtectionEndpoints(contentRoot, log, Setting(SignKeySetting), Setting(PackageSetting));
        Installed.Add(app, services);

        // The kind of the parsed value tells whether the text carried an offset.
        // "2024-05-01T20:00:00" is Unspecified and gets the China offset; with a "Z" or "+02:00"
        // at the end it is parsed again as a DateTimeOffset, which keeps the offset as written.
        if (app.Configuration["clock"] is { Length: > 0 } clock)
        {
            if (!DateTime.TryParse(clock, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var reading))
                throw new ArgumentException($"--clock: \"{clock}\" is not a date and time");
            // A moment without an offset is China's time, like the rules it is there to try, not the machine's.
            var moment = reading.Kind == DateTimeKind.Unspecified
                ? new DateTimeOffset(reading, ServerClock.ChinaOffset)
                : DateTimeOffset.Parse(clock, CultureInfo.InvariantCulture);
            services.Clock.Set(moment);
            log.LogInformation("clock set to {Moment:O}", moment);
        }
        if (services._signKey == null)
            log.LogWarning("no {Setting} setting: the identity check answers 503", SignKeySetting);

        app.Use((context, next) =>
        {
            // Set in OnStarting, just before the headers go out, so the value is the clock's
            // reading at that moment and replaces a Date set earlier in the pipeline.
            context.Response.OnStarting(() =>
            {
                context.Response.Headers.Date = services.Clock.DateHeader;
                return Task.CompletedTask;
            });
            return next(context);
        });
        // Today is read inside the lambda, on each request, so the answer follows the clock past
        // midnight or after it is set.
        app.MapGet("/api/holiday/info", () => services.HolidayAnswer(services.Clock.Today));
        app.MapGet("/api/holiday/info/{date}", (string date) =>
            DateOnly.TryParseExact(date, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day)
                ? services.HolidayAnswer(day)
                : Results.Json(new { code = -1, msg = "the date is written yyyy-MM-dd" }, statusCode: 400));
        // The cast picks the overload that handles return values. Without it the method also fits
        // RequestDelegate, and the IResult it returns would be dropped unwritten.
        app.MapPost("/anti/identity/check", (Delegate)services.CheckIdentity);
        return services;
    }

    static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;

    /// <summary>The server's settings, each later source losing: the command line (<c>--Name=value</c>), the
    /// environment (<c>GLIMMERDAY_Name</c>), then the repository's assets/settings.json. Blank counts as unset.</summary>
    public static Func<string, string?> ServerSettings(WebApplication app, string contentRoot)
    {
        // The file is read once, here; the command line and environment are consulted each time
        // the returned function is called. A blank value falls through to the next source instead
        // of hiding it.
        var settings = SettingsNear(contentRoot);
        return name => NonEmpty(app.Configuration[name]) ?? NonEmpty(Environment.GetEnvironmentVariable("GLIMMERDAY_" + name))
            ?? (settings.TryGetValue(name, out var v) ? NonEmpty(v) : null);
    }

    /// <summary>The development values sit in the repository's settings file next to the content folder.</summary>
    static Dictionary<string, string> SettingsNear(string contentRoot)
    {
        // The trailing separator must go first, or GetDirectoryName would return the content
        // folder itself. For example, "/srv/repo/content/" leads to
        // "/srv/repo/assets/settings.json".
        var file = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(contentRoot).TrimEnd(Path.DirectorySeparatorChar)) ?? "", "assets", "settings.json");
        try
        {
            if (!File.Exists(file)) return [];
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            // Values that are not strings are skipped, so a number or boolean in the file counts
            // as unset. A root that is not an object throws InvalidOperationException, which ends
            // as an empty set below.
            return doc.RootElement.EnumerateObject().Where(p => p.Value.ValueKind == JsonValueKind.String)
                .ToDictionary(p => p.Name, p => p.Value.GetString() ?? "");
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException or InvalidOperationException)
        {
            return [];
        }
    }

    IResult HolidayAnswer(DateOnly day)
    {
        HolidayCalendar calendar;
        try
        {
            // Read anew for each request, so an edited calendar takes effect without a restart,
            // and a missing or malformed one costs only a 503 until it is repaired.
            calendar = HolidayCalendar.Parse(File.ReadAllText(Path.Combine(_contentRoot, HolidayCalendar.RelativePath)));
        }
        catch (Exception e) when (e is IOException or JsonException or FormatException or UnauthorizedAccessException)
        {
            _log.LogError("holiday calendar unavailable: {Reason}", e.Message);
            return Results.Json(new { code = -1, msg = "holiday calendar unavailable" }, statusCode: 503);
        }
        var (type, week, name) = calendar.Describe(day);
        return Results.Json(new { code = 0, date = day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), type = new { type, name, week } });
    }

    async Task<IResult> CheckIdentity(HttpContext context)
    {
        if (_signKey == null) return Answer(503, "5003", "identity check is not configured");
        // A chunked request has no ContentLength, and null fails this comparison, so the loop
        // below counts the bytes as well. A body of exactly 8192 bytes is accepted.
        if (context.Request.ContentLength is > MaxBodyBytes) return Answer(413, "4013", "request too large");

        var body = new MemoryStream();
        var buffer = new byte[4096];
        int read;
        while ((read = await context.Request.Body.ReadAsync(buffer, context.RequestAborted)) > 0)
        {
            body.Write(buffer, 0, read);
            if (body.Length > MaxBodyBytes) return Answer(413, "4013", "request too large");
        }

        string packageName, name, cardNo, distinctId, sign;
        try
        {
            using var doc = JsonDocument.Parse(body.ToArray());
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return Answer(400, "4000", "the request is a JSON object");
            // A missing member and one of another type both become null and are refused together
            // below; an empty string passes on to the later checks.
            string? Member(string m) => root.TryGetProperty(m, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
            var fields = new[] { Member("packageName"), Member("name"), Member("cardNo"), Member("shushuDistinctId"), Member("sign") };
            if (fields.Any(f => f == null)) return Answer(400, "4000", "packageName, name, cardNo, shushuDistinctId and sign are strings");
            (packageName, name, cardNo, distinctId, sign) = (fields[0]!, fields[1]!, fields[2]!, fields[3]!, fields[4]!);
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            // Text that is not UTF-8 fails only when a member is read (as ArgumentException/InvalidOperationException).
            return Answer(400, "4000", "the request is not UTF-8 JSON");
        }

        // The caller must hash the same UTF-8 text: key, packageName, name, cardNo, distinctId, in
        // that order with nothing between them. The result is 32 lowercase hex digits compared
        // byte for byte, so an uppercase signature is refused.
        var expected = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(_signKey + packageName + name + cardNo + distinctId)));
        if (!CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(expected), Encoding.UTF8.GetBytes(sign)))
        {
            _log.LogWarning("identity check refused: the signature does not match");
            return Answer(401, "4001", "signature does not match");
        }
        // Checked after the signature, so a wrongly signed request gets 401 whatever package it
        // names. With no package configured, any name is accepted.
        if (_package != null && packageName != _package)
        {
            _log.LogWarning("identity check refused: unknown package");
            return Answer(403, "4003", "unknown package");
        }

        // Read once, so the number check and the age use the same day even if midnight passes
        // between them.
        var today = Clock.Today;
        var problem = IdentityNumber.Problem(cardNo, today, out var birthday);
        bool nameOk = IdentityNumber.IsPlausibleName(name);
        bool valid = problem == null && nameOk;
        int adult = valid && IdentityNumber.Age(birthday, today) >= 18 ? 1 : 0;
        // Only the outcome is logged: never the name, the number or the birth date.
        _log.LogInformation("identity check: valid {Valid}, adult {Adult}{Reason}", valid ? 1 : 0, adult,
            valid ? "" : $" ({(nameOk ? problem : "implausible name")})");
        // A failed match is still a completed check: HTTP 200 with code "6000". Callers must look
        // at records.valid, since birthday is then empty and adult is 0.
        return Results.Json(new
        {
            code = "6000",
            msg = valid ? "ok" : "the name and number do not belong together",
            records = new
            {
                valid = valid ? 1 : 0,
                birthday = valid ? birthday.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) : "",
                adult,
            },
        });
    }

    static IResult Answer(int status, string code, string msg) => Results.Json(new { code, msg }, statusCode: status);
}
