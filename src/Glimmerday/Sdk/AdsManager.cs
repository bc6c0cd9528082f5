/*
 * Carries calls between the game and the native ads object in both directions. Awake opens the
 * native class and keeps its object; outgoing methods go through Ask when they need an answer and
 * mostly through Tell when they do not. What becomes of a request is reported through Callback,
 * which looks the message up in Dispatch and invokes the matching slot, while messages that carry
 * a text have methods of their own. Nothing is queued, so listeners must be attached to the object
 * in instance before the messages they need arrive.
 */
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Native;
using Glimmerday.Engine.Platform;


namespace OrbitKit;

/// <summary>
/// The game's only door to the native advertisement SDK: requests go out by method name, and the SDK's messages
/// (addressed to this object by name) come back as calls of the public callback slots. No policy lives here.
/// </summary>
public class AdsManager : Behaviour
{
    public const string ClassName = "com.wrenfold.ads.AdsManager";

    /// <summary>The object the SDK addresses its messages to.</summary>
    public const string ObjectName = "AdsManager";

    /// <summary>
    /// Callback compares these texts with the incoming message, so a constant can be renamed
    /// freely, but one whose text is changed no longer matches what the SDK sends. BANNER_IM, for
    /// instance, matches BANNER_IMPRESSION.
    /// </summary>
    public const string INIT_SUCCEED = "INIT_SUCCEED";
    public const string INIT_FAIL = "INIT_FAIL";
    public const string NEED_SHOW_GDPR = "NEED_SHOW_GDPR";
    public const string SPLASH_REQUEST = "SPLASH_REQUEST";
    public const string SPLASH_LOADED = "SPLASH_LOADED";
    public const string SPLASH_FAILED = "SPLASH_FAILED";
    public const string SPLASH_IMPRESSION = "SPLASH_IMPRESSION";
    public const string BANNER_IM = "BANNER_IMPRESSION";
    public const string BANNER_CLICK = "BANNER_CLICK";
    public const string BANNER_FAILED = "BANNER_FAILED";
    public const string INTERSTITIAL_REQUESTING = "INTERSTITIAL_REQUESTING";
    public const string INTERSTITIAL_LOADED = "INTERSTITIAL_LOADED";
    public const string INTERSTITIAL_FAILED = "INTERSTITIAL_FAILED";
    public const string INTERSTITIAL_OPEN = "INTERSTITIAL_OPEN";
    public const string INTERSTITIAL_CLOSE = "INTERSTITIAL_CLOSE";
    public const string INTERSTITIAL_CLICK = "INTERSTITIAL_CLICK";
    public const string REWARD_REQUESTING = "REWARD_REQUESTING";
    public const string REWARD_LOADED = "REWARD_LOADED";
    public const string REWARD_FAILED = "REWARD_FAILED";
    public const string REWARD_OPEN = "REWARD_OPEN";
    public const string REWARD_CLOSE = "REWARD_CLOSE";
    public const string REWARD_PLAY_ERROR = "REWARD_PLAY_ERROR";
    public const string REWARD_COMPLETE = "REWARD_COMPLETE";
    public const string REWARD_CLICK = "REWARD_CLICK";
    public const string NATIVE_LOADED = "NATIVE_LOADED";
    public const string NATIVE_FAILED = "NATIVE_FAILED";
    public const string NATIVE_CLICK = "NATIVE_CLICK";
    public const string NATIVE_OPEN = "NATIVE_OPEN";
    public const string NATIVE_CLOSE = "NATIVE_CLOSE";
    public const string INTERSPAGE_LOADED = "INTERSPAGE_LOADED";
    public const string INTERSPAGE_FAILED = "INTERSPAGE_FAILED";
    public const string INTERSPAGE_OPEN = "INTERSPAGE_OPEN";
    public const string INTERSPAGE_CLOSE = "INTERSPAGE_CLOSE";
    public const string INTERSPAGE_CLICK = "INTERSPAGE_CLICK";

    public static AdsManager? instance;

