namespace Glimmerday.Match;

/// <summary>
/// A board reduced to what the tray rules need: each tile's kind, and which tiles of higher layers cover it under
/// <see cref="TileCover.Covers"/>. The hint and the level tools search it the same way.
/// </summary>
public class TrayBoard
{
    /// <summary>Tiles the tray holds; a pick that leaves this many without a triple loses.</summary>
    public const int TraySize = 7;
    public const int MaxTiles = 256;
    /// <summary>Tile kinds there can be (<see cref="objType.nulls"/> excluded).</summary>
    public const int Kinds = (int)objType.nulls;

    public int[] Kind { get; }
    /// <summary>For each tile, the tiles directly above it that must be picked before it is free.</summary>
    public int[][] CoveredBy { get; }
    /// <summary>For each tile, the tiles below it that it covers.</summary>
    public int[][] Covering { get; }

    /// <summary>Tiles by layer (0 = bottom), row number, x in its row and kind.</summary>
    public TrayBoard(IReadOnlyList<(int Layer, float Row, float X, int Kind)> tiles)
    {
        if (tiles.Count == 0) throw new ArgumentException("a board without tiles");
        if (tiles.Count > MaxTiles) throw new ArgumentException($"a board of more than {MaxTiles} tiles");
        int n = tiles.Count;
        Kind = new int[n];
        var coveredBy = new List<int>[n];
        var covering = new List<int>[n];
        for (int i = 0; i < n; i++)
        {
            if ((uint)tiles[i].Kind >= Kinds) throw new ArgumentException($"tile {i} has no kind");
            Kind[i] = tiles[i].Kind;
            coveredBy[i] = [];
            covering[i] = [];
        }
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
                if (tiles[j].Layer > tiles[i].Layer && TileCover.Covers(tiles[j].Row, tiles[j].X, tiles[i].Row, tiles[i].X))
                {
                    coveredBy[i].Add(j);
                    covering[j].Add(i);
                }
        CoveredBy = coveredBy.Select(l => l.ToArray()).ToArray();
        Covering = covering.Select(l => l.ToArray()).ToArray();
    }

    public int Count => Kind.Length;
}

/// <summary>
/// The board and tray during play: which tiles are picked, which are free, how many of each kind lie in the tray.
/// Triples leave at once, so the tray holds (picked of a kind) mod 3 of each kind and its order never matters.
/// </summary>
public class TrayState
{
    readonly TrayBoard _board;
    readonly int[] _coverLeft;
    readonly int[] _tray;
    readonly int[] _freeOfKind;
    readonly ulong[] _picked;

    public TrayState(TrayBoard board)
    {
        _board = board;
        _coverLeft = board.CoveredBy.Select(c => c.Length).ToArray();
        _tray = new int[TrayBoard.Kinds];
        _freeOfKind = new int[TrayBoard.Kinds];
        _picked = new ulong[(TrayBoard.MaxTiles + 63) / 64];
        for (int i = 0; i < board.Count; i++)
            if (_coverLeft[i] == 0) { _freeOfKind[board.Kind[i]]++; FreeCount++; }
    }

    public TrayBoard Board => _board;
    public int PickedCount { get; private set; }
    /// <summary>Tiles in the tray once the last pick has settled.</summary>
    public int TrayCount { get; private set; }
    public int Triples { get; private set; }
    /// <summary>Tiles on the board that nothing covers.</summary>
    public int FreeCount { get; private set; }
    public int FreeOfKind(int kind) => _freeOfKind[kind];
    /// <summary>The level is won once count / 3 triples have left, as the board's triple counter runs; with a count
    /// that is not a multiple of three the leftovers stay on the board.</summary>
    public bool Won => Triples == _board.Count / 3;
    public int InTray(int kind) => _tray[kind];
    public bool IsPicked(int tile) => (_picked[tile >> 6] & (1UL << tile)) != 0;
    public bool IsFree(int tile) => _coverLeft[tile] == 0 && !IsPicked(tile);

    /// <summary>True when picking the tile does not lose: it completes a triple or leaves fewer than seven in the tray.</summary>
    public bool CanPickSafely(int tile) => CanPick(tile, TrayBoard.TraySize - 1);

    /// <summary>True when picking the tile completes a triple or leaves at most <paramref name="trayLimit"/> tiles in the tray.</summary>
    public bool CanPick(int tile, int trayLimit) => _tray[_board.Kind[tile]] == 2 || TrayCount + 1 <= trayLimit;

    public StateKey Key => new(_picked[0], _picked[1], _picked[2], _picked[3]);

    /// <summary>Takes a tile off the board into the tray. A covered tile may be taken too (the match prop does).</summary>
    public void Pick(int tile)
    {
        _picked[tile >> 6] |= 1UL << tile;
        PickedCount++;
        if (_coverLeft[tile] == 0) { _freeOfKind[_board.Kind[tile]]--; FreeCount--; }
        foreach (int below in _board.Covering[tile])
            if (--_coverLeft[below] == 0 && !IsPicked(below)) { _freeOfKind[_board.Kind[below]]++; FreeCount++; }
        int kind = _board.Kind[tile];
        if (_tray[kind] == 2) { _tray[kind] = 0; TrayCount -= 2; Triples++; }
        else { _tray[kind]++; TrayCount++; }
    }

    public void Unpick(int tile)
    {
        _picked[tile >> 6] &= ~(1UL << tile);
        PickedCount--;
        foreach (int below in _board.Covering[tile])
            if (_coverLeft[below]++ == 0 && !IsPicked(below)) { _freeOfKind[_board.Kind[below]]--; FreeCount--; }
        if (_coverLeft[tile] == 0) { _freeOfKind[_board.Kind[tile]]++; FreeCount++; }
        int kind = _board.Kind[tile];
        if (_tray[kind] == 0) { _tray[kind] = 2; TrayCount += 2; Triples--; }
        else { _tray[kind]--; TrayCount--; }
    }

    public int[] FreeTiles()
    {
        var free = new List<int>();
        FreeTiles(free);
        return free.ToArray();
    }

    /// <summary>Fills <paramref name="free"/> with the free tiles in build order.</summary>
    public void FreeTiles(List<int> free)
    {
        free.Clear();
        for (int i = 0; i < _board.Count; i++) if (IsFree(i)) free.Add(i);
    }
}

/// <summary>The set of picked tiles, which fixes the whole play state (tray included).</summary>
public readonly record struct StateKey(ulong A, ulong B, ulong C, ulong D);
