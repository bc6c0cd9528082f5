using System.Globalization;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.UI;
using Glimmerday.Game;

namespace Glimmerday.Economy;

/// <summary>
/// A balance on screen: shows its money's balance when it starts and whenever it comes back on, and counts up or
/// down to each new balance <see cref="GameSystem"/> announces for its money.
/// </summary>
public abstract class MonetaryCounter : Behaviour
{
    /// <summary>Steps of the count to a new balance, and the seconds between them.</summary>
    public const int ChangeCount = 20;
    public const float SpaceTime = 0.1f;

    protected abstract MoneyType Money { get; }

    /// <summary>The label the balance is written to; without one the counter shows nothing.</summary>
    protected abstract Text? CountLabel { get; }

    public abstract void OnClick();

    protected override void Start()
    {
        // The tap is wired here, not on the template: a listener added there stays behind when the panel is cloned.
        // One already wired (a scene's own button) gets no second handler.
        var button = GetComponent<Button>();
        if (button != null && button.onClick.listenerCount == 0) button.onClick.AddListener(OnClick);
        var label = CountLabel;
        if (label == null) return;
        label.text = "";
        label.text = Balance();
    }

    protected override void OnEnable()
    {
        var label = CountLabel;
        if (label != null) label.text = Balance();
        GameSystem.instance.getMonetary += OnMonetaryChanged;
    }

    protected override void OnDisable()
    {
        GameSystem.instance.getMonetary -= OnMonetaryChanged;
    }

    private string Balance() => GameSystem.instance.GetMonetary(Money).ToString(CultureInfo.InvariantCulture);

    private void OnMonetaryChanged(MoneyType type, int value)
    {
        var label = CountLabel;
        if (type != Money || label == null) return;
        StartCoroutine(GameSystem.ShowCoinAni(label, value, ChangeCount, SpaceTime));
    }
}
