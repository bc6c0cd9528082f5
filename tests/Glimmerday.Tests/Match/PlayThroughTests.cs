/*
 * Plays the shipped first level to its end with the moves of the level solver. The solver works on
 * the same map text that the scene builds, so each move is an index into the puzzle's tiles, whose
 * scene path leads to the live object to click.
 */
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Storage;
using Glimmerday.LevelForge;
using Glimmerday.Match;
using Glimmerday.UI;

namespace Glimmerday.Tests.Match;

public class PlayThroughTests
{
    [Fact]
    public void LevelOne_PlayedByTheSolversMoves_ThroughRealClicks_IsWon()
    {
        // No server map: the shipped level 1 is built, as for a player offline.
        using var m = new MatchHost("", level: 1);
        var text = Resources.Load<TextAsset>(LevelMapLoader.ShippedMapPrefix + "1")!.text;
        var puzzle = new Puzzle(LevelMap.Parse(text));
        var proof = Solver.Solve(puzzle);
        Assert.Equal(Verdict.Winnable, proof.Verdict);
        Assert.True(m.Game.Logged("download fail"));

        // The order of the moves matters: a tile has to be free at its turn, and earlier moves
        // uncover later ones.
        foreach (var move in proof.Moves)
        {
            var path = puzzle.Tiles[move].ScenePath;
            var tile = m.Host.FindPath(path)!.GetComponent<cellObj>()!;
            Assert.True(tile.canClick, path + " should be free");
            m.Click(tile, 0.05f);
            Assert.False(tile.img!.enabled, path + " should have left the board");
        }
        m.Host.StepSeconds(0.6f);
        Assert.True(m.Level.enterSuccess);
        Assert.Equal(0, m.Level.allGroup);
        Assert.Equal(2, PlayerPrefs.GetInt("zenMatchLevel"));
        Assert.NotNull(m.Panel<FinishUIPanel>());
        Assert.Contains(m.Events, e => e.name == "level_start" && e.json == "{\"sequence\":1}");
    }
}
