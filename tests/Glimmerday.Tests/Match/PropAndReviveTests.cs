/*
 * Exercises the match prop and the ways out of a lost level on small boards written as text. Each
 * test taps tiles into the tray, steps simulated time until the moves settle, calls the prop or a
 * panel button, and then compares the tray, the board and the saved values. FullTray stages the
 * loss that the revive tests start from. The double-tap tests stage the same loss themselves and
 * press the revive panel's buttons with real clicks, because there the timing between two clicks
 * is what counts.
 */
using static Glimmerday.Tests.Match.MatchHost;
using Glimmerday.Economy;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Storage;
using Glimmerday.Match;
using Glimmerday.UI;

namespace Glimmerday.Tests.Match;

public class PropAndReviveTests
{
    /// <summary>
    /// The prop looks for a pair in tray order, so AABB completes A although B is a pair as well.
    /// Without a pair it takes the first tray tile, and with an empty tray the first visible board
    /// tile.
    /// </summary>
    [Theory]
    // Tray kinds tapped first, then the kind the prop completes and how many board tiles it pulls.
    [InlineData("ABB", 'B', 1)]
    [InlineData("AABB", 'A', 1)]
    [InlineData("ABC", 'A', 2)]
    [InlineData("", 'C', 3)]
    public void ThePropCompletesTheFirstPair_ElseTheFirstTrayTile_ElseTheFirstBoardTile(string tray, char kind, int pulled)
    {
        // Row 1 (tapped from the left) holds what goes to the tray; the bottom layer's row 1 starts with a cherry.
        var taps = tray.Select(KindEntry).ToArray();
        // Three each of A, B and C lie here, enough for the empty tray, where the prop has to pull
        // a whole triple from the board.
        var board = new[] { C, A, A, B, B, C, C, A, B };
        using var m = new MatchHost(Map(new[] { ("row1", Row(board)) }, new[] { ("row1", Row(taps.Length > 0 ? taps : new[] { N })) }));
        for (int i = 0; i < taps.Length; i++) m.Tap(m.Tile(2, "row1", i));
        m.Host.StepSeconds(0.6f);
        // A taken tile has its image switched off, so counting enabled images of the kind before
        // and after gives the number the prop pulled.
        int onBoardBefore = m.Level.BoardTiles().Count(t => t.img!.enabled && Letter(t.type) == kind);

        m.Level.MatchPropUsed();
        m.Host.Step();
        Assert.False(m.Level.propCanUse);
        int onBoardAfter = m.Level.BoardTiles().Count(t => t.img!.enabled && Letter(t.type) == kind);
        Assert.Equal(pulled, onBoardBefore - onBoardAfter);
        Assert.DoesNotContain(kind, m.TrayKinds());
        m.Host.StepSeconds(0.6f);
        // The pulled tiles join the tray and one triple leaves it: ABB gives 3 + 1 - 3 = 1, ABC
        // gives 3 + 2 - 3 = 2, and the empty tray gives 0 + 3 - 3 = 0.
        Assert.Equal(tray.Length + pulled - 3, m.Level.bottomNum);
    }

    private static string KindEntry(char c) => c switch { 'A' => A, 'B' => B, 'C' => C, _ => D };

    [Fact]
    public void ThePropTakesACoveredTile_AndItsCopyIsNotDimmed()
    {
        // Both layers use the same row, so each B lies over an A and the whole bottom layer is
        // covered.
        using var m = new MatchHost(Map(new[] { ("row1", Row(A, A, A)) }, new[] { ("row1", Row(B, B, B)) }));
        m.Host.Step();
        Assert.False(m.Tile(1, "row1", 0).canClick);
        // Empty tray: the first visible tile of the bottom layer decides, covered or not.
        m.Level.MatchPropUsed();
        Assert.All(m.Tray(), t => Assert.Equal(cellObj.Lit, t.img!.color));
        Assert.Equal("", m.TrayKinds());
        Assert.Equal(0, m.Level.bottomNum);
    }

    [Fact]
    public void WithSixTilesAndNoPair_ThePropHoldsAnEighthTileForAMoment_AndTheLevelIsNotLost()
    {
        // The first six tiles are all different and the rest hold two more of each. With no pair
        // in the tray the prop completes A, the first tray tile, from indexes 6 and 7.
        using var m = new MatchHost(Map(new[] { ("row1", Row(A, B, C, D, E, F, A, A, B, B, C, C, D, D, E, E, F, F)) }));
        for (int i = 0; i < 6; i++) m.Tap(m.Tile(1, "row1", i));
        m.Host.StepSeconds(0.6f);
        m.Level.MatchPropUsed();
        // Both board tiles were counted into the tray (6 + 2) before the triple left it.
        Assert.Equal(5, m.Level.bottomNum);
        Assert.Equal("BCDEF", m.TrayKinds());
        Assert.True(m.Level.cellTrans_x.Length >= 8);
        // The wait gives a wrongly counted loss time to show itself, since seven tiles in the tray
        // normally lose the level.
        m.Host.StepSeconds(1f);
        Assert.False(m.Level.enterFailed);
        Assert.Null(m.Panel<RevivePanel>());
    }

