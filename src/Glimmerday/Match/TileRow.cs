using System.Numerics;
using Glimmerday.Engine.Core;

namespace Glimmerday.Match;

/// <summary>
/// A row of the board: lays its tiles side by side in entry order, one tile unit apart and centred on the row
/// object, so rows of odd and even length sit half a tile apart and overlap the rows of the layer below.
/// </summary>
public class TileRow : Behaviour
{
    /// <summary>The row number taken from the name ("row2.5" gives 2.5).</summary>
    public float row;

    /// <summary>The board tiles of this row, in entry order (empty slots included); filled by the board build.</summary>
    [NonSerialized] public List<cellObj> tiles = new();

    public void Arrange()
    {
        for (int i = 0; i < tiles.Count; i++)
        {
            var tile = tiles[i];
            float x = TileCover.SlotX(i, tiles.Count);
            tile.transform.localPosition = new Vector3(x, 0f, 0f);
            tile.boardX = x;
        }
    }
}
