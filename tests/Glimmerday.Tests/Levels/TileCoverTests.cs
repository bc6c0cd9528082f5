using Glimmerday.Game;
using Glimmerday.LevelForge;
using Glimmerday.Match;

namespace Glimmerday.Tests.Levels;

public class TileCoverTests
{
    // A tile at row 2, x 0, tested against one tile of a higher layer.
    [Theory]
    [InlineData(2f, 165f, true)]
    [InlineData(2f, -165f, true)]
    [InlineData(2f, 166f, false)]
    [InlineData(2f, -166f, false)]
    [InlineData(1.5f, 165f, true)]
    [InlineData(2.5f, 0f, true)]
    [InlineData(1f, 0f, false)]
    [InlineData(3f, 0f, false)]
    [InlineData(3.5f, 0f, false)]
    public void A_higher_tile_covers_within_half_a_row_and_less_than_one_tile_unit(float upperRow, float upperX, bool covers) =>
        Assert.Equal(covers, TileCover.Covers(upperRow, upperX, 2f, 0f));

    [Theory]
    [InlineData(0, 1, 0f)]
    [InlineData(0, 3, -166f)]
    [InlineData(2, 3, 166f)]
    [InlineData(0, 2, -83f)]
    [InlineData(3, 4, 249f)]
    public void Rows_centre_their_entries(int index, int count, float x) => Assert.Equal(x, TileCover.SlotX(index, count));

    [Fact]
    public void Row_numbers_and_names_agree()
    {
        for (int slot = 0; slot < TileCover.RowNames.Length; slot++)
        {
            Assert.Equal(slot, TileCover.RowSlot(TileCover.RowNumber(slot)));
            Assert.Equal("row" + TileCover.RowNumber(slot).ToString(System.Globalization.CultureInfo.InvariantCulture), TileCover.RowNames[slot]);
        }
        Assert.Equal(-1, TileCover.RowSlot(0.5f));
        Assert.Equal(-1, TileCover.RowSlot(8f));
        Assert.Equal(-1, TileCover.RowSlot(2.25f));
    }

    [Fact]
    public void Only_shown_tiles_of_higher_layers_cover()
    {
        // Layer 1 holds a banana at row 2 and, half a row lower in the same layer, a strawberry it overlaps;
        // layer 2 holds an empty slot right over the banana and an apple over the strawberry's right neighbour.
        var puzzle = new Puzzle(LevelMap.Parse("""
            [ { "row2": "fruits_banana,0|0", "row2.5": "fruits_strawberry,fruits_grape,0|0" },
              { "row2": "null,0|0", "row3": "null,null,fruits_apple,0|0" } ]
            """));
        int banana = Index(puzzle, "fruits_banana"), strawberry = Index(puzzle, "fruits_strawberry");
        int grape = Index(puzzle, "fruits_grape"), apple = Index(puzzle, "fruits_apple");
        Assert.Empty(puzzle.CoveredBy[banana]);              // own layer never covers, the empty slot neither
        Assert.Empty(puzzle.CoveredBy[strawberry]);          // x −83 against the apple's 166: 249 apart
        Assert.Equal([apple], puzzle.CoveredBy[grape]);       // x 83 against 166, rows 2.5 and 3

        var state = new PlayState(puzzle);
        Assert.False(state.IsFree(grape));
        state.Pick(apple);
        Assert.True(state.IsFree(grape));                     // a picked tile no longer covers
    }

    static int Index(Puzzle puzzle, string entry) => puzzle.Tiles.ToList().FindIndex(t => Fruits.Entry(t.Kind) == entry);
}
