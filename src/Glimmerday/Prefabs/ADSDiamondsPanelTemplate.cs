/*
 * Builds the pop-up that offers diamonds for watching a short video. Build makes the root with its
 * ADSDiamondsPanel component, then lays a window under it holding a ribbon, a box showing the
 * reward and two buttons. Along the way it stores the count label and both buttons in the panel's
 * fields, so the panel can reach them without searching the tree by name.
 */
using System.Numerics;
using Glimmerday.Economy;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Typography;
using Glimmerday.Engine.UI;
using Glimmerday.UI;

namespace Glimmerday.Prefabs;

public static class ADSDiamondsPanelTemplate
{
    public static GameObject Build()
    {
        var root = PanelBuilder.Root<ADSDiamondsPanel>(PanelType.PopUp);
        var panel = root.GetComponent<ADSDiamondsPanel>()!;
        var window = PanelBuilder.Window(root, Vector2.Zero, new Vector2(1080f, 1100f));
        PanelBuilder.TitleRibbon(window, new Vector2(0f, 520f), new Vector2(820f, 190f), "Free Diamonds", 72, "ADSDiamonds01");

        var inner = PanelBuilder.Node("inner", window, new Vector2(0f, 90f), new Vector2(900f, 520f));
        PanelBuilder.Picture(inner, UiSkin.Inner, new Color(1f, 0.94f, 0.90f)).raycastTarget = false;
        var icon = PanelBuilder.Node("diamondIcon", inner, new Vector2(-110f, 60f), new Vector2(260f, 260f));
        PanelBuilder.Picture(icon, UiSkin.Diamond, new Color(0.5f, 0.8f, 1f)).raycastTarget = false;
        var times = PanelBuilder.Node("times", inner, new Vector2(70f, 50f), new Vector2(80f, 120f));
        PanelBuilder.Label(times, "text", "×", 90, PanelBuilder.Ink);
        var count = PanelBuilder.Node("DiamondsNumText", inner, new Vector2(200f, 50f), new Vector2(220f, 140f));
        // The label area runs from x = 90 to 310 (centre 200, width 220). Aligned left, the digits
        // start right beside the "×" however many there are. The "0" only stands until a real
        // amount is written.
        panel.DiamondsNumText = PanelBuilder.Label(count, "text", "0", 110, PanelBuilder.Berry);
        panel.DiamondsNumText.alignment = TextAnchor.MiddleLeft;
        var desc = PanelBuilder.Node("desc", inner, new Vector2(0f, -170f), new Vector2(820f, 150f));
        PanelBuilder.Label(desc, "text", "Watch a short video to get free diamonds!", 48, PanelBuilder.Ink, "ADSDiamonds02");

        var ads = PanelBuilder.Node("AdsBtn", window, new Vector2(0f, -360f), new Vector2(620f, 170f));
        PanelBuilder.Picture(ads, UiSkin.ButtonGreen, PanelBuilder.Mint);
        // The button is handed over bare, with no method bound by name as other templates do with
        // Bind; the same goes for CloseBtn below.
        panel.AdsBtn = ads.AddComponent<Button>();
        var video = PanelBuilder.Node("icon", ads, new Vector2(-190f, 6f), new Vector2(110f, 110f));
        PanelBuilder.Picture(video, UiSkin.Video, Color.white).raycastTarget = false;
        var caption = PanelBuilder.Node("caption", ads, new Vector2(50f, 6f), new Vector2(360f, 140f));
        PanelBuilder.Label(caption, "text", "Watch", 64, Color.white, "UI27");

        var close = PanelBuilder.Node("CloseBtn", window, new Vector2(490f, 500f), new Vector2(130f, 130f));
        PanelBuilder.Picture(close, UiSkin.Close, PanelBuilder.Rose);
        panel.CloseBtn = close.AddComponent<Button>();
        return root;
    }
}
