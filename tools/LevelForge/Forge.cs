using System.Diagnostics;
using Glimmerday.Engine.Assets;
using Glimmerday.Game;
using Glimmerday.Match;

namespace Glimmerday.LevelForge;

/// <summary>What one level asks of the forge: its size, and the casual player's win rate it aims at within a band.</summary>
public sealed record LevelPlan(int Level, int Tiles, int Layers, int Kinds, string Shape, double CasualAim, Band Band, int Seed = 0)
{
    /// <summary>Every tenth level after the first ten is a hard level, marked for the player.</summary>
    public bool Hard => Level % 10 == 0 && Level > 10;
}

/// <summary>A range of win rates, both ends included.</summary>
public readonly record struct Band(double Low, double High)
{
    public bool Contains(double rate) => rate >= Low - 1e-9 && rate <= High + 1e-9;
    public double Middle => (Low + High) / 2;
    public override string ToString() => $"{Low:P0}-{High:P0}";
}

/// <summary>A forged level, with what the solver proved about it and how the simulated players fared.</summary>
public sealed record ForgedLevel(LevelPlan Plan, LevelMap Map, Puzzle Puzzle, SolveResult Proof, double CasualWins, double FairWins)
{
    /// <summary>The smallest tray a win needs (null when the search gave up before deciding).</summary>
    public int? LeastTray => _leastTray.Value;
    readonly Lazy<int?> _leastTray = new(() => Solver.LeastTray(Puzzle, 300_000));
}

public static class Forge
{
    public const int LevelCount = 200;
    /// <summary>Plays per deal when the forge measures a player (fixed seeds, so the figures repeat).</summary>
    public const int CasualPlays = 500;
    public const int FairPlays = 60;
    /// <summary>No level may fall below these, whatever its aim.</summary>
    public const double CasualFloor = 0.10, FairFloor = 0.40;

    /// <summary>
    /// The curve, as the casual player's win rate without props or revive. Levels 1-10 are won nearly always; after
    /// that a saw-tooth steps slowly down: each run of five levels starts easy and ends on a harder fifth level, and
    /// every tenth level is a hard level at a quarter to a third. Where the measured rate of a level must be off its
    /// band, <see cref="Targets"/> says what it is judged against.
    /// </summary>
    public static IReadOnlyList<LevelPlan> Plans(string? repo = null)
    {
        int[] firstTiles = [9, 18, 24, 27, 30, 33, 36, 39, 42, 45];
        int[] firstLayers = [2, 2, 2, 2, 3, 3, 3, 3, 3, 3];
        int[] firstKinds = [3, 3, 4, 4, 4, 5, 5, 5, 5, 6];
        var tuning = Tuning.Load(repo);
        var plans = new List<LevelPlan>();
        for (int n = 1; n <= LevelCount; n++)
        {
            int tiles, layers, kinds;
            if (n <= 10) (tiles, layers, kinds) = (firstTiles[n - 1], firstLayers[n - 1], firstKinds[n - 1]);
            else
            {
                // Size grows to about 130 tiles by level 130; how many kinds share the board is what the casual
                // player feels most, so they stay few and the peaks add one or two.
                double t = Math.Min(1.0, (n - 10) / 120.0);
                tiles = (int)Math.Round(48 + 84 * t) / 3 * 3;
                layers = n < 16 ? 3 : n < 30 ? 4 : n < 60 ? 5 : n < 100 ? 6 : 7;
                kinds = tiles <= 60 || tiles > 84 ? 6 : 7;
                if (n % 10 == 0) { tiles += 9; kinds += 2; }
                else if (n % 5 == 0) { tiles += 6; kinds += 1; }
                else if (n % 5 == 1) tiles -= 6;
            }
            string shape = n <= 3 ? "pyramid" : Shapes.Names[(n - 1) % Shapes.Names.Length];
            var band = Targets(n);
            double aim = n <= 10 ? 0.94 : Math.Clamp(band.Middle, band.Low + 0.03, band.High - 0.03);
            int seed = 0;
            if (tuning.TryGetValue(n, out var tuned))
            {
                // Tuned from what players measured: the casual player is aimed off the band on purpose, by the gap
                // between it and the players.
                (aim, seed) = (tuned.Aim, tuned.Seed);
                band = new Band(Math.Max(0, aim - 0.08), Math.Min(1, aim + 0.08));
            }
            plans.Add(new LevelPlan(n, tiles, layers, kinds, shape, aim, band, seed));
        }
        return plans;
    }

    /// <summary>The casual player's win-rate band a level is meant to sit in.</summary>
    public static Band Targets(int level)
    {
        if (level <= 10) return new Band(0.85, 1.0);
        double step = (level - 11) / (double)(LevelCount - 11);   // 0 at level 11, 1 at the last level
        if (level % 10 == 0) return new Band(0.20, 0.35);
        double top = 0.80 - 0.12 * step;
        if (level % 5 == 0) return new Band(top - 0.40, top - 0.20);
        int run = level % 5;   // 1 right after a peak is a breather; 4 leads up to the next peak
        double high = run switch { 1 => top, 2 => top - 0.02, 3 => top - 0.05, _ => top - 0.08 };
        return new Band(Math.Max(0.50, high - 0.20), high);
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
        if (plan.Level == 1) return Prove(plan, FirstLevel());
        // When no deal of the planned kinds lands in the band, one kind fewer (or more) usually does.
        var level = MakeOnce(plan);
        for (int step = 0; step < 2 && (level == null || !plan.Band.Contains(level.CasualWins)); step++)
        {
            int kinds = plan.Kinds + (level != null && level.CasualWins > plan.Band.High ? 1 : -1) * (step + 1);
            if (kinds < 3) break;
            var other = MakeOnce(plan with { Kinds = kinds });
            if (other != null && (level == null || Math.Abs(other.CasualWins - plan.CasualAim) < Math.Abs(level.CasualWins - plan.CasualAim))) level = other;
        }
        return level ?? throw new InvalidOperationException($"level {plan.Level}: no deal was proven winnable with the casual player above {CasualFloor:P0} and the fair one above {FairFloor:P0}");
    }

