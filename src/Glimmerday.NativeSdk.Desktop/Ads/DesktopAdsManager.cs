/*
 * Simulates an ad network by moving each loadable ad kind through a small state machine and
 * reporting the steps to the game as text messages. Load starts a timer, a random draw then
 * decides between loaded and failed, and showing an ad uses it up, so another load must follow.
 * Full-screen kinds share one path, ShowFull and then Closed, and one slot, so two never overlap;
 * the banner skips the load states and draws when shown. initAds has to run first, because nothing
 * is shown until its delayed step has finished.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Native;
using Glimmerday.Engine.Platform;

namespace Glimmerday.NativeSdk.Desktop;

/// <summary>
/// The ads singleton: a simulated ad network. Ads load after a delay and fill at the configured rate; a shown
/// ad is an overlay above the game; every event reaches the game's ads object as a message on the main thread.
/// </summary>
public sealed class DesktopAdsManager
{
    public const string ClassName = "com.wrenfold.ads.AdsManager";
    /// <summary>The game object that receives the SDK's messages.</summary>
    public const string Receiver = "AdsManager";

    private enum LoadState { None, Loading, Loaded }

    /// <summary>
    /// A kind with no entry reads as None, the enum's default, so the table needs no filling at the
    /// start.
    /// </summary>
    private readonly Dictionary<AdKind, LoadState> _loads = new();
    private readonly Random _fill = new();
    private bool _initStarted;
    private bool _gdpr;
    private AdOverlay? _showing;
    private GameObject? _banner;
    private GameObject? _native;
    /// <summary>
    /// Used for the native card until loadNativeAd brings a size with both sides above zero.
    /// </summary>
    private Vector2 _nativeSize = new(900f, 560f);

    /// <summary>Every message sent to the game, as "Method:text", so a run can be checked afterwards.</summary>
    public List<string> Sent { get; } = new();

    public bool Initialised { get; private set; }
    public bool SoundEnabled { get; private set; } = true;
    public string Channel { get; private set; } = "";
    public string SubChannel { get; private set; } = "";
    public AdOverlay? Showing => _showing != null ? _showing : null;

    public DesktopAdsManager instance() => this;

    private static float LoadSeconds => DesktopSdkSettings.Number(DesktopSdkSettings.AdLoadSeconds, 0f, 600f);
    private static float RetrySeconds => DesktopSdkSettings.Number(DesktopSdkSettings.AdRetrySeconds, 0f, 3600f);
    private static float FillRate => DesktopSdkSettings.Number(DesktopSdkSettings.AdFillRate, 0f, 1f);

    public void initAds(object? activity)
    {
        if (_initStarted)
        {
            Debug.Log("ads SDK: initAds again ignored");
            return;
        }
        // Set at once rather than in the delayed step, so a second call within the 0.2 seconds is
        // ignored too and the first loads are not scheduled twice.
        _initStarted = true;
        SdkHost.Schedule(0.2f, () =>
        {
            // Set before INIT_SUCCEED goes out, so a game that answers the message with a show
            // call already passes the initialised check.
            Initialised = true;
            Callback("INIT_SUCCEED");
            Send("GetIDCallback", StableId.Get(Application.persistentDataPath, "sdk/advertising_id"));
            // A phone SDK keeps one rewarded and one interstitial ad ready without being asked.
            Load(AdKind.Reward);
            Load(AdKind.Interstitial);
            Load(AdKind.IntersPage);
        });
    }

    /// <summary>
    /// A region name that is not two letters long, such as the numeric "001", or the invariant
    /// culture's "IV", falls back to "US".
    /// </summary>
    public string getRealCountry() => RegionInfo.CurrentRegion.TwoLetterISORegionName is { Length: 2 } r && r != "IV" ? r : "US";

    public bool getGDPRStatus() => _gdpr;

    public void agreeGDPR(bool isAuthorization) => _gdpr = isAuthorization;

    public void agreeCOPPA(bool state) => Debug.Log("ads SDK: COPPA " + state);

    public void loadSplash(object? activity, bool isTop)
    {
        // Sent on every call, even when Load then returns early because a splash is already
        // loading or loaded.
        Callback("SPLASH_REQUEST");
        Load(AdKind.Splash);
    }

    public void showSplash(object? activity) => ShowFull(AdKind.Splash, "splash", 3f);

    public void showBanner(object? activity, bool isTop)
    {
        if (!Initialised) return;
        // The draw comes before the old banner is removed, so a failed one leaves the current
        // banner on screen.
        if (!Fills())
        {
            Callback("BANNER_FAILED");
            return;
        }
        hideBanner();
        var host = SdkHost.Current;
        if (host == null) return;
        _banner = AdCards.Banner(host, isTop, () => Callback("BANNER_CLICK"));
        Callback("BANNER_IMPRESSION");
        Impression(AdKind.Banner, "banner");
    }

    public void hideBanner()
    {
        if (_banner != null) EngineObject.Destroy(_banner);
        _banner = null;
    }

    public void loadInterstitialAd(object? activity) => Load(AdKind.Interstitial);

    public bool hasInterstitial(object? activity) => Ready(AdKind.Interstitial);

    public void showInterstitial(object? activity, string? scenes) =>
        ShowFull(AdKind.Interstitial, scenes ?? "", DesktopSdkSettings.Number(DesktopSdkSettings.InterstitialCloseSeconds, 0f, 60f));

    public bool hasIntersPage(object? activity) => Ready(AdKind.IntersPage);

    public void showIntersPage(object? activity, string? scenes) =>
        ShowFull(AdKind.IntersPage, scenes ?? "", DesktopSdkSettings.Number(DesktopSdkSettings.InterstitialCloseSeconds, 0f, 60f));

    public void loadRewardedAd(object? activity) => Load(AdKind.Reward);

    public bool hasRewardVideo(object? activity) => Ready(AdKind.Reward);

    public void showRewardVideo(object? activity, string? scenes) =>
        ShowFull(AdKind.Reward, scenes ?? "", DesktopSdkSettings.Number(DesktopSdkSettings.RewardVideoSeconds, 0f, 600f));

    public void loadNativeAd(object? activity, double weight, double height)
    {
        // If either side is zero or negative the previous size stays. The size is read when the
        // card is shown, so it also applies to an ad that had loaded before this call.
        if (weight > 0 && height > 0) _nativeSize = new Vector2((float)weight, (float)height);
        Load(AdKind.Native);
    }

    public bool hasNative() => Ready(AdKind.Native);

    public void showNativeAd(object? activity, double x, double y)
    {
        if (!Ready(AdKind.Native))
        {
            Debug.Log("ads SDK: showNativeAd with no native ad loaded");
            return;
        }
        var host = SdkHost.Current;
        if (host == null) return;
        hideNativeView();
        // The loaded ad is used up here, and native ads are not reloaded on close, so the game
        // must call loadNativeAd before the next show.
        _loads[AdKind.Native] = LoadState.None;
        _native = AdCards.Native(host, new Vector2((float)x, (float)y), _nativeSize,
            () => Callback("NATIVE_CLICK"), () => { hideNativeView(); Callback("NATIVE_CLOSE"); });
        Callback("NATIVE_OPEN");
        Impression(AdKind.Native, "native");
    }

    public void hideNative()
    {
        // Without a card there is no message, so calling this twice sends a single NATIVE_CLOSE.
        if (_native == null) return;
        hideNativeView();
        Callback("NATIVE_CLOSE");
    }

    /// <summary>
    /// Removes the card without a message; showNativeAd relies on this to replace an old card, and
    /// the callers that mean a real close send NATIVE_CLOSE themselves.
    /// </summary>
    private void hideNativeView()
    {
        if (_native != null) EngineObject.Destroy(_native);
        _native = null;
    }

    public void setAdSoundEnable(bool isEnable) => SoundEnabled = isEnable;

    public void setChannel(string? channel) => Channel = channel ?? "";

    public void setSubChannel(string? channel) => SubChannel = channel ?? "";

    public void showOpenOrInstallAppDialog() => Debug.Log("ads SDK: no app-install dialog on the desktop");

    public void showAppDialog(bool isShow) => Debug.Log("ads SDK: download dialog " + (isShow ? "on" : "off"));

    public bool isValidUser() => true;

    /// <summary>
    /// False for every kind while a full-screen ad is up, even a loaded one, so the game's has...
    /// queries and showNativeAd also answer no during an ad.
    /// </summary>
    private bool Ready(AdKind kind) => Initialised && _showing == null && _loads.GetValueOrDefault(kind) == LoadState.Loaded;

    private bool Fills()
    {
        double rate = FillRate;
        // A rate of 1 always fills and 0 never does, both without a draw. At 0.3 a draw of 0.25
        // fills and one of 0.3 does not, as the comparison is strict.
        return rate >= 1.0 || (rate > 0.0 && _fill.NextDouble() < rate);
    }

    private void Load(AdKind kind)
    {
        // Only a kind in state None starts a load. This makes repeated requests harmless, and a
        // scheduled retry does nothing if the game has asked for the same kind in the meantime.
        if (_loads.GetValueOrDefault(kind) != LoadState.None) return;
        _loads[kind] = LoadState.Loading;
        if (kind is AdKind.Reward or AdKind.Interstitial) Callback(kind.EventPrefix() + "_REQUESTING");
        SdkHost.Schedule(LoadSeconds, () =>
        {
            if (Fills())
            {
                _loads[kind] = LoadState.Loaded;
                Callback(kind.EventPrefix() + "_LOADED");
                return;
            }
            // Must go back to None before the retry runs, or the guard at the top of Load would
            // turn the retry away.
            _loads[kind] = LoadState.None;
            Callback(kind.EventPrefix() + "_FAILED");
            // Splash and native ads are loaded on request only; the kept formats try again after a pause.
            if (kind is AdKind.Reward or AdKind.Interstitial or AdKind.IntersPage)
                SdkHost.Schedule(RetrySeconds, () => Load(kind));
        });
    }

    private void ShowFull(AdKind kind, string placement, float seconds)
    {
        var prefix = kind.EventPrefix();
        // Ready would refuse this case as well; testing it first gives its own log line and keeps
        // REWARD_PLAY_ERROR for a reward ad that is not ready.
        if (_showing != null)
        {
            Debug.Log($"ads SDK: {prefix} show refused, another ad is on screen");
            return;
        }
        if (!Ready(kind))
        {
            Debug.Log($"ads SDK: {prefix} show with no ad loaded");
            if (kind == AdKind.Reward) Callback("REWARD_PLAY_ERROR");
            return;
        }
        var host = SdkHost.Current;
        if (host == null) return;
        // Cleared as the ad goes up, so that the Load in Closed finds None and can fetch the next
        // one.
        _loads[kind] = LoadState.None;
        _showing = AdOverlay.Show(host, kind, seconds, placement,
            watched => Closed(kind, watched),
            () => Callback(prefix + "_CLICK"));
        Debug.Log($"ads SDK: {prefix} shown for \"{placement}\"");
        if (kind == AdKind.Splash) Callback("SPLASH_IMPRESSION");
        else Callback(prefix + "_OPEN");
        Impression(kind, placement);
    }

    private void Closed(AdKind kind, bool watched)
    {
        // Freed before the message is sent, so a game that reacts to the close by showing another
        // loaded kind is not refused.
        _showing = null;
        switch (kind)
        {
            case AdKind.Reward:
                // Watched means the countdown reached zero: closing a reward video with 5 seconds
                // left sends REWARD_CLOSE, so the game can tell the two endings apart.
                Callback(watched ? "REWARD_COMPLETE" : "REWARD_CLOSE");
                break;
            case AdKind.Interstitial:
            case AdKind.IntersPage:
                Callback(kind.EventPrefix() + "_CLOSE");
                break;
        }
        // Starts the replacement after the close message, so the game sees the close before
        // REQUESTING. A splash is left unloaded until loadSplash is called.
        if (kind is AdKind.Reward or AdKind.Interstitial or AdKind.IntersPage) Load(kind);
    }

    private void Impression(AdKind kind, string placement) =>
        Send("ImpressionCallback", JsonSerializer.Serialize(new { adType = kind.ImpressionType(), placement, network = "desktop", revenue = 0 }));

    private void Callback(string evt) => Send("Callback", evt);

    private void Send(string method, string text)
    {
        // Recorded before delivery, so the list keeps the order of sending; the first entry after
        // a plain initAds is "Callback:INIT_SUCCEED".
        Sent.Add(method + ":" + text);
        NativeMessages.Send(Receiver, method, text);
    }
}
