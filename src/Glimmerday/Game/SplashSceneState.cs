using System.Text.Json;
using Glimmerday.Config;
using Glimmerday.Core;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Platform;
using Glimmerday.Protection;
using Glimmerday.Scenes;
using Glimmerday.Sdk;
using Glimmerday.UI;
using OrbitKit;

namespace Glimmerday.Game;

/// <summary>Start-up: three seconds of splash while the start-up documents download.</summary>
public class SplashSceneState : ISceneState
{
    public const float SplashSeconds = 3f;

    public float loadTimer = SplashSeconds;
    public SplashPanel? splashPanel;

    /// <summary>The minor-protection switches of the last completed configuration read.</summary>
    /// <summary>The minor-protection entry read at start-up (kept with the minor-protection manager).</summary>
    public static FCMObject? fcmObject
    {
        get => AntiAddictionMgr.StartUpEntry;
        set => AntiAddictionMgr.StartUpEntry = value;
    }

    private Action? _onCreateCompleted;

    /// <summary>When the last splash's three seconds ran out (a stopwatch reading), until home reports taking clicks.</summary>
    public static long? EndedAt { get; internal set; }

    public SplashSceneState(SceneStateController controller) : base(controller)
    {
        StateName = "SplashState";
    }

    public override void StateBegin()
    {
        Debug.Log(ToString());
        splashPanel = UIMgr.Instance?.getPanel("SplashPanel") as SplashPanel;
        if (splashPanel != null) UIMgr.Instance!.ShowPanel(splashPanel);
        splashPanel?.SetLoading(0f);

        var downloader = DataDownLoader.instance;
        if (downloader == null)
        {
            Debug.LogError("SplashSceneState: no downloader in the scene, start-up documents skipped");
            return;
        }
        // The start-up documents and the heroine's bundles are asked for once the splash is on the screen: each
        // request costs the main thread a little to start, and nothing the first picture shows waits for them.
        EngineContext.Current.AfterFirstPicture(() =>
        {
            downloader.DownloadTxt(GameSettings.Get(GameSettings.KeyEventUrl), "KeyEvent.db", true, null);
            downloader.DownloadTxt(GameSettings.Get(GameSettings.ADConfUrl), "ADConf.db", false, OnADConfComplete);
            downloader.DownloadTxt(GameSettings.Get(GameSettings.LevelMaxUrl), "LevelMax.db", false, OnLevelMaxComplete);
            downloader.DownloadTxt(GameSettings.Get(GameSettings.FCMUrl), "FCM.db", true, OnFCMComplete);
            MainSceneState.PrefetchCharacter(downloader);
        });
    }

    public override void StateUpdate()
    {
        loadTimer -= Time.deltaTime;
        splashPanel?.SetLoading(Math.Clamp((SplashSeconds - loadTimer) / SplashSeconds, 0f, 1f));
        if (loadTimer > 0f) return;
        EndedAt = System.Diagnostics.Stopwatch.GetTimestamp();

        if (StoryShowState.StoryDue())
        {
            m_Controller.setState(new StoryShowState(m_Controller), "StoryScene", false);
        }
        else
        {
            if (MainGameLogic.instance != null) MainGameLogic.instance.IsNeedWait = true;
            m_Controller.setState(new MainSceneState(m_Controller), "MainScene", false);
        }
    }

    public override void StateEnd()
    {
        var root = MainGameLogic.instance;
        if (root == null || !root.IsNeedWait)
        {
            DestroySplashPanel();
            return;
        }
        _onCreateCompleted = OnCreateCompletedCallback;
        root.OnCreateCompletedCallback += _onCreateCompleted;
    }

    public void OnCreateCompletedCallback()
    {
        var root = MainGameLogic.instance;
        if (root == null) return;
        root.OnCreateCompletedCallback -= _onCreateCompleted;
        root.IsNeedWait = false;
        DestroySplashPanel();
        root.OnCreateCompletedMainCallback?.Invoke();
    }

    private void DestroySplashPanel()
    {
        var panel = UIPanelMgr.Instance.getPanel("SplashPanel");
        if (panel != null) panel.DestroyPanel();
        splashPanel = null;
    }

    private static void OnADConfComplete(DownloadObj obj)
    {
        if (string.IsNullOrEmpty(obj.content)) return;
        ADSStateManager.SetVariable(obj.content);
    }

    internal static void OnLevelMaxComplete(DownloadObj obj)
    {
        ApplyLevelLimits(obj.content);
    }

