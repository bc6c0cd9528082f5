/*
 * Checks the reward panel and the figures that fly from it when it closes. Open puts the effect
 * managers into the scene and fetches the panel; a test then shows a gift box or a single reward,
 * steps simulated time past the animations, and looks at which item slots are active and how many
 * FlyObjects exist. The last test leaves the panel out and times two flights directly. Results
 * depend on the seconds stepped, so a changed animation length means changing the steps here too.
 */
using System.Numerics;
using Glimmerday.Audio;
using Glimmerday.Economy;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Game;
using Glimmerday.Prefabs;
using Glimmerday.UI;

namespace Glimmerday.Tests.Economy;

/// <summary>
/// The waits are simulated seconds run by the host, so they cost no real time of the same length.
/// </summary>
public class RewardShowTests
{
    /// <summary>
    /// Needs a live EconomyHost, since UIMgr.Instance is read here. The two managers get their
    /// templates by hand because no scene wires them up; the flights and the coin effect are made
    /// from these.
    /// </summary>
    private static (RewardShowPanel panel, AnimMgr anim) Open(EconomyHost eco)
    {
        var effects = new GameObject("Effects");
        var anim = effects.AddComponent<AnimMgr>();
        anim.flyCoinPrefeb = Resources.Load<GameObject>(EffectTemplates.FlyFigure);
        effects.AddComponent<ParticleMgr>().coinParticle = Resources.Load<GameObject>(EffectTemplates.Coin);
        var panel = (RewardShowPanel)UIMgr.Instance!.getPanel("RewardShowPanel")!;
        eco.Host.Step();
        return (panel, anim);
    }

    /// <summary>
    /// Counts flights in the whole scene, not only the panel's own, so it still works after the
    /// panel is gone.
    /// </summary>
    private static int Flying() => GameObject.FindObjectsOfType<FlyObject>().Length;

    /// <summary>
    /// One flag per slot, in array order. In the tests below slot 1 is the coins and slot 2 the
    /// "clear" prop.
    /// </summary>
    private static bool[] ItemsUp(RewardShowPanel p) => p.rewardItem.Select(i => i!.gameObject.activeSelf).ToArray();

    /// <summary>
    /// Walks the full path: the box becomes ready, a tap on the backdrop is ignored, a tap on the
    /// present opens it, and only then does the backdrop close the panel. The flights start on
    /// closing, not on opening.
    /// </summary>
    [Fact]
    public void A_gift_box_with_coins_only_opens_to_the_coin_item_and_sends_seven_coins_flying()
    {
        using var eco = new EconomyHost();
        var (panel, _) = Open(eco);
        panel.ShowPresentBox(120, 0);
        eco.Host.StepSeconds(0.8f);
        Assert.True(panel.presentBox!.IsReady);
        Assert.True(panel.presentClickBtn!.gameObject.activeSelf);

        panel.OnClickBackdrop();                       // not yet: the box is still closed
        Assert.True(UIPanelMgr.Instance.HasPanel("RewardShowPanel"));

        panel.OnClickPresent();
        eco.Host.StepSeconds(1.4f);                     // the box plays its opening first
        Assert.False(panel.presentAnim!.activeSelf);
        Assert.Equal(new[] { false, true, false, false }, ItemsUp(panel));
        Assert.Equal("120", panel.rewardItem[1]!.CountLbl!.text);
        // After a box with 120 coins and 0 diamonds it is FlyDiamondAction that is set and
        // FlyCoinAction that is null, so don't read the currency from the field names.
        Assert.Null(panel.FlyCoinAction);
        Assert.NotNull(panel.FlyDiamondAction);

        panel.OnClickBackdrop();
        eco.Host.StepSeconds(0.3f);
        Assert.False(UIPanelMgr.Instance.HasPanel("RewardShowPanel"));
        Assert.Equal(7, Flying());
        eco.Host.StepSeconds(1.2f);
        Assert.Equal(0, Flying());                     // each lands and is gone
    }

