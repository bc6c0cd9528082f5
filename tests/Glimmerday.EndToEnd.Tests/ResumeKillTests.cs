using System.Diagnostics;
using Glimmerday.LevelForge;
using Glimmerday.Match;
using Xunit.Abstractions;

namespace Glimmerday.EndToEnd.Tests;

/// <summary>
/// The game is killed (SIGKILL, no chance to save) at random moments while a level is played, then started again:
/// the level resumes with exactly the board the save store held, which is always the board after some whole
/// number of the clicks made, and the level's energy point is charged once.
/// </summary>
public sealed class ResumeKillTests : IClassFixture<WindowFixture>
{
    private const int Level = 5;
    private readonly WindowFixture _window;
    private readonly ITestOutputHelper _output;

    public ResumeKillTests(WindowFixture window, ITestOutputHelper output) => (_window, _output) = (window, output);

    [Fact]
    public void A_level_killed_at_random_moments_resumes_the_same_board_every_time()
    {
        var map = Levels.Map(Level);
        var puzzle = new Puzzle(map);
        var moves = Solver.Solve(puzzle).Moves;
        var boardIndex = SavedLevel.BoardIndices(map);
        var kinds = BoardKinds(map);
        var random = new Random(21);
        var picksSeen = new List<int>();
        for (int round = 0; round < 4; round++)
        {
            var dir = _window.NewWorkDir("kill" + round);
            var data = Path.Combine(dir, "data");
            SavedLevel.Seed(data, Level);
            var clicks = string.Join("\n", moves.Select(m => $"click {puzzle.Tiles[m].ScenePath}\nwait 0.35"));
            var script = Path.Combine(dir, "play.txt");
            // The scene change's cover takes the first clicks, as it would a player's.
            File.WriteAllText(script, $"wait-until-active {puzzle.Tiles[moves[0]].ScenePath} 30\nwait 2.5\n{clicks}\nwait 30\n");
            var log = Path.Combine(dir, "run.log");
            // At the real pace (not --fast), so the kill lands in the middle of the clicks.
            using (var game = DesktopRun.Launch(_window.Display, dir, Args(data, script, log).Where(a => a != "--fast")))
            {
                // Somewhere between the board's build and the last click.
                Assert.True(WaitFor(() => File.Exists(log) && File.ReadAllText(log).Contains("allMatch"), 60_000), "the board was never built");
                Thread.Sleep(random.Next(1000, 12000));
                game.Kill();
                game.WaitForExit();
            }
            var (killed, _) = SavedLevel.Read(data);
            Assert.NotNull(killed);
            Assert.Equal(Level, killed!.Level);
            Assert.Null(BoardSave.Check(killed, kinds));
            // The saved board is the board after the first k clicks, never half of one.
            var removed = killed.Removed.Order().ToArray();
            int k = Enumerable.Range(0, moves.Length + 1).FirstOrDefault(n => moves.Take(n).Select(m => boardIndex[m]).Order().SequenceEqual(removed), -1);
            Assert.True(k >= 0, $"round {round}: the saved board ({string.Join(",", removed)}) is no prefix of the clicks ({string.Join(",", moves.Select(m => boardIndex[m]))})");
            picksSeen.Add(k);

            var resumeScript = Path.Combine(dir, "resume.txt");
            var shot = Path.Combine(dir, "resumed.png");
            File.WriteAllText(resumeScript, $"wait-until-active ZenMatch//levelPlate 30\nwait 1.5\nscreenshot {shot}\nquit\n");
            var run = DesktopRun.Start(_window.Display, dir, Args(data, resumeScript, Path.Combine(dir, "resume.log")), TimeSpan.FromSeconds(90));
            Assert.True(run.ExitCode == 0, run.Output);
            var (resumed, after) = SavedLevel.Read(data);
            Assert.NotNull(resumed);
            Assert.Equal((killed.Level, killed.Map, string.Join(",", killed.Removed), string.Join(",", killed.Tray), killed.Props),
                (resumed!.Level, resumed.Map, string.Join(",", resumed.Removed), string.Join(",", resumed.Tray), resumed.Props));
            if (k > 0) Assert.Contains($"level {Level}: resumed the saved board ({killed.Removed.Length} tiles off the board, {killed.Tray.Length} in the tray)", File.ReadAllText(Path.Combine(dir, "resume.log")));
            // One point for the level, however often it was killed and resumed.
            Assert.Equal(4, after);
            _output.WriteLine($"round {round}: killed after {k} of {moves.Length} clicks, {killed.Tray.Length} tiles in the tray; resumed the same board, energy {after}");
        }
        Assert.True(picksSeen.Distinct().Count() >= 2, "the kills all fell at the same moment: " + string.Join(", ", picksSeen));
    }

    private static string[] Args(string data, string script, string log) =>
        ["--sample", "level", "--fast", "--window", "540x960", "--data-dir", data, "--script", script, "--log", log];

    private static bool WaitFor(Func<bool> condition, int milliseconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < milliseconds)
        {
            try { if (condition()) return true; } catch (IOException) { }
            Thread.Sleep(20);
        }
        return false;
    }

    private static List<objType> BoardKinds(LevelMap map) =>
        map.Layers.SelectMany(l => l).Where(r => r != null).SelectMany(r => r!).Select(k => k < 0 ? objType.nulls : (objType)k).ToList();
}
