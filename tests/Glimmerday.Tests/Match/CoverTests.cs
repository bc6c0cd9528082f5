using static Glimmerday.Tests.Match.MatchHost;
using Glimmerday.Match;

namespace Glimmerday.Tests.Match;

public class CoverTests
{
    // Layer 1 holds the tile under test in row 2; layer 2 holds one tile in every row that could matter.
    private static MatchHost Board() => new(Map(
        new[] { ("row2", Row(A)), ("row3", Row(B)) },
        new[] { ("row1", Row(C)), ("row1.5", Row(C)), ("row2", Row(C)), ("row2.5", Row(C)), ("row3", Row(C)) }));

    /// <summary>
    /// The limit is one tile unit of 166: 165 still overlaps, 166 just touches. A full row up or
    /// down is clear even at the same x.
    /// </summary>
    [Theory]
    [InlineData("row1.5", 165f, true)]
    [InlineData("row2", 165f, true)]
    [InlineData("row2.5", 165f, true)]
    [InlineData("row2", -165f, true)]
    [InlineData("row2", 166f, false)]
    [InlineData("row1.5", 166f, false)]
    [InlineData("row1", 0f, false)]
    [InlineData("row3", 0f, false)]
    public void AHigherTile_CoversWithinOneTileUnit_InTheSameOrNeighbouringHalfRow(string coveringRow, float dx, bool covered)
    {
        using var m = Board();
        var under = m.Tile(1, "row2", 0);
        foreach (var key in new[] { "row1", "row1.5", "row2", "row2.5", "row3" })
        {
            var t = m.Tile(2, key, 0);
            // A tile with its picture off does not cover, which leaves one candidate per case.
            t.img!.enabled = key == coveringRow;
            // Set after the build, because map offsets could not easily place a tile 165 away.
            t.boardX = under.boardX + dx;
        }
        m.Host.Step();
        Assert.Equal(!covered, under.canClick);
        Assert.Equal(covered ? cellObj.Dimmed : cellObj.Lit, under.img!.color);
    }

    // Each change touches one thing the cover rule reads, made straight on the objects between two frames, and
    // turns the tile under test free (or covered again).
    [Theory]
    [InlineData("hide the picture", true)]
    [InlineData("show it again", false)]
    [InlineData("empty the slot", true)]
    [InlineData("move along the row", true)]
    [InlineData("move the tile under to another row number", true)]
    [InlineData("move the tile under to another layer", true)]
    [InlineData("drop the picture", true)]
    [InlineData("take the tile out of its row", true)]
    [InlineData("put it back", false)]
    [InlineData("renumber the row", true)]
    public void EveryTile_ShowsTheRuleOfThisFramesBoard_AfterADirectChange(string change, bool freeAfter)
    {
        using var m = Board();
        var under = m.Tile(1, "row2", 0);
        var upper = m.Tile(2, "row2", 0);
        var row = upper.transform.parent!.GetComponent<TileRow>()!;
        // Only the tile straight above covers the tile under test.
        foreach (var t in Uppers(m)) t.img!.enabled = t == upper;
        // A few frames on an unchanged board first, so the change lands on a board whose cover was already worked out.
        m.Host.Step(3);
        AllAgree(m);
        Assert.False(under.canClick);
        switch (change)
        {
            case "hide the picture": upper.img!.enabled = false; break;
            case "show it again": upper.img!.enabled = false; m.Host.Step(); upper.img.enabled = true; break;
            case "empty the slot": upper.type = objType.nulls; break;
            case "move along the row": upper.boardX = under.boardX + TileCover.TileUnit; break;
            case "move the tile under to another row number": under.row = 4f; break;
            case "move the tile under to another layer": under.layer = 3; break;
            case "drop the picture": upper.img = null; break;
            case "take the tile out of its row": row.tiles.Remove(upper); break;
            case "put it back": row.tiles.Remove(upper); m.Host.Step(); row.tiles.Add(upper); break;
            case "renumber the row": row.row = 5f; break;
        }
        m.Host.Step();
        Assert.Equal(freeAfter, under.canClick);
        AllAgree(m);
        m.Host.Step(2);
        AllAgree(m);
    }

    private static IEnumerable<cellObj> Uppers(MatchHost m) =>
        new[] { "row1", "row1.5", "row2", "row2.5", "row3" }.Select(k => m.Tile(2, k, 0));

    /// <summary>Each tile's state and picture are what the rule gives when asked now, of the board as it stands.</summary>
    private static void AllAgree(MatchHost m)
    {
        foreach (var t in m.Level.BoardTiles())
        {
            if (t.img == null) continue;
            bool free = m.Level.CheckTop(t.layer, t.row, t.boardX);
            Assert.True(free == t.canClick, $"{t.transform.parent!.name}/{t.name} (layer {t.layer}) shows {(t.canClick ? "free" : "covered")}");
            Assert.Equal(free ? cellObj.Lit : cellObj.Dimmed, t.img.color);
        }
    }

    [Fact]
    public void OwnLayer_EmptySlots_AndPickedTiles_NeverCover()
    {
        using var m = new MatchHost(Map(
            new[] { ("row2", Row(A)), ("row2.5", Row(B)) },
            new[] { ("row2", Row(N)), ("row3", Row(C)) }));
        m.Host.Step();
        // Row 2.5 of the same layer overlaps row 2, and the empty slot above lies right over it.
        Assert.True(m.Tile(1, "row2", 0).canClick);
        // The cherry in row 3 of layer 2 lies half a row below this tile.
        Assert.False(m.Tile(1, "row2.5", 0).canClick);
        m.Tap(m.Tile(2, "row3", 0));
        Assert.True(m.Tile(1, "row2.5", 0).canClick);
        Assert.Equal(cellObj.Lit, m.Tile(1, "row2.5", 0).img!.color);
    }

    [Fact]
    public void ACoveredTile_RefusesTheTap_AndAnEmptySlotCannotBeTaken()
    {
        using var m = new MatchHost(Map(new[] { ("row2", Row(A)) }, new[] { ("row2", Row(B)), ("row3", Row(N)) }));
        m.Host.Step();
        m.Tap(m.Tile(1, "row2", 0));
        m.Tap(m.Tile(2, "row3", 0));
        // Neither tap was counted, and the next check shows that no tile object reached the tray
        // either.
        Assert.Equal(0, m.Level.bottomNum);
        Assert.Empty(m.Tray());
    }
}
