using Glimmerday.Game;

namespace Glimmerday.Match;

/// <summary>
/// Where tiles sit on the puzzle board and which tile covers which. The board and the level tools both use it,
/// so a level proven winnable offline plays under exactly the rule the board applies every frame.
/// </summary>
/// <remarks>
/// A row object centres the entries it holds, side by side at one tile unit's pitch, empty slots included: entry j of
/// a row of n entries sits at local x = (j − (n − 1) / 2) × 166. A row of even length therefore sits half a tile off a
/// row of odd length, which is how maps build brick and pyramid shapes without row offsets. Row offsets move what the
/// player sees but never enter the cover rule, so the shipped maps leave them at "0|0".
/// </remarks>
public static class TileCover
{
    /// <summary>One tile unit in board units: the pitch of tiles in a row, one whole row step and the overlap distance.</summary>
    public const float TileUnit = 166f;

    /// <summary>The fourteen row names a layer may hold, top row first, at half-row steps.</summary>
    public static readonly string[] RowNames =
    [
        "row1", "row1.5", "row2", "row2.5", "row3", "row3.5", "row4",
        "row4.5", "row5", "row5.5", "row6", "row6.5", "row7", "row7.5",
    ];

    /// <summary>Index into <see cref="RowNames"/> of a row number (1, 1.5 … 7.5), or −1 when there is no such row.</summary>
    public static int RowSlot(float row)
    {
        float twice = row * 2f;
        int slot = (int)twice - 2;
        return twice == MathF.Floor(twice) && slot >= 0 && slot < RowNames.Length ? slot : -1;
    }

    /// <summary>The row number of a row slot: 0 → 1, 1 → 1.5 … 13 → 7.5.</summary>
    public static float RowNumber(int slot) => 1f + slot * 0.5f;

    /// <summary>Local horizontal position of entry <paramref name="index"/> in a row of <paramref name="count"/> entries.</summary>
    public static float SlotX(int index, int count) => (index - (count - 1) * 0.5f) * TileUnit;

    /// <summary>
    /// True when a shown, non-empty tile of a higher layer at (<paramref name="upperRow"/>, <paramref name="upperX"/>)
    /// covers a tile at (<paramref name="row"/>, <paramref name="x"/>): its row is the same or half a row away, and its
    /// local x differs by strictly less than one tile unit (165 covers, 166 does not). Layers are the caller's concern:
    /// only tiles of layers above the tile's own are ever asked.
    /// </summary>
    public static bool Covers(float upperRow, float upperX, float row, float x) =>
        RowsOverlap(upperRow, row) && MathF.Abs(upperX - x) < TileUnit;

    /// <summary>Rows overlap when they are the same row or half a row apart (rows 1.5, 2 and 2.5 overlap row 2; 1 and 3 do not).</summary>
    public static bool RowsOverlap(float a, float b) => a == b || a == b + 0.5f || a == b - 0.5f;
}
