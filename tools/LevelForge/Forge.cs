using System.Diagnostics;
using Glimmerday.Engine.Assets;
using Glimmerday.Game;
using Glimmerday.Match;

namespace Glimmerday.LevelForge;

/// <summary>What one level asks of the forge.</summary>
public sealed record LevelPlan(int Level, int Tiles, int Layers, int Kinds, string Shape, double PlayerWins);

/// <summary>A forged level, with what the solver proved about it.</summary>
public sealed record ForgedLevel(LevelPlan Plan, LevelMap Map, Puzzle Puzzle, SolveResult Proof, double PlayerWins)
{
    /// <summary>The smallest tray a win needs (null when the search gave up before deciding).</summary>
    public int? LeastTray => _leastTray.Value;
    readonly Lazy<int?> _leastTray = new(() => Solver.LeastTray(Puzzle, 300_000));
}

public static class Forge
{
    public const int LevelCount = 40;
    const int Plays = 80;

    /// <summary>
    /// The difficulty curve: more tiles, layers and kinds level by level, and a fair player's win rate falling from
    /// certain to about one in six by level 35. Every fifth level is a peak and the one after it a breather.
    /// </summary>
    public static IReadOnlyList<LevelPlan> Plans()
    {
        int[] tiles = [9, 18, 24, 30, 36, 42, 45, 51, 54, 60, 63, 66, 72, 75, 78, 84, 87, 90, 96, 99,
                       102, 105, 108, 111, 114, 117, 120, 123, 126, 129, 132, 138, 141, 144, 150, 150, 153, 153, 156, 159];
        int[] layers = [2, 2, 2, 3, 3, 3, 3, 4, 4, 4, 4, 4, 5, 5, 5, 5, 5, 5, 5, 6,
                        6, 6, 6, 6, 6, 6, 6, 6, 6, 7, 7, 7, 7, 7, 7, 7, 7, 7, 7, 7];
        int[] kinds = [3, 4, 4, 5, 5, 6, 6, 7, 7, 8, 8, 8, 9, 9, 9, 10, 10, 10, 11, 11,
                       11, 11, 12, 12, 12, 12, 13, 13, 13, 13, 14, 14, 14, 14, 14, 15, 15, 15, 15, 15];
        var plans = new List<LevelPlan>();
        for (int n = 1; n <= LevelCount; n++)
        {
            double wins = n <= 3 ? 1.0 : Math.Max(0.16, 0.95 - 0.023 * (n - 3));
            if (n % 5 == 0 && n > 3) wins -= 0.06;
            if (n % 5 == 1 && n > 5) wins += 0.12;
            string shape = n <= 3 ? "pyramid" : Shapes.Names[(n - 1) % Shapes.Names.Length];
            plans.Add(new LevelPlan(n, tiles[n - 1], layers[n - 1], kinds[n - 1], shape, Math.Clamp(wins, 0.08, 1.0)));
        }
        return plans;
    }

    /// <summary>Level 1 is drawn by hand for its tutorial: three bananas stacked in one column on top, the second one
    /// (in build order) in the middle, free from the start; the tutorial's tall highlight around it takes in all three,
    /// so the player can finish the triple while the rest of the board is veiled. Below them two rows of strawberries
    /// and apples.</summary>
    public static LevelMap FirstLevel()
    {
        int banana = 4, strawberry = 1, apple = 5;
        var rows = new int[]?[2][];
        rows[0] = new int[]?[TileCover.RowNames.Length];
        rows[1] = new int[]?[TileCover.RowNames.Length];
        rows[0][TileCover.RowSlot(3.5f)] = [strawberry, apple, strawberry];
        rows[0][TileCover.RowSlot(4.5f)] = [apple, strawberry, apple];
        rows[1][TileCover.RowSlot(3f)] = [banana];
        rows[1][TileCover.RowSlot(4f)] = [banana];
        rows[1][TileCover.RowSlot(5f)] = [banana];
        return new LevelMap(rows);
    }

    public static ForgedLevel Make(LevelPlan plan, Action<string>? log = null)
    {
        if (plan.Level == 1) return Prove(plan, FirstLevel(), 1.0);
        var (shapeName, shape) = FitShape(plan) ?? throw new InvalidOperationException($"level {plan.Level}: no shape fits");
        plan = plan with { Shape = shapeName };
        var kinds = Fruits.IntroductionOrder.Take(plan.Kinds).ToArray();
        ForgedLevel? best = null;
        double bestGap = double.MaxValue;
        for (int attempt = 0; attempt < 40 && bestGap > 0.03; attempt++)
        {
            var random = new Random(plan.Level * 7919 + attempt);
            // Early levels are dealt with a short tray and few kinds open at once; later ones run it fuller.
            double hardness = Math.Clamp((plan.Level - 2) / 33.0, 0, 1);
            int cap = 3 + (int)Math.Round(hardness * 3 * random.NextDouble() + hardness * 0.5);
            double startChance = 0.15 + 0.6 * hardness * random.NextDouble();
            var dealt = Dealer.Deal(shape, kinds, cap, startChance, random);
            var map = Shapes.ToMap(shape, dealt);
            var puzzle = new Puzzle(map);
            double wins = Player.WinRate(puzzle, Plays, plan.Level);
            double gap = Math.Abs(wins - plan.PlayerWins);
            if (gap >= bestGap) continue;
            var proof = Solver.Solve(puzzle, maxNodes: 200_000);
            if (proof.Verdict != Verdict.Winnable) continue;
            best = new ForgedLevel(plan, map, puzzle, proof, wins);
            bestGap = gap;
        }
        return best ?? throw new InvalidOperationException($"level {plan.Level}: no deal was proven winnable");
    }

