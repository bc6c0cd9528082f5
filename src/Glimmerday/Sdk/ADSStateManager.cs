/*
 * Gates advertisement requests and turns the ad wrapper's callbacks into game callbacks and
 * analytics events. In Start the instance that holds Instance subscribes to AdsManager; after that
 * ShowRewardAd and ShowInterisitalAd send requests, and the outcome comes back through those
 * subscriptions. Both write the same lastTime and position, so a rewarded video also delays the
 * next interstitial. SetVariable may replace the static limits, which interstitial requests read
 * afresh each time. Attribution takes a separate path: it is parsed, stored, then passed to
 * CheckFCM.
 */
using System.Text.Json;
using OrbitKit;
using Glimmerday.Core;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Platform;
using Glimmerday.UI;

namespace Glimmerday.Sdk;

/// <summary>
/// Decides when an advertisement shows: a rewarded video for a named placement with the step that grants its
/// reward, and interstitials only when the level, pause and level-count rules allow. It also hands the install
/// attribution to the minor-protection rules.
/// </summary>
public class ADSStateManager : Behaviour
{
    public static ADSStateManager? Instance;

    public static int interstitial_start_level = 2;
    public static int interstitial_CD = 30;
    public static int interstitial_interval = 2;

    public static Action? RewardedCompletedCallBack;
    public static event Action? RewardedClosedCallBack;
    public static Action? RewardLoadedCallBack;

    /// <summary>
    /// Time.time of the last request of either kind. It starts at 0, so before the first ad the
    /// pause is measured from time zero.
    /// </summary>
    public float lastTime;
    public string position = "";

    /// <summary>Hands the attribution result on to the minor-protection rules, once they exist in the scene.</summary>
    public static Action<string>? CheckFCM;

    static ADSStateManager()
    {
        // A static constructor runs once, before the type is first used, so the hook is added a
        // single time however many instances are made.
        Application.detaching += ResetStatics;
    }

    internal static void ResetStatics()
    {
        Instance = null;
        // These repeat the field initialisers, which run only once; change both together, or a
        // reset brings back a different limit.
        interstitial_start_level = 2;
        interstitial_CD = 30;
        interstitial_interval = 2;
        RewardedCompletedCallBack = null;
        RewardedClosedCallBack = null;
        RewardLoadedCallBack = null;
    }

    protected override void Awake()
    {
        SingleInstance.Claim(ref Instance, this);
    }

    protected override void Start()
    {
        // A copy that does not hold Instance stops here; otherwise it would add its own handlers
        // and each reward event would be sent twice.
        if (Instance != this) return;
        AdsStateMonitor();
    }

    protected override void OnDestroy()
    {
        SingleInstance.Release(ref Instance, this);
    }

    public static void AddRewardedCompletedListener(Action callback) => RewardedCompletedCallBack += callback;

    public static void RemoveRewardedCompletedListener(Action callback) => RewardedCompletedCallBack -= callback;

    public static void AddRewardedClosedListener(Action callback) => RewardedClosedCallBack += callback;

    public static void RemoveRewardedClosedListener(Action callback) => RewardedClosedCallBack -= callback;

