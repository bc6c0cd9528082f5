namespace Glimmerday.ContentServer.Analytics;

/// <summary>Where collected events are kept. Adding an event id the store already holds keeps one copy.</summary>
public interface IAnalyticsStore : IAsyncDisposable
{
    /// <summary>Short name for the page and the log: "sqlite" or "clickhouse".</summary>
    string Kind { get; }

    Task InitializeAsync(CancellationToken token);

    /// <summary>Stores the batch whole; answers how many ids were new (null when the store cannot tell cheaply).</summary>
    Task<int?> AddAsync(IReadOnlyList<CollectedEvent> events, CancellationToken token);

    Task<AnalyticsReport> ReportAsync(CancellationToken token);

    /// <summary>Per level, over distinct event ids: the figures of <see cref="AnalyticsReport.LevelRow"/>.</summary>
    Task<IReadOnlyList<AnalyticsReport.LevelRow>> LevelsAsync(CancellationToken token);
}
