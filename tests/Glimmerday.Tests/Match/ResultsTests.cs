/*
 * Checks what follows a won level: the next button, the rewards, the energy point and the
 * completion report. Most tests start from Won, which wins a board of a single triple, so the
 * finish panel is already open when they begin. The energy test builds its own host, because it
 * has to begin the level state before the scene loads.
 */
using Glimmerday.Economy;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Storage;
using Glimmerday.Game;
using Glimmerday.Match;
using Glimmerday.UI;
using OrbitKit;
using static Glimmerday.Tests.Match.MatchHost;

namespace Glimmerday.Tests.Match;

public class ResultsTests
{
    /// <summary>
    /// The limits are saved before the scene loads, and the caller's own step runs after them, so
    /// it can override them. The caller owns the returned host and disposes it.
    /// </summary>
    private static MatchHost Won(int level, int maxLevel = 34, int appear = 0, Action? before = null)
    {
        var m = new MatchHost(Map(new[] { ("row1", Row(A, A, A)) }), level: level, beforeScene: () =>
        {
            PlayerPrefs.SetInt("maxLevel", maxLevel);
            PlayerPrefs.SetInt("nextLevelAppearValue", appear);
            before?.Invoke();
        });
        for (int i = 0; i < 3; i++) m.Tap(m.Tile(1, "row1", i));
        m.Host.StepSeconds(0.6f);
        return m;
    }

    /// <summary>
    /// The button needs a won level of at least the appear value and below the highest level. With
    /// 34 levels, winning 33 shows it and winning 34 does not; with an appear value of 5, winning 4
    /// hides it and winning 5 shows it.
    /// </summary>
    [Theory]
    [InlineData(34, 34, 0, false)]
    [InlineData(33, 34, 0, true)]
    [InlineData(4, 34, 5, false)]
    [InlineData(5, 34, 5, true)]
    public void TheNextButton_ShowsOnlyWithinTheLevelLimits(int level, int maxLevel, int appear, bool next)
    {
        using var m = Won(level, maxLevel, appear);
        Assert.Equal(level + 1, PlayerPrefs.GetInt("zenMatchLevel"));
        Assert.Equal(next, m.Panel<FinishUIPanel>()!.nextBtn!.activeSelf);
    }

    [Fact]
    public void TheWin_PaysTheRewards_AndGivesTheLevelsEnergyPointBack()
    {
        // The level state begins as its scene loads, before the board is built.
        using var m = new MatchHost(Map(new[] { ("row1", Row(A, A, A)) }), beforeScene: () =>
        {
            PlayerPrefs.SetInt(StrengthData.Key, 3);
            new ZenMatchGameState(new SceneStateController()).StateBegin();
        });
        Assert.Equal(2, StrengthData.GetStrengthData());
        // Both balances are read before the last tap, since the win pays at once.
        int diamonds = GameSystem.instance.GetMonetary(MoneyType.diamondsMoney);
        int coins = GameSystem.instance.GetMonetary(MoneyType.goldCoinsMoney);
        for (int i = 0; i < 3; i++) m.Tap(m.Tile(1, "row1", i));
        m.Host.StepSeconds(0.6f);
        Assert.Equal(3, StrengthData.GetStrengthData());
        Assert.Equal(diamonds + GameSystem.instance.Diamonds_Award_Completion_Fixed, PlayerPrefs.GetInt("diamondsMoney"));
        Assert.Equal(coins + GameSystem.instance.GoldCoin_Award_Completion_Fixed, PlayerPrefs.GetInt("goldCoinsMoney"));
        var panel = m.Panel<FinishUIPanel>()!;
        Assert.Equal(PlayerPrefs.GetInt("diamondsMoney").ToString(), panel.diamondText!.text);
        Assert.Equal(GameSystem.instance.GoldCoin_Award_Completion_Fixed.ToString(), panel.rewardCoin!.text);
    }

    [Fact]
    public void CloseTwice_RunsTheCloseStepOnce_AfterTheRewardsFlew_AndReportsOnlyTheSecondsOnTheBoard()
    {
        using var m = Won(7);
        int closed = 0;
        var panel = m.Panel<FinishUIPanel>()!;
        panel.closeCallback = () => closed++;
        // The start is moved back only after the win, so it changes the duration in the report but
        // not the play seconds, which were settled by the win.
        m.Level.startTime = Clock.Now - TimeSpan.FromSeconds(125);
        panel.OnCloseBtn();
        panel.OnCloseBtn();
        Assert.False(panel.nextBtn!.activeSelf);
        m.Host.StepSeconds(1.9f);
        // The close step waits for the flying rewards: it has not run after 1.9 s and has run by
        // 2.2 s.
        Assert.Equal(0, closed);
        m.Host.StepSeconds(0.3f);
        Assert.Equal(1, closed);
        var report = Assert.Single(m.Events, e => e.name == "level_complete");
        // 125 s on the board and 2.2 s of flying rewards: 127 s, of which the report keeps the seconds.
        // The time to the win itself, whole, for the level table, with the props and revives used.
        Assert.Equal("{\"sequence\":7,\"duration\":\"7\",\"play_seconds\":0,\"props\":0,\"revives\":0}", report.json);
        // 127 s is 2 min 7 s, hence the duration of 7 above. The completed level is also added
        // once to the user's own count.
        Assert.Contains("{\"level_count\":1}", m.Analytics.UserCalls("setThinkingDataUserAdd"));
        m.Host.Step(2);
        Assert.Null(m.Panel<FinishUIPanel>());
    }
}
