/*
 * Checks the gold and diamond balances kept by GameSystem and the configuration that sets their
 * defaults and prices. Most tests load a JSON text directly, then buy, spend or continue a level
 * and compare the balance with PlayerPrefs, the open panels and the events. The last two run the
 * real download path against a local server and fall back to the shipped file. A stored key
 * outranks the default, so whether a balance was written before or after the configuration loaded
 * matters throughout.
 */
using Glimmerday.Core;
using Glimmerday.Economy;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Storage;
using Glimmerday.Game;
using Glimmerday.Match;
using Glimmerday.Tests.Core;
using Glimmerday.Tests.Game;
using Glimmerday.UI;

namespace Glimmerday.Tests.Economy;

public class CurrencyTests
{
    /// <summary>
    /// The values differ enough to tell sources apart: a gold balance starts at 100, a diamond
    /// balance at 200, and continuing a level costs 60 diamonds.
    /// </summary>
    private const string Config = """{"DefaultGoldCoin":100,"DefaultDiamonds":200,"GoldCoin_Award_Completion_Fixed":100,"Diamonds_Award_Completion_Fixed":20,"Consume_Failed_Fixed":60,"Consume_Failed_Variable":20,"ADS_diamondReward":50}""";

    /// <summary>
    /// The panel canvas is needed because a refused payment opens a panel.
    /// </summary>
    private static GameTestHost Host(out RecordingAnalytics analytics)
    {
        var game = new GameTestHost();
        analytics = RecordingAnalytics.Install();
        game.CreatePanelCanvas();
        return game;
    }

    [Fact]
    public void Balances_read_zero_before_the_configuration_then_its_defaults_which_are_stored_only_on_a_change()
    {
        using var game = Host(out _);
        var gs = GameSystem.instance;
        Assert.Equal(0, gs.GetMonetary(MoneyType.goldCoinsMoney));
        gs.LoadMonetaryConfig(Config);
        Assert.Equal(100, gs.GetMonetary(MoneyType.goldCoinsMoney));
        Assert.Equal(200, gs.GetMonetary(MoneyType.diamondsMoney));
        // A value outside the enum reads as 0 and does not throw.
        Assert.Equal(0, gs.GetMonetary((MoneyType)7));
        Assert.False(PlayerPrefs.HasKey("goldCoinsMoney"));

        gs.PurchaseMonetary(MoneyType.goldCoinsMoney, 25);
        // The default is folded in at the first change: 100 + 25 is stored. Diamonds did not
        // change, so they still have no key.
        Assert.Equal(125, PlayerPrefs.GetInt("goldCoinsMoney", -1));
        Assert.False(PlayerPrefs.HasKey("diamondsMoney"));
    }

    [Fact]
    public void A_new_players_grant_before_the_configuration_loads_keeps_the_starting_balance_added_once()
    {
        using var game = Host(out _);
        var gs = GameSystem.instance;
        var heard = new List<(MoneyType, int)>();
        gs.getMonetary += (t, v) => heard.Add((t, v));
        // A purchase delivered at start-up, before the configuration: stored on top of 0.
        gs.PurchaseMonetary(MoneyType.diamondsMoney, 60);
        Assert.Equal(60, PlayerPrefs.GetInt("diamondsMoney", -1));

        gs.LoadMonetaryConfig(Config);
        // The early grant created the key, which would normally hide the default. Loading
        // therefore adds it once, 60 + 200 = 260, stores the sum and tells the listeners.
        Assert.Equal(260, gs.GetMonetary(MoneyType.diamondsMoney));
        Assert.Equal(260, PlayerPrefs.GetInt("diamondsMoney", -1));
        Assert.Equal((MoneyType.diamondsMoney, 260), heard[^1]);
        // Gold was never stored, so its default still comes from the configuration alone.
        Assert.Equal(100, gs.GetMonetary(MoneyType.goldCoinsMoney));
        Assert.False(PlayerPrefs.HasKey("goldCoinsMoney"));

        // A later load (a retried download) adds nothing again.
        gs.LoadMonetaryConfig(Config);
        Assert.Equal(260, gs.GetMonetary(MoneyType.diamondsMoney));
    }

    [Fact]
    public void A_returning_players_early_grant_adds_to_the_stored_balance_and_never_the_default()
    {
        using var game = Host(out _);
        // The key exists before the grant, which marks a player who already had the starting
        // balance: 40 + 10 stays 50 and does not become 150.
        PlayerPrefs.SetInt("goldCoinsMoney", 40);
        GameSystem.instance.PurchaseMonetary(MoneyType.goldCoinsMoney, 10);
        GameSystem.instance.LoadMonetaryConfig(Config);
        Assert.Equal(50, GameSystem.instance.GetMonetary(MoneyType.goldCoinsMoney));
    }

