using static Glimmerday.Tests.Match.MatchHost;
using Glimmerday.Engine.Storage;
using Glimmerday.Match;
using Glimmerday.UI;

namespace Glimmerday.Tests.Match;

public class TrayTests
{
    /// <summary>One layer, every tile free: row 1 holds the tiles in the order given.</summary>
    private static MatchHost Free(params string[] kinds) => new(Map(new[] { ("row1", Row(kinds)) }));

    [Fact]
    public void ANewTile_GoesRightAfterItsKind_AndTheTilesToTheRightShiftASlot()
    {
        using var m = Free(A, B, A, C, C, C, D, D, D);
        m.Tap(m.Tile(1, "row1", 0));
        m.Tap(m.Tile(1, "row1", 1));
        m.Tap(m.Tile(1, "row1", 2));
        Assert.Equal("AAB", m.TrayKinds());
        m.Host.StepSeconds(0.6f);
        // rowIndex counts slots from 1, while cellTrans_x is indexed from 0.
        Assert.Equal(new[] { 1, 2, 3 }, m.Tray().Select(t => t.rowIndex));
        Assert.Equal(new[] { m.Level.cellTrans_x[0], m.Level.cellTrans_x[1], m.Level.cellTrans_x[2] },
            m.Tray().Select(t => t.gameObject.rectTransform!.anchoredPosition.X));
        Assert.Equal(new[] { objType.Apple, objType.Apple, objType.Banana }, m.Level.BottomGroup.Select(t => t.type));
        Assert.False(m.Tile(1, "row1", 0).img!.enabled);
    }

    [Fact]
    public void AThird_LeavesAtOnce_PopsWithItsSoundAt02s_AndTheGapClosesAt05s()
    {
        using var m = Free(A, A, B, A, C, C, C, B, B);
        m.Tap(m.Tile(1, "row1", 0));
        m.Tap(m.Tile(1, "row1", 1));
        m.Tap(m.Tile(1, "row1", 2));
        m.Host.StepSeconds(0.6f);
        Assert.Equal(3, m.Level.bottomNum);

        // Called directly, with no frame stepped afterwards, so the next checks see the state the
        // tap leaves at once: 3 + 1 - 3 = 1 tile in the tray, and 2 of the 3 groups to go.
        m.Tile(1, "row1", 3).OnItemClick();
        Assert.Equal(1, m.Level.bottomNum);
        Assert.Equal("B", m.TrayKinds());
        Assert.Equal(2, m.Level.allGroup);
        Assert.Equal("ColorBlock_Click", LastSound);
        // The eliminate sound must not have played at 0.15 s but must have by 0.22 s.
        m.Host.StepSeconds(0.15f);
        Assert.Equal("ColorBlock_Click", LastSound);
        m.Host.StepSeconds(0.07f);
        Assert.Equal("ColorBlock_Eliminate", LastSound);
        m.Host.StepSeconds(0.7f);
        var b = Assert.Single(m.Tray());
        Assert.Equal(1, b.rowIndex);
        Assert.Equal(m.Level.cellTrans_x[0], b.gameObject.rectTransform!.anchoredPosition.X, 2);
        Assert.Equal(objType.Banana, Assert.Single(m.Level.BottomGroup).type);
        // The popped tiles are gone from the tray panel too.
        Assert.DoesNotContain(m.Level.BottonRow!.transform.parent!.GetComponentsInChildren<cellObj>(true), t => t.type == objType.Apple);
    }

    // A tap while a triple's gap is still open (it closes 0.5 s after the triple's tap): at every frame, no two
    // tiles resting on the tray row stand within half a slot of each other, and each ends on its own slot.
    [Theory]
    [InlineData("AABC", 'B', 0.06f)]
    [InlineData("AABC", 'B', 0.25f)]
    [InlineData("AABC", 'B', 0.45f)]
    [InlineData("AABC", 'C', 0.25f)]
    [InlineData("AABC", 'D', 0.1f)]
    [InlineData("AABC", 'D', 0.3f)]
    [InlineData("BAAC", 'B', 0.3f)]
    [InlineData("BAAC", 'C', 0.2f)]
    [InlineData("BAAC", 'D', 0.2f)]
    public void ATapWhileTheGapOfATripleIsOpen_NeverStacksTwoTrayTiles(string tray, char next, float after)
    {
        static string Kind(char k) => k switch { 'A' => A, 'B' => B, 'C' => C, _ => D };
        // Row 1: the tray's tiles, the third A, then one spare each of B, C and D.
        var kinds = tray.Select(Kind).Concat(new[] { A, B, C, D }).ToArray();
        using var m = Free(kinds);
        for (int i = 0; i < tray.Length; i++) m.Tap(m.Tile(1, "row1", i));
        m.Host.StepSeconds(0.6f);
        m.Tile(1, "row1", tray.Length).OnItemClick();
        var spare = m.Tile(1, "row1", tray.Length + 1 + "BCD".IndexOf(next));
        float pitch = m.Level.cellTrans_x[1] - m.Level.cellTrans_x[0];
        bool tapped = false;
        for (float t = 0; t < 1.6f; t += 1f / 60f)
        {
            if (!tapped && t >= after)
            {
                spare.OnItemClick();
                tapped = true;
            }
            m.Host.Step();
            var resting = m.Tray().Select(c => c.gameObject.rectTransform!.anchoredPosition)
                .Where(p => Math.Abs(p.Y - cellObj.TrayY) < 1f).ToList();
            for (int i = 0; i < resting.Count; i++)
                for (int j = i + 1; j < resting.Count; j++)
                    Assert.True(Math.Abs(resting[i].X - resting[j].X) >= pitch / 2,
                        $"at {t:0.000} s two tray tiles stand at x {resting[i].X:0} and {resting[j].X:0}");
        }
        Assert.Equal(tray.Replace("A", "").Length + 1, m.Tray().Count);
        Assert.Equal(Enumerable.Range(1, m.Tray().Count), m.Tray().Select(c => c.rowIndex));
        Assert.Equal(m.Tray().Select(c => m.Level.cellTrans_x[c.rowIndex - 1]), m.Tray().Select(c => c.gameObject.rectTransform!.anchoredPosition.X));
    }

