using System.Globalization;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.UI;
using Glimmerday.Game;
using Glimmerday.Sdk;
using Glimmerday.UI;

namespace Glimmerday.Economy;

/// <summary>Offers the advertisement diamonds: watch a rewarded video, get the configured number of diamonds.</summary>
public class ADSDiamondsPanel : UIPanel
{
    public Text? DiamondsNumText;
    public Button? CloseBtn;
    public Button? AdsBtn;

    private bool _wired;

    public override void Init()
    {
        base.Init();
        if (_wired) return;
        _wired = true;
        if (DiamondsNumText != null) DiamondsNumText.text = GameSystem.instance.ADS_diamondReward.ToString(CultureInfo.InvariantCulture);
        CloseBtn?.onClick.AddListener(OnClickCloseBtn);
        AdsBtn?.onClick.AddListener(OnClickAdsBtn);
    }

    public void OnClickAdsBtn()
    {
        PlayBtnSound();
        var policy = ADSStateManager.Instance;
        if (policy == null)
        {
            Debug.LogError("ADSDiamondsPanel: no ad placement policy in the scene");
            return;
        }
        policy.ShowRewardAd("getdiamond", OnRewarded);
    }

    private void OnRewarded()
    {
        // The completion stays registered after the panel is gone; a repeated report still pays, as reported.
        if (this != null) DestroyPanel();
        var gs = GameSystem.instance;
        gs.PurchaseMonetary(MoneyType.diamondsMoney, gs.ADS_diamondReward);
    }

    public void OnClickCloseBtn()
    {
        DestroyPanel();
    }
}