    [Fact]
    public void A_cost_equal_to_the_balance_leaves_zero_and_a_short_balance_opens_its_own_top_up_panel()
    {
        using var game = Host(out _);
        var gs = GameSystem.instance;
        gs.LoadMonetaryConfig(Config);
        gs.GetMonetary(MoneyType.goldCoinsMoney);
        gs.GetMonetary(MoneyType.diamondsMoney);

        // The comparison includes equality: 100 can be spent from 100, and no panel opens.
        Assert.True(gs.CostMonetary(MoneyType.goldCoinsMoney, 100));
        Assert.Equal(0, gs.GetMonetary(MoneyType.goldCoinsMoney));
        Assert.False(UIPanelMgr.Instance.HasPanel("GetMoreStarsPanel"));

        // A refused cost takes nothing, so the balance stays at 0. Gold and diamonds each have
        // their own panel, hence the check that the diamond one is still closed.
        Assert.False(gs.CostMonetary(MoneyType.goldCoinsMoney, 1));
        Assert.Equal(0, gs.GetMonetary(MoneyType.goldCoinsMoney));
        Assert.True(UIPanelMgr.Instance.HasPanel("GetMoreStarsPanel"));
        Assert.False(UIPanelMgr.Instance.HasPanel("ADSDiamondsPanel"));

        Assert.False(gs.CostMonetary(MoneyType.diamondsMoney, 201));
        Assert.Equal(200, gs.GetMonetary(MoneyType.diamondsMoney));
        Assert.True(UIPanelMgr.Instance.HasPanel("ADSDiamondsPanel"));

        // The task list's own test never opens a panel.
        Assert.False(gs.CheckIsGoldEnough(1));
        // A price of 0 is affordable with a balance of 0.
        Assert.True(gs.CheckIsGoldEnough(0));
    }

    [Fact]
    public void Continuing_a_level_pays_the_revive_price_or_opens_the_diamond_offer_and_reports_it()
    {
        using var game = Host(out var analytics);
        var gs = GameSystem.instance;
        gs.LoadMonetaryConfig(Config);
        PlayerPrefs.SetInt("diamondsMoney", 100);
        gs.GetMonetary(MoneyType.diamondsMoney);

        // Gold cannot pay for a continue, whatever the balance, and the refusal sends no event.
        Assert.False(gs.ContinueGame(MoneyType.goldCoinsMoney));
        Assert.True(gs.ContinueGame(MoneyType.diamondsMoney));
        // 100 - 60 = 40, which no longer covers the fixed price of 60, so the next attempt is
        // refused without a charge.
        Assert.Equal(40, PlayerPrefs.GetInt("diamondsMoney", -1));
        Assert.Empty(analytics.Events);

        Assert.False(gs.ContinueGame(MoneyType.diamondsMoney));
        Assert.Equal(40, PlayerPrefs.GetInt("diamondsMoney", -1));
        Assert.True(UIPanelMgr.Instance.HasPanel("ADSDiamondsPanel"));
        Assert.Equal(new[] { ("store_open", """{"position":"levelcontinue"}""") }, analytics.Events);
    }

    [Fact]
    public void Listeners_hear_each_change_with_the_new_balance()
    {
        using var game = Host(out _);
        var gs = GameSystem.instance;
        var heard = new List<(MoneyType, int)>();
        gs.getMonetary += (t, v) => heard.Add((t, v));
        gs.PurchaseMonetary(MoneyType.diamondsMoney, 50);
        gs.SettlementMonetary(MoneyType.goldCoinsMoney, 5);
        // No configuration is loaded, so both balances start from 0 and the new balance equals the
        // amount added.
        Assert.Equal(new[] { (MoneyType.diamondsMoney, 50), (MoneyType.goldCoinsMoney, 5) }, heard);
    }

    [Theory]
    [InlineData("not json at all", 7)]
    [InlineData("[1,2,3]", 7)]
    [InlineData("", 7)]
    [InlineData("""{"DefaultDiamonds":9}""", 0)]           // missing members read as 0
    [InlineData("""{"DefaultGoldCoin":"lots"}""", 0)]      // a member that is no integer reads as 0
    public void Unreadable_configurations_keep_the_values_and_missing_members_read_as_zero(string text, int goldAfter)
    {
        using var game = Host(out _);
        var gs = GameSystem.instance;
        // 7 is a marker: it survives only if the text is rejected as a whole. An object that can
        // be read overwrites it, with 0 when the member is missing or no integer.
        gs.DefaultGoldCoin = 7;
        gs.LoadMonetaryConfig(text);
        Assert.Equal(goldAfter, gs.DefaultGoldCoin);
    }

