using System.Diagnostics;
using Glimmerday.Match;

namespace Glimmerday.LevelForge;

public enum Verdict { Winnable, Unwinnable, GaveUp }

/// <summary>What the solver proved: the verdict, a winning order of picks (tile indices into
/// <see cref="Puzzle.Tiles"/>) when winnable, the positions it searched and the time it took.</summary>
public sealed record SolveResult(Verdict Verdict, int[] Moves, long Nodes, TimeSpan Elapsed, int PeakTray);

/// <summary>
/// Exact solver of a level from its first position, without props: the game's own <see cref="TraySolver"/> (the hint
/// searches with it too). "Unwinnable" means every order of picks was tried.
/// </summary>
public static class Solver
{
    /// <summary>Searches for a win. <paramref name="trayLimit"/> below six asks for a win that never holds more than
    /// that many tiles in the tray; <paramref name="maxNodes"/> bounds the work (the verdict is then "GaveUp").</summary>
    public static SolveResult Solve(Puzzle puzzle, long maxNodes = 20_000_000, int trayLimit = Puzzle.TraySize - 1)
    {
        var clock = Stopwatch.StartNew();
        var search = new TraySolver(new PlayState(puzzle), maxNodes, trayLimit);
        var verdict = (Verdict)search.Solve(out var moves);
        return new SolveResult(verdict, moves, search.Nodes, clock.Elapsed, verdict == Verdict.Winnable ? PeakTray(puzzle, moves) : 0);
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
}
