namespace Glimmerday.LevelForge;

/// <summary>
/// The aim the forty-level forge dealt towards: a player who sees the board but does not plan ahead: finishes a triple when one is free, pairs up what the
/// tray holds, starts a kind it can see three of, and otherwise takes any free tile. Its win rate over many plays
/// is how hard a level feels.
/// </summary>
internal static class Player
{
    public static bool Plays(Puzzle puzzle, Random random)
    {
        var state = new PlayState(puzzle);
        var freeOfKind = new int[Fruits.Names.Length];
        var best = new List<int>();
        while (!state.Won)
        {
            var free = state.FreeTiles();
            Array.Clear(freeOfKind);
            foreach (int t in free) freeOfKind[puzzle.Kind[t]]++;
            best.Clear();
            int bestScore = int.MinValue;
            foreach (int t in free)
            {
                int kind = puzzle.Kind[t];
                int inTray = state.InTray(kind);
                int score = inTray == 2 ? 4 : inTray == 1 ? 3 : inTray + freeOfKind[kind] >= 3 ? 2 : freeOfKind[kind] >= 2 ? 1 : 0;
                if (score > bestScore) { bestScore = score; best.Clear(); }
                if (score == bestScore) best.Add(t);
            }
            int pick = best[random.Next(best.Count)];
            if (!state.CanPickSafely(pick)) return false;
            state.Pick(pick);
        }
        return true;
    }

    public static double WinRate(Puzzle puzzle, int plays, int seed)
    {
        var random = new Random(seed);
        int wins = 0;
        for (int i = 0; i < plays; i++) if (Plays(puzzle, random)) wins++;
        return wins / (double)plays;
    }
}
