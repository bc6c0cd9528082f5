
namespace Glimmerday.EndToEnd.Tests;

/// <summary>
/// The whole game in a real window, from an empty save: the opening story, home and its tutorial, a task, a level won
/// by clicking its tiles, the dress-up editor, the phase reward, the change of character and the second story, to
/// the second character's home; then a second start, which goes straight home. No content server answers: the run's
/// settings point every address at a closed port.
/// </summary>
public sealed class GameLoopWindowTests : IClassFixture<WindowFixture>
{
    private const double Similar = 14; // mean channel difference to the reference screens, out of 255
    private static readonly string[] Compared = { "02-notification", "04-phone", "06-tasks", "16-quit-ask" };

    private readonly WindowFixture _window;

    public GameLoopWindowTests(WindowFixture window) => _window = window;

    private static string LoopFile(string name) => Path.Combine(DesktopRun.RepoRoot, "tests", "Glimmerday.EndToEnd.Tests", "Loop", name);

    private DesktopRun Run(string dir, string data, string name, string script) =>
        DesktopRun.Start(_window.Display, dir, new[] { "--fast", "--window", "540x960", "--language", "English", "--data-dir", data,
                                                       "--settings", WindowShapeTests.OfflineSettings(dir), "--script", Write(dir, name, script), "--log", Path.Combine(dir, name + ".log") },
            TimeSpan.FromSeconds(240));

    private static string Write(string dir, string name, string script)
    {
        var path = Path.Combine(dir, name + ".txt");
        File.WriteAllText(path, script);
        return path;
    }

    [Fact]
    public void From_a_first_start_to_the_second_characters_home_and_a_second_start_goes_home()
    {
        var dir = _window.NewWorkDir("loop");
        var data = Path.Combine(dir, "data");
        var shots = Path.Combine(dir, "shots");
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(shots);
        // Short task tables stand in for the shipped ones, so one won level pays for the story up to its change of
        // character; nothing else is in the data folder.
        File.Copy(LoopFile("LoopTaskData.json"), Path.Combine(data, "TaskData.db"));
        File.Copy(LoopFile("LoopTaskPhase.json"), Path.Combine(data, "TaskPhase.db"));

        // The loop, then the tour of the other screens (the window shape test plays the same at other shapes).
        var run = Run(dir, data, "loop", WindowShapeTests.LoopAndTour(shots));
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; output:\n{run.Output}");
        var log = File.ReadAllText(Path.Combine(dir, "loop.log"));
        int At(string text, int from = 0)
        {
            int i = log.IndexOf(text, from, StringComparison.Ordinal);
            Assert.True(i >= 0, "not in the log after position " + from + ": " + text);
            return i;
        }
        // The states in the order of the loop.
        int p = At("[ISceneState: StateName =StoryShowState");
        p = At("故事结束", p);
        p = At("[ISceneState: StateName =MainSceneState", p);
        p = At("[ISceneState: StateName =ZenMatch", p);
        p = At("[ISceneState: StateName =MainSceneState", p);
        p = At("MISSION ALL DONE", p);
        p = At("TaskPanel: phase reward 300 coins, 30 diamonds", p);
        p = At("change character", p);
        p = At("[ISceneState: StateName =StoryShowState", p);
        p = At("故事结束", p);
        At("[ISceneState: StateName =MainSceneState", p);
        Assert.DoesNotContain("Unhandled", log);

        var problems = WindowShapeTests.Compare("540x960", shots).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        foreach (var name in Compared)
        {
            var reference = Path.Combine(DesktopRun.RepoRoot, "docs", "screens", "loop-" + name + ".png");
            var difference = Screenshot.Load(Path.Combine(shots, name + ".png")).MeanDifference(Screenshot.Load(reference));
            Assert.True(difference < Similar, $"{name} differs from {reference} by {difference:0.0}");
        }

        // A later start: no story, straight home, with the second character.
        var again = Run(dir, data, "again", """
            wait-until-active //MainScenePanel//taskBtn 15
            wait 1
            quit
            """);
        Assert.True(again.ExitCode == 0, $"exit code {again.ExitCode}; output:\n{again.Output}");
        var second = File.ReadAllText(Path.Combine(dir, "again.log"));
        Assert.DoesNotContain("StateName =StoryShowState", second);
        Assert.Contains("[ISceneState: StateName =MainSceneState", second);
        Assert.Contains("SpineObject character2", second);
        // The moment a player could first click at home is marked (BENCH home measures it against its budget).
        Assert.Matches(@"home takes clicks \d+ ms after the splash ended", second);
    }
}
