namespace Glimmerday.LevelForge;

/// <summary>
/// A simulated player: plays a level once from its first position under the tray rules, without props or revive,
/// and says whether it won. Its win rate over many plays is how hard the level feels to that kind of player.
/// </summary>
public abstract class SimPlayer
{
    public abstract string Name { get; }

    /// <summary>One play from the start; <paramref name="random"/> breaks ties between equally good picks.</summary>
    public abstract bool Plays(Puzzle puzzle, Random random);

    /// <summary>Wins out of <paramref name="plays"/> plays, the same for the same seed.</summary>
    public double WinRate(Puzzle puzzle, int plays, int seed)
    {
        var random = new Random(seed);
        int wins = 0;
        for (int i = 0; i < plays; i++) if (Plays(puzzle, random)) wins++;
        return wins / (double)plays;
    }

    /// <summary>Plays until the board is won or the tray fills, choosing with <paramref name="choose"/>.</summary>
    protected static bool PlayOut(Puzzle puzzle, Random random, Func<PlayState, List<int>, Random, int> choose)
    {
        var state = new PlayState(puzzle);
        var free = new List<int>(64);
        while (!state.Won)
        {
            state.FreeTiles(free);
            if (free.Count == 0) return false;
            int pick = choose(state, free, random);
            if (!state.CanPickSafely(pick)) return false;
            state.Pick(pick);
        }
        return true;
    }
}

/// <summary>The players the curve is tuned for.</summary>
public static class Players
{
    /// <summary>Takes a tile that completes a triple in the tray if one is free, else one that joins a kind already
    /// in the tray, else any free tile; never looks further than the pick in hand.</summary>
    public static readonly SimPlayer Casual = new CasualPlayer();

    /// <summary>Looks two picks ahead: of every free tile and every pick it would free or leave, it takes the tile
    /// whose best follow-up leaves the board in the best shape (triples cleared, fewest tiles in the tray, kinds in the
    /// tray that can be finished from what is free, most tiles free).</summary>
    public static readonly SimPlayer Fair = new FairPlayer();

    public static IReadOnlyList<SimPlayer> All { get; } = [Casual, Fair];

    public static SimPlayer ByName(string name) =>
        All.FirstOrDefault(p => string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase))
        ?? throw new ArgumentException($"no simulated player \"{name}\" (there are: {string.Join(", ", All.Select(p => p.Name))})");

    sealed class CasualPlayer : SimPlayer
    {
        public override string Name => "casual";

        public override bool Plays(Puzzle puzzle, Random random) => PlayOut(puzzle, random, Choose);

        static int Choose(PlayState state, List<int> free, Random random)
        {
            int best = -1, bestScore = -1, ties = 0;
            foreach (int t in free)
            {
                int score = state.InTray(state.Puzzle.Kind[t]);   // 2 completes, 1 extends, 0 starts a kind
                if (score > bestScore) { bestScore = score; best = t; ties = 1; }
                else if (score == bestScore && random.Next(++ties) == 0) best = t;
            }
            return best;
        }
    }

    sealed class FairPlayer : SimPlayer
    {
        public override string Name => "fair";

        public override bool Plays(Puzzle puzzle, Random random) => PlayOut(puzzle, random, Choose);

        static int Choose(PlayState state, List<int> free, Random random)
        {
            int best = free[0], ties = 0;
            double bestValue = double.NegativeInfinity;
            foreach (int t in free)
            {
                double value;
                if (!state.CanPickSafely(t)) value = double.MinValue;
                else
                {
                    state.Pick(t);
                    value = state.Won ? double.MaxValue : FollowUp(state, free, t);
                    state.Unpick(t);
                }
                if (value > bestValue) { bestValue = value; best = t; ties = 1; }
                else if (value == bestValue && random.Next(++ties) == 0) best = t;
            }
            return best;
        }

        // The best position one more pick reaches after the first pick: the tiles free before it, and those it freed.
        static double FollowUp(PlayState state, List<int> free, int first)
        {
            double best = double.MinValue;
            foreach (int t in free)
                if (t != first) best = Math.Max(best, Next(state, t));
            foreach (int t in state.Puzzle.Covering[first])
                if (state.IsFree(t)) best = Math.Max(best, Next(state, t));
            return best;
        }

        static double Next(PlayState state, int t)
        {
            if (!state.CanPickSafely(t)) return double.MinValue;
            state.Pick(t);
            double value = state.Won ? double.MaxValue : Shape(state);
            state.Unpick(t);
            return value;
        }

        static double Shape(PlayState state)
        {
            double value = 100 * state.Triples - 12 * state.TrayCount + state.FreeCount;
            for (int k = 0; k < Fruits.Names.Length; k++)
            {
                int inTray = state.InTray(k);
                if (inTray > 0 && inTray + state.FreeOfKind(k) >= 3) value += 8;
            }
            return value;
        }
    }
}
