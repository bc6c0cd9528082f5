using Glimmerday.LevelForge;
using Glimmerday.Tests.Match;
using Glimmerday.Engine.Assets;
using Glimmerday.Match;

namespace Glimmerday.Tests.Levels;

/// <summary>
/// The proof of a level only holds if the board the game builds frees the same tiles the solver frees. Each shipped
/// level is built in the real scene and walked along its proof, the board's own per-frame cover test compared with
/// the solver's at every step.
/// </summary>
public class BoardAgreementTests
{
    public static TheoryData<int> Levels() => new(Enumerable.Range(1, Forge.LevelCount));

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_board_frees_exactly_the_tiles_the_proof_frees(int level)
    {
        var text = File.ReadAllText(Path.Combine(Art.ArtPaths.Root, "assets", "Resources", "Json", "ZenMatch", $"map_data{level}.json"));
        var puzzle = new Puzzle(LevelMap.Parse(text));
        var proof = Solver.Solve(puzzle);
        Assert.Equal(Verdict.Winnable, proof.Verdict);

        using var m = new MatchHost(text, level: Math.Max(level, 3));
        var cells = puzzle.Tiles.Select(t => m.Host.FindPath(t.ScenePath)?.GetComponent<cellObj>()
            ?? throw new Xunit.Sdk.XunitException(t.ScenePath + " is not on the board")).ToArray();
        Assert.Equal(puzzle.Count / 3, m.Level.allGroup);

        var state = new PlayState(puzzle);
        foreach (int move in proof.Moves.Append(-1))
        {
            for (int t = 0; t < puzzle.Count; t++)
            {
                if (state.IsPicked(t)) continue;
                Assert.True(state.IsFree(t) == cells[t].canClick,
                    $"level {level}, after {state.PickedCount} picks: {puzzle.Tiles[t].ScenePath} is {(cells[t].canClick ? "free" : "covered")} on the board");
            }
            if (move < 0) break;
            // Taken off the board as a pick leaves it: the picture off, the tile in its place.
            cells[move].img!.enabled = false;
            state.Pick(move);
            m.Host.Step();
        }
    }
}
