/*
 * Drives the task panel in a hosted game: tapping a cell pays for a task, the task completes a
 * moment later, and finishing a phase pays a reward box at the next opening. Each test builds its
 * own HomeFixture, opens the panel with OpenTasks, and moves game time on only through Host.Step
 * and StepSeconds, so delays are checked by stepping to either side of them. Results are read from
 * the coins and diamonds, the cells shown and the saved values. Tests that start from a saved
 * state write PlayerSaving first, then call globalData.Init, then open the panel.
 */
using Glimmerday.Core;
using Glimmerday.Economy;
using Glimmerday.Engine.Storage;
using Glimmerday.Game;
using Glimmerday.Match;
using Glimmerday.Story;
using Glimmerday.UI;

namespace Glimmerday.Tests.Home;

public class TaskPanelTests
{
    [Fact]
    public void A_tap_pays_once_and_the_task_completes_a_moment_later_showing_its_next_task()
    {
        using var f = new HomeFixture();
        EventMgr.taskComplete = t => f.Completed.Add(t);
        // Buying the difference makes the balance exactly 100, whatever the fixture starts with.
        GameSystem.instance.PurchaseMonetary(MoneyType.goldCoinsMoney, 100 - f.Coins);
        var panel = f.OpenTasks();
        Assert.Equal("Chapter one", panel.title!.text);
        var cell = Assert.Single(HomeFixture.Cells(panel));
        Assert.Equal("40", cell.coinLbl!.text);
        Assert.Equal("Hello", cell.nameLbl!.text);

        // The second tap falls inside the wait before completion. With a price of 40 the balance
        // must be 60; a second charge would leave 20.
        HomeFixture.Tap(cell);
        HomeFixture.Tap(cell);
        Assert.Equal(60, f.Coins);
        // Completion must fall between 1.4 and 1.6 seconds after the tap: nothing is reported at
        // the first mark, and exactly one task at the second.
        f.Game.Host.StepSeconds(1.4f);
        Assert.Empty(f.Completed);
        f.Game.Host.StepSeconds(0.2f);
        Assert.Equal("a", Assert.Single(f.Completed).id);
        Assert.Equal(new[] { "b" }, f.Data.getCurrentTaskPhase()!.getCurrentMissions());
        // The saved list must move on together with the one in memory, since a later start
        // rebuilds the tasks from it.
        Assert.Equal(new[] { "b" }, PlayerSaving.getList<string>("phase_1currentShow", null));
        f.Game.Host.StepSeconds(0.5f);
        Assert.False(panel.gameObject.activeSelf);

        // Opened again: the done task is ticked off and goes, the bar grows to a half.
        UIMgr.Instance!.ShowPanel(panel);
        f.Game.Host.StepSeconds(3f);
        var left = Assert.Single(HomeFixture.Cells(panel));
        Assert.Equal("b", left.taskData!.id);
        Assert.Equal("50%", panel.progressText!.text);
        // Half of the full bar, which is 950 wide.
        Assert.Equal(475f, panel.progressFill!.rectTransform.sizeDelta.X, 1);
    }

    [Fact]
    public void A_slot_choice_left_due_heads_the_task_list_free_and_opens_the_editor_again()
    {
        // Replace hands back the text unchanged when it finds no match, so this string must follow
        // the fixture's JSON to the letter or the test runs without a slot task.
        using var f = new HomeFixture(tasks: HomeFixture.Tasks.Replace("\"TaskType\": 0, \"AnimName\": \"wave\"", "\"TaskType\": 1, \"slotName\": \"toufa\", \"AnimName\": \"wave\""));
        EventMgr.taskComplete = t => f.Completed.Add(t);
        GameSystem.instance.PurchaseMonetary(MoneyType.goldCoinsMoney, 100 - f.Coins);
        // Set before the panel opens, because the cells are checked as that opening builds them.
        SaveKeys.SlotChoiceDue.Set("b");
        var panel = f.OpenTasks();
        var cells = HomeFixture.Cells(panel);
        Assert.Equal(new[] { "b", "a" }, cells.Select(c => c.taskData!.id));
        Assert.True(cells[0].choiceDue);
        Assert.Equal("Choose", cells[0].coinLbl!.text);
        HomeFixture.Tap(cells[0]);
        f.Game.Host.StepSeconds(0.5f);
        Assert.Equal("b", Assert.Single(f.Completed).id);
        // Still the full 100: the choice was paid for earlier, so finishing it costs nothing and
        // leaves task a waiting.
        Assert.Equal(100, f.Coins);
        Assert.Equal(new[] { "a" }, f.Data.getCurrentTaskPhase()!.getCurrentMissions());
    }

