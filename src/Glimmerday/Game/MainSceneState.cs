using System.Globalization;
using System.Numerics;
using Glimmerday.Audio;
using Glimmerday.Characters;
using Glimmerday.Core;
using Glimmerday.Economy;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Automation;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.Storage;
using Glimmerday.Engine.UI;
using Glimmerday.Engine.World;
using Glimmerday.Match;
using Glimmerday.Protection;
using Glimmerday.Scenes;
using Glimmerday.Sdk;
using Glimmerday.Story;
using Glimmerday.Tutorial;
using Glimmerday.UI;

namespace Glimmerday.Game;

/// <summary>
/// The home scene: the character on her background, the home panel's three buttons, the dress-up editor, the
/// story's callbacks, the two-phase home tutorial and the editor's camera moves.
/// </summary>
public class MainSceneState : ISceneState
{
    public static string TutorPhaseKey => SaveKeys.HomeTutorPhase.Name;

    public SpriteRenderer? bg;
    public SpriteRenderer? show_BG;
    public CharacterController? characterController;
    public MainScenePanel? mainScenePanel;
    public EditPanel? editPanel;
    public Vector2 StaticScreenSize = new(1440f, 3200f);
    public string CurrentTutorPhase = "1";
    public int currentTutorStep = 1;
    public bool showTutor;
    public float showTutorWaitTimer = 1f;
    public float startSize;
    public Vector3 startPos;
    public bool moveCamera;
    public float cameraMoveTimer;
    public Vector3 CamTargetPos;
    public float CamtargetOrthSize;

    private Action? _built;
    private bool _panelsBuilt;

    public MainSceneState(SceneStateController controller) : base(controller)
    {
        StateName = "MainSceneState";
    }

    public bool PanelsBuilt => _panelsBuilt;

    private int _firstClickFrame;

    public override void StateBegin()
    {
        var fcm = SaveKeys.FcmNetwork.Get();
        if (!string.IsNullOrEmpty(fcm)) AntiAddictionMgr.instance?.CheckFCM(fcm);
        if (UIMgr.Instance?.GetComponent<Canvas>() is { } canvas) canvas.worldCamera = Camera.main;
        AudioMgr.Instance?.PlayBgmByType(1);
        Debug.Log(ToString());

        characterController = GameObject.Find(CharacterController.ObjectName)?.GetComponent<CharacterController>();
        bg = GameObject.Find("BG")?.GetComponent<SpriteRenderer>();
        show_BG = GameObject.Find("Show_BG")?.GetComponent<SpriteRenderer>();
        show_BG?.gameObject.SetActive(false);

        var root = MainGameLogic.instance;
        _built = OnCreateCompletedMainCallback;
        if (root == null || !root.IsNeedWait) OnCreateCompletedMainCallback();
        else root.OnCreateCompletedMainCallback += _built;
    }

    public void OnCreateCompletedMainCallback()
    {
        if (_panelsBuilt) return;
        _panelsBuilt = true;
        LoadBG();
        var ui = UIMgr.Instance;
        mainScenePanel = ui?.getPanel("MainScenePanel") as MainScenePanel;
        editPanel = ui?.getPanel("EditPanel") as EditPanel;
        if (editPanel != null)
        {
            editPanel.HideComplete();
            if (characterController != null) editPanel.InitPanel(characterController, OnClickBtnBackCallback);
            editPanel.room = bg;
        }
        if (mainScenePanel != null)
        {
            mainScenePanel.CheckEditBtnState();
            mainScenePanel.RefreshGiftBadge();
            mainScenePanel.InitPanel(OnClickBtnTaskCallback, OnClickBtnPlayCallback, OnClickBtnEditCallback);
            mainScenePanel.isShow = true;
            ui!.ShowPanel(mainScenePanel);
        }
        EventMgr.taskComplete = OnGetTaskInfoCallback;
        EventMgr.ChangeCharacterCallBack = OnChangeCharacterCallback;
        EventMgr.ShowCompletedCallback = OnShowCompletedCallback;
        CurrentTutorPhase = SaveKeys.HomeTutorPhase.Get();
        if (MainGameLogic.instance != null && _built != null) MainGameLogic.instance.OnCreateCompletedMainCallback -= _built;
        // A completion left due by the last run opens the editor with its effect; the tutorial waits for its back.
        if (!TaskPanel.FinishDueCompletion()) ShowTutor(0.2f);
    }

