
/*
 * Checks that a level still gets a board when its downloaded map cannot be used or arrives late.
 * The host serves a bad map, or fails the first request, and the counts of the built board show
 * that it came from the shipped map of level 1.
 */
namespace Glimmerday.Tests.Match;

public class MapFallbackTests
{
    private static readonly string Layer = "{\"row1\":\"fruits_apple,fruits_apple,fruits_apple,0|0\"}";

    /// <summary>
    /// Each map breaks a different rule, and the reason is the fragment that the logged error must
    /// contain.
    /// </summary>
    [Theory]
    [InlineData("{\"row1\":\"fruits_apple,0|0\"}", "not a JSON array")]
    [InlineData("[{\"row1\":5}]", "is not a string")]
    [InlineData("[{\"row1\":\"fruits_dragonfruit,fruits_apple,0|0\"}]", "unknown tile")]
    [InlineData("[1,2]", "is not a JSON object")]
    [InlineData("not json at all", "not JSON")]
    [InlineData("EIGHT", "layers")]
    public void AnUnusableServerMap_IsLogged_AndTheShippedMapOfTheLevelIsBuilt(string map, string reason)
    {
        // Eight copies of a valid layer, so only the number of layers is wrong.
        if (map == "EIGHT") map = "[" + string.Join(",", Enumerable.Repeat(Layer, 8)) + "]";
        using var m = new MatchHost(map, level: 1);
        Assert.True(m.Level.isInit);
        Assert.Contains(m.Game.Errors, e => e.Contains("the downloaded map is unusable") && e.Contains(reason)
            && e.Contains("its cached copy GameData1.db is removed"));
        Assert.False(File.Exists(Path.Combine(m.Game.DataDir, "GameData1.db")));
        // Shipped level 1: nine tiles, three of them bananas.
        Assert.Equal(9, m.Level.allMatch);
        Assert.Equal(3, m.Level.level1Tutorial.Count);
    }

    [Fact]
    public void AFailedDownloadFollowedByASuccessfulRetry_BuildsTheBoardOnce_FromTheShippedMap()
    {
        var remote = "[" + Layer + "]";
        // The first request fails and the next one gets a valid map of three tiles, so the nine
        // tiles counted below can only be the shipped board.
        using var m = new MatchHost("", level: 1, route: (server, path) => server.FailThenOk(path, 1, remote));
        Assert.True(m.Game.StepUntilAnswered(() => m.Server.Hits("maps/1.json") >= 2 && m.Level.gameItemList.Count == 1, 3f));
        m.Host.Step(5);
        // The retry's map replaced the list, but the board is the one built from the shipped map.
        Assert.Equal(9, m.Level.allMatch);
        // Counts the tiles on the board itself: a second build on top of the first would show here
        // even if allMatch did not change.
        Assert.Equal(9, m.Level.BoardTiles().Count());
        Assert.Equal(3, m.Level.allGroup);
    }
}
