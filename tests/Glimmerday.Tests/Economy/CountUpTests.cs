/*
 * Checks the animated money labels. ShowCoinAni is first run alone on a RoutineRunner, where its
 * steps, timing and rounding can be read frame by frame. The last test goes through GameSystem
 * instead: a purchase changes a balance, and the diamond and coin buttons count their labels to
 * it.
 */
using Glimmerday.Tests.Game;
using Glimmerday.Economy;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Storage;
using Glimmerday.Engine.UI;
using Glimmerday.Game;

namespace Glimmerday.Tests.Economy;

public class CountUpTests
{
    private static Text Label(string text)
    {
        var go = new GameObject("label", typeof(RectTransform));
        var label = go.AddComponent<Text>();
        label.text = text;
        return label;
    }

    /// <summary>
    /// The step is the difference divided by 20: from 100 to 300 it is 10, so the label runs 110,
    /// 120 and on to 300.
    /// </summary>
    [Theory]
    [InlineData("100", 300, 110, 10)]
    [InlineData("300", 100, 290, -10)]
    [InlineData("", 200, 10, 10)]          // an empty label counts from 0
    public void The_label_counts_in_twenty_steps_of_a_tenth_then_shows_the_exact_value(string from, int to, int first, int step)
    {
        using var game = new GameTestHost();
        var label = Label(from);
        var runner = label.gameObject.AddComponent<RoutineRunner>();
        runner.StartCoroutine(GameSystem.ShowCoinAni(label, to, 20, 0.1f));
        // The routine runs up to its first wait inside StartCoroutine, so the label already shows
        // the first step here.
        var shown = new List<string> { label.text };
        float lastChange = 0f;
        // 180 frames at 60 a second are 3 s, enough to notice any change after the expected end.
        for (int frame = 1; frame <= 180; frame++)
        {
            game.Host.Step();
            if (label.text == shown[^1]) continue;
            shown.Add(label.text);
            lastChange = frame / 60f;
        }
        var expected = Enumerable.Range(0, 20).Select(i => (first + i * step).ToString()).ToList();
        Assert.Equal(expected, shown);
        Assert.Equal(to.ToString(), shown[^1]);
        // The first of twenty steps comes at once, which leaves nineteen waits of 0.1 s, about 1.9
        // s.
        Assert.InRange(lastChange, 1.85f, 2.05f);
    }

    [Fact]
    public void Steps_are_truncated_toward_zero_and_the_end_is_exact()
    {
        using var game = new GameTestHost();
        var label = Label("0");
        label.gameObject.AddComponent<RoutineRunner>().StartCoroutine(GameSystem.ShowCoinAni(label, 7, 20, 0.1f));
        Assert.Equal("0", label.text);        // 0.35 shows as 0
        // 0.95 s lies between the tenth step at 0.9 s and the eleventh at 1.0 s, away from either
        // edge.
        game.Host.StepSeconds(0.95f);
        Assert.Equal("3", label.text);        // 3.5 after ten steps
        game.Host.StepSeconds(1.5f);
        Assert.Equal("7", label.text);
    }

    [Fact]
    public void Counters_follow_their_own_currency_and_an_inactive_counter_catches_up_without_animation()
    {
        using var game = new GameTestHost();
        PlayerPrefs.SetInt("diamondsMoney", 10);
        PlayerPrefs.SetInt("goldCoinsMoney", 500);
        var dObj = new GameObject("diamonds", typeof(RectTransform));
        var diamonds = dObj.AddComponent<MainDiamondsButton>();
        diamonds.diamondsCount = Label("");
        var gObj = new GameObject("coins", typeof(RectTransform));
        var coins = gObj.AddComponent<MainGoldCoinsButton>();
        coins.goldCoinsCount = Label("");
        game.Host.Step();
        Assert.Equal("10", diamonds.diamondsCount.text);
        Assert.Equal("500", coins.goldCoinsCount.text);

        GameSystem.instance.PurchaseMonetary(MoneyType.goldCoinsMoney, 100);
        game.Host.StepSeconds(2.2f);
        Assert.Equal("600", coins.goldCoinsCount.text);
        Assert.Equal("10", diamonds.diamondsCount.text);

        // Two changes in quick succession: the later routine finishes last and leaves the later balance.
        GameSystem.instance.PurchaseMonetary(MoneyType.diamondsMoney, 90);
        // The first count is still running when the second change arrives. The target becomes 10 +
        // 90 + 400 = 500.
        game.Host.StepSeconds(0.35f);
        GameSystem.instance.PurchaseMonetary(MoneyType.diamondsMoney, 400);
        game.Host.StepSeconds(2.5f);
        Assert.Equal("500", diamonds.diamondsCount.text);

        dObj.SetActive(false);
        GameSystem.instance.PurchaseMonetary(MoneyType.diamondsMoney, -123);
        dObj.SetActive(true);
        // No frame is stepped after the activation, so the label must be right at once: 500 - 123
        // = 377.
        Assert.Equal("377", diamonds.diamondsCount.text);
    }
}

/// <summary>A bare behaviour to run a routine on.</summary>
public class RoutineRunner : Behaviour
{
}
