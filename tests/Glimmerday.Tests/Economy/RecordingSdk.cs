using OrbitKit;
using Glimmerday.Engine.Native;

namespace Glimmerday.Tests.Economy;

/// <summary>
/// Native classes of the test's own that write down every call the game makes through the bridge, so a test
/// can read exactly what crossed it (method name and arguments as the native side received them).
/// </summary>
public sealed class RecordingAnalytics
{
    public readonly List<(string method, object?[] args)> Calls = new();

    public object instance() => this;

    public void initThinkingData(object context, string appId) => Calls.Add((nameof(initThinkingData), [context, appId]));
    public void initThinkingData(object context, string appName, string appId, string url) => Calls.Add((nameof(initThinkingData), [context, appName, appId, url]));
    public void initReyun(object activity, string appKey, string channel) => Calls.Add((nameof(initReyun), [activity, appKey, channel]));
    public void logThinkingDataEvent(string name, string json) => Calls.Add((nameof(logThinkingDataEvent), [name, json]));
    public void setThinkingDataUserProperty(string json) => Calls.Add((nameof(setThinkingDataUserProperty), [json]));
    public void setThinkingDataUserAdd(string json) => Calls.Add((nameof(setThinkingDataUserAdd), [json]));
    public void setThinkingDataUserOnce(string json) => Calls.Add((nameof(setThinkingDataUserOnce), [json]));
    public string getThinkingDataDistinctId() => "distinct-1";

    /// <summary>The events sent, as (name, JSON).</summary>
    public List<(string name, string json)> Events =>
        Calls.Where(c => c.method == nameof(logThinkingDataEvent)).Select(c => ((string)c.args[0]!, (string)c.args[1]!)).ToList();

    public List<string> UserCalls(string method) => Calls.Where(c => c.method == method).Select(c => (string)c.args[0]!).ToList();

    public static RecordingAnalytics Install()
    {
        var rec = new RecordingAnalytics();
        NativeRegistry.Register(Analytics.ClassName, () => rec);
        return rec;
    }
}

/// <summary>An ad network of the test's own: availability set by the test, every request written down.</summary>
public sealed class RecordingAds
{
    public readonly List<string> Calls = new();
    public bool rewardReady = true;
    public bool interstitialReady = true;

    public object instance() => this;

    public void initAds(object activity) => Calls.Add("initAds");
    public bool hasRewardVideo(object activity) => rewardReady;
    public bool hasInterstitial(object activity) => interstitialReady;
    public void showRewardVideo(object activity, string scenes) => Calls.Add("showRewardVideo " + scenes);
    public void showInterstitial(object activity, string scenes) => Calls.Add("showInterstitial " + scenes);

    public static RecordingAds Install()
    {
        var rec = new RecordingAds();
        NativeRegistry.Register(AdsManager.ClassName, () => rec);
        return rec;
    }
}
