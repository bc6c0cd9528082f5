using System.Globalization;
using Glimmerday.Engine;

namespace Glimmerday;

/// <summary>The diamond balance on screen: counts to each new balance and opens the diamond offer when tapped.</summary>
public class MainDiamondsButton : Behaviour
{
    public const int ChangeCount = 20;
    public const float SpaceTime = 0.1f;

    public Text? diamondsCount;

    protected override void Start()
    {
        // A template that has already wired the button to this counter's tap must not get a second handler.
        var button = GetComponent<Button>();
        if (button != null && button.onClick.listenerCount == 0) button.onClick.AddListener(OnClick);
        if (diamondsCount == null) return;
        diamondsCount.text = "";
        diamondsCount.text = GameSystem.instance.GetMonetary(MoneyType.diamondsMoney).ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnEnable()
    {
        if (diamondsCount != null)
            diamondsCount.text = GameSystem.instance.GetMonetary(MoneyType.diamondsMoney).ToString(CultureInfo.InvariantCulture);
        GameSystem.instance.getMonetary += OnMonetaryChanged;
    }

    protected override void OnDisable()
    {
        GameSystem.instance.getMonetary -= OnMonetaryChanged;
    }

    private void OnMonetaryChanged(MoneyType type, int value)
    {
        if (type != MoneyType.diamondsMoney || diamondsCount == null) return;
        StartCoroutine(GameSystem.ShowCoinAni(diamondsCount, value, ChangeCount, SpaceTime));
    }

    public void OnClick()
    {
        if (AudioMgr.Instance != null) AudioMgr.Instance.PlaySoundByName("Button_Click");
        var ui = UIMgr.Instance;
        var panel = ui?.getPanel("ADSDiamondsPanel");
        if (panel != null) ui!.ShowPanel(panel);
    }
}
