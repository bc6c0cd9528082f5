namespace Glimmerday.Match;

public enum TrayVerdict { Winnable, Unwinnable, GaveUp }

/// <summary>
/// Exact search of a board under the tray rules, without props: depth first over the picked set, with every position
/// found lost remembered so it is never searched twice. The move order only decides how fast a win is found, never
/// whether one is: "Unwinnable" means every order of picks was tried. It starts from any position (a board in play),
/// and leaves the state as it found it.
/// </summary>
public sealed class TraySolver
{
    readonly TrayState _state;
    readonly TrayBoard _board;
    readonly long _maxNodes;
    readonly int _trayLimit;
    readonly long _deadline;
    readonly CancellationToken _cancel;
    readonly HashSet<StateKey> _lost = [];
    readonly int[] _freeOfKind = new int[TrayBoard.Kinds];
    readonly List<int> _path = [];

    public long Nodes { get; private set; }
    public bool GaveUp { get; private set; }

    /// <param name="trayLimit">below six, asks for a win that never holds more than that many tiles in the tray</param>
    /// <param name="maxNodes">bounds the work; the verdict is then "GaveUp"</param>
    /// <param name="deadline">a <see cref="System.Diagnostics.Stopwatch"/> timestamp after which the search gives up</param>
    public TraySolver(TrayState state, long maxNodes, int trayLimit = TrayBoard.TraySize - 1, long deadline = long.MaxValue, CancellationToken cancel = default)
    {
        _state = state;
        _board = state.Board;
        _maxNodes = maxNodes;
        _trayLimit = Math.Clamp(trayLimit, 1, TrayBoard.TraySize - 1);
        _deadline = deadline;
        _cancel = cancel;
    }

    /// <summary>Searches from the state's position; on a win, <paramref name="moves"/> is a winning order of picks.</summary>
    public TrayVerdict Solve(out int[] moves)
    {
        _path.Clear();
        bool won = Step();
        moves = won ? _path.ToArray() : [];
        return won ? TrayVerdict.Winnable : GaveUp ? TrayVerdict.GaveUp : TrayVerdict.Unwinnable;
    }

    bool Step()
    {
        if (_state.Won) return true;
        if (++Nodes > _maxNodes || ((Nodes & 255) == 0 && (_cancel.IsCancellationRequested || System.Diagnostics.Stopwatch.GetTimestamp() > _deadline)))
        {
            GaveUp = true;
            return false;
        }
        var key = _state.Key;
        if (_lost.Contains(key)) return false;

        var free = _state.FreeTiles();
        Array.Clear(_freeOfKind);
        foreach (int t in free) _freeOfKind[_board.Kind[t]]++;
        var moves = new List<(int Tile, int Score)>(free.Length);
        Span<bool> idleKind = stackalloc bool[TrayBoard.Kinds];
        foreach (int t in free)
        {
            if (!_state.CanPick(t, _trayLimit)) continue;
            int kind = _board.Kind[t];
            // Two free tiles of one kind that cover nothing left on the board lead to the same positions.
            if (UncoversNothing(t))
            {
                if (idleKind[kind]) continue;
                idleKind[kind] = true;
            }
            moves.Add((t, Score(t, kind)));
        }
        moves.Sort((a, b) => b.Score.CompareTo(a.Score));
        foreach (var (tile, _) in moves)
        {
            _state.Pick(tile);
            _path.Add(tile);
            bool won = Step();
            if (!won)
            {
                _path.RemoveAt(_path.Count - 1);
            }
            _state.Unpick(tile);
            if (won) return true;
            if (GaveUp) return false;
        }
        _lost.Add(key);
        return false;
    }

    bool UncoversNothing(int tile)
    {
        foreach (int below in _board.Covering[tile]) if (!_state.IsPicked(below)) return false;
        return true;
    }

    // Finish triples first, then pair up what the tray holds, then start kinds that can be finished from the
    // free tiles; among those, open up the board.
    int Score(int tile, int kind)
    {
        int inTray = _state.InTray(kind);
        int score = inTray == 2 ? 10_000 : inTray == 1 ? 2_000 : 0;
        if (inTray + _freeOfKind[kind] >= 3) score += 1_000;
        else if (inTray + _freeOfKind[kind] == 2) score += 300;
        score -= 150 * _state.TrayCount * (inTray == 0 ? 1 : 0);
        foreach (int below in _board.Covering[tile]) if (!_state.IsPicked(below)) score += 40;
        return score;
    }
}
