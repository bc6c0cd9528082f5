/*
 * Runs a level's prop button from the stock held in StageData. InitBtn has to come first: it finds
 * the child objects by name, stores the action to run and subscribes Refresh, so raising refAction
 * redraws the button. A tap then either spends one prop and runs that action or, with none left,
 * opens the purchase panel, which is handed Refresh as well.
 */
using Glimmerday.Audio;
using Glimmerday.Economy;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.UI;
using Glimmerday.Game;
using Glimmerday.Tutorial;
using Glimmerday.UI;

namespace Glimmerday.Match;

/// <summary>The prop button of the level screen: shows the stock, uses a prop, or opens the purchase panel at 0.</summary>
public class StagesButton : Behaviour
{
    public stageType type = stageType.Clear;
    public Text? countNum;
    public GameObject? countImageObject;
    public GameObject? addImageObject;
    public Action? btnAction;
    public StageBuyPanel? stageBuyPanel;

    public void InitBtn(Action action)
    {
        StageData.refAction += Refresh;
        btnAction = action;
        countImageObject = transform.Find("countImage")?.gameObject;
        countNum = transform.Find("countImage/countNum")?.GetComponent<Text>();
        addImageObject = transform.Find("addImage")?.gameObject;
        Refresh();
    }

    public void Refresh()
    {
        // A type missing from the dictionary leaves count at 0, so it shows the add image just as
        // an empty stock does.
        StageData.StagesDic.TryGetValue(type.ToString(), out var count);
        bool none = count <= 0;
        countImageObject?.SetActive(!none);
        addImageObject?.SetActive(none);
        if (!none && countNum != null) countNum.text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void OnClickButton()
    {
        AudioMgr.Instance?.PlaySoundByName("Button_Click");
        var level = GameMainController.Instance;
        // A tap refused here leaves the tutorial step up, since the step is hidden only
        // afterwards.
        if (level == null || level.allGroup <= 0) return;
        TutorMgr.instance?.HideTutor();

        StageData.StagesDic.TryGetValue(type.ToString(), out var count);
        // Stock is tested before propCanUse, so the purchase panel can open even while props are
        // blocked.
        if (count <= 0)
        {
            OpenBuyPanel();
            return;
        }
        if (!level.propCanUse) return;

        ParticleMgr.OfRoot()?.CreateClickClearItemBtnParticle(gameObject);
        // The prop is charged before the action runs, so the action already sees the lower stock.
        StageData.SubtractStage(type, 1);
        btnAction?.Invoke();
        Refresh();
        EconomyLink.AddUserProperty("use_clear", 1);
        EconomyLink.Event("item_use");
    }

    private void OpenBuyPanel()
    {
        var prices = StageData.GetStageData(type);
        // Before the price list has arrived there is nothing to sell; the tap is simply not taken.
        if (prices == null) return;
        // A missing panel, or one of another type, becomes null in the cast and ends the tap.
        stageBuyPanel = UIMgr.Instance?.getPanel("StageBuyPanel") as StageBuyPanel;
        if (stageBuyPanel == null) return;
        UIMgr.Instance!.ShowPanel(stageBuyPanel);
        var picture = transform.Find("CenterImage")?.GetComponent<Image>()?.sprite;
        stageBuyPanel.InitPanel(picture, "UI15", prices.Price, Refresh, type);
    }

    protected override void OnDestroy()
    {
        StageData.refAction = null;
        btnAction = null;
    }
}