    public void LoadBG()
    {
        var name = CharacterController.characterName;
        if (name == "1")
        {
            var sprite = Resources.Load<Sprite>(HomeBackground);
            if (bg != null && sprite != null) bg.sprite = sprite;
        }
        else if (bg != null && DataDownLoader.instance != null)
        {
            var target = bg;
            DataDownLoader.instance.DownloadTexture(UrlConfig.GetBGTextureUrl(name), bg, true, record =>
            {
                // Offline, her story's own backdrop (her profile card's) stands in for the picture that did not come,
                // rather than the first character's room.
                if (record.state != DownloadState.fail || target == null) return;
                var fallback = OfflineBackground(name);
                if (fallback != null) target.sprite = fallback;
            });
        }
        // Scaled by the window's shape as the art was made for, (width / height) / (1440 / 3200), but no wider than
        // a 3:4 window needs: a landscape window shows the room beside a blurred copy of it, not a wall blown up 4×.
        float scale = BackgroundFit.ScaleFor((float)Screen.width / Math.Max(1, Screen.height));
        if (bg != null) bg.transform.localScale = new Vector3(scale, scale, 1f);
        if (show_BG != null) show_BG.transform.localScale = new Vector3(scale, scale, 1f);
        var fit = bg?.GetComponent<BackgroundFit>();
        if (fit != null)
        {
            // A downloaded room has no companion of its own; her story's backdrop has.
            var offline = name == "1" ? null : OfflineBackground(name);
            fit.sideSprite = offline != null ? Resources.Load<Sprite>(ColumnBackground.SideFolder + offline.name) : null;
            fit.Fit();
        }
    }

    /// <summary>The background of the character's profile card in the story documents, if any.</summary>
    public static Sprite? OfflineBackground(string character)
    {
        foreach (var row in StoryShowState.GetDataList<profileShowTypeData>("ProfileShowData"))
            if (row.CharacterName == character && !string.IsNullOrEmpty(row.BackgroundSpriteName))
                return Resources.Load<Sprite>(row.BackgroundSpriteName);
        return null;
    }

    /// <summary>
    /// The room home is built with for a character: the first character's own, and for any other her profile card's
    /// backdrop (the picture her downloaded room is drawn from, and what stands in for it offline), so her home never
    /// opens on the first character's room to swap it a moment later. The first character's room when she has none.
    /// </summary>
    public static Sprite? RoomOf(string character)
        => (character == "1" ? null : OfflineBackground(character)) ?? Resources.Load<Sprite>(HomeBackground);

    /// <summary>Seconds home must have been quiet before the day's gift calendar opens by itself, and how long after
    /// arriving home it may still do so (later it would pop up under a player's finger).</summary>
    public const float GiftSettleSeconds = 1f, GiftArrivalSeconds = 4f;
    private float _giftQuiet, _homeAge;
    private bool _giftDecided;

    public override void StateUpdate()
    {
        ReportFirstClick();
        CheckDailyGift();
        CheckHeroineAway();
        if (showTutor)
        {
            showTutorWaitTimer -= Time.deltaTime;
            if (showTutorWaitTimer <= 0f && !moveCamera) ShowTutorCheck();
        }
        if (moveCamera) StepCamera();
    }

    public const string HeroineAwayKey = "HeroineAway";
    public const string HeroineAwayText = "Your heroine could not be loaded offline.\nShe will be here when the game is online again.";
    public const float HeroineAwaySeconds = 5f;
    private bool _awayTold;

