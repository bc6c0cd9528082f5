using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Glimmerday.ContentServer.Analytics;

/// <summary>
/// Who may use the collector when the server listens on more than this machine's 127.0.0.1: the maintainers'
/// page asks for the maintainer token (setting <see cref="TokenSetting"/>, never kept in the repository), and each
/// client address may send at most <see cref="RateSetting"/> batches a minute to <c>/collect</c>. On 127.0.0.1
/// alone both are open, as nobody else can reach them.
/// </summary>
public sealed class CollectorGuard : IDisposable
{
    public const string TokenSetting = "AnalyticsPageToken";
    public const string RateSetting = "CollectPerMinute";
    public const int DefaultPerMinute = 60;
    public const string CookieName = "glimmerday-analytics";

    readonly byte[]? _token;
    readonly string? _cookie;
    readonly PartitionedRateLimiter<IPAddress>? _limiter;

    public bool Open { get; }
    public int PerMinute { get; }

    public CollectorGuard(bool localOnly, Func<string, string?> setting, ILogger log)
    {
        Open = localOnly;
        var perMinute = setting(RateSetting);
        PerMinute = int.TryParse(perMinute, out var n) && n > 0 ? n : DefaultPerMinute;
        if (perMinute != null && PerMinute != n) log.LogWarning("{Setting} \"{Value}\" is not a count above 0; {Default} is used", RateSetting, perMinute, DefaultPerMinute);
        if (Open) return;
        var token = setting(TokenSetting);
        if (token != null)
        {
            _token = Encoding.UTF8.GetBytes(token);
            // The cookie holds a value made from the token, never the token itself.
            _cookie = Convert.ToHexStringLower(HMACSHA256.HashData(_token, "analytics page"u8));
        }
        else log.LogWarning("listening beyond 127.0.0.1 without a {Setting} setting: the analytics page answers 503", TokenSetting);
        _limiter = PartitionedRateLimiter.Create<IPAddress, IPAddress>(address => RateLimitPartition.GetFixedWindowLimiter(address,
            _ => new FixedWindowRateLimiterOptions { PermitLimit = PerMinute, Window = TimeSpan.FromMinutes(1), QueueLimit = 0 }));
    }

    /// <summary>Whether this client may send a batch now; false once it has sent its share of the minute.</summary>
    public bool MayCollect(HttpContext context)
    {
        if (_limiter == null) return true;
        using var lease = _limiter.AttemptAcquire(context.Connection.RemoteIpAddress ?? IPAddress.None);
        return lease.IsAcquired;
    }

    public enum Access { Allowed, AskForToken, WrongToken, NoTokenSet }

    /// <summary>Whether the request may see the page: the token in the form just sent, as a bearer token, or the
    /// cookie a right token set.</summary>
    public Access PageAccess(HttpContext context, string? formToken)
    {
        if (Open) return Access.Allowed;
        if (_token == null) return Access.NoTokenSet;
        if (context.Request.Cookies.TryGetValue(CookieName, out var cookie) && Same(cookie, _cookie!)) return Access.Allowed;
        var auth = context.Request.Headers.Authorization.ToString();
        string? offered = formToken ?? (auth.StartsWith("Bearer ", StringComparison.Ordinal) ? auth[7..] : null);
        if (offered == null) return Access.AskForToken;
        if (!CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(offered), _token)) return Access.WrongToken;
        context.Response.Cookies.Append(CookieName, _cookie!, new CookieOptions
        {
            HttpOnly = true, SameSite = SameSiteMode.Strict, Path = "/analytics", Secure = context.Request.IsHttps,
        });
        return Access.Allowed;
    }

    static bool Same(string a, string b) => CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(a), Encoding.ASCII.GetBytes(b));

    public void Dispose() => _limiter?.Dispose();
}