    static ForgedLevel? MakeOnce(LevelPlan plan)
    {
        var (shapeName, shape) = FitShape(plan) ?? throw new InvalidOperationException($"level {plan.Level}: no shape fits");
        plan = plan with { Shape = shapeName };
        var kinds = KindsOf(plan);
        // Judged against the band first, then the aim inside it; the fair player must keep above its floor.
        double Miss(double casual) => (plan.Band.Contains(casual) ? 0 : 1) + Math.Abs(casual - plan.CasualAim);
        ForgedLevel? best = null;
        double bestMiss = double.MaxValue;
        for (int attempt = 0; attempt < 80 && bestMiss > 0.015; attempt++)
        {
            var random = new Random(plan.Level * 7919 + plan.Seed * 104_729 + attempt);
            // The deal's tray cap and how eagerly it opens new kinds are what make a level hard or easy.
            int cap = 2 + attempt % 5;
            double mix = attempt / 5 % 4 / 3.0;
            double startChance = 0.05 + 0.85 * random.NextDouble();
            var dealt = Dealer.Deal(shape, kinds, cap, startChance, random, mix);
            var map = Shapes.ToMap(shape, dealt);
            var puzzle = new Puzzle(map);
            double casual = Players.Casual.WinRate(puzzle, CasualPlays, plan.Level);
            double miss = Miss(casual);
            if (miss >= bestMiss || casual < CasualFloor) continue;
            var proof = Solver.Solve(puzzle, maxNodes: 200_000);
            if (proof.Verdict != Verdict.Winnable) continue;
            double fair = Players.Fair.WinRate(puzzle, FairPlays, plan.Level);
            if (fair < FairFloor + 0.05) continue;
            best = new ForgedLevel(plan, map, puzzle, proof, casual, fair);
            bestMiss = miss;
        }
        return best;
    }

    /// <summary>The fruits of a level: the first ten levels bring them in one by one in introduction order; later
    /// levels draw their few kinds from every fruit met so far, a different set each level.</summary>
    public static int[] KindsOf(LevelPlan plan)
    {
        if (plan.Level <= 10) return Fruits.IntroductionOrder.Take(plan.Kinds).ToArray();
        int met = Math.Min(Fruits.IntroductionOrder.Length, 6 + plan.Level / 5);
        var random = new Random(plan.Level * 31 + 7);
        return Fruits.IntroductionOrder.Take(met).OrderBy(_ => random.Next()).Take(plan.Kinds).ToArray();
    }

    static ForgedLevel Prove(LevelPlan plan, LevelMap map)
    {
        var puzzle = new Puzzle(map);
        var proof = Solver.Solve(puzzle);
        if (proof.Verdict != Verdict.Winnable) throw new InvalidOperationException($"level {plan.Level} cannot be won");
        return new ForgedLevel(plan, map, puzzle, proof,
            Players.Casual.WinRate(puzzle, CasualPlays, plan.Level), Players.Fair.WinRate(puzzle, FairPlays, plan.Level));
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

    /// <summary>Forges every level (or those given), writes the shipped and remote copies and the level document,
    /// and prints what it proved of each.</summary>
    public static IReadOnlyList<ForgedLevel> Run(string repo, Action<string> print, IReadOnlyCollection<int>? only = null)
    {
        var shipped = Path.Combine(repo, "assets", "Resources", "Json", "ZenMatch");
        var remote = Path.Combine(repo, "content", "maps");
        Directory.CreateDirectory(shipped);
        Directory.CreateDirectory(remote);
        var clock = Stopwatch.StartNew();
        var plans = Plans(repo).Where(p => only == null || only.Contains(p.Level)).ToList();
        var forged = new ForgedLevel[plans.Count];
        Parallel.For(0, plans.Count, i => forged[i] = Make(plans[i]));
        foreach (var level in forged)
        {
            var json = level.Map.ToJson();
            File.WriteAllText(Path.Combine(shipped, $"map_data{level.Plan.Level}.json"), json);
            File.WriteAllText(Path.Combine(remote, $"{level.Plan.Level}.json"), json);
            print(Describe(level));
        }
        LevelDocument.Update(repo, forged);
        print($"forged {forged.Length} levels in {clock.Elapsed.TotalSeconds:0.0} s");
        return forged;
    }

    public static string Describe(ForgedLevel level) =>
        $"level {level.Plan.Level,3}: {level.Puzzle.Count,3} tiles, {level.Puzzle.LayerCount} layers, {level.Puzzle.KindCount,2} kinds, "
        + $"{level.Plan.Shape,-9} winnable (proven, {level.Proof.Nodes} positions), "
        + $"casual {level.CasualWins,4:P0} (band {level.Plan.Band}), fair {level.FairWins,4:P0}{(level.Plan.Hard ? ", hard level" : "")}";
}
