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
        // Compared as text, so even a difference in white space between the two copies fails.
        Assert.Equal(text, File.ReadAllText(Remote(level)));
        var map = LevelMap.Parse(text);
        var puzzle = new Puzzle(map);
        // Tiles leave the tray in threes, so a kind with 4 tiles would leave one that can't be
        // cleared.
        Assert.All(puzzle.KindCounts(), kv => Assert.True(kv.Value % 3 == 0, $"{Fruits.Names[kv.Key]}: {kv.Value} tiles"));

        var proof = Solver.Solve(puzzle, maxNodes: 50_000);
        Assert.Equal(Verdict.Winnable, proof.Verdict);
        // The returned peak is not needed: the call throws unless the moves are a legal win.
        Solver.PeakTray(puzzle, proof.Moves);

        // What the player sees agrees with the rule: no two tiles of one layer overlap, and all fit the board.
        var tiles = puzzle.Tiles;
        for (int i = 0; i < tiles.Count; i++)
        {
            // 3 × 166 = 498 is the centre of the outer tile in a centred row of seven.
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

        var sizes = Enumerable.Range(1, Forge.LevelCount).Select(Glimmerday.LevelForge.Levels.Load).ToList();
        // A breather after a peak may be smaller, but no step undoes more than a third of the board, and each run of
        // ten levels is on the whole no smaller than the run before.
        for (int n = 1; n < sizes.Count; n++)
            Assert.True(sizes[n].Count >= sizes[n - 1].Count * 2 / 3, $"level {n + 1} shrinks from {sizes[n - 1].Count} to {sizes[n].Count} tiles");
        var runs = sizes.Chunk(10).Select(run => run.Average(p => p.Count)).ToList();
        for (int i = 1; i < runs.Count; i++) Assert.True(runs[i] >= runs[i - 1] - 6, $"levels {i * 10 + 1}-{i * 10 + 10} average {runs[i]:0} tiles, the ten before {runs[i - 1]:0}");
        Assert.InRange(sizes[^1].Count, 120, 160);
        Assert.Equal(7, sizes[^1].LayerCount);
        // Every fruit shows up somewhere in the run.
        Assert.Equal(Fruits.Names.Length, sizes.SelectMany(p => p.Kind).Distinct().Count());
    }

    [Fact]
    public void The_forge_remakes_the_shipped_maps_and_the_figures_of_the_level_document()
    {
        var plans = Forge.Plans();
        var made = new ForgedLevel[plans.Count];
        Parallel.For(0, plans.Count, i => made[i] = Forge.Make(plans[i]));
        var figures = LevelDocument.Read(Repo);
        Assert.Equal(plans.Count, figures.Count);
        for (int i = 0; i < plans.Count; i++)
        {
            Assert.Equal(File.ReadAllText(Shipped(plans[i].Level)), made[i].Map.ToJson());
            Assert.Equal((figures[i].Casual, figures[i].Fair), (Math.Round(made[i].CasualWins, 3), Math.Round(made[i].FairWins, 3)));
        }
        Assert.Equal(File.ReadAllText(LevelDocument.ShippedPath(Repo)), File.ReadAllText(LevelDocument.RemotePath(Repo)));
    }

    [Fact]
    public void The_curve_keeps_to_its_targets()
    {
        var all = LevelDocument.Read(Repo);
        Assert.Equal(Forge.LevelCount, all.Count);
        Assert.All(all, f => Assert.True(f.Casual >= Forge.CasualFloor && f.Fair >= Forge.FairFloor, $"level {f.Level}: casual {f.Casual:P0}, fair {f.Fair:P0}"));
        // A level tuned from what players measured aims its casual player off the band on purpose.
        var tuned = Tuning.Load(Repo);
        Assert.All(all.Where(f => tuned.ContainsKey(f.Level)), f => Assert.InRange(f.Casual, tuned[f.Level].Aim - 0.1, tuned[f.Level].Aim + 0.1));
        var figures = all.Select(f => tuned.ContainsKey(f.Level) ? f with { Casual = Forge.Targets(f.Level).Middle } : f).ToList();
        Assert.All(figures.Take(10), f => Assert.True(f.Casual >= 0.85, $"level {f.Level}: casual {f.Casual:P0}"));
        var hard = figures.Where(f => f.Hard).ToList();
        Assert.Equal(Enumerable.Range(2, Forge.LevelCount / 10 - 1).Select(i => i * 10), hard.Select(f => f.Level));   // level 10 is still a first level
        Assert.All(hard, f => Assert.InRange(f.Casual, 0.20, 0.35));
        // The saw-tooth: every fifth level is harder than the four before it, and most of the others sit at 50-80 %.
        for (int n = 15; n <= Forge.LevelCount; n += 5)
            Assert.True(figures[n - 1].Casual < figures.Skip(n - 5).Take(4).Min(f => f.Casual), $"level {n} is no peak");
        var plain = figures.Where(f => f.Level > 10 && f.Level % 5 != 0).ToList();
        Assert.True(plain.Count(f => f.Casual is >= 0.50 and <= 0.80) >= plain.Count * 9 / 10);
        // Slowly stepping down: each fifty levels' plain levels average no easier than the fifty before.
        var averages = plain.GroupBy(f => (f.Level - 1) / 50).Select(g => g.Average(f => f.Casual)).ToList();
        for (int i = 1; i < averages.Count; i++) Assert.True(averages[i] <= averages[i - 1] + 0.01, string.Join(", ", averages.Select(a => a.ToString("P0"))));
    }

    /// <summary>
    /// The second value must occur in the exception's message, so rewording a parser error can fail
    /// a case.
    /// </summary>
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
