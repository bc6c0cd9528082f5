using Glimmerday.LevelForge;

namespace Glimmerday.Playthrough;

/// <summary>
/// One attempt at a level by the level forge's casual player (it takes a tile that completes a triple in the tray,
/// else one that joins a kind already there, else any free tile, ties at random), with what the game gives a player
/// who is about to lose: a match prop, if she holds one, finishes a triple of what the tray holds; when the tray
/// fills anyway, a revive sends its last three tiles back to the board (paid for by the caller: a video or diamonds).
/// </summary>
public static class CasualPlay
{
    public sealed class Outcome
    {
        public bool Won;
        public int PropsUsed;
        public int Revives;
    }

    /// <param name="props">match props in hand</param>
    /// <param name="revive">asked at each full tray with the number of revives so far this attempt; true if one is paid</param>
    public static Outcome Play(Puzzle puzzle, Random random, int props, Func<int, bool> revive)
    {
        var result = new Outcome();
        var state = new PlayState(puzzle);
        var tray = new List<int>();     // tiles in the tray, grouped by kind as the game lays them out
        var free = new List<int>(64);
        while (!state.Won)
        {
            state.FreeTiles(free);
            if (free.Count == 0) return result;
            int pick = Choose(state, free, random);
            if (!state.CanPickSafely(pick) && result.PropsUsed < props && PropFinishesATriple(state, tray))
            {
                result.PropsUsed++;
                continue;
            }
            Take(state, tray, pick);
            if (tray.Count < Puzzle.TraySize) continue;
            // The tray is full without a triple: lost, unless a revive sends the last three back.
            if (!revive(result.Revives)) return result;
            result.Revives++;
            for (int i = Puzzle.TraySize - 1; i >= Puzzle.TraySize - 3; i--)
            {
                state.Unpick(tray[i]);
                tray.RemoveAt(i);
            }
        }
        result.Won = true;
        return result;
    }

    private static int Choose(PlayState state, List<int> free, Random random)
    {
        int best = -1, bestScore = -1, ties = 0;
        foreach (int t in free)
        {
            int score = state.InTray(state.Puzzle.Kind[t]);
            if (score > bestScore) { bestScore = score; best = t; ties = 1; }
            else if (score == bestScore && random.Next(++ties) == 0) best = t;
        }
        return best;
    }

    private static void Take(PlayState state, List<int> tray, int tile)
    {
        int kind = state.Puzzle.Kind[tile];
        if (state.InTray(kind) == 2) tray.RemoveAll(t => state.Puzzle.Kind[t] == kind);
        else
        {
            int last = tray.FindLastIndex(t => state.Puzzle.Kind[t] == kind);
            tray.Insert(last < 0 ? tray.Count : last + 1, tile);
        }
        state.Pick(tile);
    }

    /// <summary>
    /// The match prop: the kind of the first pair in the tray (else of its first tile, else of the first tile on the
    /// board) is completed with tiles of that kind taken from the board, covered or not.
    /// </summary>
    private static bool PropFinishesATriple(PlayState state, List<int> tray)
    {
        var kinds = state.Puzzle.Kind;
        int kind = tray.Count == 0 ? -1 : kinds[tray[0]];
        foreach (int t in tray)
            if (state.InTray(kinds[t]) == 2) { kind = kinds[t]; break; }
        var onBoard = Enumerable.Range(0, state.Puzzle.Count).Where(t => !state.IsPicked(t) && (kind < 0 || kinds[t] == kind)).ToList();
        if (onBoard.Count == 0) return false;
        if (kind < 0) kind = kinds[onBoard[0]];
        int need = 3 - state.InTray(kind);
        var take = onBoard.Where(t => kinds[t] == kind).Take(need).ToList();
        if (take.Count < need) return false;
        foreach (int t in take) Take(state, tray, t);
        return true;
    }
}
