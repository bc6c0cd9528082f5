/*
 * Builds boards from small hand-written maps through MatchHost and checks what the level made of
 * them: slots and their positions, the tile and triple counts, the prop button, the drawing order
 * and the fit to the canvas. Each test makes its own host and disposes it, so no board state
 * passes from one test to the next.
 */
using System.Numerics;
using Glimmerday.Match;
using static Glimmerday.Tests.Match.MatchHost;

namespace Glimmerday.Tests.Match;

public class BoardBuildTests
{
    [Fact]
    public void RowEntries_MakeSlotsInOrder_CountRealTiles_AndTheOffsetMovesTheRow()
    {
        // The last entry of a row is its offset, counted in tile units of 166: 0.5 gives the 83
        // checked below.
        using var m = new MatchHost(Map(new[] { ("row2", $"{B},{N},{B},0.5|0"), ("row3", $"{B},{B}") }));
        var row2 = m.Level.layerAry[0].transform.Find("row2")!;
        Assert.Equal(3, row2.childCount);
        Assert.Equal(new[] { objType.Banana, objType.nulls, objType.Banana }, Enumerable.Range(0, 3).Select(i => m.Tile(1, "row2", i).type));
        Assert.Equal(83f, row2.localPosition.X, 3);
        // Two bananas and no offset: the second entry is taken as the offset and makes no tile.
        Assert.Equal(1, m.Level.layerAry[0].transform.Find("row3")!.childCount);
        // Two bananas in row2 and one in row3 make three; the empty slot has a child object but is
        // not counted. Three tiles give one triple.
        Assert.Equal(3, m.Level.allMatch);
        Assert.Equal(1, m.Level.allGroup);
        var tile = m.Tile(1, "row2", 2);
        Assert.Equal((2, 1, 2f), (tile.sequence, tile.layer, tile.row));
        // Entries sit one tile unit apart, centred on the row.
        Assert.Equal(new[] { -166f, 0f, 166f }, Enumerable.Range(0, 3).Select(i => m.Tile(1, "row2", i).transform.localPosition.X));
    }

    [Theory]
    [InlineData(12, 4)]
    [InlineData(13, 4)]
    public void TriplesToClear_AreTheTileCountDividedByThree(int tiles, int groups)
    {
        // One tile per row, so the tile count is the row count. The division drops the remainder:
        // 13 tiles still give 4 triples.
        var rows = new List<(string, string)>();
        for (int i = 0; i < tiles; i++) rows.Add((TileCover.RowNames[i], Row(A)));
        using var m = new MatchHost(Map(rows.ToArray()));
        Assert.Equal(groups, m.Level.allGroup);
        Assert.Equal(groups.ToString(), m.Level.groupNum!.text);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void ThePropButton_IsHiddenInLevelOne(int level, bool shown)
    {
        using var m = new MatchHost(Map(new[] { ("row1", Row(A, A, A)) }), level: level);
        Assert.Equal(shown, m.Level.matchPropBtn!.gameObject.activeSelf);
        Assert.Equal(level.ToString(), m.Level.level!.text);
    }

    [Fact]
    public void HigherLayers_DrawAboveLower_AndTheBoardFitsTheCanvas()
    {
        // Twelve entries 166 apart span 1992 units, wider than the 1440 allowed below, so the end
        // tiles stay inside only if the board is scaled down. The second layer is there for the
        // sibling order: a later sibling draws on top.
        var wide = string.Join(",", Enumerable.Repeat(A, 12)) + ",0|0";
        using var m = new MatchHost(Map(new[] { ("row1", wide) }, new[] { ("row1", Row(A, A, A)) }));
        Assert.True(m.Level.layerAry[1].transform.GetSiblingIndex() > m.Level.layerAry[0].transform.GetSiblingIndex());
        var corners = new Vector3[4];
        foreach (var t in new[] { m.Tile(1, "row1", 0), m.Tile(1, "row1", 11) })
        {
            t.gameObject.rectTransform!.GetWorldCorners(corners);
            Assert.InRange(corners[0].X, 0f, 1440f);
            Assert.InRange(corners[2].X, 0f, 1440f);
        }
    }
}
