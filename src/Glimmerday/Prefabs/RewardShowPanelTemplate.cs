/*
 * Builds the pop-up that shows a gift to open and then up to four rewards. Build lays out the node
 * tree and stores in the RewardShowPanel component the parts it has to switch later: the gift, its
 * tap area, the reward items and the closing hint. The gift, the tap area and the items leave here
 * inactive, so the panel has to turn them on as its sequence moves along. Taps reach the panel
 * through two bound methods, one for the gift and one for the veil behind everything.
 */
using System.Numerics;
using Glimmerday.Economy;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Typography;
using Glimmerday.Engine.UI;
using Glimmerday.UI;

namespace Glimmerday.Prefabs;

public static class RewardShowPanelTemplate
{
    public static GameObject Build()
    {
        var root = PanelBuilder.Root<RewardShowPanel>(PanelType.PopUp);
        var panel = root.GetComponent<RewardShowPanel>()!;
        // The whole screen is the closing tap, once the rewards are out.
        var veil = PanelBuilder.Backdrop(root, new Color(0.12f, 0.08f, 0.14f, 0.84f));
        PanelBuilder.Bind(veil.gameObject, nameof(RewardShowPanel.OnClickBackdrop));
        PanelBuilder.Default(veil.gameObject);

        PanelBuilder.TitleRibbon(root, new Vector2(0f, 620f), new Vector2(900f, 200f), "Rewards!", 80, "Reward01");

        var glow = PanelBuilder.Node("glow", root, new Vector2(0f, 60f), new Vector2(900f, 900f));
        // Decoration gives up its raycasts, so a tap on the glow falls through to the veil.
        PanelBuilder.Picture(glow, "Particles/dot_soft", new Color(1f, 0.93f, 0.7f, 0.35f)).raycastTarget = false;

        var box = PanelBuilder.Node("presentAnim", root, new Vector2(0f, -120f), new Vector2(340f, 380f));
        box.SetActive(false);
        panel.presentAnim = box;

        var tap = PanelBuilder.Node("presentClickBtn", root, new Vector2(0f, 60f), new Vector2(460f, 520f));
        // An invisible picture with no sprite: it draws nothing but gives the node a surface to be
        // tapped, larger than the gift itself.
        PanelBuilder.Picture(tap, null, Color.clear);
        PanelBuilder.Bind(tap, nameof(RewardShowPanel.OnClickPresent));
        // The veil was marked as default too, but this node starts inactive and the veil does not.
        PanelBuilder.Default(tap);
        // Below the box's foot, which stands about 330 under the tap area's centre.
        var tapHint = PanelBuilder.Node("hint", tap, new Vector2(0f, -420f), new Vector2(800f, 110f));
        // The hint is a child of the tap area, so it shows and hides with it. Its top edge is 420
        // - 55 = 365 below the centre, just clear of the box.
        PanelBuilder.Label(tapHint, "text", "Click the gift to open it!", 58, Color.white, "Reward02");
        tap.SetActive(false);
        // Bind above is what puts the Button on the node, so this lookup has to come after it.
        panel.presentClickBtn = tap.GetComponent<Button>();

        var row = PanelBuilder.Node("rewardItems", root, new Vector2(0f, 80f), new Vector2(1300f, 360f));
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.childAlignment = TextAnchor.MiddleCenter;
        // Four items need 4 × 280 + 3 × 50 = 1270 of the row's 1300, and spare width is not shared
        // out among them.
        layout.childForceExpandWidth = false;
        layout.childForceExpandHeight = false;
        layout.spacing = 50f;
        // The position in the array is the reward's kind: 0 diamonds, 1 coins, 2 clears, 3 hearts.
        // The array must already hold four places, as it is filled here and not created.
        panel.rewardItem[0] = Item(row, "diamondItem", UiSkin.Diamond, new Color(0.5f, 0.8f, 1f));
        panel.rewardItem[1] = Item(row, "coinItem", UiSkin.Star, new Color(1f, 0.85f, 0.3f));
        panel.rewardItem[2] = Item(row, "clearItem", UiSkin.MatchProp, PanelBuilder.Mint);
        panel.rewardItem[3] = Item(row, "heartItem", UiSkin.Energy, PanelBuilder.Rose);

        var collect = PanelBuilder.Node("collectHint", root, new Vector2(0f, -420f), new Vector2(1000f, 110f));
        PanelBuilder.Label(collect, "text", "Click anywhere to collect", 54, new Color(1f, 0.95f, 0.85f), "Reward03");
        panel.collectHint = collect;
        return root;
    }

    /// <summary>
    /// Makes one reward card, inactive and with an empty count, and returns its component so that
    /// the panel can fill in the number and show it.
    /// </summary>
    private static RewardItem Item(GameObject row, string name, string icon, Color tint)
    {
        var item = PanelBuilder.Node(name, row, Vector2.Zero, new Vector2(280f, 330f));
        PanelBuilder.Picture(item, UiSkin.Inner, PanelBuilder.Cream).raycastTarget = false;
        var pic = PanelBuilder.Node("icon", item, new Vector2(0f, 40f), new Vector2(190f, 190f));
        PanelBuilder.Picture(pic, icon, tint).raycastTarget = false;
        var count = PanelBuilder.Node("CountLbl", item, new Vector2(0f, -110f), new Vector2(260f, 100f));
        var reward = item.AddComponent<RewardItem>();
        reward.CountLbl = PanelBuilder.Label(count, "text", "", 70, PanelBuilder.Berry);
        item.SetActive(false);
        return reward;
    }
}