    [Fact]
    public void Too_few_stars_open_the_stars_panel_and_leave_the_task_payable()
    {
        using var f = new HomeFixture();
        EventMgr.taskComplete = t => f.Completed.Add(t);
        GameSystem.instance.PurchaseMonetary(MoneyType.goldCoinsMoney, 10 - f.Coins);
        var panel = f.OpenTasks();
        var cell = HomeFixture.Cells(panel)[0];
        HomeFixture.Tap(cell);
        // Longer than the 1.6 seconds within which a paid task completes, so an unpaid one that
        // had started would show up in Completed.
        f.Game.Host.StepSeconds(2f);
        Assert.Equal(10, f.Coins);
        Assert.Empty(f.Completed);
        Assert.True(UIPanelMgr.Instance.HasPanel("GetMoreStarsPanel"));
        // The cell may have gone along with its panel, so null passes too.
        Assert.False(cell != null && cell.completed);
        // The stars panel took the task panel away; a new one is built from the saved lists, the task still listed.
        var again = f.OpenTasks();
        Assert.Equal("a", Assert.Single(HomeFixture.Cells(again)).taskData!.id);
    }

    [Fact]
    public void The_last_task_of_a_phase_pays_the_next_phase_box_once_on_the_next_opening()
    {
        using var f = new HomeFixture();
        EventMgr.taskComplete = t => f.Completed.Add(t);
        GameSystem.instance.PurchaseMonetary(MoneyType.goldCoinsMoney, 1000 - f.Coins);
        int diamonds = f.Diamonds;
        var panel = f.OpenTasks();
        HomeFixture.Tap(HomeFixture.Cells(panel)[0]);
        // Steps past the completion of a, so that the next showing ticks it off and lists b.
        f.Game.Host.StepSeconds(1.6f);
        UIMgr.Instance!.ShowPanel(panel);
        f.Game.Host.StepSeconds(3f);
        HomeFixture.Tap(HomeFixture.Cells(panel).Single(c => c.taskData!.id == "b"));
        f.Game.Host.StepSeconds(1.6f);
        Assert.True(f.Game.Logged("MISSION ALL DONE"));
        Assert.Equal("phase_1_more", f.Data.currentPhaseName);
        // Both tasks are paid, 1000 - 40 - 60 = 900. The phase has already moved on, but its box
        // is not paid until the panel is shown again.
        Assert.Equal(900, f.Coins);

        // Shown twice in a row (a double click on the task button): one tick, one box, one payment.
        UIMgr.Instance.ShowPanel(panel);
        // One frame lets the first showing begin its work before the second one arrives on top of
        // it.
        f.Game.Host.Step();
        UIMgr.Instance.ShowPanel(panel);
        f.Game.Host.StepSeconds(1.5f);
        Assert.Equal(900, f.Coins);
        f.Game.Host.StepSeconds(2f);
        Assert.True(UIPanelMgr.Instance.HasPanel("RewardShowPanel"));
        // The amounts are the phase current now: the following one.
        Assert.Equal(900 + 300, f.Coins);
        Assert.Equal(diamonds + 30, f.Diamonds);
        Assert.Equal("Chapter two", panel.title!.text);
        Assert.Equal("c", Assert.Single(HomeFixture.Cells(panel)).taskData!.id);
        Assert.Equal("0%", panel.progressText!.text);

        panel.HidePanel();
        f.Game.Host.StepSeconds(0.5f);
        UIMgr.Instance.ShowPanel(panel);
        f.Game.Host.StepSeconds(3f);
        // The box is not paid again: a second payment would make 1500.
        Assert.Equal(1200, f.Coins);
    }

