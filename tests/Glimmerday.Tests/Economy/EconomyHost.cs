using Glimmerday.Tests.Game;
using OrbitKit;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Native;
using Glimmerday.Sdk;
using Glimmerday.UI;

namespace Glimmerday.Tests.Economy;

/// <summary>
/// The panel canvas, the ads wrapper and the placement policy over an ad network and an analytics class of the
/// test's own, so a test can say whether a video is ready and read every call and event.
/// </summary>
public sealed class EconomyHost : IDisposable
{
    public readonly GameTestHost Game;
    public readonly RecordingAnalytics Analytics;
    public readonly RecordingAds Ads;
    public readonly AdsManager Wrapper;
    public readonly ADSStateManager Policy;

    public HeadlessHost Host => Game.Host;
    public List<(string name, string json)> Events => Analytics.Events;

    public EconomyHost(IDictionary<string, string>? settings = null, string? dataDir = null)
    {
        Game = new GameTestHost(settings, dataDir: dataDir);
        Analytics = RecordingAnalytics.Install();
        Ads = RecordingAds.Install();
        Game.CreatePanelCanvas();
        Wrapper = new GameObject(AdsManager.ObjectName).AddComponent<AdsManager>();
        Policy = new GameObject("ADSStateManager").AddComponent<ADSStateManager>();
        Host.Step();
    }

    /// <summary>An SDK event, delivered the way the SDK delivers it: by name to the wrapper's object.</summary>
    public void Sdk(string message) => NativeMessages.Deliver(AdsManager.ObjectName, "Callback", message);

    public bool PanelUp(string name) => UIPanelMgr.Instance.getPanel(name) is UIPanel p && p.gameObject.activeInHierarchy;

    public void Dispose() => Game.Dispose();
}