    /// <summary>Reads the three interstitial limits from the advertisement configuration.</summary>
    public static void SetVariable(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return;
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            // TryGetProperty throws InvalidOperationException on anything but an object, which the
            // JsonException handler below would not catch.
            if (root.ValueKind != JsonValueKind.Object)
            {
                Debug.LogError("ADConf.db is not a JSON object; the interstitial limits stay as they were");
                return;
            }
            // Read as 64 bits and kept in 32, as the configuration has always been read. A limit out of its range
            // (a negative pause, a start level past any level there is) makes the whole document a failure.
            int? start = null, cd = null, interval = null;
            if (TryLong(root, "interstitial_start_level", out var s0)) start = unchecked((int)s0);
            if (TryLong(root, "interstitial_CD", out var c0)) cd = unchecked((int)c0);
            if (TryLong(root, "interstitial_interval", out var i0)) interval = unchecked((int)i0);
            // The values are checked before any is assigned, so start level 3 with pause -1
            // changes nothing. A missing or non-integer entry is null and does not block the
            // others: start level 3 with pause "60" still sets the start level.
            foreach (var (name, value, max) in new[] { ("interstitial_start_level", start, MaxLevelLimit), ("interstitial_CD", cd, MaxPauseSeconds), ("interstitial_interval", interval, MaxLevelLimit) })
            {
                if (value is not int v || (v >= 0 && v <= max)) continue;
                Debug.LogError($"ADConf.db: {name} = {v} is outside 0..{max}; the interstitial limits stay as they were");
                return;
            }
            if (start is int a) interstitial_start_level = a;
            if (cd is int b) interstitial_CD = b;
            if (interval is int c) interstitial_interval = c;
            Debug.Log("interstitial limits: start level " + interstitial_start_level + ", pause " + interstitial_CD + " s, every " + interstitial_interval + " levels");
        }
        catch (JsonException e)
        {
            Debug.LogError("ADConf.db could not be read; the interstitial limits stay as they were: " + e.Message);
        }
    }

    private const int MaxLevelLimit = 100_000;
    private const int MaxPauseSeconds = 7 * 24 * 3600;

    private static bool TryLong(JsonElement root, string name, out long value)
    {
        value = 0;
        if (!root.TryGetProperty(name, out var el)) return false;
        // The kind is tested first because TryGetInt64 throws on a non-number; for a fraction such
        // as 2.5 it returns false.
        if (el.ValueKind == JsonValueKind.Number && el.TryGetInt64(out value)) return true;
        Debug.LogError("ADConf.db: " + name + " is not an integer; it keeps its value");
        return false;
    }

    private static AdsManager? Ads
    {
        get
        {
            EngineObject? ads = AdsManager.instance;
            return ads == null ? null : AdsManager.instance;
        }
    }

    public void ShowRewardAd(string placement, Action? completion)
    {
        var ads = Ads;
        // With no video ready the method returns before completion is stored, so this call cannot
        // lead to its reward; position and lastTime keep their values too.
        if (ads == null || !ads.IsAvailableRewardVideo())
        {
            var ui = UIMgr.Instance;
            var panel = ui?.getPanel("AdNotReadyPanel");
            if (panel != null) ui!.ShowPanel(panel);
            return;
        }
        position = placement;
        new TGAEventObject("reward_request").addString("position", placement).SentEvent();
        ads.ShowRewardVideo(placement);
        lastTime = Time.time;
        // Assigned rather than added, so the previous video's reward step is not run again; a null
        // completion leaves nothing to run.
        RewardedCompletedCallBack = completion;
    }

    public void ShowInterisitalAd(string placement)
    {
        var ads = Ads;
        if (ads == null || !ads.IsAvailableInterstitial()) return;
        // With the default limits, level 1 is refused and level 2 passes, an ad requested at 100 s
        // blocks the next until 130 s, and AddUpLevel must have reached 2.
        if (SaveKeys.Level.Get() < interstitial_start_level) return;
        if (Time.time - lastTime < interstitial_CD) return;
        if (SaveKeys.AddUpLevel.Get() < interstitial_interval) return;
        // Pause and level count restart at the request, without waiting for the SDK to report that
        // the ad opened.
        lastTime = Time.time;
        SaveKeys.AddUpLevel.Set(0);
        position = placement;
        new TGAEventObject("interstitial_request").addString("position", placement).SentEvent();
        new TGAUserObject(TGAUserObject.UserLogType.Add).addInt("interstitial_frequency", 1).SentEvent();
        ads.ShowInterstitial("");
    }

    private void AdsStateMonitor()
    {
        var ads = Ads;
        if (ads == null)
        {
            Debug.LogError("ADSStateManager: no ads wrapper in the scene; no advertisement events are handled");
            return;
        }
        // These two slots are assigned, which drops any handler already there; the ones below are
        // added beside existing handlers.
        ads.onImpressionDataCallback = _ => { };
        ads.onReyunAttributionCallback = OnReyunAttribution;

        ads.onGetAdvertismentID += id => Debug.Log("advertising id received");
        ads.onBannerLoadedFailed += () => Debug.Log("banner failed to load");
        ads.onInterstitialRequest += () => Debug.Log("interstitial requested");
        ads.onInterstitialLoaded += () => Debug.Log("interstitial loaded");
        ads.onInterstitialLoadedFailed += () => Debug.Log("interstitial failed to load");
        ads.onInterstitialOpen += () => Debug.Log("interstitial open");
        ads.onRewardRequest += () => Debug.Log("rewarded video requested");
        ads.onRewardLoadFialed += () => Debug.Log("rewarded video failed to load");
        ads.onRewardPlayError += () => Debug.Log("rewarded video failed to play");

        // The lambda captures this instance, so position is read when the ad closes, not when the
        // handler is attached.
        ads.onInterstitialClose += () => new TGAEventObject("interstitial_show").addString("position", position).SentEvent();
        ads.onRewardLoaded += () => RewardLoadedCallBack?.Invoke();
        ads.onRewardComplete += OnRewardComplete;
        // AdsManager raises onRewardInterrupt for REWARD_CLOSE, so this is the closed signal,
        // separate from completion.
        ads.onRewardInterrupt += () => RewardedClosedCallBack?.Invoke();
    }

    private void OnRewardComplete()
    {
        // The reward comes before the analytics, so a failure while sending an event cannot
        // withhold it.
        RewardedCompletedCallBack?.Invoke();
        new TGAEventObject("reward_show").addString("position", position).SentEvent();
        new TGAUserObject(TGAUserObject.UserLogType.Add).addInt("reward_frequency", 1).SentEvent();
    }

    /// <summary>The install attribution: stored once as "fcmNetWork" and handed to the minor-protection rules.</summary>
    public void OnReyunAttribution(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        string result;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("info", out var info) || info.ValueKind != JsonValueKind.Object)
            {
                Debug.LogError("attribution without \"info\" ignored");
                return;
            }
            // A missing or non-string result becomes empty text, not an error;
            // {"info":{"result":"abc"}} gives abc.
            result = info.TryGetProperty("result", out var r) && r.ValueKind == JsonValueKind.String ? r.GetString() ?? "" : "";
        }
        catch (JsonException e)
        {
            Debug.LogError("attribution text is not JSON, ignored: " + e.Message);
            return;
        }
        // A result already stored ends the method here, so neither the save nor CheckFCM sees a
        // second one.
        if (SaveKeys.FcmNetwork.Get() != "") return;
        SaveKeys.FcmNetwork.Set(result);
        if (CheckFCM != null) CheckFCM(result);
        else Debug.Log("attribution " + result + " stored; no minor-protection rules to tell");
    }
}
