/*
 * Shows one of three layouts for the energy state and sells or grants points. Init wires the
 * buttons once; after that Update calls Refresh each frame, which asks StrengthDisplay for the
 * state, applies a layout only while currentStateHasUpdate is up, and lets Settle set that flag
 * for the next call. Buying and the video reward write the new count through StrengthData and then
 * close the panel, so the layout follows from the stored count rather than from the click.
 */
using System.Globalization;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.UI;
using Glimmerday.Game;
using Glimmerday.Sdk;
using Glimmerday.UI;

namespace Glimmerday.Economy;

/// <summary>
/// The energy panel: full, waiting for points (refill for diamonds or +1 by a rewarded video), or unlimited.
/// </summary>
public class StrengthPanel : UIPanel
{
    public const int PricePerPoint = 300;

    public CanvasGroup? canvasGroup;
    public Text? titleDes, bottomDes, sureText, getAd;
    public Text? timerTip;
    public Text? hearNum;
    public Text? needAddNum;
    public Text? costNum;
    public Button? closeBtn, sureBtn, buyAllBtn, adBtn;
    public GameObject? unlimitHear, normalHear;
    public StrengthPanel? strengthPanel;
    public bool currentStateHasUpdate;
    /// <summary>
    /// Starts at none, which Current never returns, so the first Refresh is bound to see a change.
    /// </summary>
    public strengthStateType stateType = strengthStateType.none;

    private bool _wired;

    /// <summary>
    /// Charges per missing point: with 2 points it is 300 * (5 - 2) = 900, and at 5 it is 0.
    /// </summary>
    public static int RefillPrice(int energy) => PricePerPoint * (StrengthData.MaxStrength - energy);

    public override void Init()
    {
        base.Init();
        // A second Init must not add the listeners again, or one click would run its handler
        // twice.
        if (_wired) return;
        _wired = true;
        canvasGroup = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        closeBtn?.onClick.AddListener(OnCloseAndOKBtn);
        sureBtn?.onClick.AddListener(OnCloseAndOKBtn);
        buyAllBtn?.onClick.AddListener(OnBuyAllBtn);
        adBtn?.onClick.AddListener(OnClickADBtn);
        Refresh();
    }

    protected override void OnEnable()
    {
        // Forces a layout on the next Refresh even when the state is the one last shown, since the
        // count and price may have changed while the panel was hidden.
        currentStateHasUpdate = true;
    }

    protected override void Update()
    {
        Refresh();
    }

    public void Refresh()
    {
        var state = StrengthDisplay.Current(out var unlimited);
        switch (state)
        {
            case strengthStateType.Unlimited:
                if (currentStateHasUpdate) { ApplyUnlimited(); currentStateHasUpdate = false; }
                if (timerTip != null) timerTip.text = StrengthDisplay.GiftText(unlimited);
                break;
            case strengthStateType.StrengthNeedAdd:
                if (currentStateHasUpdate) { ApplyNeedAdd(); currentStateHasUpdate = false; }
                if (timerTip != null) timerTip.text = StrengthDisplay.NextHeartText();
                break;
            default:
                if (currentStateHasUpdate) { ApplyFull(); currentStateHasUpdate = false; }
                break;
        }
        // Comes after the switch, so a change seen with the flag down is laid out one call later:
        // going from 4 to 5 points, this call raises the flag and the next runs ApplyFull and
        // lowers it.
        StrengthDisplay.Settle(state, ref stateType, ref currentStateHasUpdate);
    }

    private static void Show(Component? c, bool on) => c?.gameObject.SetActive(on);

    /// <summary>The missing-points badge is the label's parent plate; it only makes sense while points are missing.</summary>
    private void ShowMissing(bool on)
    {
        var badge = needAddNum?.transform.parent;
        // A label placed directly under the panel has the panel as its parent; the second test
        // keeps that from hiding the whole panel.
        if (badge != null && badge != transform) badge.gameObject.SetActive(on);
    }

