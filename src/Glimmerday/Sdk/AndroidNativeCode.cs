using OrbitKit;
using Glimmerday.Engine.Native;
using Glimmerday.Engine.Platform;

namespace Glimmerday.Sdk;

/// <summary>Calls into the game's own activity: logins, store page, consent and permission notices, package, channel.</summary>
public static class AndroidNativeCode
{
    /// <summary>The player class that holds the running activity in its static "currentActivity".</summary>
    public const string PlayerClassName = AndroidManager.PlayerClassName;

    public static NativeClass? playerClass;
    public static NativeObject? currentActivity;
    public static NativeObject? context;

    private static bool _bound;

    static AndroidNativeCode()
    {
        // The handles belong to one engine run; the next run (or test) opens them again.
        Application.detaching += () =>
        {
            _bound = false;
            playerClass = null;
            currentActivity = null;
            context = null;
        };
    }

    private static void EnsureBound()
    {
        if (_bound) return;
        _bound = true;
        playerClass = NativeClass.Open(PlayerClassName);
        currentActivity = playerClass?.GetStatic<NativeObject>("currentActivity");
        context = currentActivity?.Call<NativeObject>("getApplicationContext");
    }

    private static void CallActivity(string method, params object[] args)
    {
        EnsureBound();
        if (currentActivity == null)
        {
            Debug.LogError("AndroidNativeCode: no activity for " + method);
            return;
        }
        currentActivity.Call(method, args);
    }

    public static void WeChatLogin() => CallActivity("WechatLogin");

    public static void QQLogin() => CallActivity("qqLogin");

    public static void DouYinLogin() => CallActivity("DouYinLogin");

    public static int GetVersionCode()
    {
        EnsureBound();
        if (currentActivity == null || context == null) return 0;
        return currentActivity.Call<int>("getVersionCode", context);
    }

    public static void lauchShop() => CallActivity("startAppShop");

    public static void SeekerXiaoMiAgree()
    {
        if (CommonUtils.GetChannelName("CHANNEL_NAME") != "Xiaomi") return;
        CallActivity("onUserAgreed");
    }

    public static void PermissionGranted() => CallActivity("onPermissionGranted");

    public static string getPackageName()
    {
        EnsureBound();
        return currentActivity?.Call<string>("getPackageName") ?? "";
    }

    /// <summary>
    /// Offers the back key to the SDK's own views (an ad, the payment sheet) before the game acts on it; true
    /// when one of them covers the game and took it. No activity means nothing of the SDK can cover the game.
    /// </summary>
    public static bool DispatchBackKey()
    {
        EnsureBound();
        return currentActivity != null && currentActivity.Call<bool>("dispatchBackKey");
    }

    /// <summary>True while one of the SDK's own views (an ad, the payment sheet) covers the game.</summary>
    public static bool SdkCovering()
    {
        EnsureBound();
        return currentActivity != null && currentActivity.Call<bool>("isCovering");
    }

    public static void SetChannel(string channel) => CallActivity("setChannel", channel);
}