    /// <summary>
    /// Her figure did not come (offline): the room would stand empty with no word why, so the player is told once
    /// on this home. The next home (after a level, or the next start) loads her again and she is there.
    /// </summary>
    private void CheckHeroineAway()
    {
        if (_awayTold || !_panelsBuilt || characterController?.currentCharacter is not { figureMissing: true }) return;
        _awayTold = true;
        var ui = UIMgr.Instance;
        if (ui?.getPanel("PopPanel") is not PopPanel pop)
        {
            Debug.LogError("home: no notice panel to say the heroine could not be loaded");
            return;
        }
        var text = LanaguageManager.TextOrKey(HeroineAwayKey);
        pop.SetContent(text == HeroineAwayKey || text.Length == 0 ? HeroineAwayText : text, HeroineAwaySeconds);
        ui.ShowPanel(pop);
    }

    /// <summary>
    /// On the first home of a local day with a gift to claim, the calendar opens by itself as the player arrives,
    /// and only into a quiet home: never over a story, the tutorial (or before the player has been through it), the
    /// minor-protection notice, the editor or another window.
    /// </summary>
    private void CheckDailyGift()
    {
        if (!_panelsBuilt || mainScenePanel == null || _giftDecided) return;
        _homeAge += Time.deltaTime;
        if (_homeAge > GiftArrivalSeconds)
        {
            // Home was busy on arrival (the tutorial, a task's effect, a notice): the button waits for the player.
            _giftDecided = true;
            return;
        }
        if (!HomeIsQuiet())
        {
            _giftQuiet = 0f;
            return;
        }
        _giftQuiet += Time.deltaTime;
        if (_giftQuiet < GiftSettleSeconds) return;
        _giftDecided = true;
        if (!DailyGift.DueToOpenItself) return;
        DailyGift.MarkShownToday();
        Debug.Log("DailyGift: opened by itself on day " + DailyGift.NextDay + " of the week");
        mainScenePanel.OpenDailyGift();
    }

    public bool HomeIsQuiet()
    {
        var home = mainScenePanel;
        if (home == null || !home.isShow || !home.gameObject.activeInHierarchy) return false;
        if (showTutor || moveCamera) return false;
        var tutor = TutorMgr.instance;
        if (tutor != null && (tutor.InTutor || tutor.TutorShowing)) return false;
        // A new player meets the gift after the home tutorial has shown her the tasks and the play button.
        if (SaveKeys.HomeTutorPhase.Get() is "1" or "2") return false;
        var protection = AntiAddictionMgr.instance;
        if (protection != null && (protection.ChecksRunning > 0 || protection.certifiction is { activeInHierarchy: true }
                                   || protection.warning is { activeInHierarchy: true })) return false;
        if (UIPanelMgr.Instance.AnyPopUpOpen(except: home)) return false;
        return editPanel == null || !editPanel.gameObject.activeInHierarchy;
    }

    public void ShowTutor(float wait)
    {
        TutorMgr.instance?.HideTutor();
        showTutorWaitTimer = wait;
        showTutor = true;
    }

    public void ShowTutorCheck()
    {
        showTutor = false;
        if (mainScenePanel == null) return;
        if (CurrentTutorPhase != SaveKeys.Level.Get().ToString(System.Globalization.CultureInfo.InvariantCulture))
        {
            mainScenePanel.CheckHandTutorShow();
            return;
        }
        var key = CurrentTutorPhase + "_" + currentTutorStep;
        currentTutorStep += 1;
        switch (key)
        {
            case "1_1":
                mainScenePanel.ShowTaskBtnTutor("xinshouyindao01");
                SaveKeys.HomeTutorPhase.Set("2");
                break;
            case "1_2":
                OpenTaskPanel()?.ShowTutor("xinshouyindao02");
                break;
            case "1_3":
                mainScenePanel.ShowLevelBtnTutor();
                currentTutorStep = 1;
                break;
            case "2_1":
                mainScenePanel.ShowTaskBtnTutor("xinshouyindao07");
                SaveKeys.HomeTutorPhase.Set("3");
                break;
            case "2_2":
                OpenTaskPanel()?.ShowTutor("xinshouyindao08");
                break;
            default:
                mainScenePanel.CheckHandTutorShow();
                break;
        }
    }

