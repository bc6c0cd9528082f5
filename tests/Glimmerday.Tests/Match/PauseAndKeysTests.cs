using Glimmerday.Core;
using Glimmerday.Economy;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.UI;
using Glimmerday.Game;
using Glimmerday.Match;
using Glimmerday.Sdk;
using Glimmerday.UI;
using Glimmerday.Engine.Storage;
using Glimmerday.NativeSdk.Desktop;

namespace Glimmerday.Tests.Match;

/// <summary>Esc, the home button, Enter and Space in a level, as a desktop player uses them.</summary>
public class PauseAndKeysTests
{
    private static readonly string Board = MatchHost.Map(new[]
    {
        ("row1", MatchHost.Row(MatchHost.A, MatchHost.A, MatchHost.A, MatchHost.B, MatchHost.B, MatchHost.B)),
    });

    private static (MatchHost m, Func<int> left) Level()
    {
        var m = new MatchHost(Board);
        new GameObject("backKey").AddComponent<BackKey>();
        int left = 0;
        m.Level.closeCallback = () => left++;
        m.Host.Step();
        return (m, () => left);
    }

    private static void Press(MatchHost m, Key key)
    {
        m.Host.KeyPress(key);
        m.Host.StepSeconds(0.6f);
    }

    private static bool Shown(UIPanel? p) => p != null && p.gameObject.activeSelf;

    [Fact]
    public void EscAndTheHomeButton_PauseTheLevel_WhichContinuesOrIsLeftOnlyWhenThePlayerSaysSo()
    {
        var (m, left) = Level();
        using var _ = m;

        Press(m, Key.Escape);
        var pause = m.Panel<PausePanel>();
        Assert.True(Shown(pause));
        Assert.Equal(LanaguageManager.TextOrKey("PauseLeaveCost"), pause!.costText!.text);
        Assert.Contains("heart", pause.costText.text);
        Press(m, Key.Escape);                                    // Esc again: back to the board
        Assert.False(Shown(pause));

        // The home button asks the same instead of leaving at once; Enter presses Continue.
        var home = m.Host.FindPath("ZenMatch/backBtn")!;
        m.Host.Click(home.rectTransform!.GetCanvasCenter());
        m.Host.StepSeconds(0.6f);
        Assert.True(Shown(pause));
        Assert.Equal(0, left());
        Press(m, Key.Enter);
        Assert.False(Shown(pause));
        Assert.Equal(0, left());

        // Leaving through the panel leaves once, however often it is pressed while it animates away.
        m.Host.Click(home.rectTransform!.GetCanvasCenter());
        m.Host.StepSeconds(0.6f);
        var leave = m.Host.FindPath("//PausePanel//leaveBtn")!.GetComponent<Button>()!;
        leave.onClick.Invoke();
        leave.onClick.Invoke();
        m.Host.StepSeconds(0.6f);
        Assert.Equal(1, left());
        Assert.False(Shown(pause));
    }

    [Fact]
    public void WhileUnlimitedEnergyRuns_ThePanelSaysLeavingCostsNoHeart_AndEscClosesTheInLevelSettingsFirst()
    {
        var (m, _) = Level();
        using var __ = m;
        new GameObject("TimerSystem").AddComponent<TimerSystem>();
        m.Host.Step();
        TimerSystem.Instance!.UnlimitedTime = 900f;
        m.Host.Step();
        Press(m, Key.Escape);
        Assert.Equal(LanaguageManager.TextOrKey("PauseLeaveFree"), m.Panel<PausePanel>()!.costText!.text);
        Press(m, Key.Escape);

        m.Level.SettingBtnClick();
        m.Host.StepSeconds(0.6f);
        Press(m, Key.Escape);
        Assert.False(m.Level.gameSettingPanel!.gameObject.activeSelf);
        Assert.False(Shown(m.Panel<PausePanel>()));
    }

    [Fact]
    public void EnterAndSpace_PressTheDefaultButtonOfThePanelInFront_AndNothingWhileTheBoardIsPlayed()
    {
        var (m, left) = Level();
        using var _ = m;
        // With only the board on screen the keys belong to the level's own play: no panel opens, no button acts.
        Press(m, Key.Enter);
        Press(m, Key.Space);
        Assert.False(Shown(m.Panel<PausePanel>()));
        Assert.Equal(0, left());

        // With the keyboard's ring on a tile, the Enter that answers the pause panel takes no tile.
        Press(m, Key.Right);
        m.Level.AskLeave();
        m.Host.StepSeconds(0.6f);
        Press(m, Key.Enter);
        Assert.False(Shown(m.Panel<PausePanel>()));
        Assert.Empty(m.Tray());
        Press(m, Key.Enter);                                     // and the next one does, as keyboard play has it
        Assert.Single(m.Tray());

        // A won level: Space presses "Next level" (the default), not the close button beside it.
        int next = 0;
        m.Level.GameSuccess();
        var finish = m.Panel<FinishUIPanel>()!;
        finish.nextCallback = () => next++;
        finish.nextBtn!.SetActive(true);
        m.Host.StepSeconds(0.6f);
        Press(m, Key.Space);
        m.Host.StepSeconds(1f);
        Assert.Equal(1, next);
        Assert.Equal(0, left());

        // A pop-up over the finish panel takes the key first: its OK closes it, the finish panel stays.
        var notice = (AdNotReadyPanel)UIMgr.Instance!.getPanel("AdNotReadyPanel")!;
        UIMgr.Instance.ShowPanel(notice);
        m.Host.StepSeconds(0.6f);
        Press(m, Key.Enter);
        Assert.False(Shown(notice));
    }

