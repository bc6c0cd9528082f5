using Glimmerday.Audio;
using Glimmerday.Engine.UI;
using Glimmerday.Game;
using Glimmerday.Sdk;
using Glimmerday.UI;


namespace Glimmerday.Economy;

/// <summary>The gold-coin (star) balance on screen: counts to each new balance; a tap opens the store.</summary>
public class MainGoldCoinsButton : MonetaryCounter
{
    public Text? goldCoinsCount;

    protected override MoneyType Money => MoneyType.goldCoinsMoney;

    protected override Text? CountLabel => goldCoinsCount;

    /// <summary>The tap: the counter wires it to its own button when it starts.</summary>
    public override void OnClick()
    {
        var ui = UIMgr.Instance;
        var panel = ui?.getPanel("StorePanel");
        if (panel != null) ui!.ShowPanel(panel);
        if (AudioMgr.Instance != null) AudioMgr.Instance.PlaySoundByName("Button_Click");
        new TGAEventObject("store_open").addString("position", "main").SentEvent();
    }
}