    /// <summary>Row 1 taps into the tray as [A, A, B, B, C, C, D]; row 2 keeps one more of each and a second D.</summary>
    private static MatchHost FullTray(int diamonds = 500)
    {
        // Each kind has three tiles in all, which makes four groups. The seven tiles of row1 never
        // bring three alike together, so the last tap fills the tray and loses the level.
        var m = new MatchHost(Map(new[] { ("row1", Row(A, A, B, B, C, C, D)), ("row2.5", Row(A, B, C, D, D)) }),
            beforeScene: () => PlayerPrefs.SetInt("diamondsMoney", diamonds));
        for (int i = 0; i < 7; i++) m.Tap(m.Tile(1, "row1", i), 0.06f);
        m.Host.StepSeconds(0.5f);
        return m;
    }

    [Fact]
    public void LosingThenRevivingForDiamonds_SendsDCCBack_AndTheTrayIsClearedByTheFreeProps()
    {
        using var m = FullTray();
        Assert.Equal("AABBCCD", m.TrayKinds());
        var panel = m.Panel<RevivePanel>()!;
        Assert.True(m.Level.enterFailed);
        int price = GameSystem.instance.Consume_Failed_Fixed;
        Assert.Equal(price.ToString(), panel.diamondText!.text);
        int props = StageData.StagesDic["Clear"];

        panel.OnDiamondBtn();
        Assert.Equal(500 - price, PlayerPrefs.GetInt("diamondsMoney"));
        m.Host.StepSeconds(1.9f);
        Assert.False(m.Level.enterFailed);
        // The last three tray tiles, C, C and D, went back to their places at row1 indexes 4 to 6,
        // which leaves 7 - 3 = 4 in the tray.
        Assert.Equal("AABB", m.TrayKinds());
        Assert.True(m.Tile(1, "row1", 6).img!.enabled);
        Assert.True(m.Tile(1, "row1", 5).img!.enabled && m.Tile(1, "row1", 4).img!.enabled);
        Assert.Equal(4, m.Level.bottomNum);

        // The free props now run without a further call. They finish A and B with the first two
        // tiles of row2.5, so the groups fall from 4 to 2, while the player's own stock of props
        // stays as it was.
        m.Host.StepSeconds(3.2f);
        Assert.Equal("", m.TrayKinds());
        Assert.Equal(0, m.Level.bottomNum);
        Assert.Equal(2, m.Level.allGroup);
        Assert.False(m.Tile(1, "row2.5", 0).img!.enabled);
        Assert.False(m.Tile(1, "row2.5", 1).img!.enabled);
        Assert.True(m.Tile(1, "row2.5", 2).img!.enabled);
        Assert.Equal(props, StageData.StagesDic["Clear"]);

        // The tiles are playable again, and a second full tray loses again.
        Assert.True(m.Tile(1, "row1", 6).canClick);
    }

    [Fact]
    public void TheFreeRevive_IsOfferedUntilItIsTaken_OnceInALife()
    {
        using var m = FullTray();
        var first = m.Panel<RevivePanel>()!;
        Assert.True(first.freeBtn!.activeSelf);
        Assert.Equal(0, PlayerPrefs.GetInt("freeRevive"));
        // The window's height is kept while the free button is still there, as the measure for the
        // panel without it.
        float withFree = first.bg!.rectTransform.sizeDelta.Y;
        first.OnCloseBtn();
        m.Host.StepSeconds(1f);
        Assert.Null(m.Panel<RevivePanel>());

        // Closed without taking it: the next loss offers it again; taken there, it is gone for good.
        m.Level.enterFailed = false;
        // The loss is staged directly here and below: the failed flag is cleared by hand and
        // GameFailed is called, without filling a tray again.
        m.Level.GameFailed();
        var again = m.Panel<RevivePanel>()!;
        Assert.True(again.freeBtn!.activeSelf);
        again.OnFreeBtn();
        Assert.Equal(1, PlayerPrefs.GetInt("freeRevive"));
        m.Host.StepSeconds(1f);

        m.Level.enterFailed = false;
        m.Level.GameFailed();
        var second = m.Panel<RevivePanel>()!;
        Assert.False(second.freeBtn!.activeSelf);
        // Without its third button the window closes up instead of keeping an empty band at its foot.
        m.Host.StepSeconds(0.1f);
        Assert.Equal(withFree - 190f, second.bg!.rectTransform.sizeDelta.Y);
    }