    /// <summary>The task panel the tutorial points into; the task button has shown it, this only finds it.</summary>
    private static TaskPanel? OpenTaskPanel()
    {
        var panel = UIPanelMgr.Instance.getPanel("TaskPanel") as TaskPanel;
        return panel != null && panel.gameObject.activeSelf ? panel : null;
    }

    public void MoveCamera(Vector3 target, float size)
    {
        var camera = Camera.main;
        if (camera == null) return;
        startSize = camera.orthographicSize;
        startPos = camera.transform.position;
        CamTargetPos = target;
        CamtargetOrthSize = size;
        cameraMoveTimer = 0f;
        moveCamera = true;
    }

    private void StepCamera()
    {
        var camera = Camera.main;
        if (camera == null) { moveCamera = false; return; }
        cameraMoveTimer = Math.Min(1f, cameraMoveTimer + 2f * Time.deltaTime);
        camera.transform.position = startPos + (CamTargetPos - startPos) * cameraMoveTimer;
        camera.orthographicSize = startSize + (CamtargetOrthSize - startSize) * cameraMoveTimer;
        if (cameraMoveTimer >= 1f) moveCamera = false;
    }

    public void OnClickBtnTaskCallback()
    {
        if (TutorMgr.instance != null && TutorMgr.instance.TutorShowing) return;
        var ui = UIMgr.Instance;
        if (ui?.getPanel("TaskPanel") is { } tasks) ui.ShowPanel(tasks);
        new TGAEventObject("task_pageclick").SentEvent();
        if (mainScenePanel != null) mainScenePanel.isShow = false;
        ShowTutor(0.5f);
    }

    public void OnClickBtnPlayCallback()
    {
        var ui = UIMgr.Instance;
        // A level closed mid-play was paid for when it began: it resumes without energy.
        if (StrengthData.Strength <= 0 && !BoardSave.HasBoardFor(SaveKeys.Level.Get()))
        {
            if (ui?.getPanel("StrengthPanel") is { } strength) ui.ShowPanel(strength);
            return;
        }
        if (SaveKeys.MaxLevel.Get() < SaveKeys.Level.Get())
        {
            if (ui?.getPanel("PopPanel") is PopPanel pop)
            {
                pop.SetContent(StoryArt.Localise("Common01"), 1.5f);
                ui.ShowPanel(pop);
            }
            return;
        }
        TutorMgr.instance?.HideTutor();
        m_Controller.setState(new ZenMatchGameState(m_Controller), "ZenMatch", true);
        SaveKeys.AddUpLevel.Set(SaveKeys.AddUpLevel.Get() + 1);
    }

    public void OnClickBtnEditCallback()
    {
        if (editPanel == null) return;
        mainScenePanel?.HideAnim();
        mainScenePanel?.HidePanel();
        editPanel.cameraMoveCallback = MoveCamera;
        UIMgr.Instance?.ShowPanel(editPanel);
        editPanel.OpenEditPanelByType(EditMode.Body);
        new TGAEventObject("editmode_enter").SentEvent();
    }

    public void OnClickBtnBackCallback()
    {
        editPanel?.HidePanel();
        if (mainScenePanel != null)
        {
            mainScenePanel.CheckEditBtnState();
            UIMgr.Instance?.ShowPanel(mainScenePanel);
            mainScenePanel.isShow = true;
        }
        ShowTutor(0.5f);
    }