    /// <summary>
    /// Null when the native class could not be opened. Availability questions then answer false,
    /// which makes ADSStateManager show its not-ready panel or skip the interstitial.
    /// </summary>
    public NativeObject? AndroidAdsManager;
    public bool isInitAdsSucceed;

    /// <summary>
    /// The slots are plain delegate fields: += adds a handler, = replaces those already there, and
    /// an unfilled slot is null. Those taking a string are invoked by their own methods further
    /// down, not through Dispatch.
    /// </summary>
    public Action<string>? onGetAdvertismentID;
    public Action<string>? onImpressionDataCallback;
    public Action<string>? onAnalyticsCallback;
    public Action<string>? onReyunAttributionCallback;
    public Action<string>? onRewardSecretKeyCallback;
    public Action? onInitAdsSucceed;
    public Action? onInitAdsFailed;
    public Action? onSplashRequest;
    public Action? onSplashLoaded;
    public Action? onSplashLoadedFailed;
    public Action? onSplashImpression;
    public Action? onBannerImpression;
    public Action? onBannerLoadedFailed;
    public Action? onBannerClick;
    public Action? onInterstitialRequest;
    public Action? onInterstitialLoaded;
    public Action? onInterstitialLoadedFailed;
    public Action? onInterstitialClick;
    public Action? onInterstitialOpen;
    public Action? onInterstitialClose;
    public Action? onIntersPageLoaded;
    public Action? onIntersPageLoadedFailed;
    public Action? onIntersPageClick;
    public Action? onIntersPageOpen;
    public Action? onIntersPageClose;
    public Action? onNativeLoaded;
    public Action? onNativeLoadedFailed;
    public Action? onNativeClick;
    public Action? onNativeOpen;
    public Action? onNativeClose;
    public Action? onRewardRequest;
    public Action? onRewardLoaded;
    public Action? onRewardLoadFialed;
    public Action? onRewardOpen;
    public Action? onRewardClick;
    public Action? onRewardPlayError;
    /// <summary>
    /// Raised by REWARD_CLOSE; it does not by itself say whether the reward was earned, which is
    /// what REWARD_COMPLETE and onRewardComplete report.
    /// </summary>
    public Action? onRewardInterrupt;
    public Action? onRewardComplete;

    /// <summary>
    /// Each entry is a function that reads the slot when the message arrives. Storing the slot's
    /// value would not work: delegates are immutable, so += puts a new one in the field and a
    /// stored copy would miss it. In this index syntax a repeated key silently overwrites the
    /// earlier entry.
    /// </summary>
    private static readonly Dictionary<string, Func<AdsManager, Action?>> Dispatch = new(StringComparer.Ordinal)
    {
        [INIT_SUCCEED] = a => a.onInitAdsSucceed,
        [INIT_FAIL] = a => a.onInitAdsFailed,
        [SPLASH_REQUEST] = a => a.onSplashRequest,
        [SPLASH_LOADED] = a => a.onSplashLoaded,
        [SPLASH_FAILED] = a => a.onSplashLoadedFailed,
        [SPLASH_IMPRESSION] = a => a.onSplashImpression,
        [BANNER_IM] = a => a.onBannerImpression,
        [BANNER_CLICK] = a => a.onBannerClick,
        [BANNER_FAILED] = a => a.onBannerLoadedFailed,
        [INTERSTITIAL_REQUESTING] = a => a.onInterstitialRequest,
        [INTERSTITIAL_LOADED] = a => a.onInterstitialLoaded,
        [INTERSTITIAL_FAILED] = a => a.onInterstitialLoadedFailed,
        [INTERSTITIAL_OPEN] = a => a.onInterstitialOpen,
        [INTERSTITIAL_CLOSE] = a => a.onInterstitialClose,
        [INTERSTITIAL_CLICK] = a => a.onInterstitialClick,
        [INTERSPAGE_LOADED] = a => a.onIntersPageLoaded,
        [INTERSPAGE_FAILED] = a => a.onIntersPageLoadedFailed,
        [INTERSPAGE_OPEN] = a => a.onIntersPageOpen,
        [INTERSPAGE_CLOSE] = a => a.onIntersPageClose,
        [INTERSPAGE_CLICK] = a => a.onIntersPageClick,
        [NATIVE_LOADED] = a => a.onNativeLoaded,
        [NATIVE_FAILED] = a => a.onNativeLoadedFailed,
        [NATIVE_OPEN] = a => a.onNativeOpen,
        [NATIVE_CLOSE] = a => a.onNativeClose,
        [NATIVE_CLICK] = a => a.onNativeClick,
        [REWARD_REQUESTING] = a => a.onRewardRequest,
        [REWARD_LOADED] = a => a.onRewardLoaded,
        [REWARD_FAILED] = a => a.onRewardLoadFialed,
        [REWARD_OPEN] = a => a.onRewardOpen,
        [REWARD_CLICK] = a => a.onRewardClick,
        [REWARD_PLAY_ERROR] = a => a.onRewardPlayError,
        [REWARD_COMPLETE] = a => a.onRewardComplete,
        [REWARD_CLOSE] = a => a.onRewardInterrupt,
    };

