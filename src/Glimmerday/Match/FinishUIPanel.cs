/*
 * Shows the result of a won level and leads out of it. GameMainController.GameSuccess has already
 * raised the level number and paid the basic reward when it fetches this panel, so the figures
 * here only display that payment; the advertisement's callback alone pays anything more. Next and
 * close both request an interstitial, send the completion report, run the callback the controller
 * assigned and destroy the panel, but close first plays a two-second flight of icons.
 */
using System.Globalization;
using Glimmerday.Audio;
using Glimmerday.Core;
using Glimmerday.Economy;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.UI;
using Glimmerday.Game;
using Glimmerday.UI;

namespace Glimmerday.Match;

/// <summary>The level-complete panel: the rewards, the balances, double by advertisement, next level or close.</summary>
public class FinishUIPanel : UIPanel
{
    public const int FlyingIcons = 7;

    public Image? bg;
    public Action? closeCallback;
    public Action? doubleCallback;
    public Action? nextCallback;
    public Text? diamondText;
    public Text? coinText;
    public Text? rewardDiamond;
    public Text? rewardCoin;
    public GameObject? nextBtn;
    public GameObject? doubleBtn;
    public bool enterClose;

    /// <summary>
    /// Kept from Init, so the report names the level that was won whatever the controller's
    /// gameLevel becomes later.
    /// </summary>
    private int _finishedLevel;

    public override void Init()
    {
        Debug.Log("finish ui panel init");
        base.Init();
        AudioMgr.Instance?.PlaySoundByName("Game_Win");
        ShowBalances();
        SetReward(1);
        // The controller's number has already moved on: after winning level 5 it is 6, so the
        // finished level is 5.
        int next = GameMainController.Instance?.gameLevel ?? SaveKeys.Level.Get();
        _finishedLevel = next - 1;
        // With next at 6, the button needs a MaxLevel of at least 6 and a NextLevelAppear of at
        // most 5.
        bool more = SaveKeys.MaxLevel.Get() >= next && next - 1 >= SaveKeys.NextLevelAppear.Get();
        nextBtn?.SetActive(more);
    }

    private void ShowBalances()
    {
        if (diamondText != null) diamondText.text = Number(EconomyLink.Balance(MoneyType.diamondsMoney));
        if (coinText != null) coinText.text = Number(EconomyLink.Balance(MoneyType.goldCoinsMoney));
    }

    private void SetReward(int times)
    {
        if (rewardDiamond != null) rewardDiamond.text = Number(EconomyLink.CompletionDiamonds() * times);
        if (rewardCoin != null) rewardCoin.text = Number(EconomyLink.CompletionCoins() * times);
    }

    public void OnDoubleBtn()
    {
        PlayBtnSound();
        EconomyLink.ShowRewardAd("gift", () =>
        {
            doubleBtn?.SetActive(false);
            SetReward(2);
            // One more basic reward, not two: GameSuccess paid the first, and together they make
            // the doubled figure shown.
            EconomyLink.AddMoney(MoneyType.diamondsMoney, EconomyLink.CompletionDiamonds());
            EconomyLink.AddMoney(MoneyType.goldCoinsMoney, EconomyLink.CompletionCoins());
            ShowBalances();
        });
    }

    public void OnNextBtn()
    {
        PlayBtnSound();
        EconomyLink.ShowInterstitialAd("complete");
        ReportComplete();
        nextCallback?.Invoke();
        DestroyPanel();
    }

    public void OnCloseBtn()
    {
        // Only the first tap counts; a second during the delay would queue another report and
        // callback.
        if (enterClose) return;
        enterClose = true;
        doubleBtn?.SetActive(false);
        nextBtn?.SetActive(false);
        PlayBtnSound();
        var anim = AnimMgr.OfRoot();
        if (anim != null)
        {
            if (rewardDiamond != null && diamondText != null)
                anim.CreateFlyObjectWithMidPos(Holder(rewardDiamond), Holder(diamondText), 1, FlyingIcons);
            if (rewardCoin != null && coinText != null)
                anim.CreateFlyObjectWithMidPos(Holder(rewardCoin), Holder(coinText), 0, FlyingIcons);
        }
        // The wait leaves the icons time to land before the panel hides.
        Invoke(() =>
        {
            HidePanel();
            EconomyLink.ShowInterstitialAd("complete");
            ReportComplete();
            closeCallback?.Invoke();
            DestroyPanel();
        }, 2f);
    }

    private static System.Numerics.Vector3 Holder(Text label) => CommonUtil.WorldToUIPos(label.transform.parent ?? label.transform);

    /// <summary>The level-complete report; only the seconds part of the time on the board counts, as it always has.</summary>
    public void ReportComplete()
    {
        // A win after 125 seconds reports a duration of 5; play_seconds from AttemptFigures
        // carries the whole time. Without a controller the duration is 0, so this runs before the
        // callbacks that leave the level.
        var now = Clock.Now;
        var start = GameMainController.Instance?.startTime ?? now;
        int seconds = (now - start).Seconds;
        EconomyLink.Event("level_complete", [("sequence", _finishedLevel), ("duration", Number(seconds)), .. GameMainController.AttemptFigures()]);
        EconomyLink.AddUserProperty("level_count", 1);
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
