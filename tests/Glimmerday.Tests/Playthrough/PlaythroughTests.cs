using Glimmerday.LevelForge;
using Glimmerday.Playthrough;

namespace Glimmerday.Tests.Playthrough;

/// <summary>
/// The shipped economy played through by a simulated player of 25 minutes a day (tools/Playthrough): the story must
/// last a week, start within reach, and never leave a day with energy but no task to pay for.
/// </summary>
public class PlaythroughTests
{
    [Fact]
    public void The_story_lasts_a_week_opens_within_reach_and_offers_a_task_every_day()
    {
        // The level forge's casual player, with the props and revives the game offers her.
        var result = Simulation.Run(Glimmerday.LevelForge.Levels.Repo);
        Assert.True(result.TasksDone == result.TaskCount, $"{result.TasksDone}/{result.TaskCount} tasks paid; {result.StuckReason}\n{string.Join("\n", result.Diary)}");
        Assert.True(result.Days >= 7, result.Line);
        Assert.True(result.FirstTaskAfterFirstLevel, result.Line);
        Assert.True(result.DaysWithoutTask.Count == 0, "days with energy but no task: " + string.Join(",", result.DaysWithoutTask) + "\n" + string.Join("\n", result.Diary));
    }

    [Fact]
    public void A_price_change_is_measured_at_once()
    {
        // The simulation reads the documents it is pointed at: dearer tasks make the same player take longer.
        var repo = Glimmerday.LevelForge.Levels.Repo;
        var copy = Directory.CreateTempSubdirectory("gd-playthrough-").FullName;
        try
        {
            foreach (var rel in new[] { "assets/Resources/Config/Task/TaskPhaseData.json", "assets/Resources/Config/MonetaryConfig.json",
                                        "assets/Resources/Config/DailyGift.json", "content/config/LevelMax.db" })
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(copy, rel))!);
                File.Copy(Path.Combine(repo, rel), Path.Combine(copy, rel));
            }
            var tasks = File.ReadAllText(Path.Combine(repo, "assets/Resources/Config/Task/TaskData.json"));
            var dearer = System.Text.RegularExpressions.Regex.Replace(tasks, "\"cost\": (\\d+)", m => "\"cost\": " + int.Parse(m.Groups[1].Value) * 3);
            Directory.CreateDirectory(Path.Combine(copy, "assets/Resources/Config/Task"));
            File.WriteAllText(Path.Combine(copy, "assets/Resources/Config/Task/TaskData.json"), dearer);
            var model = new Model { MaxDays = 12 };
            var shipped = Simulation.Run(repo, model);
            var costly = Simulation.Run(copy, model);
            Assert.True(costly.TasksDone < shipped.TasksDone, $"{costly.TasksDone} tasks at three times the price, {shipped.TasksDone} as shipped");
        }
        finally
        {
            Directory.Delete(copy, true);
        }
    }
}
