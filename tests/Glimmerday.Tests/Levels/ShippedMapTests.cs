using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Hosting;
using Glimmerday.Game;
using Glimmerday.LevelForge;
using Glimmerday.Match;

namespace Glimmerday.Tests.Levels;

public class ShippedMapTests
{
    static readonly string Repo = Art.ArtPaths.Root;

    static string Shipped(int level) => Path.Combine(Repo, "assets", "Resources", "Json", "ZenMatch", $"map_data{level}.json");
    static string Remote(int level) => Path.Combine(Repo, "content", "maps", $"{level}.json");

    public static TheoryData<int> Levels() => new(Enumerable.Range(1, Forge.LevelCount));

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_is_proven_winnable_in_threes_and_the_remote_copy_is_the_same(int level)
    {
        var text = File.ReadAllText(Shipped(level));
        Assert.Equal(text, File.ReadAllText(Remote(level)));
        var map = LevelMap.Parse(text);
        var puzzle = new Puzzle(map);
        Assert.All(puzzle.KindCounts(), kv => Assert.True(kv.Value % 3 == 0, $"{Fruits.Names[kv.Key]}: {kv.Value} tiles"));

        var proof = Solver.Solve(puzzle, maxNodes: 50_000);
        Assert.Equal(Verdict.Winnable, proof.Verdict);
        Solver.PeakTray(puzzle, proof.Moves);

        // What the player sees agrees with the rule: no two tiles of one layer overlap, and all fit the board.
        var tiles = puzzle.Tiles;
        for (int i = 0; i < tiles.Count; i++)
        {
            Assert.InRange(MathF.Abs(tiles[i].X), 0, 3 * TileCover.TileUnit);
            Assert.InRange(tiles[i].Row, 1f, 7f);
            for (int j = i + 1; j < tiles.Count; j++)
                Assert.False(tiles[i].Layer == tiles[j].Layer && TileCover.Covers(tiles[j].Row, tiles[j].X, tiles[i].Row, tiles[i].X),
                    $"{tiles[i].ScenePath} and {tiles[j].ScenePath} overlap in one layer");
        }
    }

    [Fact]
    public void Level_one_teaches_with_a_free_second_banana_and_the_curve_grows()
    {
        var first = new Puzzle(LevelMap.Parse(File.ReadAllText(Shipped(1))));
        Assert.Equal((9, 2, 3), (first.Count, first.LayerCount, first.KindCount));
        var bananas = Enumerable.Range(0, first.Count).Where(i => Fruits.Entry(first.Kind[i]) == "fruits_banana").ToList();
        Assert.True(bananas.Count >= 2);
        Assert.Empty(first.CoveredBy[bananas[1]]);   // build order: the tile the tutorial points at can be tapped

        var sizes = Enumerable.Range(1, Forge.LevelCount)
            .Select(n => new Puzzle(LevelMap.Parse(File.ReadAllText(Shipped(n))))).ToList();
        for (int n = 1; n < sizes.Count; n++)
            Assert.True(sizes[n].Count >= sizes[n - 1].Count - 12, $"level {n + 1} shrinks from {sizes[n - 1].Count} to {sizes[n].Count} tiles");
        var l35 = sizes[34];
        Assert.InRange(l35.Count, 135, 165);
        Assert.InRange(l35.LayerCount, 6, 7);
        Assert.InRange(l35.KindCount, 12, 15);
    }

    [Fact]
    public void The_forge_remakes_the_shipped_maps()
    {
        foreach (var plan in Forge.Plans())
            Assert.Equal(File.ReadAllText(Shipped(plan.Level)), Forge.Make(plan).Map.ToJson());
    }

    [Theory]
    [InlineData("""{ "row1": "fruits_banana,0|0" }""", "array")]
    [InlineData("""[ { "row1": 5 } ]""", "not a string")]
    [InlineData("""[ { "row8": "fruits_banana,0|0" } ]""", "unknown row")]
    [InlineData("""[ { "row1": "fruits_kiwi,0|0" } ]""", "unknown tile")]
    [InlineData("""[ { "row1": "fruits_banana,fruits_banana" } ]""", "offset")]
    [InlineData("""[ { "row1": "fruits_banana,0.5|0" } ]""", "0|0")]
    [InlineData("""[ {}, {}, {}, {}, {}, {}, {}, {} ]""", "layers")]
    public void Maps_the_board_would_build_differently_are_refused(string json, string reason)
    {
        var error = Assert.Throws<FormatException>(() => LevelMap.Parse(json));
        Assert.Contains(reason, error.Message);
    }
}
