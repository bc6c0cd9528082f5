using Glimmerday.Engine.Hosting;
using Glimmerday.Game;
using Glimmerday.Match;

namespace Glimmerday.LevelForge;

/// <summary>
/// Deals fruit kinds onto a shape so the level can be won. It draws a random order in which the places can be
/// cleared (each place only once nothing above it is left), then hands out kinds along that order as a player
/// would fill the tray: keeping open kinds going or starting new ones, never holding more than
/// <paramref name="trayCap"/> tiles. More open kinds at a time make the order harder to find.
/// The order clears the board in waves (what is free, then what that frees, …) as a player clearing the top
/// first would; <c>mix</c> is the chance of taking any free place instead of one of the oldest wave, so at 0 the
/// three of a kind lie close together in time and are free together, and at 1 they are scattered.
/// </summary>
public static class Dealer
{
    public static Dictionary<Place, int> Deal(List<Place> places, int[] kinds, int trayCap, double startChance, Random random, double mix = 1.0)
    {
        if (places.Count % 3 != 0) throw new ArgumentException("a deal needs a multiple of three places");
        int triples = places.Count / 3;
        if (kinds.Length > triples) throw new ArgumentException("more kinds than triples");
        trayCap = Math.Clamp(trayCap, 1, Puzzle.TraySize - 1);

        // Triples per kind as even as the count allows; every kind at least once.
        var remaining = new Dictionary<int, int>();
        for (int i = 0; i < triples; i++) remaining[kinds[i % kinds.Length]] = remaining.GetValueOrDefault(kinds[i % kinds.Length]) + 1;

        var order = ClearingOrder(places, random, mix);
        var open = new List<(int Kind, int Count)>();
        int inTray = 0;
        var dealt = new Dictionary<Place, int>();
        foreach (var place in order)
        {
            var startable = remaining.Where(kv => kv.Value > 0 && open.All(o => o.Kind != kv.Key)).Select(kv => kv.Key).ToList();
            bool mayStart = startable.Count > 0 && inTray + 1 <= trayCap;
            if (open.Count == 0 || (mayStart && random.NextDouble() < startChance))
            {
                // Weighted by triples left, so no kind is left to pile up at the end.
                int pickAt = random.Next(startable.Sum(k => remaining[k]));
                int kind = startable.First(k => (pickAt -= remaining[k]) < 0);
                remaining[kind]--;
                open.Add((kind, 1));
                inTray++;
                dealt[place] = kind;
            }
            else
            {
                int i = random.Next(open.Count);
                var (kind, count) = open[i];
                dealt[place] = kind;
                if (count == 2) { open.RemoveAt(i); inTray -= 2; }
                else { open[i] = (kind, count + 1); inTray++; }
            }
        }
        return dealt;
    }

    /// <summary>A random order of the places in which every place is free (nothing above it left) when its turn comes.</summary>
    static List<Place> ClearingOrder(List<Place> places, Random random, double mix)
    {
        int n = places.Count;
        var coverLeft = new int[n];
        var covering = new List<int>[n];
        for (int i = 0; i < n; i++) covering[i] = [];
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
                if (places[j].Layer > places[i].Layer
                    && TileCover.Covers(places[j].Row, places[j].X * TileCover.TileUnit, places[i].Row, places[i].X * TileCover.TileUnit))
                {
                    coverLeft[i]++;
                    covering[j].Add(i);
                }
        var wave = new int[n];
        var free = Enumerable.Range(0, n).Where(i => coverLeft[i] == 0).ToList();
        var order = new List<Place>(n);
        while (free.Count > 0)
        {
            int at = random.Next(free.Count);
            if (random.NextDouble() >= mix)
            {
                int oldest = free.Min(t => wave[t]);
                var first = free.Where(t => wave[t] == oldest).ToList();
                at = free.IndexOf(first[random.Next(first.Count)]);
            }
            int tile = free[at];
            free[at] = free[^1];
            free.RemoveAt(free.Count - 1);
            order.Add(places[tile]);
            foreach (int below in covering[tile])
                if (--coverLeft[below] == 0) { wave[below] = wave[tile] + 1; free.Add(below); }
        }
        return order;
    }
}
