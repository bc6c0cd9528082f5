/*
 * Drives four UI pieces on a simulated game host: the timed notice, the loading cover, the splash
 * screen and a box that grows to its content. Each test builds its own host and panel canvas, asks
 * UIMgr for a panel by its class name, then steps frames or simulated seconds by hand. Whether a
 * panel is still registered is read from UIPanelMgr, so destruction is seen as a name that has
 * left the registry.
 */
using Glimmerday.Game;
using Glimmerday.Prefabs;
using Glimmerday.Tests.Game;
using Glimmerday.UI;

namespace Glimmerday.Tests.UI;

public class FlowPanelTests
{
    [Fact]
    public void PopPanel_StaysForItsTime_ThenDestroysItself()
    {
        using var game = new GameTestHost();
        game.CreatePanelCanvas();
        var pop = (PopPanel)UIMgr.Instance!.getPanel("PopPanel")!;
        pop.SetContent("no more levels yet", 1.5f);
        pop.SetContent("no more levels yet", 0f); // a zero time keeps the one set before
        Assert.Equal(1.5f, pop.time);
        UIMgr.Instance.ShowPanel(pop);
        Assert.Equal("no more levels yet", pop.content!.text);

        // After 1.5 s the notice is still registered and 0.6 s later it is gone, so its removal
        // falls between 1.5 s and 2.1 s.
        game.Host.StepSeconds(1.5f);
        Assert.True(UIPanelMgr.Instance.HasPanel("PopPanel"));
        game.Host.StepSeconds(0.6f);
        Assert.False(UIPanelMgr.Instance.HasPanel("PopPanel"));

        // Asked for again while it is up (the same panel comes back), the new message stays its whole time.
        var again = (PopPanel)UIMgr.Instance.getPanel("PopPanel")!;
        UIMgr.Instance.ShowPanel(again);
        game.Host.StepSeconds(1f);
        Assert.Same(again, UIMgr.Instance.getPanel("PopPanel"));
        again.SetContent("still no more levels", 1.5f);
        UIMgr.Instance.ShowPanel(again);
        // The panel has now been up for 2.2 s, but only 1.2 s of the new message's 1.5 s has
        // passed. At 1.8 s it has to be gone.
        game.Host.StepSeconds(1.2f);
        Assert.True(UIPanelMgr.Instance.HasPanel("PopPanel"));
        Assert.Equal("still no more levels", again.content!.text);
        game.Host.StepSeconds(0.6f);
        Assert.False(UIPanelMgr.Instance.HasPanel("PopPanel"));
    }

    [Fact]
    public void LoadingPanel_VanishesOnlyAfterItHasAppeared_AndBeenDismissed()
    {
        using var game = new GameTestHost();
        game.CreatePanelCanvas();
        var loading = (LoadingPanel)UIMgr.Instance!.getPanel("LoadingPanel")!;
        UIMgr.Instance.ShowPanel(loading);
        // Having appeared is not enough to remove the cover: after 120 frames it is complete yet
        // still registered, and it goes only once PlayDismiss is called.
        game.Host.Step(120);
        Assert.True(loading.showAnimComplete);
        Assert.True(UIPanelMgr.Instance.HasPanel("LoadingPanel"));

        loading.PlayDismiss();
        Assert.True(game.Host.StepUntil(() => !UIPanelMgr.Instance.HasPanel("LoadingPanel"), 5f));
    }

    [Fact]
    public void SplashPanel_FillsItsBar_AndShowsTheAgeLabelOnRequest()
    {
        using var game = new GameTestHost();
        game.CreatePanelCanvas();
        var splash = (SplashPanel)UIMgr.Instance!.getPanel("SplashPanel")!;
        splash.Init();
        Assert.Equal(PanelType.splash, splash.panelType);
        Assert.Same(UIMgr.Instance.panelLayers["splash"].layer.transform, splash.transform.parent);
        splash.SetLoading(0.5f);
        Assert.Equal(0.5f, splash.loadingImg!.fillAmount);
        Assert.False(splash.fcmParent!.activeSelf);
        splash.SetFCMShow(true);
        Assert.True(splash.fcmParent.activeSelf);
    }

    [Fact]
    public void PrefectHeight_FitsItsTallestDescendant_PlusAMargin()
    {
        using var game = new GameTestHost();
        game.CreatePanelCanvas();
        var box = PanelBuilder.Node("box", UIMgr.Instance!.gameObject, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(300f, 100f));
        PanelBuilder.Node("tall", box, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(50f, 420f));
        PanelBuilder.Node("short", box, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(50f, 80f));
        var fit = box.AddComponent<PrefectHeight>();
        fit.LayoutRoot = box.rectTransform;
        game.Host.Step(2);
        // The tallest child is 420 high and the box ends at 480, a margin of 60. The width stays
        // at the 300 it was built with.
        Assert.Equal(480f, box.rectTransform!.rect.height, 1);
        Assert.Equal(300f, box.rectTransform.rect.width, 1);
    }
}
