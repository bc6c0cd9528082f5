/*
 * Offers the player a way from a coin shortage to the home panel's Play. Showing it first destroys
 * any open TaskPanel; both buttons end in DestroyPanel, which adds the click sound to the base
 * teardown.
 */
using Glimmerday.Economy;
using Glimmerday.Engine.Core;
using Glimmerday.Game;
using Glimmerday.Story;
using Glimmerday.UI;

namespace Glimmerday.Match;

/// <summary>Sends a player short of gold coins to play a level.</summary>
public class GetMoreStarsPanel : UIPanel
{
    public GameObject? closeButton;
    public GameObject? getMoreButton;
    public GameObject? Level_Img_en;
    public GameObject? Level_Img_cn;

    public override void Show()
    {
        base.Show();
        // No task panel may stay open behind this one.
        var tasks = UIMgr.Instance?.getPanel("TaskPanel");
        tasks?.DestroyPanel();
        Level_Img_cn?.SetActive(true);
        EconomyLink.Event("task_requirestar");
    }

    public override void DestroyPanel()
    {
        PlayBtnSound();
        base.DestroyPanel();
    }

    public void OnCloseBtn() => DestroyPanel();

    public void OnGetMoreBtn()
    {
        // Both types are needed: ShowPanel is given the UIPanel, and Play comes from IHomePanel.
        // Without such a panel, the event is still sent and this one still closes.
        if (UIMgr.Instance?.getPanel(IHomePanel.PanelName) is IHomePanel home and UIPanel panel)
        {
            UIMgr.Instance.ShowPanel(panel);
            home.Play();
        }
        PlayBtnSound();
        EconomyLink.Event("task_goplay");
        DestroyPanel();
    }
}
