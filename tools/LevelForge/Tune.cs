using System.Globalization;

namespace Glimmerday.LevelForge;

/// <summary>A level's win rate as players measured it (the analytics page's level table).</summary>
public sealed record MeasuredLevel(int Level, long Starts, long Wins)
{
    public double WinRate => Starts > 0 ? (double)Wins / Starts : 0;
}

/// <summary>A level whose measured win rate is off its band, and the casual win rate its new deal will aim at.</summary>
public sealed record OffLevel(int Level, double Measured, long Starts, Band Band, double Simulated, double NewAim)
{
    public string Describe() =>
        $"level {Level,3}: players win {Measured,4:P0} of {Starts} starts, {(Measured < Band.Low ? "below" : "above")} its band {Band}; "
        + $"the casual player wins {Simulated:P0}, the new deal aims at {NewAim:P0}";
}

/// <summary>
/// The tuning loop: the measured win rates (GET /analytics/levels.csv) against each level's band; a level off its
/// band is dealt again with its casual aim moved by the gap between the band's middle and what players got, so
/// the difference between the simulated and the real players is kept and the real rate moves into the band.
/// </summary>
public static class Tune
{
    /// <summary>Levels started fewer times than this are not judged: a handful of plays says little.</summary>
    public const int MinStarts = 30;

    public static List<MeasuredLevel> ReadCsv(string text)
    {
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (lines.Length == 0) throw new FormatException("an empty level table");
        var header = lines[0].Split(',');
        int Column(string name) => Array.IndexOf(header, name) is int i and >= 0 ? i : throw new FormatException($"the level table has no \"{name}\" column");
        int level = Column("level"), starts = Column("starts"), wins = Column("wins");
        var rows = new List<MeasuredLevel>();
        for (int n = 1; n < lines.Length; n++)
        {
            var cells = lines[n].Split(',');
            if (cells.Length != header.Length) throw new FormatException($"line {n + 1} has {cells.Length} cells, the header {header.Length}");
            rows.Add(new MeasuredLevel(int.Parse(cells[level], CultureInfo.InvariantCulture),
                long.Parse(cells[starts], CultureInfo.InvariantCulture), long.Parse(cells[wins], CultureInfo.InvariantCulture)));
        }
        return rows;
    }

    /// <summary>The shipped levels whose measured win rate (over at least <paramref name="minStarts"/> starts) is off their band.</summary>
    public static List<OffLevel> OffBand(IEnumerable<MeasuredLevel> measured, IReadOnlyList<LevelFigures> figures, int minStarts = MinStarts)
    {
        var simulated = figures.ToDictionary(f => f.Level, f => f.Casual);
        var off = new List<OffLevel>();
        foreach (var m in measured.OrderBy(m => m.Level))
        {
            if (m.Starts < minStarts || !simulated.TryGetValue(m.Level, out double sim)) continue;
            var band = Forge.Targets(m.Level);
            if (band.Contains(m.WinRate)) continue;
            off.Add(new OffLevel(m.Level, m.WinRate, m.Starts, band, sim, Math.Clamp(sim + band.Middle - m.WinRate, Forge.CasualFloor + 0.02, 0.98)));
        }
        return off;
    }

    /// <summary>Records the new aims in tuning.json and forges those levels again into <paramref name="repo"/>.</summary>
    public static IReadOnlyList<ForgedLevel> Apply(string repo, IReadOnlyList<OffLevel> off, Action<string> print)
    {
        if (off.Count == 0) return [];
        var aims = Tuning.Load(repo);
        foreach (var o in off)
            aims[o.Level] = new TunedAim(Math.Round(o.NewAim, 3), aims.TryGetValue(o.Level, out var was) ? was.Seed + 1 : 1);
        Tuning.Save(repo, aims);
        return Forge.Run(repo, print, off.Select(o => o.Level).ToHashSet());
    }
}
