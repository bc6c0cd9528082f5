using System.Numerics;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.UI;

namespace Glimmerday.NativeSdk.Desktop;

/// <summary>
/// The SDK's own scene object: a clock for its delayed answers (load delays, countdowns, attribution) and the
/// top-most canvas its overlays are drawn on. It lives across scene loads, like the phone SDK's views.
/// </summary>
public sealed class SdkHost : Behaviour
{
    public const string ObjectName = "DesktopSdk";
    /// <summary>Above every canvas the game makes, so an ad or the payment sheet is never drawn under a panel.</summary>
    public const int SortingOrder = 30000;

    private readonly List<(float due, Action action)> _timers = new();

    public Canvas canvas = null!;

    /// <summary>The host of the running engine, made on first use; null with no engine running.</summary>
    public static SdkHost? Current
    {
        get
        {
            if (EngineContext.CurrentOrNull == null) return null;
            var host = GameObject.FindObjectOfType<SdkHost>(true);
            if (host != null) return host;
            var obj = new GameObject(ObjectName, typeof(RectTransform));
            DontDestroyOnLoad(obj);
            var canvasObj = new GameObject("SdkCanvas", typeof(RectTransform));
            canvasObj.transform.SetParent(obj.transform, false);
            var c = canvasObj.AddComponent<Canvas>();
            c.sortingOrder = SortingOrder;
            canvasObj.AddComponent<CanvasScaler>();
            host = obj.AddComponent<SdkHost>();
            host.canvas = c;
            return host;
        }
    }

    /// <summary>Runs the action after the given unscaled seconds, on the main thread.</summary>
    public void After(float seconds, Action action) => _timers.Add((Time.unscaledTime + Math.Max(0f, seconds), action));

    /// <summary>Runs after a delay on the running engine's host; with no engine the action is dropped.</summary>
    public static void Schedule(float seconds, Action action) => Current?.After(seconds, action);

    public int PendingTimers => _timers.Count;

    protected override void Update()
    {
        if (_timers.Count == 0) return;
        float now = Time.unscaledTime;
        for (int i = 0; i < _timers.Count; i++)
        {
            if (_timers[i].due > now) continue;
            var action = _timers[i].action;
            _timers.RemoveAt(i--);
            try { action(); }
            catch (Exception e) { Debug.LogError("desktop SDK timer failed: " + e); }
        }
    }

    /// <summary>A full-canvas node on the SDK canvas.</summary>
    public GameObject Layer(string name) => UINode.Stretched(name, canvas.gameObject);
}
