/*
 * Forwards page, click, task and show analytics to a native singleton by method name. Bind opens
 * that singleton and the running activity together on first access, and both are dropped when the
 * engine detaches. The log and count methods go through Call, which does nothing without the
 * singleton, and their lists become JSON array text through AnalyticsJson. InitPlinthAnalytics is
 * the only method that uses the activity, to get the application context.
 */
using OrbitKit;
using Glimmerday.Engine.Native;
using Glimmerday.Engine.Platform;
using Glimmerday.Sdk;

namespace Plinth;

/// <summary>The door to the native page, click, task and show analytics; the game only initialises it.</summary>
public static class PlinthAnalytics
{
    public const string ClassName = "com.wrenfold.analytics.thinking.ThinkingManager";

    private static NativeObject? _instance;
    private static NativeObject? _activity;
    private static bool _bound;

    static PlinthAnalytics()
    {
        Application.detaching += () =>
        {
            _bound = false;
            _instance = null;
            _activity = null;
        };
    }

    /// <summary>
    /// Opens the two handles independently, so one may be null while the other works. The flag is
    /// set first, which makes a failed open last until detaching rather than being retried on each
    /// call.
    /// </summary>
    private static void Bind()
    {
        if (_bound) return;
        _bound = true;
        _instance = NativeClass.Open(ClassName)?.CallStatic<NativeObject>("instance");
        _activity = NativeClass.Open(AndroidManager.PlayerClassName)?.GetStatic<NativeObject>("currentActivity");
    }

    public static NativeObject? AnalyitcsInstance
    {
        get { Bind(); return _instance; }
    }

    /// <summary>
    /// A handle of this class's own, read from the same static field that AndroidManager uses;
    /// clearing one doesn't clear the other.
    /// </summary>
    public static NativeObject? currentlyActivity
    {
        get { Bind(); return _activity; }
    }

    private static void Call(string method, params object?[] args) => AnalyitcsInstance?.Call(method, args);

    /// <summary>
    /// A null or empty list goes out as "", not as "[]", so the native methods receive an empty
    /// text when there are no extra values.
    /// </summary>
    private static string List(IReadOnlyList<object>? list) => AnalyticsJson.WriteList(list);

    /// <summary>
    /// Returns before asking the activity for its context when the singleton is missing. Without an
    /// activity the call is still made, with a null context. The context goes first, followed by
    /// the name, id and url in the order given.
    /// </summary>
    public static void InitPlinthAnalytics(string appName, string appId, string url)
    {
        if (AnalyitcsInstance == null) return;
        var context = currentlyActivity?.Call<NativeObject>("getApplicationContext");
        Call("initThinkingData", context, appName, appId, url);
    }

    public static void LogLaunchWithType(string type, string reason, IReadOnlyList<object>? list) => Call("logLaunchEventWithType", type, reason, List(list));

    public static void LogPageViewBeginEventWithPage(string page, IReadOnlyList<object>? list) => Call("logPageViewBeginEventWithPage", page, List(list));

    public static void LogPageViewEndEventWithPage(string page, IReadOnlyList<object>? list) => Call("logPageViewEndEventWithPage", page, List(list));

    public static void LogClickEventWithPage(string page, string container, string action, IReadOnlyList<object>? list)
        => Call("logClickEventWithPage", page, container, action, List(list));

    public static void LogShowEventWithPage(string page, string container, string action, IReadOnlyList<object>? list)
        => Call("logShowEventWithPage", page, container, action, List(list));

    /// <summary>
    /// Calls the native "logTaskEventWithPage", while the C# method of that name below calls
    /// "logTaskEventWithPageAds". Choose by parameters: this one takes a list and sends it as JSON.
    /// </summary>
    public static void LogTaskEventWithPageNew(string page, string container, string action, bool status, IReadOnlyList<object>? list)
        => Call("logTaskEventWithPage", page, container, action, status, List(list));

    /// <summary>
    /// Passes args on unchanged as one text, with no JSON conversion.
    /// </summary>
    public static void LogTaskEventWithPage(string page, string container, string action, bool status, string args)
        => Call("logTaskEventWithPageAds", page, container, action, status, args);

    public static void SetUserProperty(string userProperty, bool once) => Call("setUserProperty", userProperty, once);

    public static void AddUserProperty(string userProperty) => Call("addUserProperty", userProperty);

    public static void UpdateUserProperty() => Call("updateUserProperty");

    public static void ResetSession() => Call("resetSession");

    public static void IncreaseRewardShowCount() => Call("IncreaseRewardShowCount");

    public static void IncreaseInterstitialShowCount() => Call("increaseInterstitialShowCount");

    public static void IncreaseNativeShowCount() => Call("IncreaseNativeShowCount");

    public static void IncreaseBannerShowCount() => Call("IncreaseBannerShowCount");

    public static void IncreaseSplashShowCount() => Call("IncreaseSplashShowCount");

    // The full-page interstitial has no count of its own on the native side.
    public static void InterspageShowCount() { }

    public static void UpdateTrackerNetwork(string network, string campaign, string adGroup, string creative)
        => Call("updateTrackerNetwork", network, campaign, adGroup, creative);

    /// <summary>
    /// The device id is the native side's distinct id; "" stands for a missing class, which is
    /// logged, or for a null answer, which isn't.
    /// </summary>
    public static string GetDeviceId()
    {
        var native = AnalyitcsInstance;
        if (native == null)
        {
            Debug.LogError("PlinthAnalytics: no native page-analytics class for the device id");
            return "";
        }
        return native.Call<string>("getDistinctId") ?? "";
    }
}