    [Fact]
    public void A_reward_owed_when_the_game_was_closed_is_paid_at_the_next_opening()
    {
        using var f = new HomeFixture();
        // Where a game closed right after the last task of the first phase starts again.
        PlayerSaving.setInteger("taskIndex", 1);
        PlayerSaving.setInteger(TaskPanel.RewardDueKey, 1);
        // Init reads the saved values again, so it must follow the writes above; the balances are
        // noted after it and serve as the baseline.
        f.Root.globalData!.Init();
        int coins = f.Coins, diamonds = f.Diamonds;
        var panel = f.OpenTasks();
        f.Game.Host.StepSeconds(1f);
        Assert.Equal(coins + 300, f.Coins);
        Assert.Equal(diamonds + 30, f.Diamonds);
        // Paying removes the key, which is what keeps the next opening from paying again.
        Assert.False(PlayerPrefs.HasKey(TaskPanel.RewardDueKey));
        panel.HidePanel();
        f.Game.Host.StepSeconds(0.5f);
        UIMgr.Instance!.ShowPanel(panel);
        f.Game.Host.StepSeconds(1f);
        Assert.Equal(coins + 300, f.Coins);
    }

    [Fact]
    public void The_last_phase_box_owed_when_the_game_was_closed_is_paid_with_its_own_amounts()
    {
        using var f = new HomeFixture();
        // Closed right after the story's very last task: no phase follows, so the box is the finished phase's own.
        PlayerSaving.setInteger("taskIndex", 3);
        PlayerSaving.setList("phase_2currentShow", new List<string>());
        PlayerSaving.setList("phase_2allMission", new List<string>());
        PlayerSaving.setInteger(TaskPanel.RewardDueKey, 1);
        f.Root.globalData!.Init();
        int coins = f.Coins, diamonds = f.Diamonds;
        var panel = f.OpenTasks();
        f.Game.Host.StepSeconds(1f);
        Assert.True(UIPanelMgr.Instance.HasPanel("RewardShowPanel"));
        // 500 and 50 belong to the finished phase, unlike the 300 and 30 paid when another phase
        // follows.
        Assert.Equal(coins + 500, f.Coins);
        Assert.Equal(diamonds + 50, f.Diamonds);
        Assert.False(PlayerPrefs.HasKey(TaskPanel.RewardDueKey));
        Assert.True(panel.emptyHint!.activeSelf);
        Assert.Equal("Chapter three", panel.title!.text);
    }

    /// <summary>
    /// The width is the share of 950: 0.3333 gives about 316.6. Widths are compared rounded to
    /// whole units, and the height must stay 58 at every value.
    /// </summary>
    [Theory]
    [InlineData(1f, "100%", 950f)]
    [InlineData(0f, "0%", 0f)]
    [InlineData(0.3333f, "33%", 316.6f)]
    public void Progress_reads_in_whole_percent_and_fills_its_share_of_the_bar(float p, string text, float width)
    {
        using var f = new HomeFixture();
        var panel = f.OpenTasks();
        panel.SetProgress(p);
        Assert.Equal(text, panel.progressText!.text);
        Assert.Equal(width, panel.progressFill!.rectTransform.sizeDelta.X, 0);
        Assert.Equal(58f, panel.progressFill.rectTransform.sizeDelta.Y);
    }

    [Fact]
    public void With_every_task_done_the_panel_opens_empty_and_says_so()
    {
        using var f = new HomeFixture();
        // The same finished state as in the test before, but with no reward key, so no box is owed
        // and only the empty panel is checked.
        PlayerSaving.setInteger("taskIndex", 3);
        PlayerSaving.setList("phase_2currentShow", new List<string>());
        PlayerSaving.setList("phase_2allMission", new List<string>());
        f.Root.globalData!.Init();
        var panel = f.OpenTasks();
        Assert.Empty(HomeFixture.Cells(panel));
        Assert.True(panel.emptyHint!.activeSelf);
        Assert.Equal("100%", panel.progressText!.text);
        Assert.Empty(f.Game.Errors);
    }
}