    [Fact]
    public void ASeventhTileWithoutATriple_LosesAfter02s_AndATapMeanwhileIsRefused()
    {
        using var m = Free(A, B, C, D, E, F, G, A);
        for (int i = 0; i < 6; i++) m.Tap(m.Tile(1, "row1", i));
        m.Tile(1, "row1", 6).OnItemClick();
        Assert.Equal(7, m.Level.bottomNum);
        // 0.1 s is longer than the gap that blocks quick taps, so the refusal below comes from the
        // full tray. The loss is still pending here and has happened at 0.22 s.
        m.Host.StepSeconds(0.1f);
        m.Tile(1, "row1", 7).OnItemClick();
        Assert.Equal(7, m.Level.bottomNum);
        Assert.False(m.Level.enterFailed);
        m.Host.StepSeconds(0.12f);
        Assert.True(m.Level.enterFailed);
        Assert.NotNull(m.Panel<RevivePanel>());
    }

    [Fact]
    public void SixTilesHoldingAPair_TheThirdMakesATriple_AndTheLevelGoesOn()
    {
        using var m = Free(A, A, B, C, D, E, A, B, C);
        for (int i = 0; i < 6; i++) m.Tap(m.Tile(1, "row1", i));
        // The seventh tile completes the A triple, so 7 - 3 = 4 remain and a full tray does not
        // count as lost.
        m.Tap(m.Tile(1, "row1", 6), 1f);
        Assert.Equal(4, m.Level.bottomNum);
        Assert.False(m.Level.enterFailed);
        Assert.Null(m.Panel<RevivePanel>());
    }

    [Fact]
    public void TwoTaps004sApart_TheSecondIsIgnored()
    {
        using var m = Free(A, B, C);
        m.Tile(1, "row1", 0).OnItemClick();
        m.Host.StepSeconds(0.04f);
        m.Tile(1, "row1", 1).OnItemClick();
        Assert.Equal(1, m.Level.bottomNum);
        // This tap comes 0.08 s after the accepted one but only 0.04 s after the ignored one, so
        // an ignored tap does not restart the wait.
        m.Host.StepSeconds(0.04f);
        m.Tile(1, "row1", 1).OnItemClick();
        Assert.Equal(2, m.Level.bottomNum);
    }

    [Fact]
    public void TheLastTriple_WinsOnce_AndLeftoverTilesStayOnTheBoard()
    {
        using var m = Free(A, A, A, A);
        // Four tiles make one whole group; the fourth tile is not needed for the win.
        Assert.Equal(1, m.Level.allGroup);
        for (int i = 0; i < 3; i++) m.Tap(m.Tile(1, "row1", i));
        Assert.False(m.Level.enterSuccess);
        m.Host.StepSeconds(0.5f);
        Assert.True(m.Level.enterSuccess);
        Assert.True(m.Tile(1, "row1", 3).img!.enabled);
        // No level was given to the host, so 4 is one past its default.
        Assert.Equal(4, PlayerPrefs.GetInt("zenMatchLevel"));
        Assert.NotNull(m.Panel<FinishUIPanel>());
        Assert.False(m.Level.BottonRow!.transform.parent!.gameObject.activeSelf);
    }

    /// <summary>How a player's pointer takes a tile: hovering first, or a touchpad's tap whose press and release come
    /// in one frame. The button's hover and press shading is a moment's feedback on the board; the copy in the tray
    /// must rest lit like the free tile it came from, not keep that shade and look covered.</summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_tile_taken_by_the_pointer_rests_in_the_tray_lit(bool hoverFirst, bool pressAndReleaseInOneFrame)
    {
        using var m = Free(A, B, C, D);
        var ctx = m.Host.Context;
        var at = Glimmerday.Engine.Hosting.HeadlessHost.CanvasToWindow(m.Tile(1, "row1", 1).gameObject.rectTransform!.GetCanvasCenter());
        if (hoverFirst)
        {
            ctx.Input.MovePointer(at);
            for (int f = 0; f < 8; f++) ctx.Frame(m.Host.FixedStep);
        }
        ctx.Input.PointerDown(at);
        if (!pressAndReleaseInOneFrame) ctx.Frame(m.Host.FixedStep);
        ctx.Input.PointerUp(at);
        m.Host.StepSeconds(0.8f);

        var copy = Assert.Single(m.Tray());
        Assert.Equal(objType.Banana, copy.type);
        Assert.Equal(cellObj.Lit, copy.img!.color);
        // The tiles left on the board still show their own cover: free, so lit.
        Assert.Equal(cellObj.Lit, m.Tile(1, "row1", 0).img!.color);
    }
}
