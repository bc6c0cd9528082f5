using Glimmerday.ContentServer.Analytics;

namespace Glimmerday.Tests.Collector;

/// <summary>One private ClickHouse server for the collector tests; each test takes a database of its own.</summary>
public sealed class ClickHouseFixture : IAsyncLifetime
{
    public const string ClusterName = "gd_shards";

    public LocalClickHouse? Server { get; private set; }

    /// <summary>Two more servers, the two shards of the cluster <see cref="ClusterName"/>.</summary>
    public LocalClickHouse[] Cluster { get; private set; } = [];

    public async Task InitializeAsync()
    {
        if (LocalClickHouse.FindBinary() == null) return;
        Server = await LocalClickHouse.StartAsync();
        Cluster = await LocalClickHouse.StartClusterAsync(ClusterName, 2);
    }

    public async Task DisposeAsync()
    {
        if (Server != null) await Server.DisposeAsync();
        foreach (var shard in Cluster) await shard.DisposeAsync();
    }

    /// <summary>The store option for a fresh database spread over the two shards, entered through the first.</summary>
    public string ClusterStoreOption(out string database)
    {
        if (Cluster.Length == 0) throw new InvalidOperationException("clickhouse-server is not installed");
        database = "t" + Guid.NewGuid().ToString("N");
        return "clickhouse=" + Cluster[0].Url + "/?database=" + database + "&cluster=" + ClusterName
            + "&shards=" + string.Join(",", Cluster.Select(c => "127.0.0.1:" + c.HttpPort));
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
