/*
 * Holds the grouped counts a store has read and derives the page's totals from them. A store fills
 * PerDay, Players and Funnel, the last through BuildFunnel; the other figures are computed from
 * PerDay each time they are read, so they agree with it.
 */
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
    /// Supplied by the store because it cannot be summed from PerDay, where one player may stand
    /// behind many rows.
    /// </summary>
    public long Players { get; init; }
    public IReadOnlyList<DayCount> PerDay { get; init; } = [];
    public IReadOnlyList<FunnelRow> Funnel { get; init; } = [];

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
