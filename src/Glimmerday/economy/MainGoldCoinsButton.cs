/*
 * Shows the gold-coin balance in a label and opens the store panel on a tap. Start and OnEnable
 * write the current balance straight in, while a change announced through GameSystem's getMonetary
 * event runs a counting coroutine towards the new value. The subscription lasts from OnEnable to
 * OnDisable.
 */
using System.Globalization;
using Glimmerday.Engine;

namespace Glimmerday;

/// <summary>The gold-coin (star) balance on screen: counts to each new balance; a tap opens the store.</summary>
public class MainGoldCoinsButton : Behaviour
{
    public Text? goldCoinsCount;

    protected override void Start()
    {
        if (goldCoinsCount == null) return;
        goldCoinsCount.text = "";
        goldCoinsCount.text = GameSystem.instance.GetMonetary(MoneyType.goldCoinsMoney).ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnEnable()
    {
        // Changes made while this object was disabled were not heard, so the label is read afresh
        // before subscribing again.
        if (goldCoinsCount != null)
            goldCoinsCount.text = GameSystem.instance.GetMonetary(MoneyType.goldCoinsMoney).ToString(CultureInfo.InvariantCulture);
        GameSystem.instance.getMonetary += OnMonetaryChanged;
    }

    protected override void OnDisable()
    {
        GameSystem.instance.getMonetary -= OnMonetaryChanged;
    }

    private void OnMonetaryChanged(MoneyType type, int value)
    {
        // The event carries a money type, so a diamond change must not be counted into this label.
        if (type != MoneyType.goldCoinsMoney || goldCoinsCount == null) return;
        StartCoroutine(GameSystem.ShowCoinAni(goldCoinsCount, value, MainDiamondsButton.ChangeCount, MainDiamondsButton.SpaceTime));
    }

    /// <summary>The tap: the scene wires it to the counter's button.</summary>
    public void OnClick()
    {
        var ui = UIMgr.Instance;
        var panel = ui?.getPanel("StorePanel");
        if (panel != null) ui!.ShowPanel(panel);
        if (AudioMgr.Instance != null) AudioMgr.Instance.PlaySoundByName("Button_Click");
        new TGAEventObject("store_open").addString("position", "main").SentEvent();
    }
}