    static AdsManager()
    {
        Application.detaching += () => instance = null;
    }

    protected override void Awake()
    {
        EngineObject? current = instance;
        // The first live object keeps the slot; a later one leaves it alone, so listeners attached
        // through instance stay on one object.
        if (current == null) instance = this;
        DontDestroyOnLoad(gameObject);
        // If the class cannot be opened, ?. leaves the field null, and the methods below have to
        // cope with that because nothing here tries again.
        AndroidAdsManager = NativeClass.Open(ClassName)?.CallStatic<NativeObject>("instance");
    }

    protected override void OnDestroy()
    {
        // Only the holder clears the slot, so destroying another copy does not cut callers off
        // from the live one.
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Fetched at each use instead of being stored here, so a request does not hold on to an
    /// activity from an earlier one.
    /// </summary>
    private static NativeObject? Activity => AndroidManager.GetCurrentlyActivity();

    /// <summary>
    /// Without a native object the answer is default: false for a bool, null for a string. A caller
    /// cannot tell that false from a real "no"; only the log shows the difference.
    /// </summary>
    private T? Ask<T>(string method, params object?[] args)
    {
        if (AndroidAdsManager == null)
        {
            Debug.LogError("AdsManager: no native ads class for " + method);
            return default;
        }
        return AndroidAdsManager.Call<T>(method, args);
    }

    /// <summary>
    /// For requests without an answer. With no native object the request is logged and dropped, and
    /// the caller gets no sign of it.
    /// </summary>
    private void Tell(string method, params object?[] args)
    {
        if (AndroidAdsManager == null)
        {
            Debug.LogError("AdsManager: no native ads class for " + method);
            return;
        }
        AndroidAdsManager.Call(method, args);
    }

    public void Init()
    {
        Debug.Log("初始化广告");
        if (AndroidAdsManager == null)
        {
            Debug.LogError("聚合初始化异常");
            return;
        }
        // Returning from this call says nothing about success: isInitAdsSucceed changes when
        // INIT_SUCCEED or INIT_FAIL reaches Callback.
        AndroidAdsManager.Call("initAds", Activity);
    }

    public bool IsAdsInitSucceed() => isInitAdsSucceed;

    /// <summary>
    /// Returns whatever the native getRealCountry answers; a null answer or a missing native object
    /// becomes empty text, so callers need no null check.
    /// </summary>
    public string GetIPAddress() => Ask<string>("getRealCountry") ?? "";

    public bool CheckGdprStatus() => Ask<bool>("getGDPRStatus");

    /// <summary>
    /// The quoted name and the arguments are matched on the native side at run time, so the
    /// compiler catches neither a misspelt name nor a wrong argument order here or in the methods
    /// below.
    /// </summary>
    public void AgreeGDPR(bool isAuthorization) => Tell("agreeGDPR", isAuthorization);

    public void AgreeCOPPA(bool state) => Tell("agreeCOPPA", state);

    public void LoadSplash(bool isTop) => Tell("loadSplash", Activity, isTop);

    public void ShowSplash() => Tell("showSplash", Activity);

    public void ShowBanner(bool isTop) => Tell("showBanner", Activity, isTop);

    public void HideBanenr() => Tell("hideBanner");

    public void LoadInterstitialAD() => Tell("loadInterstitialAd", Activity);

    public bool IsAvailableInterstitial() => Ask<bool>("hasInterstitial", Activity);

    /// <summary>
    /// Availability is not checked here; ADSStateManager asks IsAvailableInterstitial first, and
    /// any other caller has to do the same if it needs to know.
    /// </summary>
    public void ShowInterstitial(string scenes) => Tell("showInterstitial", Activity, scenes);

    public bool IsAvailableIntersPage() => Ask<bool>("hasIntersPage", Activity);

    public void ShowIntersPage(string scenes) => Tell("showIntersPage", Activity, scenes);

    public void LoadRewardedAD() => Tell("loadRewardedAd", Activity);

    public bool IsAvailableRewardVideo() => Ask<bool>("hasRewardVideo", Activity);

    /// <summary>
    /// Returns nothing about the video; completion and closing arrive as REWARD_COMPLETE and
    /// REWARD_CLOSE.
    /// </summary>
    public void ShowRewardVideo(string scenes) => Tell("showRewardVideo", Activity, scenes);

    // The reward is verified by the SDK's own callbacks; the custom-string form has nothing to add on this platform.
    public void ShowRewardVideoVerify(string customString) { }

    public void LoadNative(double weight, double height) => Tell("loadNativeAd", Activity, weight, height);

    public bool IsAvailableNative() => Ask<bool>("hasNative");

    public void ShowNative(double x, double y) => Tell("showNativeAd", Activity, x, y);

    public void HideNative() => Tell("hideNative");

    public void SetAdSoundEnable(bool isEnable) => Tell("setAdSoundEnable", isEnable);

    public void SetTopOnChannel(string channel) => Tell("setChannel", channel);

    public void SetTopOnSupChannel(string channel) => Tell("setSubChannel", channel);

    public void ShowOpenOrInstallAppDialog() => Tell("showOpenOrInstallAppDialog");

    public void SetDownloadDialog(bool isShow) => Tell("showAppDialog", isShow);

    public bool IsValidUser() => Ask<bool>("isValidUser");

    public string GetIOSIDFA() => "";

    /// <summary>An SDK event by name; the names are compared exactly, and any other text is ignored.</summary>
    public void Callback(string message)
    {
        // Null is tested first because TryGetValue throws on a null key. REWARD_CLOSE finds
        // onRewardInterrupt, while reward_close finds nothing and is dropped.
        if (message == null || !Dispatch.TryGetValue(message, out var slot)) return;
        // The flag changes before the slot is invoked, so an onInitAdsSucceed handler that calls
        // IsAdsInitSucceed already gets true.
        if (message == INIT_SUCCEED) isInitAdsSucceed = true;
        else if (message == INIT_FAIL) isInitAdsSucceed = false;
        // Handlers run one after another inside this call, and an exception from one keeps the
        // later ones from running.
        slot(this)?.Invoke();
    }

    /// <summary>
    /// As in the methods below, the text is passed on unchanged, and without a listener it is lost,
    /// not kept for a later one.
    /// </summary>
    public void GetIDCallback(string id) => onGetAdvertismentID?.Invoke(id);

    public void ImpressionCallback(string data) => onImpressionDataCallback?.Invoke(data);

    public void AnalyticsCallback(string network) => onAnalyticsCallback?.Invoke(network);

    /// <summary>
    /// Reaches ADSStateManager.OnReyunAttribution once AdsStateMonitor has filled the slot; the
    /// JSON is parsed and checked there, not here.
    /// </summary>
    public void ReyunAttributionCallback(string attribution) => onReyunAttributionCallback?.Invoke(attribution);

    public void RewardSecretKeyCallback(string secretKey) => onRewardSecretKeyCallback?.Invoke(secretKey);
}