    private void ApplyUnlimited()
    {
        unlimitHear?.SetActive(true);
        normalHear?.SetActive(false);
        Show(timerTip, true);
        Show(bottomDes, false);
        Show(sureBtn, true);
        Show(buyAllBtn, false);
        Show(adBtn, false);
        SetText(titleDes, StrengthDisplay.Localized("UI28"));
        SetText(bottomDes, StrengthDisplay.Localized("UI30"));
        SetText(sureText, StrengthDisplay.Localized("UI29"));
        SetText(hearNum, "∞");
        ShowMissing(false);
    }

    private void ApplyNeedAdd()
    {
        // Read once so the three figures agree: at 2 points the labels show 900, 2 and +3.
        int energy = StrengthData.Strength;
        unlimitHear?.SetActive(false);
        normalHear?.SetActive(true);
        Show(timerTip, true);
        Show(bottomDes, true);
        Show(sureBtn, false);
        Show(buyAllBtn, true);
        Show(adBtn, true);
        SetText(titleDes, StrengthDisplay.Localized("UI25"));
        SetText(bottomDes, StrengthDisplay.Localized("UI26"));
        SetText(getAd, StrengthDisplay.Localized("UI27"));
        SetText(costNum, RefillPrice(energy).ToString(CultureInfo.InvariantCulture));
        SetText(hearNum, energy.ToString(CultureInfo.InvariantCulture));
        SetText(needAddNum, "+" + (StrengthData.MaxStrength - energy).ToString(CultureInfo.InvariantCulture));
        ShowMissing(true);
    }

    private void ApplyFull()
    {
        unlimitHear?.SetActive(false);
        normalHear?.SetActive(true);
        Show(timerTip, false);
        Show(bottomDes, false);
        Show(sureBtn, true);
        Show(buyAllBtn, false);
        Show(adBtn, false);
        SetText(titleDes, StrengthDisplay.Localized("UI28"));
        SetText(sureText, StrengthDisplay.Localized("UI29"));
        SetText(hearNum, StrengthData.Strength.ToString(CultureInfo.InvariantCulture));
        ShowMissing(false);
    }

    private static void SetText(Text? label, string text)
    {
        if (label != null) label.text = text;
    }

    public void OnCloseAndOKBtn()
    {
        PlayBtnSound();
        var ui = UIMgr.Instance;
        // Looks the panel up by name and hides the one found; without a UIMgr that panel is told
        // to hide itself.
        strengthPanel = UIPanelMgr.Instance.getPanel("StrengthPanel") as StrengthPanel;
        if (strengthPanel == null) return;
        if (ui != null) ui.hidePanel(strengthPanel);
        else strengthPanel.Hide();
    }

    public void OnBuyAllBtn()
    {
        PlayBtnSound();
        int price = RefillPrice(StrengthData.Strength);
        // The energy is filled only once the payment is accepted; a refused one leaves count and
        // panel as they are.
        if (GameSystem.instance.CostMonetary(MoneyType.diamondsMoney, price))
        {
            StrengthData.SaveStrengthData(StrengthData.MaxStrength);
            OnCloseAndOKBtn();
            new TGAEventObject("spirite_get").addString("type", "diamond").SentEvent();
        }
        else
        {
            Debug.Log("Not enough money ! ");
            new TGAEventObject("store_open").addString("position", "spirite").SentEvent();
        }
    }

    public void OnClickADBtn()
    {
        PlayBtnSound();
        var policy = ADSStateManager.Instance;
        if (policy == null)
        {
            Debug.LogError("StrengthPanel: no ad placement policy in the scene");
            return;
        }
        policy.ShowRewardAd("spirit", OnAdRewarded);
    }

    private void OnAdRewarded()
    {
        // Saved before the check on this, so the player keeps the point even if the panel is gone
        // when the video ends; a count already at 5 stays 5.
        StrengthData.SaveStrengthData(Math.Min(StrengthData.Strength + 1, StrengthData.MaxStrength));
        if (this == null) return;
        Refresh();
        OnCloseAndOKBtn();
        new TGAEventObject("spirit_get").addString("type", "ads").SentEvent();
    }
}
