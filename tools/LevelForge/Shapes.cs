using Glimmerday.Engine.Hosting;
using Glimmerday.Game;
using Glimmerday.Match;

namespace Glimmerday.LevelForge;

/// <summary>A tile place on the board: layer (0 = bottom), row number (1 … 7.5) and x in tile units from the centre.</summary>
public readonly record struct Place(int Layer, float Row, float X);

/// <summary>
/// Board shapes, mirror-symmetric about the board's centre column and row 4. Each layer lies on a whole-tile grid; odd
/// layers sit half a tile right and down of even ones, so every upper tile rests on up to four below (a pyramid).
/// Tile centres stay within three tile units of the centre and rows 1 … 7, which fits a 1440-unit-wide board.
/// </summary>
public static class Shapes
{
    public const float CentreRow = 4f;
    public const float MaxX = 3f;
    public const float MaxDy = 3f;

    public static readonly string[] Names = ["pyramid", "diamond", "round", "cross", "twin", "frame", "hourglass", "wings"];

    /// <summary>Whether a place at (x, dy from row 4) of layer k belongs to the shape with half-sizes a × b.</summary>
    static bool Inside(string shape, int k, float x, float dy, float a, float b)
    {
        float ax = MathF.Abs(x), ay = MathF.Abs(dy);
        const float e = 1e-4f;
        bool rect = ax <= a + e && ay <= b + e;
        return shape switch
        {
            "pyramid" => rect,
            "diamond" => ax / (a + 0.5f) + ay / (b + 0.5f) <= 1f + e,
            "round" => (ax * ax) / ((a + 0.4f) * (a + 0.4f)) + (ay * ay) / ((b + 0.4f) * (b + 0.4f)) <= 1f + e,
            "cross" => rect && (ax <= 1f + e || ay <= 1f + e),
            "twin" => rect && ax >= (k % 2 == 0 ? 1f : 1.5f) - e,
            "frame" => rect && !(ax <= a - 1.5f + e && ay <= b - 1.5f + e),
            "hourglass" => rect && ax <= 0.6f + ay * (a / MathF.Max(b, 1f)) + e,
            "wings" => rect && ay <= 0.6f + ax * (b / MathF.Max(a, 1f)) + e,
            _ => throw new ArgumentException($"unknown shape {shape}"),
        };
    }

    /// <summary>The places of a shape of the given layer count, half-sizes a × b for the bottom layer, each layer
    /// shrinking by <paramref name="shrinkX"/> at the sides and <paramref name="shrinkY"/> at top and bottom.</summary>
    public static List<Place> Build(string shape, int layers, float a, float b, float shrinkX, float shrinkY)
    {
        var places = new List<Place>();
        for (int k = 0; k < layers; k++)
        {
            float ak = a - shrinkX * k, bk = b - shrinkY * k;
            if (ak < -0.01f || bk < -0.01f) break;
            float offset = k % 2 == 0 ? 0f : 0.5f;
            for (float dy = -MaxDy - offset; dy <= MaxDy + 0.01f; dy += 1f)
                for (float x = -MaxX - offset; x <= MaxX + 0.01f; x += 1f)
                {
                    if (MathF.Abs(x) > MaxX + 0.01f || MathF.Abs(dy) > MaxDy + 0.01f) continue;
                    if (Inside(shape, k, x, dy, ak, bk)) places.Add(new Place(k, CentreRow + dy, x));
                }
        }
        return places;
    }

    /// <summary>Takes one or two tiles (or four, which is one modulo three) off the top so the count is a multiple
    /// of three, in sets that keep the shape symmetric. Returns null when no such set exists.</summary>
    public static List<Place>? TrimToTriples(List<Place> places)
    {
        int r = places.Count % 3;
        if (r == 0) return places;
        for (int k = places.Max(p => p.Layer); k >= 0; k--)
        {
            var layer = places.Where(p => p.Layer == k).ToList();
            foreach (var set in SymmetricSets(layer).Where(s => s.Count % 3 == r).OrderBy(s => s.Count))
            {
                var trimmed = places.Except(set).ToList();
                return trimmed;
            }
        }
        return null;
    }

    static IEnumerable<List<Place>> SymmetricSets(List<Place> layer)
    {
        bool Has(float x, float row) => layer.Any(p => p.X == x && p.Row == row);
        Place At(float x, float row) => layer.First(p => p.X == x && p.Row == row);
        // Outermost first: trimming corners keeps the silhouette tidy.
        foreach (var p in layer.OrderByDescending(p => MathF.Abs(p.X) + MathF.Abs(p.Row - CentreRow)))
        {
            float mx = -p.X, my = 2 * CentreRow - p.Row;
            var set = new HashSet<Place> { p };
            if (Has(mx, p.Row)) set.Add(At(mx, p.Row)); else continue;
            if (Has(p.X, my)) set.Add(At(p.X, my)); else continue;
            if (Has(mx, my)) set.Add(At(mx, my)); else continue;
            yield return set.ToList();
        }
    }

    /// <summary>Lays places out as map rows: each row holds its tiles centred, empty slots filling the gaps.</summary>
    public static LevelMap ToMap(List<Place> places, IReadOnlyDictionary<Place, int> kinds)
    {
        int layers = places.Max(p => p.Layer) + 1;
        var map = new int[]?[layers][];
        for (int k = 0; k < layers; k++)
        {
            map[k] = new int[]?[TileCover.RowNames.Length];
            foreach (var row in places.Where(p => p.Layer == k).GroupBy(p => p.Row))
            {
                float reach = row.Max(p => MathF.Abs(p.X));
                int n = (int)MathF.Round(2 * reach) + 1;
                var entries = Enumerable.Repeat(-1, n).ToArray();
                foreach (var p in row)
                {
                    int j = (int)MathF.Round(p.X + reach);
                    if (MathF.Abs(TileCover.SlotX(j, n) - p.X * TileCover.TileUnit) > 0.01f)
                        throw new InvalidOperationException("a row mixes whole and half-tile places");
                    entries[j] = kinds[p];
                }
                int slot = TileCover.RowSlot(row.Key);
                if (slot < 0) throw new InvalidOperationException($"row {row.Key} is off the board");
                map[k][slot] = entries;
            }
        }
        return new LevelMap(map);
    }
}
