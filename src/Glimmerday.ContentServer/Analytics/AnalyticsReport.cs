namespace Glimmerday.ContentServer.Analytics;

/// <summary>What the maintainers' page shows, every count over distinct event ids.</summary>
public sealed class AnalyticsReport
{
    public sealed record DayCount(string Day, string Kind, string Name, long Count);
    public sealed record FunnelRow(int Level, long Starts, long Completes, long GiveUps, long PlayersStarted, long PlayersCompleted);

    public const string LevelStart = "level_start";
    public const string LevelComplete = "level_complete";
    public const string LevelGiveUp = "level_giveup";
    public const string LevelGiveUpClose = "level_giveup_close";
    /// <summary>
    /// These names select the funnel's rows in the ClickHouse query, where they are put between
    /// plain quotes, so a name must not contain a quote. BuildFunnel counts a name other than start
    /// and complete as a give-up, so a new name of another meaning needs its own case there.
    /// </summary>
    public static readonly string[] FunnelEvents = { LevelStart, LevelComplete, LevelGiveUp, LevelGiveUpClose };

    /// <summary>
    /// One level's figures for tuning: starts, wins (level_complete), give-ups (level_giveup and
    /// level_giveup_close), and the props and revives the finished attempts report; the median play time of the
    /// wins comes from their "play_seconds".
    /// </summary>
    public sealed record LevelRow(int Level, long Starts, long Wins, long GiveUps, long Revives, long Props, double? MedianSeconds)
    {
        public double? WinRate => Starts > 0 ? (double)Wins / Starts : null;
        public double? AttemptsPerWin => Wins > 0 ? (double)Starts / Wins : null;
    }

    public const string CsvHeader = "level,starts,wins,give_ups,win_rate,attempts_per_win,median_seconds,revives,props";

    /// <summary>The level table as GET /analytics/levels.csv serves it: one line per level, empty cells where a
    /// figure has nothing to divide by.</summary>
    public static string LevelsCsv(IEnumerable<LevelRow> rows)
    {
        static string F(double? v, string format) => v is double d ? d.ToString(format, System.Globalization.CultureInfo.InvariantCulture) : "";
        var sb = new System.Text.StringBuilder(CsvHeader).Append('\n');
        foreach (var r in rows)
            sb.Append(System.Globalization.CultureInfo.InvariantCulture,
                $"{r.Level},{r.Starts},{r.Wins},{r.GiveUps},{F(r.WinRate, "0.0000")},{F(r.AttemptsPerWin, "0.00")},{F(r.MedianSeconds, "0.#")},{r.Revives},{r.Props}\n");
        return sb.ToString();
    }

    /// <summary>The median of some play times (the mean of the middle two for an even count), null for none.</summary>
    public static double? Median(List<double> values)
    {
        if (values.Count == 0) return null;
        values.Sort();
        int mid = values.Count / 2;
        return values.Count % 2 == 1 ? values[mid] : (values[mid - 1] + values[mid]) / 2;
    }

    public long Players { get; init; }
    public IReadOnlyList<DayCount> PerDay { get; init; } = [];
    public IReadOnlyList<FunnelRow> Funnel { get; init; } = [];
    public IReadOnlyList<LevelRow> Levels { get; init; } = [];

    public long TotalEvents => PerDay.Sum(d => d.Count);

    /// <summary>
    /// Most frequent first; equal counts are ordered by name, which keeps the page stable between
    /// reloads.
    /// </summary>
    public IEnumerable<(string kind, string name, long count)> PerEvent =>
        PerDay.GroupBy(d => (d.Kind, d.Name)).Select(g => (g.Key.Kind, g.Key.Name, g.Sum(d => d.Count)))
              .OrderByDescending(t => t.Item3).ThenBy(t => t.Name, StringComparer.Ordinal);

    /// <summary>
    /// Days are yyyy-MM-dd text, so ordinal order is also date order.
    /// </summary>
    public IEnumerable<(string day, long count)> PerDayTotals =>
        PerDay.GroupBy(d => d.Day).Select(g => (g.Key, g.Sum(d => d.Count))).OrderBy(t => t.Key, StringComparer.Ordinal);

    /// <summary>Funnel rows from (level, event name, events, players) groups.</summary>
    public static List<FunnelRow> BuildFunnel(IEnumerable<(int level, string name, long events, long players)> groups)
    {
        // Sorted by level, so the groups may come in any order.
        var rows = new SortedDictionary<int, FunnelRow>();
        foreach (var (level, name, events, players) in groups)
        {
            var row = rows.GetValueOrDefault(level) ?? new FunnelRow(level, 0, 0, 0, 0, 0);
            // Events are added up but players are overwritten, so each level and name should come
            // as one group. The two give-up names share the last case: 3 of one and 2 of the other
            // make 5.
            rows[level] = name switch
            {
                LevelStart => row with { Starts = row.Starts + events, PlayersStarted = players },
                LevelComplete => row with { Completes = row.Completes + events, PlayersCompleted = players },
                _ => row with { GiveUps = row.GiveUps + events },
            };
        }
        return rows.Values.ToList();
    }
}
