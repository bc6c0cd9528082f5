using Glimmerday.Engine.Hosting;
using Glimmerday.Game;
using Glimmerday.LevelForge;
using Glimmerday.Match;

namespace Glimmerday.Tests.Levels;

public class SolverTests
{
    static string Row(params string[] entries) => string.Join(",", entries) + ",0|0";

    [Fact]
    public void Agrees_with_an_exhaustive_search_on_small_random_boards()
    {
        var random = new Random(5);
        int won = 0, lost = 0;
        for (int round = 0; round < 300; round++)
        {
            var puzzle = RandomBoard(random);
            // Smaller trays than the game's six make lost boards common enough to test both verdicts.
            int limit = random.Next(2, Puzzle.TraySize);
            var result = Solver.Solve(puzzle, trayLimit: limit);
            Assert.Equal(NaiveVerdict(puzzle, limit), result.Verdict);
            if (result.Verdict == Verdict.Winnable)
            {
                won++;
                Assert.True(Solver.PeakTray(puzzle, result.Moves) <= limit);   // and PeakTray throws unless it is a legal win
            }
            else lost++;
        }
        Assert.True(won > 20 && lost > 20, $"won {won}, lost {lost}: the boards should test both verdicts");
    }

    [Fact]
    public void Least_tray_is_the_smallest_limit_with_a_win()
    {
        // Three kinds side by side, one layer: clearing kind by kind never holds more than two.
        var open = new Puzzle(LevelMap.Parse($$"""[ { "row2": "{{Row("fruits_apple", "fruits_apple", "fruits_apple", "fruits_pear", "fruits_pear", "fruits_pear")}}" } ]"""));
        Assert.Equal(2, Solver.LeastTray(open));
        // The third apple lies under a pear and a peach, and their partners lie under it: before the apple frees,
        // the tray holds the pear, the peach and two apples.
        var buried = new Puzzle(LevelMap.Parse($$"""
            [ { "row1": "{{Row("fruits_apple", "fruits_apple")}}", "row3.5": "{{Row("fruits_pear", "fruits_peach")}}", "row4.5": "{{Row("fruits_pear", "fruits_peach")}}" },
              { "row4": "{{Row("fruits_apple")}}" },
              { "row4": "{{Row("fruits_pear", "fruits_peach")}}" } ]
            """));
        Assert.Equal(4, Solver.LeastTray(buried));
        Assert.Equal(Verdict.Unwinnable, Solver.Solve(buried, trayLimit: 3).Verdict);
    }

    static Puzzle RandomBoard(Random random)
    {
        // Up to three layers of short rows, 4 to 5 kinds of three: small enough for a search without memory.
        int kinds = random.Next(4, 6);
        var bag = Enumerable.Range(0, kinds).SelectMany(k => new[] { k, k, k }).OrderBy(_ => random.Next()).ToList();
        var layers = new List<int[]?[]>();
        while (bag.Count > 0)
        {
            var rows = new int[]?[TileCover.RowNames.Length];
            int rowCount = random.Next(1, 4);
            for (int r = 0; r < rowCount && bag.Count > 0; r++)
            {
                int slot = 4 + random.Next(0, 5);
                if (rows[slot] != null) continue;
                int width = Math.Min(bag.Count, random.Next(1, 5));
                rows[slot] = bag.Take(width).ToArray();
                bag.RemoveRange(0, width);
            }
            layers.Add(rows);
            if (layers.Count == LevelMap.MaxLayers && bag.Count > 0) { layers[^1][0] = bag.ToArray(); bag.Clear(); }
        }
        return new Puzzle(new LevelMap(layers.ToArray()));
    }

    /// <summary>Every order of picks in board order, nothing skipped but positions already seen lost.</summary>
    static Verdict NaiveVerdict(Puzzle puzzle, int limit)
    {
        var state = new PlayState(puzzle);
        var lost = new HashSet<StateKey>();
        bool Search()
        {
            if (state.Won) return true;
            if (!lost.Add(state.Key)) return false;
            foreach (int tile in state.FreeTiles())
            {
                if (!state.CanPick(tile, limit)) continue;
                state.Pick(tile);
                bool won = Search();
                state.Unpick(tile);
                if (won) return true;
            }
            return false;
        }
        return Search() ? Verdict.Winnable : Verdict.Unwinnable;
    }
}
