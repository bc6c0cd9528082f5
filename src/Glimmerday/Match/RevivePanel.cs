using System.Collections;
using System.Globalization;
using System.Numerics;
using Glimmerday.Core;
using Glimmerday.Economy;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.Storage;
using Glimmerday.Engine.UI;
using Glimmerday.Tutorial;
using Glimmerday.UI;

namespace Glimmerday.Match;

/// <summary>Offered when the tray is full: send three tiles back and clear the tray, for diamonds, an advertisement, or once free.</summary>
public class RevivePanel : UIPanel
{
    public Image? bg;
    public Text? groupText;
    public Text? diamondText;
    public GameObject? diamondBtn;
    public GameObject? freeBtn;
    public Action? closeCallback;
    public Action? diamondCallback;
    public Action? adCallback;
    public Action? restartCallback;

    // Buttons stay live while the panel animates away; a second press must not pay or revive twice.
    private bool _chosen;

    public override void Init()
    {
        Debug.Log("restart panel init");
        base.Init();
        if (diamondText != null) diamondText.text = EconomyLink.ReviveDiamonds().ToString(CultureInfo.InvariantCulture);
        // Offered until it is taken: a panel closed another way keeps the free revive for the next loss.
        if (SaveKeys.FreeRevive.Get() == 0) freeBtn?.SetActive(true);
    }

    public void InitPanel(Action close, Action diamond, Action ad)
    {
        closeCallback = close;
        diamondCallback = diamond;
        adCallback = ad;
    }

    public void OnDiamondBtn()
    {
        if (_chosen) return;
        PlayBtnSound();
        if (!EconomyLink.ContinueGame())
        {
            // The diamond offer opens under the tutorial's veil; a step still up there would leave it out of reach.
            TutorMgr.instance?.HideTutor();
            return;
        }
        _chosen = true;
        HidePanel();
        Invoke(DiamondStep, 0.5f);
    }

    public void OnFreeBtn()
    {
        if (_chosen) return;
        _chosen = true;
        PlayBtnSound();
        SaveKeys.FreeRevive.Set(1);
        PlayerPrefs.Save();
        HidePanel();
        Invoke(DiamondStep, 0.5f);
    }

    private bool FreeOffered => freeBtn != null && freeBtn.activeSelf;

    public void OnAdBtn()
    {
        if (_chosen) return;
        PlayBtnSound();
        EconomyLink.ShowRewardAd("levelcontinue", () =>
        {
            if (_chosen) return;
            _chosen = true;
            HidePanel();
            if (GameMainController.Instance != null) GameMainController.Instance.enterFailed = false;
            adCallback?.Invoke();
            Invoke(DestroyPanel, 0.5f);
        });
    }

    private void DiamondStep()
    {
        if (GameMainController.Instance != null) GameMainController.Instance.enterFailed = false;
        TutorMgr.instance?.HideTutor();
        diamondCallback?.Invoke();
        DestroyPanel();
    }

    public void OnCloseBtn()
    {
        if (_chosen) return;
        _chosen = true;
        PlayBtnSound();
        if (EconomyLink.Energy() <= 0)
            EconomyLink.Event("level_giveup", [("sequence", GameMainController.Instance?.gameLevel ?? 0), .. GameMainController.AttemptFigures()]);
        HidePanel();
        Invoke(() =>
        {
            closeCallback?.Invoke();
            if (GameMainController.Instance != null) GameMainController.Instance.enterFailed = false;
            DestroyPanel();
        }, 0.5f);
    }

    /// <summary>The least the step's speech box stands above the diamond button (more when the ribbon needs it).</summary>
    public const float SpeechAboveTitle = 880f;

    /// <summary>The window's title ribbon, as the window template names it.</summary>
    private const string TitleName = "title";

    /// <summary>Room kept between the step's speech box and the title ribbon, in canvas units.</summary>
    public const float SpeechGap = 30f;

    public override void ShowComplete()
    {
        // The step points at paying; while the free revive is on offer its veil would hide the free button and
        // leave only the diamonds, so it waits for a loss without one.
        if (SaveKeys.FirstShowRevive.Get() != 1 || diamondBtn == null || FreeOffered) return;
        SaveKeys.FirstShowRevive.Set(2);
        // The box stands just above the ribbon; on a short canvas (a landscape window's) it would leave the top
        // there, so the window makes room by standing lower, and the step starts once the layout has moved it.
        var (above, moved) = MakeRoomForSpeech();
        if (moved) StartCoroutine(ShowStepNextFrame(above));
        else ShowStep(above);
    }

    private IEnumerator ShowStepNextFrame(float above)
    {
        yield return null;
        ShowStep(above);
    }

    private void ShowStep(float above)
    {
        if (diamondBtn == null) return;
        TutorMgr.instance?.ShowArrowWithDialogueTutor(diamondBtn, LevelTutorial.SizeOf(diamondBtn), "xinshouyindaoyouxishibai",
            diamondBtn.GetComponent<Image>()?.sprite, new Vector2(300f, 270f), above, ArrowDirection.FaceBot);
    }

    /// <summary>
    /// How far above the diamond button the step's speech box must stand to clear the title ribbon, and whether the
    /// window was lowered so that the box, standing there, stays inside the canvas.
    /// </summary>
    private (float Above, bool Moved) MakeRoomForSpeech()
    {
        var tutor = TutorMgr.instance;
        if (tutor?.tutorDialogue?.rectTransform is not RectTransform speech || diamondBtn == null || bg?.rectTransform is not RectTransform window)
            return (SpeechAboveTitle, false);
        var ribbon = window.transform.Find(TitleName)?.gameObject.rectTransform;
        if (ribbon == null) return (SpeechAboveTitle, false);
        float canvasH = UIMgr.Instance != null ? UIMgr.Instance.CanvasSize.Y : DesignHeight;
        float button = CommonUtil.WorldToUIPos(diamondBtn).Y;
        float ribbonTop = CommonUtil.WorldToUIPos(ribbon.gameObject).Y + ribbon.rect.height / 2f;
        float windowBottom = CommonUtil.WorldToUIPos(window.gameObject).Y - window.rect.height / 2f;
        float above = Math.Max(SpeechAboveTitle, ribbonTop + SpeechGap + speech.rect.height / 2f - button);
        // Lowering the window lowers the button, and the box over it, by as much.
        float over = button + above - TutorDIalogue.PlacedY(float.MaxValue, canvasH);
        float drop = Math.Min(over, windowBottom + canvasH / 2f - SpeechGap);
        if (drop <= 0f) return (above, false);
        window.anchoredPosition -= new Vector2(0f, drop);
        return (above, true);
    }
}
