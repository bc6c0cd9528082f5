/*
 * Checks the stock of the "Clear" prop from its count to its purchase: spending one, refused taps,
 * the purchase panel, buying a bundle and loading the price list. The button tests build a
 * MatchHost, press the level's matchPropBtn and compare the counts in StageData with PlayerPrefs,
 * the button's display and the recorded events. StageData is static, so a test that depends on a
 * particular stock or price sets it up before pressing or loading. The last two tests run on a
 * GameTestHost, with no level.
 */
using Glimmerday.Tests.Core;
using Glimmerday.Tests.Game;
using static Glimmerday.Tests.Match.MatchHost;
using Glimmerday.Core;
using Glimmerday.Economy;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Storage;
using Glimmerday.Match;
using Glimmerday.UI;

namespace Glimmerday.Tests.Match;

public class StageTests
{
    /// <summary>
    /// No test here taps a tile, so anything found in the tray would have come from the prop; the
    /// checks for an empty tray rely on this.
    /// </summary>
    private static string ThreeTriples => Map(new[] { ("row1", Row(A, A, A, B, B, B, C, C, C)) });

    [Fact]
    public void ANewPlayer_HasThreeProps_AndUsingOneStoresTwo_NeverBelowZero()
    {
        using var m = new MatchHost(ThreeTriples);
        var button = m.Level.matchPropBtn!;
        Assert.Equal("3", button.countNum!.text);
        // The 3 on the button is a default: nothing is stored until a count changes.
        Assert.False(PlayerPrefs.HasKey(StageData.SaveKey));

        button.OnClickButton();
        Assert.Equal("{\"Clear\":2}", PlayerPrefs.GetString(StageData.SaveKey));
        Assert.Equal("2", button.countNum.text);
        Assert.Contains(m.Events, e => e.name == "item_use");

        // Taking five from the two left would give -3; the count stops at 0 and the button swaps
        // its count image for the add image.
        StageData.SubtractStage(stageType.Clear, 5);
        Assert.Equal(0, StageData.StagesDic["Clear"]);
        Assert.True(button.addImageObject!.activeSelf);
        Assert.False(button.countImageObject!.activeSelf);
    }

    [Fact]
    public void WhileThePropIsCoolingDown_ATapChangesNothing()
    {
        using var m = new MatchHost(ThreeTriples);
        // Half a second far outlasts the single frame stepped next, so the lock still holds at the
        // tap.
        m.Level.matchPropTime = 0.5f;
        m.Host.Step();
        m.Level.matchPropBtn!.OnClickButton();
        Assert.Equal(3, StageData.StagesDic["Clear"]);
        Assert.DoesNotContain(m.Events, e => e.name == "item_use");
        Assert.Empty(m.Tray());
    }

    [Fact]
    public void ATapRightAfterAUse_BeforeTheLockIsCountedDown_KeepsTheStock()
    {
        // The revive's free uses and a tap read in the same frame after the lock's countdown both land here.
        using var m = new MatchHost(ThreeTriples);
        // Called on the level directly, this takes nothing from the stock, so the 3 below shows
        // that the tap was refused too.
        m.Level.MatchPropUsed();
        m.Level.matchPropBtn!.OnClickButton();
        Assert.Equal(3, StageData.StagesDic["Clear"]);
        Assert.DoesNotContain(m.Events, e => e.name == "item_use");
    }

    [Fact]
    public void AtZeroProps_ATapOpensThePurchasePanel_WithTheBundleOfThePriceList()
    {
        using var m = new MatchHost(ThreeTriples, beforeScene: () => StageData.SaveData(new() { ["Clear"] = 0 }));
        // The price is quoted here and the num is quoted in the server's list further down: the
        // parser takes either as text or as a number.
        Assert.True(StageData.ParsePrices("[{\"name\":\"Clear\",\"price\":\"45\",\"num\":4}]"));
        m.Level.matchPropBtn!.OnClickButton();
        var panel = m.Panel<StageBuyPanel>();
        Assert.NotNull(panel);
        Assert.Equal(stageType.Clear, panel!.type);
        Assert.Equal((45, 4), (panel.stagePrice, panel.stageNum));
        Assert.Equal("45", panel.totalPrice!.text);
        Assert.Equal("x4", panel.buyStageNum!.text);
        Assert.Empty(m.Tray());
    }

