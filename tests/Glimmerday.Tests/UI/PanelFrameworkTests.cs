/*
 * Checks the rules shared by panels: lookup by class name, the pop-up queue, layers, the vertical
 * layout mapping and the show and hide animations. Small test panels are registered as templates
 * under the folder UIMgr reads; UIMgr then builds them on request, puts them on their layer and
 * queues them, while UIPanelMgr holds the live ones by name. Tests that build panels through UIMgr
 * begin with StartWithTestPanels, and they step frames before looking at results that take time to
 * settle.
 */
using Glimmerday.Engine.Platform;
using System.Numerics;
using Glimmerday.Tests.Game;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.UI;
using Glimmerday.Prefabs;
using Glimmerday.Scenes;
using Glimmerday.UI;

namespace Glimmerday.Tests.UI;

public class PanelFrameworkTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it. The default height of 2560 is the
    /// design height, at which the vertical mapping changes nothing.
    /// </summary>
    private static GameTestHost StartWithTestPanels(int height = 2560)
    {
        var game = new GameTestHost(height: height);
        Register<TestQueuedPanelA>(PanelType.PopUpQueue);
        Register<TestQueuedPanelB>(PanelType.PopUpQueue);
        Register<TestQueuedPanelC>(PanelType.PopUpQueue);
        // The literal 0 converts to the enum without a cast and matches no layer, which is how the
        // missing-layer error is provoked.
        Register<TestLayerlessPanel>(0);
        game.CreatePanelCanvas();
        return game;
    }

    private static void Register<T>(PanelType layer) where T : UIPanel, new()
    {
        // The key ends in the type's name because getPanel looks templates up by class name. The
        // factory builds a new tree on each call, so a panel asked for after its destruction is a
        // different object.
        Resources.RegisterTemplate(UIMgr.TemplateFolder + typeof(T).Name, () =>
        {
            var root = PanelBuilder.Root<T>(layer);
            // With a design height of 2560, 1000 lies in the top fifth and -1200 in the bottom
            // fifth, so the two nodes exercise both edge rules of the mapping.
            PanelBuilder.Node("content", root, new Vector2(0f, 1000f), new Vector2(200f, 100f));
            PanelBuilder.Node("bottomBar", root, new Vector2(0f, -1200f), new Vector2(200f, 100f));
            return root;
        });
    }

    /// <summary>
    /// Being active in the hierarchy also takes the parents into account, so a panel under an
    /// inactive layer counts as hidden.
    /// </summary>
    private static bool Visible(UIPanel p) => p.gameObject.activeInHierarchy;

    [Fact]
    public void QueuedPopUps_ShowOneAtATime_InTheOrderAsked()
    {
        using var game = StartWithTestPanels();
        var mgr = UIMgr.Instance!;
        var a = mgr.getPanel(nameof(TestQueuedPanelA))!;
        var b = mgr.getPanel(nameof(TestQueuedPanelB))!;
        var c = mgr.getPanel(nameof(TestQueuedPanelC))!;
        // Freshly created panels are active; the queue alone decides which one shows.
        mgr.ShowPanel(a);
        mgr.ShowPanel(b);
        mgr.ShowPanel(c);
        mgr.ShowPanel(a); // already queued: nothing changes
        game.Host.Step(30);
        Assert.Equal(new UIPanel[] { a, b, c }, mgr.PopUpPanelQueue);
        Assert.True(Visible(a));
        Assert.False(Visible(b));
        Assert.False(Visible(c));

        // Hiding one that waits behind the head drops it and shows the head again.
        mgr.hidePanel(b);
        game.Host.Step(30);
        Assert.Equal(new UIPanel[] { a, c }, mgr.PopUpPanelQueue);
        Assert.True(Visible(a));
        Assert.False(Visible(b));

        // Here the head hides itself instead of being hidden through the manager, and the queue
        // must still move on. The next one is c, since b was dropped above.
        a.HidePanel();
        game.Host.Step(30);
        Assert.False(Visible(a));
        Assert.True(Visible(c));
        Assert.Equal(new UIPanel[] { c }, mgr.PopUpPanelQueue);
    }

    [Fact]
    public void DestroyingTheShownPopUp_LetsTheNextOneThrough()
    {
        using var game = StartWithTestPanels();
        var mgr = UIMgr.Instance!;
        var a = mgr.getPanel(nameof(TestQueuedPanelA))!;
        var b = mgr.getPanel(nameof(TestQueuedPanelB))!;
        mgr.ShowPanel(a);
        mgr.ShowPanel(b);
        // Destroying goes past hidePanel, so the queue has to drop the dead head by itself and the
        // registry has to forget its name. Otherwise b would stay hidden and getPanel would return
        // the destroyed panel.
        a.DestroyPanel();
        game.Host.Step(30);
        Assert.True(Visible(b));
        Assert.False(UIPanelMgr.Instance.HasPanel(nameof(TestQueuedPanelA)));
        // Asked for again, the panel is built anew from its template.
        var again = mgr.getPanel(nameof(TestQueuedPanelA));
        Assert.NotNull(again);
        Assert.NotSame(a, again);
    }

    [Fact]
    public void GetPanel_RegistersOnce_UnderTheClassName_OnItsLayer()
    {
        using var game = StartWithTestPanels();
        var mgr = UIMgr.Instance!;
        var first = mgr.getPanel(nameof(TestQueuedPanelA))!;
        Assert.Same(first, mgr.getPanel(nameof(TestQueuedPanelA)));
        Assert.Equal(nameof(TestQueuedPanelA), first.gameObject.name);
        Assert.Equal(nameof(TestQueuedPanelA), first.getTypeName());
        Assert.True(first.gameObject.activeSelf);
        Assert.Same(mgr.panelLayers["PopUpQueue"].layer.transform, first.transform.parent);

        var names = new List<string>();
        for (int i = 0; i < mgr.transform.childCount; i++) names.Add(mgr.transform.GetChild(i).gameObject.name);
        // The comparison covers the order of the layer objects under the canvas as well as their
        // names, so adding or moving a layer means changing this list.
        Assert.Equal(new[] { "splash", "MainScene", "GameScene", "PopUp", "PopUpQueue", "Tips" }, names);

        // A second live panel of the same class does not take the name from the first.
        var copy = EngineObject.Instantiate(first.gameObject).GetComponent<TestQueuedPanelA>()!;
        copy.EnsureCreated();
        Assert.Same(first, UIPanelMgr.Instance.getPanel(nameof(TestQueuedPanelA)));
    }

    [Fact]
    public void MissingTemplate_AndMissingLayer_AreLoggedAsErrors()
    {
        using var game = StartWithTestPanels();
        var mgr = UIMgr.Instance!;
        Assert.Null(mgr.getPanel("NoSuchPanel"));
        Assert.Equal(1, game.CountErrors("NoSuchPanel 这个prefeb没有再Resources/Prefebs/UI/这个目录下，请将你的prefeb移至到此目录下创建"));

        var layerless = mgr.getPanel(nameof(TestLayerlessPanel));
        Assert.NotNull(layerless);
        Assert.Equal(1, game.CountErrors("没有这个layer: 0     ，请设置该Panel的layerType"));
        // A panel without a layer is still created and returned; it is just not attached to
        // anything, and the error is logged once.
        Assert.Null(layerless!.transform.parent);
    }

    /// <summary>
    /// The position is first turned into a share of the design height, r = (y + 1280) / 2560. For
    /// 1000, r is 0.89: it lies 280 below the top edge, so at 3200 it becomes 1600 - 280 = 1320.
    /// For -1200, r is 0.03: it lies 80 above the bottom edge, so it becomes -1600 + 80 = -1520. In
    /// between, y is scaled by 3200 / 2560, which takes 500 to 625.
    /// </summary>
    [Theory]
    [InlineData(1000f, 3200f, 1320f)]   // top fifth keeps its distance from the top edge
    [InlineData(0f, 3200f, 0f)]         // the middle band stretches around the centre
    [InlineData(-1200f, 3200f, -1520f)] // bottom fifth keeps its distance from the bottom edge
    [InlineData(500f, 3200f, 625f)]     // r = 0.6953: proportional
    [InlineData(1000f, 2560f, 1000f)]   // the design height changes nothing
    [InlineData(-1200f, 2560f, -1200f)]
    public void VerticalMapping(float designY, float height, float expected)
    {
        var panel = new GameObject("p", typeof(RectTransform));
        var ui = panel.AddComponent<UIPanel>();
        Assert.Equal(expected, ui.getCurrentScreenYpos(designY, height), 2);
    }

    [Fact]
    public void Init_MovesContentIntoMoveParent_AnchoredSoTheMappingHoldsOnEveryHeightTheWindowTakesLater()
    {
        using var game = StartWithTestPanels(height: 3200);
        var panel = UIMgr.Instance!.getPanel(nameof(TestQueuedPanelA))!;
        Assert.NotNull(panel.moveParent);
        Assert.Equal("MoveParent", panel.moveParent!.name);
        // A single child is left under the panel, so both nodes were moved into MoveParent and
        // none stayed behind.
        Assert.Equal(1, panel.transform.childCount);
        var content = panel.moveParent.transform.Find("content")!.gameObject.rectTransform!;
        var bottom = panel.moveParent.transform.Find("bottomBar")!.gameObject.rectTransform!;
        float CentreY(RectTransform r) => r.localPosition.Y;
        game.Host.Step();
        Assert.Equal(new Vector2(1440f, 3200f), panel.gameObject.rectTransform!.rect.size);
        Assert.Equal(1320f, CentreY(content), 1);
        Assert.Equal(-1520f, CentreY(bottom), 1);

        // The window is resized while the panel lives: the same mapping for the new height, with no second Init.
        foreach (var (w, h, canvasH) in new[] { (1280, 720, 1920f), (540, 960, 2560f), (900, 2000, 3200f) })
        {
            Screen.SetSize(w, h);
            game.Host.Step();
            // The canvas is 1440 wide for the two tall windows: 960 * 1440 / 540 = 2560 and 2000 *
            // 1440 / 900 = 3200. The wide window gets a height of 1920, below the design height,
            // so there the mapping moves the nodes inwards: 1000 becomes 960 - 280 = 680.
            Assert.Equal(canvasH, panel.gameObject.rectTransform!.rect.height, 1);
            Assert.Equal(panel.getCurrentScreenYpos(1000f, canvasH), CentreY(content), 1);
            Assert.Equal(panel.getCurrentScreenYpos(-1200f, canvasH), CentreY(bottom), 1);
        }
    }

    [Theory]
    [InlineData(UIAnimationType.Scale)]
    [InlineData(UIAnimationType.Move)]
    public void ShowAndHide_RunTheAnimationOfTheChosenKind_ThenReportAndDeactivate(UIAnimationType kind)
    {
        using var game = StartWithTestPanels();
        var panel = UIMgr.Instance!.getPanel(nameof(TestQueuedPanelC))!;
        var anim = panel.animation!;
        anim.animType = kind;
        // Both animations are given clear starting values, so that running the wrong one, or both,
        // shows up in the property that should stay at rest.
        anim.showScaleAnim = new UIAnimationData(new Vector3(0.5f, 0.5f, 1f), Vector3.One, 0.5f);
        anim.showMoveAnim = new UIAnimationData(new Vector3(0f, -800f, 0f), Vector3.Zero, 0.5f);
        var mp = panel.moveParent!;

        panel.Show();
        // After one frame of a 0.5 s animation the value is still close to its start, which proves
        // that the start value was applied and not skipped.
        game.Host.Step();
        if (kind == UIAnimationType.Scale)
        {
            Assert.InRange(mp.transform.localScale.X, 0.5f, 0.6f);
            Assert.Equal(Vector2.Zero, mp.rectTransform!.anchoredPosition);
        }
        else
        {
            Assert.InRange(mp.rectTransform!.anchoredPosition.Y, -800f, -700f);
            Assert.Equal(Vector3.One, mp.transform.localScale);
        }
        game.Host.StepSeconds(0.6f);
        Assert.Equal(Vector3.One, mp.transform.localScale);
        Assert.Equal(Vector2.Zero, mp.rectTransform!.anchoredPosition);

        panel.Hide();
        // Hide only starts the closing animation. The object must stay active until that ends, or
        // the animation would not be seen.
        Assert.True(panel.gameObject.activeSelf);
        game.Host.StepSeconds(0.6f);
        Assert.False(panel.gameObject.activeSelf);
    }
}
