using System.Diagnostics;
using Glimmerday.Engine.Hosting;

namespace Glimmerday.LevelForge;

public enum Verdict { Winnable, Unwinnable, GaveUp }

/// <summary>What the solver proved: the verdict, a winning order of picks (tile indices into
/// <see cref="Puzzle.Tiles"/>) when winnable, the positions it searched and the time it took.</summary>
public sealed record SolveResult(Verdict Verdict, int[] Moves, long Nodes, TimeSpan Elapsed, int PeakTray);

/// <summary>
/// Exact solver of a level under the tray rules, without props: a depth-first search over the picked set, with every
/// position found lost remembered so it is never searched twice. The move order only decides how fast a win is found,
/// never whether one is: "Unwinnable" means every order of picks was tried.
/// </summary>
public static class Solver
{
    /// <summary>Searches for a win. <paramref name="trayLimit"/> below six asks for a win that never holds more than
    /// that many tiles in the tray; <paramref name="maxNodes"/> bounds the work (the verdict is then "GaveUp").</summary>
    public static SolveResult Solve(Puzzle puzzle, long maxNodes = 20_000_000, int trayLimit = Puzzle.TraySize - 1)
    {
        var clock = Stopwatch.StartNew();
        var search = new Search(puzzle, maxNodes, Math.Clamp(trayLimit, 1, Puzzle.TraySize - 1));
        bool won = search.Run();
        var verdict = won ? Verdict.Winnable : search.GaveUp ? Verdict.GaveUp : Verdict.Unwinnable;
        var moves = won ? search.Path.ToArray() : [];
        return new SolveResult(verdict, moves, search.Nodes, clock.Elapsed, won ? PeakTray(puzzle, moves) : 0);
    }

    /// <summary>Plays the picks in order and returns the fullest the tray gets; throws if the order is not a legal win.</summary>
    public static int PeakTray(Puzzle puzzle, IReadOnlyList<int> moves)
    {
        var state = new PlayState(puzzle);
        int peak = 0;
        foreach (int tile in moves)
        {
            if (!state.IsFree(tile)) throw new InvalidOperationException($"tile {tile} is not free when picked");
            if (!state.CanPickSafely(tile)) throw new InvalidOperationException($"picking tile {tile} fills the tray");
            state.Pick(tile);
            peak = Math.Max(peak, state.TrayCount);
        }
        if (!state.Won) throw new InvalidOperationException("the picks leave triples on the board");
        return peak;
    }

    /// <summary>The smallest tray a win needs: the least limit under which <see cref="Solve"/> wins, each smaller one
    /// proven unwinnable. Null when a search ran out of <paramref name="maxNodes"/> before deciding.</summary>
    public static int? LeastTray(Puzzle puzzle, long maxNodes = 2_000_000)
    {
        for (int limit = 1; limit < Puzzle.TraySize; limit++)
        {
            var result = Solve(puzzle, maxNodes, limit);
            if (result.Verdict == Verdict.Winnable) return limit;
            if (result.Verdict == Verdict.GaveUp) return null;
        }
        return null;
    }

    sealed class Search(Puzzle puzzle, long maxNodes, int trayLimit)
    {
        readonly PlayState _state = new(puzzle);
        readonly HashSet<StateKey> _lost = [];
        readonly int[] _freeOfKind = new int[Fruits.Names.Length];
        public readonly List<int> Path = [];
        public long Nodes;
        public bool GaveUp;

        public bool Run() => Step();

        bool Step()
        {
            if (_state.Won) return true;
            if (++Nodes > maxNodes) { GaveUp = true; return false; }
            var key = _state.Key;
            if (_lost.Contains(key)) return false;

            var free = _state.FreeTiles();
            Array.Clear(_freeOfKind);
            foreach (int t in free) _freeOfKind[puzzle.Kind[t]]++;
            var moves = new List<(int Tile, int Score)>(free.Length);
            Span<bool> idleKind = stackalloc bool[Fruits.Names.Length];
            foreach (int t in free)
            {
                if (!_state.CanPick(t, trayLimit)) continue;
                int kind = puzzle.Kind[t];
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
                Path.Add(tile);
                if (Step()) return true;
                Path.RemoveAt(Path.Count - 1);
                _state.Unpick(tile);
                if (GaveUp) return false;
            }
            _lost.Add(key);
            return false;
        }

        bool UncoversNothing(int tile)
        {
            foreach (int below in puzzle.Covering[tile]) if (!_state.IsPicked(below)) return false;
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
            foreach (int below in puzzle.Covering[tile]) if (!_state.IsPicked(below)) score += 40;
            return score;
        }
    }
}
