/*
 * Checks the energy panel and the energy button of the main screen on top of EconomyHost. The
 * tests set the stored energy, open the panel, step frames and read which buttons and texts are
 * up. Refills then run through the diamond balance or through a rewarded video answered by SDK
 * messages. Display follows state with a delay of a frame, so each change needs steps before it is
 * checked.
 */
using Glimmerday.Core;
using Glimmerday.Economy;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Storage;
using Glimmerday.Engine.UI;
using Glimmerday.Game;
using Glimmerday.UI;


namespace Glimmerday.Tests.Economy;

public class EnergyPanelTests
{
    /// <summary>
    /// Steps three frames after showing, since the panel needs more than one to notice its state
    /// and lay itself out.
    /// </summary>
    private static StrengthPanel Open(EconomyHost eco)
    {
        var panel = (StrengthPanel)UIMgr.Instance!.getPanel("StrengthPanel")!;
        UIMgr.Instance.ShowPanel(panel);
        eco.Host.Step(3);
        return panel;
    }

    /// <summary>
    /// Reads the object's own active flag and not that of its parents; a missing component counts
    /// as not shown.
    /// </summary>
    private static bool Up(Component? c) => c != null && c.gameObject.activeSelf;

    /// <summary>
    /// The price is (5 - energy) * 300: with 1 point, 4 are missing and cost 1200.
    /// </summary>
    [Theory]
    [InlineData(0, "1500", "+5")]
    [InlineData(1, "1200", "+4")]
    [InlineData(4, "300", "+1")]
    public void Missing_points_show_both_refills_priced_at_300_a_point(int energy, string price, string missing)
    {
        using var eco = new EconomyHost();
        StrengthData.SaveStrengthData(energy);
        var panel = Open(eco);
        Assert.Equal((true, true, false), (Up(panel.buyAllBtn), Up(panel.adBtn), Up(panel.sureBtn)));
        Assert.Equal((price, missing, energy.ToString()), (panel.costNum!.text, panel.needAddNum!.text, panel.hearNum!.text));
        Assert.True(Up(panel.timerTip) && Up(panel.bottomDes));
        Assert.True(panel.normalHear!.activeSelf);
        Assert.False(panel.unlimitHear!.activeSelf);
        // Ties the text shown to the method that computes the price, so the two cannot drift
        // apart.
        Assert.Equal(StrengthPanel.RefillPrice(energy).ToString(), price);
    }

    [Fact]
    public void Full_and_unlimited_energy_offer_only_the_confirm_button()
    {
        using var eco = new EconomyHost();
        // The unlimited period lives in TimerSystem, which this host does not create by itself.
        new GameObject("TimerSystem").AddComponent<TimerSystem>();
        var panel = Open(eco);
        // No energy was saved, so a new player starts with the full 5 points.
        Assert.Equal((false, false, true), (Up(panel.buyAllBtn), Up(panel.adBtn), Up(panel.sureBtn)));
        Assert.False(Up(panel.timerTip));
        Assert.Equal("5", panel.hearNum!.text);

        eco.Host.Clock.SetLocal(new DateTime(2026, 3, 14, 10, 0, 0));
        TimerSystem.Instance!.UnlimitedTime = 600f;
        eco.Host.Step(3);
        Assert.Equal((false, false, true), (Up(panel.buyAllBtn), Up(panel.adBtn), Up(panel.sureBtn)));
        Assert.True(panel.unlimitHear!.activeSelf);
        Assert.False(panel.normalHear!.activeSelf);
        Assert.Equal("∞", panel.hearNum.text);
        Assert.True(Up(panel.timerTip));
        // 600 - 0.05 = 599.95 s, and the part of a second is cut off, which gives 09:59.
        Assert.Equal("Gift: 09:59 left", panel.timerTip!.text);   // 0.05 s gone

        // Losing a point mid-period changes nothing shown: the clock fills it back at once.
        StrengthData.SubtractStrength(2);
        eco.Host.Step(3);
        Assert.Equal(5, StrengthData.Strength);
        Assert.Equal("∞", panel.hearNum.text);
    }

    [Fact]
    public void A_layout_change_shows_one_frame_after_the_state_changes()
    {
        using var eco = new EconomyHost();
        var panel = Open(eco);
        Assert.True(Up(panel.sureBtn));
        StrengthData.SaveStrengthData(3);
        eco.Host.Step();
        Assert.True(Up(panel.sureBtn));        // the new state is seen, its layout waits a frame
        eco.Host.Step();
        Assert.False(Up(panel.sureBtn));
        // 3 points leave 2 missing, and 2 * 300 = 600.
        Assert.Equal("600", panel.costNum!.text);
    }

