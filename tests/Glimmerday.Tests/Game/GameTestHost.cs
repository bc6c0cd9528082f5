using Glimmerday.NativeSdk.Desktop;
using Glimmerday.Audio;
using Glimmerday.Core;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.UI;
using Glimmerday.Game;
using Glimmerday.UI;

namespace Glimmerday.Tests.Game;

/// <summary>A headless engine with the game's scenes and templates registered, a fresh data folder and a log tap.</summary>
public sealed class GameTestHost : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly string DataDir;
    public readonly List<string> Infos = new();
    public readonly List<string> Errors = new();
    public readonly List<string> OpenedUrls = new();

    private readonly bool _ownsDataDir;

    /// <param name="dataDir">a data folder of an earlier run to start from again (kept on dispose); a fresh one otherwise</param>
    public GameTestHost(IDictionary<string, string>? settings = null, int width = 1440, int height = 2560, bool registerSdk = true, string? assetsDir = null, string? dataDir = null)
    {
        _ownsDataDir = dataDir == null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "glimmerday-game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        ResetGameStatics();
        // Every address of the content server the shipped settings name, moved to a port where nothing listens (a
        // server left running on the default address must not change what a test sees); the list below spells the
        // start-up ones out.
        var values = new Dictionary<string, string>(OfflineServerAddresses.Value);
        foreach (var kv in new Dictionary<string, string>
        {
            // Nothing listens here, so every remote document fails fast and the shipped copies are used.
            ["ContentServerUrl"] = "http://127.0.0.1:9/",
            ["KeyEventUrl"] = "http://127.0.0.1:9/KeyEvent.db",
            ["ADConfUrl"] = "http://127.0.0.1:9/ADConf.db",
            ["LevelMaxUrl"] = "http://127.0.0.1:9/LevelMax.db",
            ["FCMUrl"] = "http://127.0.0.1:9/FCM.db",
            ["LanguageUrl"] = "http://127.0.0.1:9/language/",
            ["AssetBundleUrl"] = "http://127.0.0.1:9/bundles/",
            ["WebTimeUrl"] = "http://127.0.0.1:9/",
            ["HolidayServiceUrl"] = "http://127.0.0.1:9",
            ["IdentityCheckUrl"] = "http://127.0.0.1:9",
        }) values[kv.Key] = kv.Value;
        if (settings != null) foreach (var kv in settings) values[kv.Key] = kv.Value;
        Host = new HeadlessHost(DataDir, Settings.FromValues(values), 1f / 60f, assetsDir, width, height);
        Log.Current.Written += OnLog;
        Application.OpenUrlHandler = url => { OpenedUrls.Add(url); return true; };
        GameEntry.Register();
        if (registerSdk) DesktopPlatformSdk.Register();
    }

    private static readonly Lazy<Dictionary<string, string>> OfflineServerAddresses = new(() =>
    {
        var found = new Dictionary<string, string>();
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(Core.FoundationHost.AssetsDir, "settings.json")));
        foreach (var p in doc.RootElement.EnumerateObject())
            if (p.Value.ValueKind == System.Text.Json.JsonValueKind.String && p.Value.GetString()!.Contains("127.0.0.1:8765", StringComparison.Ordinal))
                found[p.Name] = p.Value.GetString()!.Replace("127.0.0.1:8765", "127.0.0.1:9", StringComparison.Ordinal);
        return found;
    });

    private void OnLog(LogLevel level, string message)
    {
        lock (Infos)
        {
            if (level == LogLevel.Error) Errors.Add(message);
            else Infos.Add(message);
        }
    }

    /// <summary>Steps frames until the condition holds, giving real time to answers that come over the network.</summary>
    public bool StepUntilAnswered(Func<bool> condition, float realSeconds = 5f)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < realSeconds)
        {
            if (condition()) return true;
            Host.Step();
            Thread.Sleep(2);
        }
        return condition();
    }

    // Workers (web requests finished in the background, the analytics writer) log while a test reads the lists:
    // reading them outside the lock could meet a list being grown.
    public bool Logged(string text)
    {
        lock (Infos) return Infos.Any(l => l.Contains(text)) || Errors.Any(l => l.Contains(text));
    }

    public int CountErrors(string text)
    {
        lock (Infos) return Errors.Count(l => l.Contains(text));
    }

    /// <summary>The panel canvas with its layers, without the rest of the start-up scene.</summary>
    public UIMgr CreatePanelCanvas()
    {
        var canvasObj = new GameObject("MainCanvas", typeof(RectTransform));
        canvasObj.AddComponent<Canvas>();
        canvasObj.AddComponent<CanvasScaler>();
        var mgr = canvasObj.AddComponent<UIMgr>();
        // As in the start-up scene, the panel canvas outlives scene loads.
        EngineObject.DontDestroyOnLoad(canvasObj);
        Host.Step();
        return mgr;
    }

    public static void ResetGameStatics()
    {
        UIPanelMgr.Reset();
        UIMgr.Instance = null;
        MainGameLogic.instance = null;
        AudioMgr.Instance = null;
        GlobalControl.Instance = null;
        SplashSceneState.fcmObject = null;
        EventMgr.taskComplete = null;
        EventMgr.ChangeCharacterCallBack = null;
        EventMgr.ShowCompletedCallback = null;
        EventMgr.taskDialogueFinishCallBack = null;
        EventMgr.TutorAllScreenBtnCallBack = null;
        // A disposed engine unloads its bundles; the next host must not be handed them from the registry.
        GameAssets.assets.Clear();
    }

    public void Dispose()
    {
        Log.Current.Written -= OnLog;
        Host.Dispose();
        ResetGameStatics();
        if (_ownsDataDir)
            try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
