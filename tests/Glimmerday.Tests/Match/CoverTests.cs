using static Glimmerday.Tests.Match.MatchHost;
using Glimmerday.Match;

namespace Glimmerday.Tests.Match;

public class CoverTests
{
    // Layer 1 holds the tile under test in row 2; layer 2 holds one tile in every row that could matter.
    private static MatchHost Board() => new(Map(
        new[] { ("row2", Row(A)), ("row3", Row(B)) },
        new[] { ("row1", Row(C)), ("row1.5", Row(C)), ("row2", Row(C)), ("row2.5", Row(C)), ("row3", Row(C)) }));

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
            t.img!.enabled = key == coveringRow;
            t.boardX = under.boardX + dx;
        }
        m.Host.Step();
        Assert.Equal(!covered, under.canClick);
        Assert.Equal(covered ? cellObj.Dimmed : cellObj.Lit, under.img!.color);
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
        Assert.Equal(0, m.Level.bottomNum);
        Assert.Empty(m.Tray());
    }
}
