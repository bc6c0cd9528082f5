/*
 * Shows the home screen's level and buttons, and passes the task, play and edit clicks to
 * callbacks that MainSceneState supplies through InitPanel. The panel decides little itself: it
 * plays the click sound, moves or hides the hint hand, and hands over the one-time energy gift.
 * The hand depends on isShow, which the scene state clears when tasks open and sets again when the
 * player returns from the editor. Saved progress is read at each call, so the labels and badges
 * change only when their refresh methods run.
 */
using System.Globalization;
using System.Numerics;
using Glimmerday.Characters;
using Glimmerday.Core;
using Glimmerday.Economy;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.Storage;
using Glimmerday.Engine.UI;
using Glimmerday.Story;
using Glimmerday.Tutorial;
using Glimmerday.UI;

namespace Glimmerday.Game;

/// <summary>The home panel: the balances and energy, the level to play, and the task, play, dress-up and settings buttons.</summary>
public class MainScenePanel : UIPanel, IHomePanel
{
    public static string FirstGiftKey => SaveKeys.FirstFreeGift.Name;
    public const int FirstGiftSeconds = 1800;

    public Text? levelText;
    /// <summary>"Hard level" over the play button, when the level to play is one.</summary>
    public GameObject? hardLevelTag;
    public GameObject? editObj;
    public GameObject? taskObj;
    public GameObject? LevelPlayObj;
    public GameObject? coinTrans;
    public GameObject? diamondTrans;
    public GameObject? anim;
    public GameObject? leftTrans;
    public GameObject? rightTrans;
    public Action? taskCallback;
    public Action? playCallback;
    public Action? editCallback;
    /// <summary>
    /// A flag set by the home scene, not the panel's real visibility; while it is false
    /// CheckHandTutorShow keeps the hand hidden.
    /// </summary>
    public bool isShow = true;
    /// <summary>The daily gift button and its "something to claim" badge.</summary>
    public GameObject? giftObj;
    public GameObject? giftBadge;

    /// <summary>
    /// Run this before any click can matter, since the buttons do nothing while their callbacks are
    /// null. The level text and hard tag are set only here, so a changed level needs another call.
    /// </summary>
    public void InitPanel(Action task, Action play, Action edit)
    {
        taskCallback = task;
        playCallback = play;
        editCallback = edit;
        if (levelText != null)
        {
            var format = StoryArt.Localise("UI3");
            var level = SaveKeys.Level.Get();
            // Without a localised format the bare number is shown, so level 12 reads "12".
            levelText.text = string.IsNullOrEmpty(format) ? level.ToString(CultureInfo.InvariantCulture) : string.Format(CultureInfo.InvariantCulture, format, level);
        }
        hardLevelTag?.SetActive(Match.HardLevels.IsHard(SaveKeys.Level.Get()));
    }

    public void CheckEditBtnState()
    {
        // The record is kept per character, so a change of character needs this check again.
        editObj?.SetActive(SaveKeys.EditorOpened.Of(CharacterController.characterName).Get() == 1);
    }

    public void CheckHandTutorShow()
    {
        if (anim == null) return;
        if ((TutorMgr.instance != null && TutorMgr.instance.InTutor) || !isShow)
        {
            anim.SetActive(false);
            return;
        }
        // From the saved limit onward the hand is left as it is, neither shown nor hidden: with a
        // limit of 5, level 4 goes on and level 5 stops here.
        if (SaveKeys.Level.Get() >= SaveKeys.HandTutor.Get()) return;
        var canDo = MainGameLogic.instance?.getTaskMgr()?.CanDoTask() ?? false;
        // The hand on Tasks has done its work once the player has opened them.
        if (canDo && _tasksOpened)
        {
            anim.SetActive(false);
            return;
        }
        // A task that can be done puts the hand at leftTrans; otherwise it goes to rightTrans.
        var place = canDo ? leftTrans : rightTrans;
        if (place != null)
        {
            anim.transform.position = place.transform.position;
            anim.transform.localScale = place.transform.localScale;
        }
        anim.SetActive(true);
    }

    // The hand hint shares its name with the base class's closing routine, which the base still calls for itself.
    public new void HideAnim() => anim?.SetActive(false);

    /// <summary>
    /// Kept in memory only, so a newly built panel starts with the hint allowed again.
    /// </summary>
    [NonSerialized] private bool _tasksOpened;

    public void OnClickBtnTask()
    {
        PlayBtnSound();
        _tasksOpened = true;
        HideAnim();
        taskCallback?.Invoke();
    }

    public void OnClickBtnPlay()
    {
        PlayBtnSound();
        // The gift comes before the callback, which checks energy and may leave home.
        FirstFree30MinStrength();
        playCallback?.Invoke();
    }

    public void OnClickBtnEdit()
    {
        PlayBtnSound();
        editCallback?.Invoke();
    }

    public void OnClickBtnGift()
    {
        PlayBtnSound();
        OpenDailyGift();
    }

    /// <summary>Shows the gift calendar over home; its claim refreshes the badge here.</summary>
    public DailyGiftPanel? OpenDailyGift()
    {
        if (UIMgr.Instance?.getPanel(DailyGiftPanel.PanelName) is not DailyGiftPanel gift) return null;
        // Assigned rather than added, so opening the calendar repeatedly still leaves one refresh
        // per claim.
        gift.claimed = RefreshGiftBadge;
        anim?.SetActive(false);
        UIMgr.Instance.ShowPanel(gift);
        return gift;
    }

    public void RefreshGiftBadge() => giftBadge?.SetActive(DailyGift.CanClaim);

    public void OnClickBtnSetting()
    {
        PlayBtnSound();
        if (UIMgr.Instance?.getPanel("SettingPanel") is SettingPanel setting)
        {
            setting.Show();
            setting.SetButtonState();
        }
    }

    public static void FirstFree30MinStrength()
    {
        // The key's existence alone marks the gift as taken; its stored text is not looked at
        // here.
        if (SaveKeys.FirstFreeGift.Exists)
        {
            Debug.Log("已经领取过了免费送30分钟体力...");
            return;
        }
        Debug.Log("第一次免费送30分钟体力...");
        var timer = TimerSystem.Instance;
        // Adds to the time already there, so 600 seconds left become 2400.
        if (timer != null) timer.UnlimitedTime += FirstGiftSeconds;
        SaveKeys.FirstFreeGift.Set("alreadyGet");
    }

    public void ShowTaskBtnTutor(string key) => ShowButtonTutor(taskObj, key);

    public void ShowLevelBtnTutor() => ShowButtonTutor(LevelPlayObj, "xinshouyindao03");

    private static void ShowButtonTutor(GameObject? target, string key)
    {
        var tutor = TutorMgr.instance;
        if (target == null || tutor == null) return;
        // A target without a rectTransform gets a 300 × 300 highlight size.
        var size = target.rectTransform?.sizeDelta ?? new Vector2(300f, 300f);
        tutor.ShowArrowWithDialogueTutor(target, size, key, target.GetComponent<Image>()?.sprite, new Vector2(300f, 270f), 600f, ArrowDirection.FaceBot);
    }

    GameObject? IHomePanel.CoinTarget => coinTrans;

    bool IHomePanel.InFront { get => isShow; set => isShow = value; }

    /// <summary>
    /// Goes straight to the callback, without the click sound or the first energy gift of
    /// OnClickBtnPlay.
    /// </summary>
    void IHomePanel.Play() => playCallback?.Invoke();
}
