using Glimmerday.Audio;
using Glimmerday.Engine.UI;
using Glimmerday.Game;
using Glimmerday.UI;


namespace Glimmerday.Economy;

/// <summary>The diamond balance on screen: counts to each new balance and opens the diamond offer when tapped.</summary>
public class MainDiamondsButton : MonetaryCounter
{
    public Text? diamondsCount;

    protected override MoneyType Money => MoneyType.diamondsMoney;

    protected override Text? CountLabel => diamondsCount;

    public override void OnClick()
    {
        if (AudioMgr.Instance != null) AudioMgr.Instance.PlaySoundByName("Button_Click");
        var ui = UIMgr.Instance;
        var panel = ui?.getPanel("ADSDiamondsPanel");
        if (panel != null) ui!.ShowPanel(panel);
    }
}
