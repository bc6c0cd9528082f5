/*
 * Records page, click, show, task and launch calls, each as a kind, a name and a JSON object of
 * properties, through the shared recorder in DesktopSdkRuntime. The page or launch type becomes
 * the record name, and the list argument goes through List so that it is stored as real JSON
 * instead of quoted text. Ad shows take another path: the Increase methods only raise counters in
 * memory, and updateUserProperty writes the totals out. With no recorder the records are dropped,
 * while the counters still rise.
 */
using System.Text.Json;
using Glimmerday.Engine.Platform;

namespace Glimmerday.NativeSdk.Desktop;

/// <summary>The page, click, task and show analytics singleton: each call becomes a recorded line.</summary>
public sealed class DesktopThinkingManager
{
    public const string ClassName = "com.wrenfold.analytics.thinking.ThinkingManager";

    /// <summary>
    /// Shows by kind, held in memory for the life of this object. A kind appears here at its first
    /// count, and ShowCount gives 0 for one not yet counted.
    /// </summary>
    private readonly Dictionary<string, int> _showCounts = new(StringComparer.Ordinal);

    public string AppName { get; private set; } = "";
    public string AppId { get; private set; } = "";
    public string ServerUrl { get; private set; } = "";

    public DesktopThinkingManager instance() => this;

    public int ShowCount(string kind) => _showCounts.GetValueOrDefault(kind);

    /// <summary>
    /// The properties are serialized only when there is a recorder, because the null-conditional
    /// call skips its arguments too. Null values are kept as JSON null.
    /// </summary>
    private static void Record(string kind, string name, Dictionary<string, object?> props) =>
        DesktopSdkRuntime.Recorder?.Record(kind, name, JsonSerializer.Serialize(props));

    /// <summary>A list argument arrives as one JSON array text, or "" for none; anything else is kept as text.</summary>
    private static object? List(string? list)
    {
        if (string.IsNullOrWhiteSpace(list)) return Array.Empty<object>();
        try
        {
            // Clone is needed because the element belongs to doc, which is disposed on return,
            // before the caller serializes it. "[1,2]" comes back as an array; {"a":1} parses but
            // is no array, and "abc" does not parse, so both reach the log line below and are kept
            // as text.
            using var doc = JsonDocument.Parse(list);
            if (doc.RootElement.ValueKind == JsonValueKind.Array) return doc.RootElement.Clone();
        }
        catch (JsonException) { }
        Debug.LogError("page analytics: a list argument is not a JSON array; kept as text");
        return list;
    }

    public void initThinkingData(object? context, string? appName, string? appId, string? url)
    {
        AppName = appName ?? "";
        AppId = appId ?? "";
        ServerUrl = url ?? "";
        Debug.Log($"page analytics: started for {AppName}");
        _ = DesktopSdkRuntime.Recorder;
    }

    public void logLaunchEventWithType(string? type, string? reason, string? list) =>
        Record(AnalyticsKinds.Launch, type ?? "", new() { ["reason"] = reason, ["list"] = List(list) });

    public void logPageViewBeginEventWithPage(string? page, string? list) =>
        Record(AnalyticsKinds.PageBegin, page ?? "", new() { ["list"] = List(list) });

    public void logPageViewEndEventWithPage(string? page, string? list) =>
        Record(AnalyticsKinds.PageEnd, page ?? "", new() { ["list"] = List(list) });

    public void logClickEventWithPage(string? page, string? container, string? action, string? list) =>
        Record(AnalyticsKinds.Click, page ?? "", new() { ["container"] = container, ["action"] = action, ["list"] = List(list) });

    public void logShowEventWithPage(string? page, string? container, string? action, string? list) =>
        Record(AnalyticsKinds.Show, page ?? "", new() { ["container"] = container, ["action"] = action, ["list"] = List(list) });

    public void logTaskEventWithPage(string? page, string? container, string? action, bool status, string? list) =>
        Record(AnalyticsKinds.Task, page ?? "", new() { ["container"] = container, ["action"] = action, ["status"] = status, ["list"] = List(list) });

    /// <summary>
    /// Unlike the list of the other task call, args is not parsed: "[1]" is stored under "args" as
    /// a string.
    /// </summary>
    public void logTaskEventWithPageAds(string? page, string? container, string? action, bool status, string? args) =>
        Record(AnalyticsKinds.Task, page ?? "", new() { ["container"] = container, ["action"] = action, ["status"] = status, ["args"] = args });

    /// <summary>
    /// The caller's text goes to the recorder as the whole payload, without List or serializing,
    /// and null stays null. The once flag changes only the kind; the record name is the same.
    /// </summary>
    public void setUserProperty(string? userProperty, bool once) =>
        DesktopSdkRuntime.Recorder?.Record(once ? AnalyticsKinds.UserSetOnce : AnalyticsKinds.UserSet, "user_property", userProperty);

    public void addUserProperty(string? userProperty) =>
        DesktopSdkRuntime.Recorder?.Record(AnalyticsKinds.UserAdd, "user_property", userProperty);

    /// <summary>
    /// Sends running totals, not the change since the last call, as the counters are not cleared
    /// here. Two reward shows and one banner show give {"shows":{"reward":2,"banner":1}}.
    /// </summary>
    public void updateUserProperty() => Record(AnalyticsKinds.UserProperty, "update", new() { ["shows"] = new Dictionary<string, int>(_showCounts) });

    public void resetSession() => Record(AnalyticsKinds.UserProperty, "reset_session", new());

    /// <summary>
    /// A missing kind reads as 0, so its first show stores 1.
    /// </summary>
    private void Count(string kind) => _showCounts[kind] = _showCounts.GetValueOrDefault(kind) + 1;

    public void IncreaseRewardShowCount() => Count("reward");
    public void increaseInterstitialShowCount() => Count("interstitial");
    public void IncreaseNativeShowCount() => Count("native");
    public void IncreaseBannerShowCount() => Count("banner");
    public void IncreaseSplashShowCount() => Count("splash");

    public void updateTrackerNetwork(string? network, string? campaign, string? adGroup, string? creative) =>
        Record(AnalyticsKinds.Attribution, "tracker_network", new() { ["network"] = network, ["campaign"] = campaign, ["ad_group"] = adGroup, ["creative"] = creative });

    public string getDistinctId() => DesktopSdkRuntime.Recorder?.DistinctId ?? "";
}