    [Fact]
    public void The_diamond_refill_fills_energy_or_opens_the_diamond_offer_when_short()
    {
        using var eco = new EconomyHost();
        StrengthData.SaveStrengthData(0);
        // One diamond less than the 1500 that five points cost, to test the edge of the
        // comparison.
        PlayerPrefs.SetInt("diamondsMoney", 1499);
        GameSystem.instance.GetMonetary(MoneyType.diamondsMoney);
        var panel = Open(eco);
        panel.OnBuyAllBtn();
        Assert.Equal(0, StrengthData.Strength);
        // A refused refill changes neither energy nor diamonds; it opens the offer and reports it.
        Assert.Equal(1499, PlayerPrefs.GetInt("diamondsMoney", -1));
        Assert.True(eco.PanelUp("ADSDiamondsPanel"));
        Assert.Equal(new[] { ("store_open", """{"position":"spirite"}""") }, eco.Events);
        Assert.True(eco.Game.Logged("Not enough money ! "));

        // Brings the balance to exactly 1500, which is enough and leaves 0.
        GameSystem.instance.PurchaseMonetary(MoneyType.diamondsMoney, 1);
        panel.OnBuyAllBtn();
        Assert.Equal(5, StrengthData.Strength);
        Assert.Equal(0, PlayerPrefs.GetInt("diamondsMoney", -1));
        Assert.Equal(("spirite_get", """{"type":"diamond"}"""), eco.Events[^1]);
        // The panel closes itself after a refill; the second gives it time to do so.
        eco.Host.StepSeconds(1f);
        Assert.False(panel.gameObject.activeSelf);
    }

    [Fact]
    public void A_video_watched_to_the_end_gives_one_point_and_one_closed_early_gives_nothing()
    {
        using var eco = new EconomyHost();
        StrengthData.SaveStrengthData(4);
        var panel = Open(eco);
        // Starts a request that is closed without a completion, so its point is never given and
        // the button can be used again.
        panel.OnClickADBtn();
        eco.Sdk("REWARD_OPEN");
        eco.Sdk("REWARD_CLOSE");
        Assert.Equal(4, StrengthData.Strength);

        panel.OnClickADBtn();
        eco.Sdk("REWARD_OPEN");
        eco.Sdk("REWARD_COMPLETE");
        Assert.Equal(5, StrengthData.Strength);
        // The video reports spirit_get, while the diamond refill reports spirite_get; both names
        // are matched to the letter.
        Assert.Contains(("spirit_get", """{"type":"ads"}"""), eco.Events);
        eco.Sdk("REWARD_COMPLETE");                 // a repeated report cannot pass the cap
        Assert.Equal(5, StrengthData.Strength);
        eco.Host.StepSeconds(1f);
        Assert.False(panel.gameObject.activeSelf);
    }

    [Theory]
    [InlineData("false", 3)]
    [InlineData("true", 2)]
    public void The_K_key_takes_a_point_only_with_the_debug_setting(string debugKeys, int after)
    {
        // The setting has to be passed in when the host is built; the key press is the same in
        // both rows.
        using var eco = new EconomyHost(new Dictionary<string, string> { ["debugKeys"] = debugKeys });
        StrengthData.SaveStrengthData(3);
        var obj = new GameObject("strengthBtn", typeof(RectTransform));
        obj.AddComponent<Button>();
        var button = obj.AddComponent<MainStrengthButton>();
        var num = new GameObject("num", typeof(RectTransform)).AddComponent<Text>();
        var badge = new GameObject("badge", typeof(RectTransform));
        button.numText = num;
        button.addObj = badge;
        eco.Host.Step(3);
        Assert.Equal("3", num.text);
        // The badge is up because 3 is below the full 5.
        Assert.True(badge.activeSelf);

        eco.Host.KeyPress(Key.K);
        eco.Host.Step(3);
        // With the setting on, K takes one point, 3 to 2, and the label follows; without it the
        // key does nothing.
        Assert.Equal(after, StrengthData.Strength);
        Assert.Equal(after.ToString(), num.text);

        // The button component hooks its own click to open the energy panel.
        obj.GetComponent<Button>()!.onClick.Invoke();
        eco.Host.Step();
        Assert.True(eco.PanelUp("StrengthPanel"));
    }
}
