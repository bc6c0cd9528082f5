/*
 * Checks what the game sends to its analytics and ad classes while starting up, and what it leaves
 * out at a second start. Start registers recorders in place of the native classes, creates the two
 * components that trigger the SDKs and runs one frame; the test then reads the recorded calls.
 * Both starts use one data folder, so the stored preferences carry over between them.
 */
using Glimmerday.Tests.Game;
using OrbitKit;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Native;
using Glimmerday.Engine.Storage;
using Glimmerday.Sdk;
using Plinth;

namespace Glimmerday.Tests.Economy;

public sealed class StartUpAnalyticsTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "gd-start-" + Guid.NewGuid().ToString("N"));

    public StartUpAnalyticsTests() => Directory.CreateDirectory(_data);

    public void Dispose()
    {
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    /// <summary>
    /// The caller must dispose the returned host before starting again. The recorders are
    /// registered before the components are created, because the first calls are made during the
    /// start and would otherwise miss them.
    /// </summary>
    private (GameTestHost game, RecordingAnalytics rec, RecordingAds ads) Start()
    {
        // The channel name and app id given here are expected back, unchanged, in the recorded
        // arguments.
        var game = new GameTestHost(new Dictionary<string, string> { ["ChannelName"] = "Huawei", ["ThinkingDataAppId"] = "0123456789abcdef0123456789abcdef" }, dataDir: _data);
        var rec = RecordingAnalytics.Install();
        // One recorder stands for both analytics classes so their calls come in one order.
        NativeRegistry.Register(Plinth.PlinthAnalytics.ClassName, () => rec);
        var ads = RecordingAds.Install();
        new GameObject(AdsManager.ObjectName).AddComponent<AdsManager>();
        new GameObject("OMCommonData").AddComponent<OMCommonData>();
        game.Host.Step();
        return (game, rec, ads);
    }

    [Fact]
    public void The_sdks_start_in_order_and_first_open_is_sent_only_once()
    {
        var (game, rec, ads) = Start();
        using (game)
        {
            // The argument count is added to the name because initThinkingData has two overloads:
            // four arguments come first, then two.
            var order = rec.Calls.Select(c => c.method + "/" + c.args.Length).ToList();
            Assert.Equal(new[] { "initThinkingData/4", "initThinkingData/2", "initReyun/3" }, order.Take(3));
            Assert.Equal("0123456789abcdef0123456789abcdef", rec.Calls[0].args[2]);
            Assert.Equal("0123456789abcdef0123456789abcdef", rec.Calls[1].args[1]);
            Assert.Equal("Huawei", rec.Calls[2].args[2]);
            Assert.Equal(new[] { "initAds" }, ads.Calls);
            var props = rec.UserCalls("setThinkingDataUserProperty");
            // The first start sets three user properties in a fixed order: first open time, last
            // login, channel.
            Assert.Equal(3, props.Count);
            Assert.StartsWith("""{"first_open_time":"20""", props[0]);
            Assert.StartsWith("""{"last_login":"20""", props[1]);
            Assert.Equal("""{"channelname":"Huawei"}""", props[2]);
            Assert.Matches(@"^\{""last_login"":""\d{4}-\d\d-\d\d \d\d:\d\d:\d\d""\}$", props[1]);
            Assert.Equal(1, PlayerPrefs.GetInt("HasTrackFirstOpen", 0));
            Assert.True(PlayerPrefs.HasKey("NewUser_ReqTime"));
            PlayerPrefs.SetInt("addUpLevel", 5);
        }
        (game, rec, _) = Start();
        // The second start sets one property fewer: first_open_time is gone and last_login now
        // leads. The addUpLevel value stored at the end of the first run has also been removed by
        // this start.
        using (game)
        {
            var props = rec.UserCalls("setThinkingDataUserProperty");
            Assert.Equal(2, props.Count);
            Assert.StartsWith("""{"last_login":""", props[0]);
            Assert.False(PlayerPrefs.HasKey("addUpLevel"));
        }
    }
}
