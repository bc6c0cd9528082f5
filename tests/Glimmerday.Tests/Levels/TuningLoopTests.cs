using System.Text.Json;
using Glimmerday.LevelForge;
using Glimmerday.Tests.Collector;

namespace Glimmerday.Tests.Levels;

/// <summary>
/// The tuning loop end to end: the level events of many players posted to the collector, the per-level table read
/// back as GET /analytics/levels.csv from either store, and LevelForge naming exactly the levels whose measured win
/// rate is off their band, then dealing those again toward it.
/// </summary>
[Collection(ClickHouseCollection.Name)]
public class TuningLoopTests(ClickHouseFixture clickHouse)
{
    // Level → (starts, wins): 12 is far too hard for players, 35 far too easy, 20 a hard level in its band, 41 in
    // its band, 7 played too few times to judge, 3 one of the first levels won nearly always.
    private static readonly Dictionary<int, (int Starts, int Wins)> Played = new()
    {
        [3] = (40, 38), [7] = (10, 1), [12] = (50, 10), [20] = (60, 17), [35] = (40, 38), [41] = (40, 26),
    };

    private static string Events()
    {
        var events = new List<string>();
        int id = 0;
        foreach (var (level, (starts, wins)) in Played)
            for (int i = 0; i < starts; i++)
            {
                string player = "p" + (i % 13);
                events.Add(Event(++id, "level_start", level, player, new()));
                // level_complete reports the finished level; the others give up on it.
                var figures = new Dictionary<string, object> { ["play_seconds"] = 60 + i, ["props"] = i % 2, ["revives"] = i % 3 == 0 ? 1 : 0 };
                events.Add(i < wins ? Event(++id, "level_complete", level, player, new(figures) { ["duration"] = (60 + i) % 60 })
                    : Event(++id, i % 2 == 0 ? "level_giveup" : "level_giveup_close", level, player, figures));
            }
        return "[" + string.Join(",", events) + "]";
    }

    private static string Event(int id, string name, int level, string player, Dictionary<string, object> properties)
    {
        properties["sequence"] = level;
        return JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["event_id"] = "e" + id, ["time"] = "2026-12-20T10:00:00.000Z", ["distinct_id"] = player, ["kind"] = "track", ["name"] = name, ["properties"] = properties,
        });
    }

    [Fact]
    public Task From_the_sqlite_store() => Loop("sqlite");

    [ClickHouseFact]
    public Task From_the_clickhouse_store() => Loop(clickHouse.StoreOption());

    private static async Task Loop(string store)
    {
        await using var host = await CollectorHost.StartAsync(store);
        var body = Events();
        Assert.Equal(200, (await host.Post(body)).status);
        Assert.Equal(200, (await host.Post(body)).status);   // sent twice: every id counts once
        string csv = "";
        for (int i = 0; i < 100; i++)
        {
            csv = await CollectorHost.Http.GetStringAsync(host.BaseUrl + "/analytics/levels.csv");
            if (csv.Contains("\n41,40,")) break;
            await Task.Delay(100);
        }
        var lines = csv.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("level,starts,wins,give_ups,win_rate,attempts_per_win,median_seconds,revives,props", lines[0]);
        // Level 12: 50 starts, 10 wins, 40 give-ups; wins played 60-69 s (median 64.5); 17 revives and 25 props over all 50.
        Assert.Contains("12,50,10,40,0.2000,5.00,64.5,17,25", lines);
        Assert.Contains("3,40,38,2,0.9500,1.05,78.5,14,20", lines);

        var off = Tune.OffBand(Tune.ReadCsv(csv), LevelDocument.Read(Art.ArtPaths.Root));
        Assert.Equal([12, 35], off.Select(o => o.Level));
        Assert.True(off[0].NewAim > off[0].Simulated && off[1].NewAim < off[1].Simulated);

        // Dealt again in a scratch copy of the level document: level 12 gets easier for the casual player, 35 harder.
        var repo = Path.Combine(Path.GetTempPath(), "gd-tune-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(repo, "assets", "Resources", "Json", "ZenMatch"));
            Directory.CreateDirectory(Path.Combine(repo, "content", "maps"));
            Directory.CreateDirectory(Path.Combine(repo, "tools", "LevelForge"));
            File.Copy(LevelDocument.ShippedPath(Art.ArtPaths.Root), LevelDocument.ShippedPath(repo));
            var forged = Tune.Apply(repo, off, _ => { });
            Assert.True(forged[0].CasualWins > off[0].Simulated + 0.1, $"level 12: {forged[0].CasualWins:P0}");
            Assert.True(forged[1].CasualWins < off[1].Simulated - 0.1, $"level 35: {forged[1].CasualWins:P0}");
            Assert.Equal([12, 35], Tuning.Load(repo).Keys.Order());
            Assert.Equal(Verdict.Winnable, Solver.Solve(forged[0].Puzzle).Verdict);
        }
        finally
        {
            Directory.Delete(repo, true);
        }
    }
}