    /// <summary>
    /// The first text puts a valid Clear before the bad Tip, so a list applied entry by entry would
    /// move Clear from (30, 3) to (45, 4). The second num is the lowest int: it still fits the
    /// type, so parsing alone does not rule it out.
    /// </summary>
    [Theory]
    [InlineData("[{\"name\":\"Clear\",\"price\":45,\"num\":4},{\"name\":\"Tip\",\"price\":-45,\"num\":4}]")]
    [InlineData("[{\"name\":\"Clear\",\"price\":45,\"num\":-2147483648}]")]
    public void APriceListWithANumberOutOfRange_IsRefused_AndTheOldPricesStay(string text)
    {
        Assert.True(StageData.ParsePrices("[{\"name\":\"Clear\",\"price\":30,\"num\":3}]"));
        Assert.False(StageData.ParsePrices(text));
        var clear = StageData.BuyStageItemDic["Clear"];
        Assert.Equal((30, 3), (clear.Price, clear.Num));
        Assert.False(StageData.BuyStageItemDic.ContainsKey("Tip"));
    }

    /// <summary>
    /// 45 diamonds at a price of 45 leave 0 and add 4 props; 44 is one short, so both numbers stay.
    /// </summary>
    [Theory]
    [InlineData(45, 0, 4)]
    [InlineData(44, 44, 0)]
    public void BuyingABundle_WithExactlyThePrice_LeavesNoDiamonds_AndTooFewChangeNothing(int diamonds, int left, int props)
    {
        using var m = new MatchHost(ThreeTriples, beforeScene: () =>
        {
            StageData.SaveData(new() { ["Clear"] = 0 });
            PlayerPrefs.SetInt("diamondsMoney", diamonds);
        });
        StageData.ParsePrices("[{\"name\":\"Clear\",\"price\":45,\"num\":4}]");
        m.Level.matchPropBtn!.OnClickButton();
        m.Panel<StageBuyPanel>()!.OnClickBuyBtn();
        m.Host.Step(2);
        Assert.Equal(left, PlayerPrefs.GetInt("diamondsMoney"));
        Assert.Equal(props, StageData.StagesDic["Clear"]);
        if (props > 0)
        {
            Assert.Null(m.Panel<StageBuyPanel>());
            Assert.Equal(props.ToString(), m.Level.matchPropBtn.countNum!.text);
            Assert.NotNull(m.Panel<RewardShowPanel>());
        }
        else
        {
            // The refused purchase leaves the panel open and records a store_open event that names
            // the prop.
            Assert.NotNull(m.Panel<StageBuyPanel>());
            Assert.Contains(m.Events, e => e.name == "store_open" && e.json.Contains("\"clear\""));
        }
    }

    [Fact]
    public void ADamagedCountEntry_GivesTheDefaultCounts()
    {
        using var game = new GameTestHost();
        PlayerPrefs.SetString(StageData.SaveKey, "{not json");
        Assert.Equal(3, StageData.StagesDic["Clear"]);
        // The defaults hold no "none", so AddStage logs the error but still creates the entry: 0 +
        // 2 = 2.
        StageData.AddStage(stageType.none, 2);
        Assert.Equal(2, StageData.StagesDic["none"]);
        Assert.Contains(game.Errors, e => e.Contains("AddStage:  current key none not find "));
    }

    [Fact]
    public void ThePriceList_ComesFromTheServer_OrFromTheShippedCopyWhenTheServerFails()
    {
        using var server = new ScriptedServer();
        server.Ok("stage.db", "[{\"name\":\"Clear\",\"price\":25,\"num\":\"2\"}]");
        using (var game = new GameTestHost(new Dictionary<string, string> { ["StagePriceUrl"] = server.Url("stage.db") }))
        {
            var obj = new GameObject("DataDownLoader");
            obj.AddComponent<AsyncTaskLoader>();
            obj.AddComponent<DataDownLoader>();
            // Emptied so that the wait below ends only when this load delivers Clear, not on a
            // price left by an earlier test.
            StageData.BuyStageItemDic = new();
            StageSystem.Instance.InitStage();
            Assert.True(game.StepUntilAnswered(() => StageData.BuyStageItemDic.ContainsKey("Clear")));
            Assert.Equal((25, 2), (StageData.GetStageData(stageType.Clear)!.Price, StageData.GetStageData(stageType.Clear)!.Num));
        }
        server.Status("stage.db", 500);
        using (var game = new GameTestHost(new Dictionary<string, string> { ["StagePriceUrl"] = server.Url("stage.db") }))
        {
            var obj = new GameObject("DataDownLoader");
            obj.AddComponent<AsyncTaskLoader>();
            obj.AddComponent<DataDownLoader>();
            // Without this the 25 from the first load would satisfy both the wait and the price
            // check.
            StageData.BuyStageItemDic = new();
            StageSystem.Instance.InitStage();
            Assert.True(game.StepUntilAnswered(() => StageData.BuyStageItemDic.ContainsKey("Clear")));
            Assert.True(game.Logged("download fail, load local"));
            Assert.True(StageData.GetStageData(stageType.Clear)!.Price > 0);
        }
    }
}
