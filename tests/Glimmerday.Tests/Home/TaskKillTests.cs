using Glimmerday.Tests.Child;

namespace Glimmerday.Tests.Home;

/// <summary>A task paid for and the game process killed for real before the task completes.</summary>
public sealed class TaskKillTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "gd-task-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    [Fact]
    public void A_task_paid_for_just_before_a_kill_is_completed_at_the_next_start_and_charged_once()
    {
        Directory.CreateDirectory(_data);
        using (var pay = ChildRun.Start(TaskChild.PayAndRun, _data))
        {
            Assert.Equal("PAID 60", pay.WaitForLine("PAID"));
            pay.Kill();   // within the moment before the task completes
        }
        // The next start finishes the task: its follow-up is listed, the stars were taken once, nothing is due.
        Assert.Equal("60 b due=", ChildRun.RunFor("HOME", TaskChild.Home, _data));
        Assert.Equal("60 b due=", ChildRun.RunFor("HOME", TaskChild.Home, _data));
    }
}