    internal static void ApplyLevelLimits(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Debug.LogError("LevelMax.db is not a JSON object; level limits unchanged");
                return;
            }
            // A member that is no integer is skipped, as the other may still be good; a number out of range
            // makes the whole document a failure, since the server that sent it cannot be trusted with the other.
            int? max = null, next = null;
            foreach (var (name, min) in new[] { ("level_max_limit", MinLevelLimit), ("continue_button_appear", 0) })
            {
                if (!doc.RootElement.TryGetProperty(name, out var el) || el.ValueKind != JsonValueKind.Number || !el.TryGetInt32(out var v)) continue;
                if (v < min || v > MaxLevelLimit)
                {
                    Debug.LogError($"LevelMax.db: \"{name}\" = {v} is outside {min}..{MaxLevelLimit}; level limits unchanged");
                    return;
                }
                if (name == "level_max_limit") max = v; else next = v;
            }
            if (max is int m) SaveKeys.MaxLevel.Set(m);
            if (next is int n) SaveKeys.NextLevelAppear.Set(n);
            Debug.Log("level limits: maxLevel " + SaveKeys.MaxLevel.Get() + ", nextLevelAppearValue " + SaveKeys.NextLevelAppear.Get());
        }
        catch (JsonException e)
        {
            Debug.LogError("LevelMax.db could not be read, level limits unchanged: " + e.Message);
        }
    }

    private void OnFCMComplete(DownloadObj obj)
    {
        int version = CommonUtils.GetVerCode();
        string channel = CommonUtils.GetChannelName("CHANNEL_NAME");
        var fcm = ReadFCMConfig(CommonUtil.getJsonContent("FCM.db", "Config/FCMConfig"), version, channel);
        if (fcm == null && CFunc.FileExists(Path.Combine(Application.persistentDataPath, "FCM.db")))
        {
            // A cached copy that cannot be read (a server that answered garbage) must not leave the protection
            // rules unset for every later start while a good copy ships with the game.
            Debug.LogError("FCM.db is unreadable, the shipped minor-protection configuration is used");
            fcm = ReadFCMConfig(Resources.Load<TextAsset>("Config/FCMConfig")?.text, version, channel);
        }
        if (fcm == null) return;
        fcmObject = fcm;
        Debug.Log("FCM configuration (" + obj.state + ", version " + version + ", channel " + channel + "): label " + fcm.gradeLabelSwitch);
        if (AntiAddictionMgr.instance != null) AntiAddictionMgr.instance.fcmObj = fcm;
        var panel = splashPanel;
        if (panel != null && panel) panel.SetFCMShow(fcm.gradeLabelSwitch == 1);
    }

    /// <summary>Picks the entry for this version and channel, falling back to "version" and "moren".</summary>
    internal static FCMObject? ReadFCMConfig(string? text, int versionCode, string channel)
    {
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            if (!root.TryGetProperty("version" + versionCode, out var section) || section.ValueKind != JsonValueKind.Object)
            {
                if (!root.TryGetProperty("version", out section) || section.ValueKind != JsonValueKind.Object)
                    throw new JsonException("no \"version\" section");
            }
            if (string.IsNullOrEmpty(channel) || !section.TryGetProperty(channel, out var entry) || entry.ValueKind != JsonValueKind.Object)
            {
                if (!section.TryGetProperty("moren", out entry) || entry.ValueKind != JsonValueKind.Object)
                    throw new JsonException("no \"moren\" entry");
            }
            var fcm = new FCMObject();
            // Every member is a switch, 0 or 1; anything else is a document to distrust, and the caller then
            // falls back to the shipped configuration rather than guess what the rules should be.
            if (!TryGetInt(entry, "organic", 0, 1, out fcm.organic, out var why)
                || !TryGetInt(entry, "gradeLabelSwitch", 0, 1, out fcm.gradeLabelSwitch, out why)
                || !TryGetInt(entry, "nonOrganic", 0, 1, out fcm.nonOrganic, out why)
                || !TryGetInt(entry, "holidaySwitch", 0, 1, out fcm.holidaySwitch, out why))
                throw new JsonException(why);
            return fcm;
        }
        catch (JsonException e)
        {
            Debug.LogError("FCM configuration could not be read: " + e.Message);
            return null;
        }
    }

    /// <summary>The most levels a remote limit may name; the game ships far fewer.</summary>
    public const int MaxLevelLimit = 100_000;
    public const int MinLevelLimit = 1;

    /// <summary>A member that is a JSON integer inside [min, max]; otherwise false with the reason.</summary>
    private static bool TryGetInt(JsonElement obj, string name, int min, int max, out int value, out string why)
    {
        value = 0;
        why = "";
        if (!obj.TryGetProperty(name, out var el)) { why = $"\"{name}\" is missing"; return false; }
        if (el.ValueKind != JsonValueKind.Number || !el.TryGetInt32(out value)) { why = $"\"{name}\" is not a 32-bit integer ({el.GetRawText()})"; value = 0; return false; }
        if (value < min || value > max) { why = $"\"{name}\" = {value} is outside {min}..{max}"; value = 0; return false; }
        return true;
    }
}