    static ForgedLevel Prove(LevelPlan plan, LevelMap map, double wins)
    {
        var puzzle = new Puzzle(map);
        var proof = Solver.Solve(puzzle);
        if (proof.Verdict != Verdict.Winnable) throw new InvalidOperationException($"level {plan.Level} cannot be won");
        return new ForgedLevel(plan, map, puzzle, proof, Player.WinRate(puzzle, Plays, plan.Level));
    }

    /// <summary>The shape of the plan's kind with exactly its layer count and the tile count nearest its target; when
    /// that kind cannot come within a tenth of the target, the next kinds in turn.</summary>
    static (string Shape, List<Place> Places)? FitShape(LevelPlan plan)
    {
        int first = Array.IndexOf(Shapes.Names, plan.Shape);
        (string, List<Place>)? fallback = null;
        int fallbackGap = int.MaxValue;
        for (int i = 0; i < Shapes.Names.Length; i++)
        {
            string shape = Shapes.Names[(first + i) % Shapes.Names.Length];
            var (places, gap) = FitShape(plan, shape);
            if (places == null) continue;
            if (gap <= plan.Tiles / 10) return (shape, places);
            if (gap < fallbackGap) { fallback = (shape, places); fallbackGap = gap; }
        }
        return fallback;
    }

    static (List<Place>? Places, int Gap) FitShape(LevelPlan plan, string shape)
    {
        List<Place>? best = null;
        int bestGap = int.MaxValue;
        float[] sizes = [0.5f, 1f, 1.5f, 2f, 2.5f, 3f];
        float[] shrinks = [0f, 0.5f, 1f];
        foreach (float a in sizes)
            foreach (float b in sizes)
                foreach (float sx in shrinks)
                    // Narrow towers and flat strips read as walls, not shapes.
                    if (MathF.Abs(a - b) <= 1.5f && (plan.Tiles < 30 || MathF.Min(a, b) >= 1.5f))
                    foreach (float sy in shrinks)
                    {
                        var places = Shapes.Build(shape, plan.Layers, a, b, sx, sy);
                        if (places.Count == 0 || places.Max(p => p.Layer) + 1 != plan.Layers) continue;
                        if (Enumerable.Range(0, plan.Layers).Any(k => places.All(p => p.Layer != k))) continue;
                        var trimmed = Shapes.TrimToTriples(places);
                        if (trimmed == null || trimmed.Max(p => p.Layer) + 1 != plan.Layers) continue;
                        if (trimmed.Count / 3 < plan.Kinds || trimmed.Count > Puzzle.MaxTiles) continue;
                        int gap = Math.Abs(trimmed.Count - plan.Tiles);
                        if (gap < bestGap) { best = trimmed; bestGap = gap; }
                    }
        return (best, bestGap);
    }

    /// <summary>Forges every level, writes the shipped and remote copies, and prints what it proved of each.</summary>
    public static void Run(string repo, Action<string> print)
    {
        var shipped = Path.Combine(repo, "assets", "Resources", "Json", "ZenMatch");
        var remote = Path.Combine(repo, "content", "maps");
        Directory.CreateDirectory(shipped);
        Directory.CreateDirectory(remote);
        var clock = Stopwatch.StartNew();
        foreach (var plan in Plans())
        {
            var level = Make(plan);
            var json = level.Map.ToJson();
            File.WriteAllText(Path.Combine(shipped, $"map_data{plan.Level}.json"), json);
            File.WriteAllText(Path.Combine(remote, $"{plan.Level}.json"), json);
            print(Describe(level));
        }
        print($"forged {LevelCount} levels in {clock.Elapsed.TotalSeconds:0.0} s");
    }

    public static string Describe(ForgedLevel level) =>
        $"level {level.Plan.Level,2}: {level.Puzzle.Count,3} tiles, {level.Puzzle.LayerCount} layers, {level.Puzzle.KindCount,2} kinds, "
        + $"{level.Plan.Shape,-9} winnable (proven, {level.Proof.Nodes} positions, {level.Proof.Elapsed.TotalMilliseconds:0.0} ms), "
        + $"needs a tray of {(level.LeastTray?.ToString() ?? "?")}, fair player wins {level.PlayerWins:P0} (aim {level.Plan.PlayerWins:P0})";
}
