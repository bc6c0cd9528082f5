using Glimmerday.LevelForge;
using Glimmerday.Match;

namespace Glimmerday.EndToEnd.Tests;

/// <summary>
/// Keyboard play in a real window, on a hard level: the arrow keys move the focus ring, Enter and Space take the
/// tile under it, Z uses the prop; and left alone, the level's hint glows. What the keys did is read back from the
/// board the game saves when it quits.
/// </summary>
public sealed class KeyboardWindowTests : IClassFixture<WindowFixture>
{
    private const int Level = 20;
    private readonly WindowFixture _window;

    public KeyboardWindowTests(WindowFixture window) => _window = window;

    [Fact]
    public void Arrow_keys_and_Enter_take_free_tiles_Z_uses_the_prop_and_an_idle_board_shows_a_hint()
    {
        var dir = _window.NewWorkDir("keys");
        var data = Path.Combine(dir, "data");
        SavedLevel.Seed(data, Level, ("stageNumDic", "{\"Clear\":2}"));
        string Shot(string name) => Path.Combine(dir, name + ".png");

        // Every Enter or Space takes a tile only if the ring stands on a free one: three presses, three tiles.
        var first = Run(dir, data, "keys1", $"""
            wait-until-active ZenMatch//levelPlate 30
            wait 1
            key right
            key right
            key down
            key return
            wait 0.5
            key left
            key left
            key return
            wait 0.5
            key up
            key space
            wait 0.5
            key right
            wait 0.3
            screenshot {Shot("focus")}
            quit
            """);
        var board = SavedLevel.Read(data).Board!;
        Assert.Equal(3, board.Removed.Length);
        Assert.Equal(0, board.Props);
        var puzzle = Levels.Load(Level);
        Assert.True(TakenInSomeOrder(puzzle, board.Removed), "a key took a tile that was not free");
        ReferenceImages.AssertMatches(Shot("focus"), "level20-keyboard-focus");

        // Resumed, left alone for nine seconds: the hint glows; then Z uses one prop.
        Run(dir, data, "keys2", $"""
            wait-until-active ZenMatch//levelPlate 30
            wait 9.5
            screenshot {Shot("hint")}
            key z
            wait 1.5
            quit
            """);
        var after = SavedLevel.Read(data).Board!;
        Assert.Equal(1, after.Props);
        Assert.True(after.Removed.Length > 3);
        ReferenceImages.AssertMatches(Shot("hint"), "level20-hint");
    }

    private DesktopRun Run(string dir, string data, string name, string script)
    {
        var path = Path.Combine(dir, name + ".txt");
        File.WriteAllText(path, script);
        var run = DesktopRun.Start(_window.Display, dir,
            ["--sample", "level", "--fast", "--window", "540x960", "--data-dir", data, "--script", path, "--log", Path.Combine(dir, name + ".log")],
            TimeSpan.FromSeconds(90));
        Assert.True(run.ExitCode == 0, run.Output);
        return run;
    }

    /// <summary>Whether the removed tiles (board indices) can have been taken one by one, each free when taken.</summary>
    private static bool TakenInSomeOrder(Puzzle puzzle, int[] removedBoardTiles)
    {
        var toPuzzle = SavedLevel.BoardIndices(Levels.Map(Level)).Select((board, tile) => (board, tile)).ToDictionary(p => p.board, p => p.tile);
        var left = removedBoardTiles.Select(b => toPuzzle[b]).ToList();
        var state = new PlayState(puzzle);
        while (left.Count > 0)
        {
            int next = left.FindIndex(state.IsFree);
            if (next < 0) return false;
            state.Pick(left[next]);
            left.RemoveAt(next);
        }
        return true;
    }
}
