using static Glimmerday.Tests.Match.MatchHost;
using Glimmerday.LevelForge;
using Glimmerday.Match;

namespace Glimmerday.Tests.Match;

/// <summary>
/// The hint after eight idle seconds, on boards where the obvious tile (the only free one that joins a kind in the
/// tray, which a player matching the tray would take) is proven to lose: the hint glows on another tile, and from the
/// board after it a win is proven.
/// </summary>
public class HintTests
{
    public static TheoryData<string, string, string> Traps() => new()
    {
        {
            """[{"row3":"fruits_cherry,fruits_durian,fruits_cherry,fruits_durian,0|0","row4":"fruits_banana,fruits_apple,fruits_grape,fruits_cherry,0|0"},{"row3.5":"fruits_grape,fruits_banana,fruits_apple,0|0"},{"row4":"fruits_apple,fruits_banana,fruits_durian,fruits_grape,0|0"}]""",
            "layer3/row4/#3 layer3/row4/#0 layer3/row4/#2", "layer2/row3.5/#2"
        },
        {
            """[{"row3":"fruits_durian,fruits_grape,0|0","row4":"fruits_banana,fruits_cherry,fruits_apple,fruits_grape,0|0"},{"row3.5":"fruits_cherry,fruits_durian,fruits_apple,0|0"},{"row3":"fruits_cherry,fruits_durian,0|0","row5":"fruits_apple,fruits_grape,fruits_banana,fruits_banana,0|0"}]""",
            "layer3/row5/#2 layer3/row3/#1 layer3/row5/#0 layer3/row5/#3", "layer2/row3.5/#2"
        },
        {
            """[{"row4":"fruits_cherry,fruits_apple,fruits_durian,fruits_orange,0|0"},{"row4.5":"fruits_banana,fruits_grape,0|0","row5.5":"fruits_orange,fruits_orange,fruits_cherry,fruits_banana,0|0"},{"row4":"fruits_apple,fruits_banana,fruits_durian,0|0"},{"row3.5":"fruits_apple,fruits_durian,fruits_grape,0|0","row4.5":"fruits_grape,fruits_cherry,0|0"}]""",
            "layer2/row5.5/#3 layer4/row4.5/#0", "layer4/row3.5/#2"
        },
        {
            """[{"row5":"fruits_durian,fruits_cherry,fruits_apple,0|0"},{"row4.5":"fruits_banana,fruits_banana,0|0"},{"row3":"fruits_apple,fruits_durian,fruits_apple,fruits_banana,0|0","row4":"fruits_cherry,fruits_cherry,0|0"},{"row3.5":"fruits_durian,0|0"}]""",
            "layer3/row3/#3 layer3/row3/#0 layer4/row3.5/#0 layer3/row3/#2", "layer3/row3/#1"
        },
        {
            """[{"row3":"fruits_durian,fruits_banana,fruits_apple,fruits_cherry,0|0","row5":"fruits_apple,fruits_orange,fruits_grape,fruits_grape,0|0"},{"row3.5":"fruits_grape,fruits_cherry,fruits_durian,0|0","row5.5":"fruits_apple,fruits_orange,fruits_durian,0|0"},{"row3":"fruits_banana,fruits_banana,0|0"},{"row3.5":"fruits_cherry,fruits_orange,0|0"}]""",
            "layer4/row3.5/#1 layer2/row5.5/#1 layer2/row5.5/#0 layer1/row5/#1", "layer1/row5/#0"
        },
    };

    private static cellObj At(MatchHost m, string path) => m.Host.FindPath("ZenMatch//" + path)!.GetComponent<cellObj>()!;

    private static TileHint Hint(MatchHost m) => m.Host.FindPath("ZenMatch//Board")!.GetComponent<TileHint>()!;

    [Theory]
    [MemberData(nameof(Traps))]
    public void The_hint_avoids_the_obvious_tile_that_loses_and_keeps_the_board_winnable(string map, string picks, string obvious)
    {
        using var m = new MatchHost(map);
        var puzzle = new Puzzle(LevelMap.Parse(map));
        var state = new PlayState(puzzle);
        int Index(string path) => puzzle.Tiles.Select((t, i) => (t, i)).First(x => x.t.ScenePath == "ZenMatch//" + path).i;
        foreach (var path in picks.Split(' '))
        {
            m.Tap(At(m, path), 0.5f);
            state.Pick(Index(path));
        }
        // The trap, proven: after the obvious tile no order of picks wins.
        state.Pick(Index(obvious));
        Assert.Equal(TrayVerdict.Unwinnable, new TraySolver(state, 5_000_000).Solve(out _));
        state.Unpick(Index(obvious));

        m.Host.StepSeconds(7.5f);
        Assert.Null(Hint(m).Hinted);
        Assert.True(m.Game.StepUntilAnswered(() => Hint(m).Hinted != null, 3f), "no hint after eight idle seconds");
        var hinted = Hint(m).Hinted!;
        var glow = m.Host.FindPath("ZenMatch//Board/hintGlow")!;
        Assert.True(glow.activeInHierarchy);
        Assert.Equal(hinted.transform.position, glow.transform.position);
        Assert.NotSame(At(m, obvious), hinted);
        Assert.True(hinted.canClick);

        // From the board after the hinted tile, a win is proven; the tap itself puts the glow out.
        var hintedPath = puzzle.Tiles.Select((t, i) => (t, i)).First(x => m.Host.FindPath(x.t.ScenePath)?.GetComponent<cellObj>() == hinted).i;
        state.Pick(hintedPath);
        Assert.Equal(TrayVerdict.Winnable, new TraySolver(state, 5_000_000).Solve(out _));
        m.Tap(hinted);
        Assert.False(glow.activeInHierarchy);
    }

    [Fact]
    public void A_board_with_no_safe_tile_gets_no_hint_and_a_delay_of_zero_turns_the_hint_off()
    {
        // Four kinds side by side with one of each above them all: the first pick leaves six singles and a pair… a
        // tray of seven without a triple whatever is taken after it.
        string Lost = Map(new[] { ("row4", Row(A, B, C, D, E, F, G)) }, new[] { ("row4", Row(A, B, C, D, E, F, G)) });
        using (var m = new MatchHost(Lost))
        {
            m.Host.StepSeconds(12f);
            Assert.Null(Hint(m).Hinted);
        }
        using (var m = new MatchHost(Map(new[] { ("row4", Row(A, A, A)) }), settings: new Dictionary<string, string> { ["HintDelaySeconds"] = "0" }))
        {
            m.Host.StepSeconds(12f);
            Assert.Null(Hint(m).Hinted);
        }
    }

    [Fact]
    public void A_tap_starts_the_wait_again()
    {
        using var m = new MatchHost(Map(new[] { ("row4", Row(A, A, A, B, B, B)) }));
        m.Host.StepSeconds(6f);
        m.Tap(m.Tile(1, "row4", 0));
        m.Host.StepSeconds(6f);
        Assert.Null(Hint(m).Hinted);
        Assert.True(m.Game.StepUntilAnswered(() => Hint(m).Hinted != null, 3f));
    }
}