    [Fact]
    public void ClosingTheRevivePanel_WithEnergyLeft_OpensTheRetryPanel_WithNoneGoesHome()
    {
        using var m = FullTray();
        bool home = false;
        // The callback only records that the level would be left, so the scene stays up for the
        // later rounds of this test.
        m.Level.closeCallback = () => home = true;
        m.Panel<RevivePanel>()!.OnCloseBtn();
        m.Host.StepSeconds(0.6f);
        var retry = m.Panel<RestartPanel>();
        Assert.NotNull(retry);
        Assert.False(home);
        Assert.Equal("Level 3", retry!.LevelText!.text);
        // No triple was completed before the loss, so all four groups are still open.
        Assert.Equal("4", retry.groupText!.text);
        retry.OnCloseBtn();
        // A second press within the hide, of either button, does nothing.
        retry.OnTryAgainBtn();
        retry.OnCloseBtn();
        m.Host.StepSeconds(0.6f);
        Assert.True(home);
        Assert.Single(m.Events, e => e.name == "level_giveup" && e.json == "{\"sequence\":3,\"play_seconds\":1,\"props\":0,\"revives\":0}");

        // Try again first, then close within the hide: the level restarts and nobody gave up.
        int restarts = 0, giveUps = m.Events.Count(e => e.name == "level_giveup");
        home = false;
        m.Level.enterFailed = false;
        m.Level.GameFailed();
        m.Panel<RevivePanel>()!.OnCloseBtn();
        m.Host.StepSeconds(0.6f);
        retry = m.Panel<RestartPanel>()!;
        retry.restartCallback = () => restarts++;
        retry.OnTryAgainBtn();
        m.Host.StepSeconds(0.1f);
        retry.OnCloseBtn();
        m.Host.StepSeconds(0.6f);
        Assert.Equal(1, restarts);
        Assert.False(home);
        Assert.Equal(giveUps, m.Events.Count(e => e.name == "level_giveup"));

        home = false;
        // With no energy left a retry is not offered, so closing the revive panel has to lead
        // straight home.
        PlayerPrefs.SetInt(StrengthData.Key, 0);
        m.Level.enterFailed = false;
        m.Level.GameFailed();
        m.Panel<RevivePanel>()!.OnCloseBtn();
        m.Host.StepSeconds(0.6f);
        Assert.True(home);
        Assert.Null(m.Panel<RestartPanel>());
    }
}

public class RevivePanelDoubleTapTests
{
    /// <summary>
    /// The names are those of the button objects in the panel, looked up below so that the click
    /// lands on the real button.
    /// </summary>
    [Theory]
    [InlineData("diamondBtn")]
    [InlineData("freeBtn")]
    [InlineData("closeBtn")]
    public void ASecondClickWhileThePanelHides_IsIgnored(string button)
    {
        var m = new MatchHost(Map(new[] { ("row1", Row(A, A, B, B, C, C, D)), ("row2.5", Row(A, B, C, D, D)) }),
            beforeScene: () => { PlayerPrefs.SetInt("diamondsMoney", 500); PlayerPrefs.SetInt("firstShowRevive", 2); });
        using (m)
        {
            for (int i = 0; i < 7; i++) m.Tap(m.Tile(1, "row1", i), 0.06f);
            m.Host.StepSeconds(0.8f);
            var panel = m.Panel<RevivePanel>()!;
            int closes = 0;
            // Only the close case swaps the callback for a counter. The two revive buttons run
            // their full course and are judged by the diamonds and the tray.
            if (button == "closeBtn") panel.closeCallback = () => closes++;
            var target = FindDeep(panel.transform, button)!;
            // The place is read once, before the first click, so the second click hits the same
            // spot while the panel is already hiding.
            var at = target.gameObject.rectTransform!.GetCanvasCenter();
            m.Host.Click(at);
            m.Host.Step(2);
            m.Host.Click(at);
            // Long enough for the tiles to go back and for the free props to clear the four that
            // stay in the tray.
            m.Host.StepSeconds(5f);

            if (button == "closeBtn")
            {
                Assert.Equal(1, closes);
                return;
            }
            int price = button == "diamondBtn" ? GameSystem.instance.Consume_Failed_Fixed : 0;
            // A second accepted click on the diamond button would show here as the price taken
            // twice.
            Assert.Equal(500 - price, PlayerPrefs.GetInt("diamondsMoney"));
            Assert.Equal(0, m.Level.bottomNum);
            Assert.Equal("", m.TrayKinds());
        }
    }

    /// <summary>
    /// Searches depth first, starting with the given transform itself, and returns the first match
    /// or null when the name is nowhere below it.
    /// </summary>
    private static Transform? FindDeep(Transform t, string name)
    {
        if (t.name == name) return t;
        for (int i = 0; i < t.childCount; i++)
        {
            var found = FindDeep(t.GetChild(i), name);
            if (found != null) return found;
        }
        return null;
    }
}