    /// <summary>
    /// The box holds 50 of each, yet closing early starts no flight. The callback must still run,
    /// and exactly once, because the caller may be waiting for it to go on.
    /// </summary>
    [Fact]
    public void A_panel_closed_before_its_box_opened_flies_nothing_but_runs_its_callback()
    {
        using var eco = new EconomyHost();
        var (panel, _) = Open(eco);
        int called = 0;
        panel.setHeartInfo(() => called++);
        panel.ShowPresentBox(50, 50);
        panel.ClickHidePanle();
        eco.Host.StepSeconds(0.5f);
        Assert.Equal(1, called);
        Assert.Equal(0, Flying());
    }

    [Fact]
    public void A_prop_reward_shows_its_item_with_the_amount_and_flies_nothing()
    {
        using var eco = new EconomyHost();
        var (panel, _) = Open(eco);
        panel.setGameItemInfo(1, 9, null);             // only the "clear" prop has an item
        // Prop 1 lights no slot even with an amount of 9, while prop 0 lights slot 2 below.
        Assert.Equal(new[] { false, false, false, false }, ItemsUp(panel));
        panel.setGameItemInfo(0, 3, null);
        Assert.Equal(new[] { false, false, true, false }, ItemsUp(panel));
        Assert.Equal("3", panel.rewardItem[2]!.CountLbl!.text);
        // A currency value of 5 changes no slot: the prop's item from the call before stays up and
        // no currency item joins it.
        panel.setCurrencyInfo((MoneyType)5, 10, null);
        Assert.Equal(new[] { false, false, true, false }, ItemsUp(panel));
        panel.OnClickBackdrop();
        eco.Host.StepSeconds(0.3f);
        Assert.Equal(0, Flying());
    }

    /// <summary>
    /// The direct flight lasts 0.5 s, the arc 0.4 s to its middle point and 0.5 s more to its end.
    /// The checks fall at 0.25, 0.42, 0.52 and 0.97 s: direct halfway, arc at its middle, direct
    /// finished, arc finished.
    /// </summary>
    [Fact]
    public void A_direct_flight_takes_half_a_second_and_an_arc_point_four_then_half()
    {
        using var eco = new EconomyHost();
        var canvas = UIMgr.Instance!.MainCanvasRect!.gameObject;
        var direct = PanelBuilder.Node("direct", canvas, Vector2.Zero, new Vector2(100f, 100f)).AddComponent<FlyObject>();
        var arc = PanelBuilder.Node("arc", canvas, Vector2.Zero, new Vector2(100f, 100f)).AddComponent<FlyObject>();
        direct.createDirectFly(Vector3.Zero, new Vector3(500f, 0f, 0f), 0);
        arc.CreateFlyWithMidPos(1, Vector3.Zero, new Vector3(0f, -200f, 0f), new Vector3(-400f, 900f, 0f));
        eco.Host.StepSeconds(0.25f);
        // Half of the 0.5 s over a distance of 500 gives 250; the margin of 20 either way allows
        // for frame rounding.
        Assert.InRange(direct.gameObject.rectTransform!.anchoredPosition.X, 230f, 270f);   // linear
        eco.Host.StepSeconds(0.17f);
        // The arc is 0.02 s past its middle point by now, so the comparison takes a distance of up
        // to 15.
        Assert.Equal(new Vector2(0f, -200f), arc.gameObject.rectTransform!.anchoredPosition, new Vector2Comparer(15f));
        eco.Host.StepSeconds(0.1f);
        Assert.False(direct != null && direct.gameObject.activeInHierarchy);
        Assert.True(arc != null);
        eco.Host.StepSeconds(0.45f);
        // The local is never reassigned, so it equals null only because the engine's comparison
        // treats a destroyed object as null.
        Assert.True(arc == null);
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal and equal values must share a hash code, so
        /// one constant serves them all.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
