/*
 * Runs the splash: StateBegin shows the panel and requests four documents, and StateUpdate counts
 * down and then moves to the story or main scene. The countdown alone decides when to leave, so a
 * download callback may arrive after the panel is gone. Callbacks store their results in
 * PlayerSaving, ADSStateManager or fcmObject. On the way to the main scene the IsNeedWait flag of
 * MainGameLogic keeps the panel up until that root reports that creation is complete.
 */
using System.Text.Json;
using Glimmerday.Engine;
using OrbitKit;

namespace Glimmerday;

/// <summary>Start-up: three seconds of splash while the start-up documents download.</summary>
public class SplashSceneState : ISceneState
{
    public const float SplashSeconds = 3f;

    public float loadTimer = SplashSeconds;
    public SplashPanel? splashPanel;

    /// <summary>The minor-protection switches of the last completed configuration read.</summary>
    public static FCMObject? fcmObject;

    private Action? _onCreateCompleted;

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
            // Only the documents are skipped; StateUpdate still counts down and leaves the splash.
            return;
        }
        downloader.DownloadTxt(GameSettings.Get(GameSettings.KeyEventUrl), "KeyEvent.db", true, null);
        downloader.DownloadTxt(GameSettings.Get(GameSettings.ADConfUrl), "ADConf.db", false, OnADConfComplete);
        downloader.DownloadTxt(GameSettings.Get(GameSettings.LevelMaxUrl), "LevelMax.db", false, OnLevelMaxComplete);
        downloader.DownloadTxt(GameSettings.Get(GameSettings.FCMUrl), "FCM.db", true, OnFCMComplete);
    }

    public override void StateUpdate()
    {
        loadTimer -= Time.deltaTime;
        // With 1.2 seconds left the bar stands at (3 - 1.2) / 3 = 0.6. The last frame can push the
        // timer below zero, which the clamp holds at 1.
        splashPanel?.SetLoading(Math.Clamp((SplashSeconds - loadTimer) / SplashSeconds, 0f, 1f));
        if (loadTimer > 0f) return;

        // A save without StoryShowIndex reads as 1 and so goes to the story.
        if (PlayerSaving.getInteger("StoryShowIndex", 1) == 1)
        {
            m_Controller.setState(new StoryShowState(m_Controller), "StoryScene", false);
        }
        else
        {
            // Must be set before setState, because StateEnd reads it to choose between destroying
            // the panel and waiting.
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
        // The delegate is kept in a field so that OnCreateCompletedCallback can unsubscribe the
        // one added here.
        _onCreateCompleted = OnCreateCompletedCallback;
        root.OnCreateCompletedCallback += _onCreateCompleted;
    }

    public void OnCreateCompletedCallback()
    {
        var root = MainGameLogic.instance;
        if (root == null) return;
        // Unsubscribing and clearing the flag come first, and the main callback is invoked last,
        // after the panel has been told to go.
        root.OnCreateCompletedCallback -= _onCreateCompleted;
        root.IsNeedWait = false;
        DestroySplashPanel();
        root.OnCreateCompletedMainCallback?.Invoke();
    }

    private void DestroySplashPanel()
    {
        var panel = UIPanelMgr.Instance.getPanel("SplashPanel");
        if (panel != null) panel.DestroyPanel();
        // Clearing the field makes a late OnFCMComplete skip the label.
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
        // Empty text leaves the saved limits as they are. Each limit is also written on its own:
        // {"level_max_limit": 40} sets maxLevel to 40 and leaves nextLevelAppearValue alone.
        if (string.IsNullOrEmpty(text)) return;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Debug.LogError("LevelMax.db is not a JSON object; level limits unchanged");
                return;
            }
            if (TryGetInt(doc.RootElement, "level_max_limit", out var max)) PlayerSaving.setInteger("maxLevel", max);
            if (TryGetInt(doc.RootElement, "continue_button_appear", out var next)) PlayerSaving.setInteger("nextLevelAppearValue", next);
            Debug.Log("level limits: maxLevel " + PlayerSaving.getInteger("maxLevel", 34) + ", nextLevelAppearValue " + PlayerSaving.getInteger("nextLevelAppearValue", 0));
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
        // The text comes from getJsonContent, not from the download record, so a failed download
        // still yields the cached or shipped copy.
        var fcm = ReadFCMConfig(CommonUtil.getJsonContent("FCM.db", "Config/FCMConfig"), version, channel);
        // Without a cached file the first read already used the shipped copy, and a retry would
        // only give null again.
        if (fcm == null && CFunc.FileExists(Path.Combine(Application.persistentDataPath, "FCM.db")))
        {
            // A cached copy that cannot be read (a server that answered garbage) must not leave the protection
            // rules unset for every later start while a good copy ships with the game.
            Debug.LogError("FCM.db is unreadable, the shipped minor-protection configuration is used");
            fcm = ReadFCMConfig(Resources.Load<TextAsset>("Config/FCMConfig")?.text, version, channel);
        }
        // When no copy is readable, fcmObject keeps its earlier value.
        if (fcm == null) return;
        fcmObject = fcm;
        Debug.Log("FCM configuration (" + obj.state + ", version " + version + ", channel " + channel + "): label " + fcm.gradeLabelSwitch);
        // Handed to the minor-protection manager (fcmObj) once that manager exists.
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
            // Wrong shapes throw JsonException so that they end in the same catch as bad syntax,
            // and the caller gets null for both.
            if (root.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            // For version code 12 the section "version12" is tried first, then "version". The
            // channel is looked up only inside the chosen section, so a "version12" without that
            // channel uses its own "moren" entry, not the channel's entry under "version".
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
            // The results are ignored on purpose: a missing or non-integer switch becomes 0.
            TryGetInt(entry, "organic", out fcm.organic);
            TryGetInt(entry, "gradeLabelSwitch", out fcm.gradeLabelSwitch);
            TryGetInt(entry, "nonOrganic", out fcm.nonOrganic);
            TryGetInt(entry, "holidaySwitch", out fcm.holidaySwitch);
            return fcm;
        }
        catch (JsonException e)
        {
            Debug.LogError("FCM configuration could not be read: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Expects a JSON object, which both callers check beforehand. The number test must precede
    /// TryGetInt32, which throws on other kinds; a quoted "5", a fraction such as 1.5 or a number
    /// beyond int range gives false and 0.
    /// </summary>
    private static bool TryGetInt(JsonElement obj, string name, out int value)
    {
        value = 0;
        return obj.TryGetProperty(name, out var el) && el.ValueKind == JsonValueKind.Number && el.TryGetInt32(out value);
    }
}
