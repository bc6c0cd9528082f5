/*
 * Turns analytics calls made under the phone SDKs' method names into kind, name and JSON records
 * passed to the shared recorder in DesktopSdkRuntime. With no recorder the records are dropped and
 * the id getters return an empty string. Two calls work as a pair through _timedEvents:
 * logThinkingDataTimeEvent stores a start time, and the next logThinkingDataEvent of the same name
 * takes it out and adds the elapsed seconds to its JSON. The ReYun and Adjust methods share one
 * record kind and differ by record name and the properties built in Props. A few calls only store
 * values, write to the log or change the recorder's ids.
 */
using System.Text.Json;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.Hosting;

namespace Glimmerday.NativeSdk.Desktop;

/// <summary>The analytics singleton (ThinkingData, ReYun and Adjust calls): every call becomes a recorded line.</summary>
public sealed class DesktopAnalytics
{
    public const string ClassName = "com.wrenfold.analytics.Analytics";

    /// <summary>
    /// Start time in UTC ticks by event name, matched case-sensitively. An entry lives from
    /// logThinkingDataTimeEvent until the first logThinkingDataEvent of that name.
    /// </summary>
    private readonly Dictionary<string, long> _timedEvents = new(StringComparer.Ordinal);

    public string AppId { get; private set; } = "";
    public string ReyunAppKey { get; private set; } = "";
    public string ReyunChannel { get; private set; } = "";

    public DesktopAnalytics instance() => this;

    private static void Record(string kind, string name, string? json) => DesktopSdkRuntime.Recorder?.Record(kind, name, json);

    /// <summary>
    /// Builds the JSON object from name and value pairs. A null value stays in as JSON null, so
    /// ("token", null) gives {"token":null}, and a repeated name keeps its last value.
    /// </summary>
    private static string Props(params (string name, object? value)[] values)
    {
        var dict = new Dictionary<string, object?>();
        foreach (var (n, v) in values) dict[n] = v;
        return JsonSerializer.Serialize(dict);
    }

    public void initThinkingData(object? context, string? appId)
    {
        AppId = appId ?? "";
        Debug.Log("analytics: ThinkingData started");
        _ = DesktopSdkRuntime.Recorder;
    }

    public void logThinkingDataEvent(string? eventName, string? json)
    {
        if (string.IsNullOrEmpty(eventName)) return;
        // Remove also takes the start out, so one start measures one event; a second event of the
        // same name goes out with its JSON unchanged. For example, 25,000,000 ticks between the
        // two calls give 2.5 seconds.
        if (_timedEvents.Remove(eventName, out var started))
        {
            // A timed event carries its duration, as the phone SDK adds it.
            double seconds = (Clock.UtcNow.Ticks - started) / (double)TimeSpan.TicksPerSecond;
            json = WithDuration(json, seconds);
        }
        Record(AnalyticsKinds.Track, eventName, json);
    }

    /// <summary>
    /// Adds "#duration", rounded to three decimals, and overwrites one already there: 1.23456
    /// becomes 1.235. Blank text and the JSON literal null count as an empty object. Text that is
    /// not a JSON object raises JsonException and is returned as it came, without a duration.
    /// </summary>
    private static string? WithDuration(string? json, double seconds)
    {
        try
        {
            var dict = string.IsNullOrWhiteSpace(json) ? new Dictionary<string, JsonElement>()
                : JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(json) ?? new();
            var result = new Dictionary<string, object>();
            foreach (var (k, v) in dict) result[k] = v;
            result["#duration"] = Math.Round(seconds, 3);
            return JsonSerializer.Serialize(result);
        }
        catch (JsonException)
        {
            return json;
        }
    }

    public void setThinkingDataUserProperty(string? json) => Record(AnalyticsKinds.UserSet, "user_set", json);

    public void setThinkingDataUserAdd(string? json) => Record(AnalyticsKinds.UserAdd, "user_add", json);

    public void setThinkingDataUserOnce(string? json) => Record(AnalyticsKinds.UserSetOnce, "user_set_once", json);

    public void setThinkingDataUserSuperProperty(string? json) => Record(AnalyticsKinds.SuperSet, "super_set", json);

    public void unSetThinkingDataUserSuperProperty(string? name) => Record(AnalyticsKinds.SuperUnset, name ?? "", null);

    public void logThinkingDataTimeEvent(string? name)
    {
        if (string.IsNullOrEmpty(name)) return;
        // A second start of the same name replaces the first, so the duration runs from the latest
        // one.
        _timedEvents[name] = Clock.UtcNow.Ticks;
        Record(AnalyticsKinds.TimeEvent, name, null);
    }

    public void setThinkingDataVisitorID(string? name)
    {
        if (string.IsNullOrEmpty(name)) return;
        DesktopSdkRuntime.Recorder?.SetDistinctId(name);
    }

    public void setThinkingDataUserID(string? loginId)
    {
        // The account is set before the login line is recorded, and a null id is passed on as it
        // is.
        DesktopSdkRuntime.Recorder?.SetAccount(loginId);
        Record(AnalyticsKinds.Login, "login", null);
    }

    public void setThinkingDataLogout()
    {
        // Reverse order to login: the logout line is recorded first, while the recorder still has
        // the account.
        Record(AnalyticsKinds.Logout, "logout", null);
        DesktopSdkRuntime.Recorder?.SetAccount(null);
    }

    public void deleteThinkingDataUser() => Record(AnalyticsKinds.UserDelete, "user_delete", null);

    public string getThinkingDataDistinctId() => DesktopSdkRuntime.Recorder?.DistinctId ?? "";

    public void initReyun(object? activity, string? appKey, string? channel)
    {
        ReyunAppKey = appKey ?? "";
        ReyunChannel = channel ?? "";
        Debug.Log("analytics: ReYun started on channel " + ReyunChannel);
        ReyunAttribution.Schedule();
    }

    /// <summary>
    /// Gives the same recorder id as getThinkingDataDistinctId.
    /// </summary>
    public string getRenYunId() => DesktopSdkRuntime.Recorder?.DistinctId ?? "";

    public void setTrackingEvent(string? eventToken) => Record(AnalyticsKinds.Attribution, "reyun_event", Props(("token", eventToken)));

    public void setReYunEvent(string? eventName, string? revenue) => Record(AnalyticsKinds.Attribution, "reyun_ltv", Props(("event", eventName), ("revenue", revenue)));

    public void logReYunRevenue(string? transitionId, string? payType, string? currency, double prices) =>
        Record(AnalyticsKinds.Attribution, "reyun_revenue", Props(("transaction", transitionId), ("pay_type", payType), ("currency", currency), ("price", prices)));

    public void logReYunRegister(string? account) => Record(AnalyticsKinds.Attribution, "reyun_register", Props(("account", account)));

    public void logAdjustEvent(string? eventToken) => Record(AnalyticsKinds.Attribution, "adjust_event", Props(("token", eventToken)));

    public void logAdjustRevenueEvent(string? eventToken, double prices, string? currency) =>
        Record(AnalyticsKinds.Attribution, "adjust_revenue", Props(("token", eventToken), ("price", prices), ("currency", currency)));

    /// <summary>
    /// Only logs; nothing is recorded and the named object and method are not called.
    /// </summary>
    public void uploadAdjustUserDataToServer(string? objectName, string? methodName) =>
        Debug.Log($"analytics: no Adjust user data on the desktop ({objectName}.{methodName} gets no answer)");

    public void setAdjustNetwork(string? att) => Record(AnalyticsKinds.Attribution, "adjust_network", Props(("network", att)));

}
