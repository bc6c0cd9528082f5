using Glimmerday.Core;
using Glimmerday.Economy;
using Glimmerday.Game;
using Glimmerday.Story;
using Glimmerday.Tests.Home;
using Glimmerday.UI;

namespace Glimmerday.Tests.Child;

/// <summary>The home and its task panel in a child process: pay for a task and go on playing, or start and tell.</summary>
public static class TaskChild
{
    public const string PayAndRun = "task-pay-run";
    public const string Home = "task-home";

    private static HomeFixture Begin(string dataDir)
    {
        var f = new HomeFixture(dataDir: dataDir);
        var state = new MainSceneState(f.Driver.Controller);
        f.Driver.Controller.setState(state, "MainScene", false);
        if (!f.Game.Host.StepUntil(() => f.Driver.Controller.HasBegun && state.PanelsBuilt, 3f)) throw new InvalidOperationException("home did not open");
        return f;
    }

    /// <summary>Pays 40 of 100 stars for the first task, says PAID, and keeps playing in real time until killed.</summary>
    public static int RunPayAndRun(string dataDir)
    {
        var f = Begin(dataDir);
        f.Game.Host.Step(30);
        GameSystem.instance.PurchaseMonetary(MoneyType.goldCoinsMoney, 100 - f.Coins);
        f.Game.Host.Step();
        var panel = f.OpenTasks();
        HomeFixture.Tap(HomeFixture.Cells(panel)[0]);
        f.Game.Host.Step();
        Console.WriteLine("PAID " + f.Coins);
        Console.Out.Flush();
        for (int i = 0; i < 600; i++)
        {
            f.Game.Host.Step();
            Thread.Sleep(16);
        }
        Console.WriteLine("NOT KILLED");
        return 1;
    }

    /// <summary>Opens home, lets a due completion finish, and tells the stars, the listed tasks and the due mark.</summary>
    public static int RunHome(string dataDir)
    {
        using var f = Begin(dataDir);
        f.Game.Host.StepSeconds(2f);
        var listed = string.Join(",", f.Data.getCurrentTaskPhase()!.getCurrentMissions());
        var due = PlayerSaving.getString(TaskPanel.CompletionDueKey, "");
        Console.WriteLine($"HOME {f.Coins} {listed} due={due}");
        return 0;
    }
}
