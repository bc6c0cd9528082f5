/*
 * Runs the purchase dialog for match props and special dress-up items. InitPanel sets the price,
 * count and follow-up action, which the buy and advertisement buttons then use. A type of none
 * means a dress-up item, where the action alone delivers the goods; otherwise props are added
 * through StageData before the action runs. Both buttons destroy the panel once the goods are
 * delivered.
 */
using System.Globalization;
using Glimmerday.Core;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.UI;
using Glimmerday.Match;
using Glimmerday.UI;

namespace Glimmerday.Economy;

/// <summary>Sells a bundle of match props for diamonds or one for an advertisement; also sells special dress-up items.</summary>
public class StageBuyPanel : UIPanel
{
    public Text? description;
    public Text? buyStageNum;
    public Text? getAdText;
    public Button? closeBtn;
    public Button? buyBtn;
    public Button? adBtn;
    public Text? totalPrice;
    public stageType type = stageType.none;
    public Action? stageAction;
    public int stageNum;
    public int stagePrice;
    public Image? centerImage;

    public override void Init()
    {
        base.Init();
        // Clears the action of an earlier use, so InitPanel has to run after Init.
        stageAction = null;
    }

    /// <summary>What is sold: its picture, the localisation key of its description, the price, the step after a purchase.</summary>
    public void InitPanel(Sprite? picture, string descriptionKey, int price, Action? action, stageType type)
    {
        if (type == stageType.none)
        {
            buyStageNum?.gameObject.SetActive(false);
            stageNum = 0;
        }
        else
        {
            this.type = type;
            // The bundle size comes from the loaded price list, while the price is the caller's
            // argument. A type missing from the list gives 0, shown as "x0".
            stageNum = StageData.GetStageData(type)?.Num ?? 0;
            if (buyStageNum != null) buyStageNum.text = "x" + stageNum.ToString(CultureInfo.InvariantCulture);
        }
        if (centerImage != null && picture != null) centerImage.sprite = picture;
        if (description != null) description.text = LanaguageManager.TextOrKey(descriptionKey);
        stageAction = action;
        stagePrice = price;
        if (totalPrice != null) totalPrice.text = price.ToString(CultureInfo.InvariantCulture);
        if (getAdText != null) getAdText.text = LanaguageManager.TextOrKey("UI13");
    }

    public void OnCloseBtn()
    {
        PlayBtnSound();
        DestroyPanel();
    }

    public void OnClickBuyBtn()
    {
        PlayBtnSound();
        if (type == stageType.none)
        {
            // A refused payment changes nothing here: the event is sent and the panel stays open.
            if (EconomyLink.CostDiamonds(stagePrice))
            {
                stageAction?.Invoke();
                PlayBtnSound();
                DestroyPanel();
            }
            else EconomyLink.Event("store_open", ("position", "specialdecorate"));
            return;
        }
        if (EconomyLink.CostDiamonds(stagePrice))
        {
            // Props are saved before the action runs, so the action already sees the new count.
            // With 2 owned and a bundle of 3, it reads 5.
            StageData.AddStage(stageType.Clear, stageNum);
            stageAction?.Invoke();
            PlayBtnSound();
            DestroyPanel();
            EconomyLink.ShowPropReward(stageNum);
        }
        else EconomyLink.Event("store_open", ("position", "clear"));
    }

    public void OnClickAdBtn()
    {
        PlayBtnSound();
        // The type is copied at the tap because the reward callback may run later, when the field
        // could hold another value.
        var sold = type;
        EconomyLink.ShowRewardAd(sold == stageType.none ? "specialdecorate" : "clear", () =>
        {
            if (sold == stageType.Clear) StageData.AddStage(stageType.Clear, 1);
            stageAction?.Invoke();
            PlayBtnSound();
            DestroyPanel();
            // The advertisement gives one prop, so the reward shows one.
            if (sold == stageType.Clear) EconomyLink.ShowPropReward(1);
        });
    }
}