    public void OnGetTaskInfoCallback(TaskData task)
    {
        mainScenePanel?.HideAnim();
        mainScenePanel?.HidePanel();
        if (editPanel == null) return;
        UIMgr.Instance?.ShowPanel(editPanel);
        editPanel.cameraMoveCallback = MoveCamera;
        editPanel.OpenPanelByTaskData(task, show_BG?.gameObject);
    }

    public void OnShowCompletedCallback()
    {
        m_Controller.setState(new StoryShowState(m_Controller), "StoryScene", true);
    }

    public void OnChangeCharacterCallback(string name)
    {
        // Her introduction is owed from here: a game closed before it has ended plays it at the next start.
        if (SaveKeys.CurrentCharacter.Get() != name)
        {
            using var atomic = PlayerPrefs.Atomic();
            SaveKeys.CurrentCharacter.Set(name);
            StoryShowState.MarkDue();
        }
        // The clothes by the name the figure loads ("cloths"), not the older "cloth" it would never read.
        Character.PrefetchBundles(name);
    }

    /// <summary>
    /// The first frame after the splash at which home takes a click (the task button is on the screen and nothing
    /// over it takes the press): logged with the time since the splash ended, the wait a player has before acting.
    /// </summary>
    private void ReportFirstClick()
    {
        if (SplashSceneState.EndedAt is not long ended || mainScenePanel?.taskObj is not { } task) return;
        // What the player can click is what the last frame laid out and showed: a panel built this frame is not yet there.
        if (_firstClickFrame == 0) _firstClickFrame = Time.frameCount + 1;
        if (Time.frameCount < _firstClickFrame || AutomationRunner.WhyNotClickable(task) != null) return;
        SplashSceneState.EndedAt = null;
        Debug.Log(string.Create(CultureInfo.InvariantCulture,
            $"home takes clicks {System.Diagnostics.Stopwatch.GetElapsedTime(ended).TotalMilliseconds:0} ms after the splash ended"));
    }

    /// <summary>
    /// The current character's bundles, asked for while the splash waits its three seconds: they stay registered, so
    /// the first scene that builds her (home or the opening story) finds them loaded instead of reading them then.
    /// </summary>
    public static void PrefetchCharacter(DataDownLoader downloader)
    {
        var name = SaveKeys.CurrentCharacter.Get();
        // Home builds her figure with every piece of her wardrobe and shows the room behind her: their pictures
        // decode on workers during the splash (once its first picture is up), not on the main thread as home opens.
        foreach (var bundle in Character.BundleNames(name))
        {
            if (GameAssets.getAsset(bundle) is { } loaded) EngineContext.Current.AfterFirstPicture(loaded.DecodePicturesAhead);
            else downloader.DownloadAssetBundle(bundle, 1, false, record =>
            {
                if (record.asset is { } arrived) EngineContext.Current.AfterFirstPicture(arrived.DecodePicturesAhead);
            });
        }
        EngineContext.Current.AfterFirstPicture(() => RoomOf(name)?.texture?.DecodeAhead());
    }

    /// <summary>The first character's room (the home scene is built with <see cref="RoomOf"/> the current character).</summary>
    public const string HomeBackground = "Background/BG2";

    public override void StateEnd()
    {
        if (MainGameLogic.instance != null && _built != null) MainGameLogic.instance.OnCreateCompletedMainCallback -= _built;
        // The hooks point at this state; a later state must not call into a home that has gone.
        if (EventMgr.taskComplete == OnGetTaskInfoCallback) EventMgr.taskComplete = null;
        if (EventMgr.ChangeCharacterCallBack == OnChangeCharacterCallback) EventMgr.ChangeCharacterCallBack = null;
        if (EventMgr.ShowCompletedCallback == OnShowCompletedCallback) EventMgr.ShowCompletedCallback = null;
        mainScenePanel?.DestroyPanel();
        editPanel?.DestroyPanel();
        TutorMgr.instance?.HideTutor();
    }
}