    [Fact]
    public void TheRestartButton_AsksFirst_EnterStays_AndOnlyTheRestartAnswerStartsTheBoardOver()
    {
        var (m, left) = Level();
        using var _ = m;
        int restarts = 0;
        m.Level.restartCallback = () => restarts++;
        var button = m.Host.FindPath("ZenMatch/restartBtn")!;
        m.Host.Click(button.rectTransform!.GetCanvasCenter());
        m.Host.StepSeconds(0.6f);
        var ask = m.Panel<RestartAskPanel>();
        Assert.True(Shown(ask));
        Assert.Equal(0, restarts);
        Assert.Equal(LanaguageManager.TextOrKey("PauseRestartCost"), ask!.costText!.text);
        Assert.Contains("heart", ask.costText.text);
        Press(m, Key.Enter);                                     // Enter is the stay answer
        Assert.False(Shown(ask));
        Assert.Equal(0, restarts);
        Assert.Empty(m.Tray());

        // While unlimited energy runs the question says a new start costs no heart; Restart restarts once.
        new GameObject("TimerSystem").AddComponent<TimerSystem>();
        m.Host.Step();
        TimerSystem.Instance!.UnlimitedTime = 900f;
        m.Host.Click(button.rectTransform!.GetCanvasCenter());
        m.Host.StepSeconds(0.6f);
        Assert.Equal(LanaguageManager.TextOrKey("PauseRestartFree"), ask.costText.text);
        var restart = m.Host.FindPath("//RestartAskPanel//leaveBtn")!.GetComponent<Button>()!;
        restart.onClick.Invoke();
        restart.onClick.Invoke();
        m.Host.StepSeconds(0.6f);
        Assert.Equal(1, restarts);
        Assert.Equal(0, left());
    }

    [Theory]
    // Enter or Space may answer the panel itself (its default button), never the board under it; a panel's own
    // answer may close it, so each case presses the keys in the order that keeps its panel up longest.
    [InlineData("buy props", "Right Space Enter Z")]
    [InlineData("rewards", "Z Right Space")]
    [InlineData("video", "Z Right Enter Space")]
    public void UnderAPanelOrAnAdOverTheBoard_TheBoardsKeysTakeNoTileAndSpendNoProp(string cover, string keys)
    {
        var m = new MatchHost(Board, beforeScene: () =>
        {
            StageData.SaveData(new() { ["Clear"] = 0 });
            PlayerPrefs.SetInt("diamondsMoney", 45);
        });
        using var _ = m;
        new GameObject("backKey").AddComponent<BackKey>();
        m.Host.Step();
        StageData.ParsePrices("[{\"name\":\"Clear\",\"price\":45,\"num\":4}]");
        Press(m, Key.Right);                                     // the ring rests on a tile
        var video = new StandInCover();                          // an ad playing over the level
        switch (cover)
        {
            case "buy props":
                m.Level.matchPropBtn!.OnClickButton();
                Assert.NotNull(m.Panel<StageBuyPanel>());
                break;
            case "rewards":
                m.Level.matchPropBtn!.OnClickButton();
                m.Panel<StageBuyPanel>()!.OnClickBuyBtn();
                m.Host.Step(2);
                Assert.NotNull(m.Panel<RewardShowPanel>());
                break;
            case "video":
                StageData.SaveData(new() { ["Clear"] = 4 });
                SdkCover.Begin(video);
                break;
        }
        try
        {
            int props = StageData.StagesDic["Clear"];
            foreach (var key in keys.Split(' '))
            {
                m.Host.KeyPress(Enum.Parse<Key>(key));
                m.Host.Step();
                Assert.Empty(m.Tray());
                Assert.Equal(props, StageData.StagesDic["Clear"]);
                Assert.DoesNotContain(m.Events, e => e.name == "item_use");
            }
        }
        finally { SdkCover.End(video); }
    }

    private sealed class StandInCover : ISdkCover
    {
        public void Back() { }
    }

    [Fact]
    public void UnderTheTutorialsVeil_EscShowsTheHintAgain_AndPausesNothing()
    {
        using var m = new MatchHost("", level: 1, tutorStep: "1");
        new GameObject("backKey").AddComponent<BackKey>();
        m.Level.closeCallback = () => { };
        m.Host.StepSeconds(1f);
        Assert.True(m.Tutor.InTutor);
        var dialogue = m.Tutor.tutorDialogue!;
        dialogue.SetActive(false);                               // as if the player had lost sight of it
        Press(m, Key.Escape);
        Assert.True(dialogue.activeSelf);
        Assert.Equal(LanaguageManager.TextOrKey("xinshouyindao04"), dialogue.GetComponent<Glimmerday.Tutorial.TutorDIalogue>()!.content!.text);
        Assert.False(Shown(m.Panel<PausePanel>()));
        Press(m, Key.Enter);                                     // nor do Enter and Space act behind the veil
        Assert.True(m.Tutor.InTutor);
    }
}
