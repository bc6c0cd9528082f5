using Glimmerday.ContentServer.Analytics;

namespace Glimmerday.Tests.Collector;

/// <summary>One private ClickHouse server for the collector tests; each test takes a database of its own.</summary>
public sealed class ClickHouseFixture : IAsyncLifetime
{
    public LocalClickHouse? Server { get; private set; }

    public async Task InitializeAsync()
    {
        if (LocalClickHouse.FindBinary() != null) Server = await LocalClickHouse.StartAsync();
    }

    public async Task DisposeAsync()
    {
        if (Server != null) await Server.DisposeAsync();
    }

    /// <summary>The store option for a fresh database of this server.</summary>
    public string StoreOption() =>
        "clickhouse=" + (Server ?? throw new InvalidOperationException("clickhouse-server is not installed")).Url + "/?database=t" + Guid.NewGuid().ToString("N");
}

[CollectionDefinition(Name)]
public sealed class ClickHouseCollection : ICollectionFixture<ClickHouseFixture>
{
    public const string Name = "ClickHouse";
}

/// <summary>
/// A test that needs clickhouse-server. It is skipped, with the reason, only on a machine without the program
/// where the tests are not run as root; the test script installs it as root, and there the test must run.
/// </summary>
public sealed class ClickHouseFactAttribute : FactAttribute
{
    public ClickHouseFactAttribute()
    {
        if (LocalClickHouse.FindBinary() == null && Environment.UserName != "root")
            Skip = "clickhouse-server is not installed (tools/scripts/run-tests.sh installs it when run as root)";
    }
}
