/*
 * Forwards analytics calls from the game to one native object, reached by method name. The first
 * member that needs the object opens it; a static field then keeps it until the engine detaches,
 * so a later run opens it anew. Event and property calls do nothing when there is no object, while
 * the two id getters log an error and return an empty string. Dictionaries are turned into text by
 * AnalyticsJson.Write, and the two init methods take their context or activity from
 * AndroidManager.
 */
using Glimmerday.Engine.Native;
using Glimmerday.Engine.Platform;


namespace OrbitKit;

/// <summary>
/// The game's door to the native analytics class (ThinkingData, ReYun, Adjust): parameters become one JSON
/// text and the call is made by name. Every call is skipped while the native class is missing.
/// </summary>
public static class Analytics
{
    public const string ClassName = "com.wrenfold.analytics.Analytics";

    private static NativeObject? _instance;
    /// <summary>
    /// Records that opening was tried, not that it worked: true with a null _instance means the
    /// attempt gave no object, and it is not repeated until detaching.
    /// </summary>
    private static bool _bound;

    static Analytics()
    {
        // Both fields are reset together: clearing only the object would leave the flag true, and
        // later calls would find null without opening the class again.
        Application.detaching += () =>
        {
            _bound = false;
            _instance = null;
        };
    }

    /// <summary>The native analytics singleton, opened on first use.</summary>
    public static NativeObject? AnalyitcsInstance
    {
        get
        {
            if (!_bound)
            {
                _bound = true;
                _instance = NativeClass.Open(ClassName)?.CallStatic<NativeObject>("instance");
            }
            return _instance;
        }
    }

    /// <summary>
    /// Arguments are evaluated before this null check, so a caller's context lookup or JSON text is
    /// still produced when no native object exists.
    /// </summary>
    private static void Call(string method, params object?[] args) => AnalyitcsInstance?.Call(method, args);

    public static void InitShuShuSDK(string appId) => Call("initThinkingData", AndroidManager.GetContext(), appId);

    /// <summary>
    /// A null dictionary still sends the event, with "{}" as its parameters; only a missing name or
    /// native object stops it. The object is checked first so that no JSON is built in vain.
    /// </summary>
    public static void SetThinkTrackEvent(string? eventName, IReadOnlyDictionary<string, object>? dict)
    {
        if (string.IsNullOrEmpty(eventName)) return;
        var native = AnalyitcsInstance;
        if (native == null) return;
        native.Call("logThinkingDataEvent", eventName, AnalyticsJson.Write(dict));
    }

    /// <summary>
    /// Null sends nothing, but an empty dictionary still goes out as "{}". The add, once and
    /// super-property variants follow the same rule.
    /// </summary>
    public static void SetThinkUser(IReadOnlyDictionary<string, object>? dict)
    {
        if (dict == null) return;
        Call("setThinkingDataUserProperty", AnalyticsJson.Write(dict));
    }

    public static void SetThinkUserAdd(IReadOnlyDictionary<string, object>? dict)
    {
        if (dict == null) return;
        Call("setThinkingDataUserAdd", AnalyticsJson.Write(dict));
    }

    public static void SetThinkUserOnce(IReadOnlyDictionary<string, object>? dict)
    {
        if (dict == null) return;
        Call("setThinkingDataUserOnce", AnalyticsJson.Write(dict));
    }

    public static void SetThinkSuperProperties(IReadOnlyDictionary<string, object>? dict)
    {
        if (dict == null) return;
        Call("setThinkingDataUserSuperProperty", AnalyticsJson.Write(dict));
    }

    public static void UnsetThinkProperties(string? propertiesName)
    {
        if (string.IsNullOrEmpty(propertiesName)) return;
        Call("unSetThinkingDataUserSuperProperty", propertiesName);
    }

    public static void SetThinkTimeTrackEvent(string? timeEventName)
    {
        if (string.IsNullOrEmpty(timeEventName)) return;
        Call("logThinkingDataTimeEvent", timeEventName);
    }

    public static void SetThinkVistorID(string? vistorName)
    {
        if (string.IsNullOrEmpty(vistorName)) return;
        Call("setThinkingDataVisitorID", vistorName);
    }

    public static void SetThinkLoginID(string? loginID)
    {
        if (string.IsNullOrEmpty(loginID)) return;
        Call("setThinkingDataUserID", loginID);
    }

    public static void SetThinkLogout() => Call("setThinkingDataLogout");

    public static void DeleteThinkUser() => Call("deleteThinkingDataUser");

    /// <summary>
    /// Asks the native side on each call and keeps no copy. A null answer becomes "" just as a
    /// missing class does, but only the missing class is logged.
    /// </summary>
    public static string getThinkDataDistinctId()
    {
        var native = AnalyitcsInstance;
        if (native == null)
        {
            Debug.LogError("Analytics: no native analytics class for the distinct id");
            return "";
        }
        return native.Call<string>("getThinkingDataDistinctId") ?? "";
    }

    public static void InitReYunSDK(string appKey, string channelId) => Call("initReyun", AndroidManager.GetCurrentlyActivity(), appKey, channelId);

    public static string GetReyunID()
    {
        var native = AnalyitcsInstance;
        if (native == null)
        {
            Debug.LogError("Analytics: no native analytics class for the ReYun id");
            return "";
        }
        return native.Call<string>("getRenYunId") ?? "";
    }

    public static void LogReYunEvent(string? eventToken)
    {
        if (string.IsNullOrEmpty(eventToken)) return;
        Call("setTrackingEvent", eventToken);
    }

    public static void LogReYunEventLTV(string? eventName, string revenue)
    {
        if (string.IsNullOrEmpty(eventName)) return;
        Call("setReYunEvent", eventName, revenue);
    }

    /// <summary>
    /// The native order differs from this signature: payType moves to second place and the price to
    /// last. With ("t1", 4.99, "USD", "card") the values go out as t1, card, USD, 4.99.
    /// </summary>
    public static void LogReYunRevenueEvent(string transitionID, double prices, string currency, string payType)
        => Call("logReYunRevenue", transitionID, payType, currency, prices);

    public static void LogReYunRegisterEvent(string account) => Call("logReYunRegister", account);

    public static void LogAdjustEvent(string? eventToken)
    {
        if (string.IsNullOrEmpty(eventToken)) return;
        Call("logAdjustEvent", eventToken);
    }

    /// <summary>
    /// Unlike the ReYun revenue call, this one keeps the price ahead of the currency, and an empty
    /// token drops the event.
    /// </summary>
    public static void LogAdjustRevenueEvent(string? eventToken, double prices, string currency)
    {
        if (string.IsNullOrEmpty(eventToken)) return;
        Call("logAdjustRevenueEvent", eventToken, prices, currency);
    }

    public static void UploadAdjustUserDataToServer(string gameObjectName, string gameObjectFuncName)
        => Call("uploadAdjustUserDataToServer", gameObjectName, gameObjectFuncName);

    public static void SaveAttribution(string att) => Call("setAdjustNetwork", att);

    // Receipts are checked by the store itself and no Firebase project exists; these keep the wrapper's shape.
    public static void ValidateReceiptToServer(string receipt) { }

    public static void ValidateReceiptToServer(string receipt, string productId) { }

    public static void LogFirebaseEvent(string eventName) { }
}
