using Glimmerday.Engine;

namespace Glimmerday;

/// <summary>The diamond balance on screen: counts to each new balance and opens the diamond offer when tapped.</summary>
public class MainDiamondsButton : MonetaryCounter
{
    public Text? diamondsCount;

    protected override MoneyType Money => MoneyType.diamondsMoney;

    protected override Text? CountLabel => diamondsCount;

    protected override void Start()
    {
        // A template that has already wired the button to this counter's tap must not get a second handler.
        var button = GetComponent<Button>();
        if (button != null && button.onClick.listenerCount == 0) button.onClick.AddListener(OnClick);
        base.Start();
    }

    public override void OnClick()
    {
        if (AudioMgr.Instance != null) AudioMgr.Instance.PlaySoundByName("Button_Click");
        var ui = UIMgr.Instance;
        var panel = ui?.getPanel("ADSDiamondsPanel");
        if (panel != null) ui!.ShowPanel(panel);
    }
}