    [Theory]
    [InlineData("""{"DefaultGoldCoin":100,"Consume_Failed_Fixed":-60}""")]          // a revive that pays the player
    [InlineData("""{"DefaultGoldCoin":100,"GoldCoin_Award_Completion_Fixed":2147483647}""")] // overflows at the first win
    [InlineData("""{"DefaultGoldCoin":-2147483648}""")]
    public void A_number_out_of_range_fails_the_whole_configuration(string text)
    {
        using var game = Host(out _);
        var gs = GameSystem.instance;
        // A valid load comes first, so the check can show that a rejected text changes nothing,
        // including its members that are in range.
        gs.LoadMonetaryConfig(Config);
        gs.LoadMonetaryConfig(text);
        Assert.Equal((100, 60, 100), (gs.DefaultGoldCoin, gs.Consume_Failed_Fixed, gs.GoldCoin_Award_Completion_Fixed));
    }

    [Fact]
    public void The_configuration_comes_from_the_server_or_from_the_shipped_copy_on_a_failed_attempt()
    {
        // The block disposes the first host and its server before the second case builds a host of
        // its own.
        using (var server = new ScriptedServer())
        {
            server.Ok("Monetary.db", """{"DefaultGoldCoin":321,"ADS_diamondReward":44}""");
            using var game = new GameTestHost(new Dictionary<string, string> { ["MonetaryUrl"] = server.Url("Monetary.db") });
            game.Host.Step();
            var downloader = new GameObject("DataDownLoader");
            downloader.AddComponent<AsyncTaskLoader>();
            downloader.AddComponent<DataDownLoader>();
            // One frame lets the downloader components start before Init asks for the
            // configuration.
            game.Host.Step();
            GameSystem.instance.Init();
            // The answer arrives in network time, not in simulated frames, so the test waits on a
            // condition and not on a fixed number of steps.
            Assert.True(game.StepUntilAnswered(() => GameSystem.instance.DefaultGoldCoin == 321));
            Assert.Equal(44, GameSystem.instance.ADS_diamondReward);
            Assert.True(File.Exists(Path.Combine(game.DataDir, "Monetary.db")));
        }
        using (var game = new GameTestHost(new Dictionary<string, string> { ["MonetaryUrl"] = "http://127.0.0.1:9/Monetary.db" }))
        {
            var downloader = new GameObject("DataDownLoader");
            downloader.AddComponent<AsyncTaskLoader>();
            downloader.AddComponent<DataDownLoader>();
            game.Host.Step();
            GameSystem.instance.Init();
            // DefaultDiamonds is 0 until a configuration is read, so a non-zero value shows that
            // the shipped copy has been loaded.
            Assert.True(game.StepUntilAnswered(() => GameSystem.instance.DefaultDiamonds != 0));
            var shipped = File.ReadAllText(Path.Combine(FoundationHost.AssetsDir, "Resources/Config/MonetaryConfig.json"));
            // This is a text match with one space after the colon, so reformatting the shipped
            // file would break it.
            Assert.Contains("\"DefaultDiamonds\": " + GameSystem.instance.DefaultDiamonds, shipped);
            Assert.True(game.Logged("download fail"));
        }
    }

    /// <summary>
    /// The download itself succeeds in each row; the content is what fails, through a negative
    /// price, a number out of range or text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("""{"DefaultGoldCoin":100,"DefaultDiamonds":50,"Consume_Failed_Fixed":-60}""")]
    [InlineData("""{"DefaultGoldCoin":100,"GoldCoin_Award_Completion_Fixed":2147483647}""")]
    [InlineData("<html>maintenance</html>")]
    public void A_served_configuration_that_is_rejected_gives_a_new_player_the_shipped_one(string served)
    {
        using var server = new ScriptedServer();
        server.Ok("Monetary.db", served);
        using var game = new GameTestHost(new Dictionary<string, string> { ["MonetaryUrl"] = server.Url("Monetary.db") });
        var downloader = new GameObject("DataDownLoader");
        downloader.AddComponent<AsyncTaskLoader>();
        downloader.AddComponent<DataDownLoader>();
        game.Host.Step();
        GameSystem.instance.Init();
        Assert.True(game.StepUntilAnswered(() => game.Logged("the downloaded monetary configuration was rejected")));
        // A rejected answer leads straight to the shipped copy and does not ask the server again.
        Assert.Equal(1, server.Hits("Monetary.db"));
        using var shipped = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(FoundationHost.AssetsDir, "Resources/Config/MonetaryConfig.json")));
        // The expected numbers are read from the shipped file, so changing the game's balance
        // there needs no change here.
        int Shipped(string name) => shipped.RootElement.GetProperty(name).GetInt32();
        var gs = GameSystem.instance;
        Assert.Equal(Shipped("DefaultGoldCoin"), gs.GetMonetary(MoneyType.goldCoinsMoney));
        Assert.Equal(Shipped("DefaultDiamonds"), gs.GetMonetary(MoneyType.diamondsMoney));
        Assert.Equal(Shipped("GoldCoin_Award_Completion_Fixed"), gs.GoldCoin_Award_Completion_Fixed);
        // Keeps the comparisons above from passing on zeros, which would leave a new player with
        // nothing.
        Assert.True(gs.GetMonetary(MoneyType.goldCoinsMoney) > 0 && gs.GoldCoin_Award_Completion_Fixed > 0);
    }
}
