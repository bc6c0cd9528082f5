/*
 * Builds the loading panel: a nearly opaque pink backdrop, then an empty 1440 by 2560 node that
 * LoadingPanel receives as loadingAnimObj. The show and hide scales both run from one to one, so
 * the window neither grows nor shrinks.
 */
using System.Numerics;
using Glimmerday.Engine.Core;
using Glimmerday.Game;
using Glimmerday.UI;

namespace Glimmerday.Prefabs;

public static class LoadingPanelTemplate
{
    public static GameObject Build()
    {
        var root = PanelBuilder.Root<LoadingPanel>(PanelType.Tips);
        var panel = root.GetComponent<LoadingPanel>()!;
        // Appearing and vanishing are the figure's job; the window tween only needs to be instant.
        var anim = root.GetComponent<UIAnimation>()!;
        anim.showScaleAnim = new UIAnimationData(Vector3.One, Vector3.One, 0f);
        anim.hideScaleAnim = new UIAnimationData(Vector3.One, Vector3.One, 0f);

        PanelBuilder.Backdrop(root, new Color(1f, 0.90f, 0.92f, 0.92f));
        panel.loadingAnimObj = PanelBuilder.Node("loadingAnimObj", root, Vector2.Zero, new Vector2(1440f, 2560f));
        return root;
    }
}
