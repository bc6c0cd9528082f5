/*
 * Builds the window that offers a level prop for diamonds or for watching an ad. An inner plate
 * holds the prop's picture, count and description; below it stand the buy button with its price,
 * then the ad button. Build stores these parts in the StageBuyPanel component, which can then
 * change them for the prop on offer, and binds the three buttons to the panel's methods by name.
 */
using System.Numerics;
using Glimmerday.Economy;
using Glimmerday.Engine.Core;
using Glimmerday.Match;
using Glimmerday.UI;

namespace Glimmerday.Prefabs;

public static class StageBuyPanelTemplate
{
    public static GameObject Build()
    {
        var root = PanelBuilder.Root<StageBuyPanel>(PanelType.PopUp);
        var panel = root.GetComponent<StageBuyPanel>()!;
        var window = PanelBuilder.Window(root, Vector2.Zero, new Vector2(1100f, 1200f));
        var inner = PanelBuilder.Node("inner", window, new Vector2(0f, 170f), new Vector2(900f, 520f));
        PanelBuilder.Picture(inner, UiSkin.Inner, new Color(1f, 0.94f, 0.90f)).raycastTarget = false;

        var picture = PanelBuilder.Node("centerImage", inner, new Vector2(0f, 60f), new Vector2(280f, 280f));
        panel.centerImage = PanelBuilder.Picture(picture, "UI/icon_matchprop", PanelBuilder.Rose);
        panel.centerImage.raycastTarget = false;
        // Keeps the proportions of whatever picture is set here, inside the 280 × 280 square.
        panel.centerImage.preserveAspect = true;
        // The count overlaps the picture's lower right corner: it starts at x 60, while the
        // picture reaches 140.
        var count = PanelBuilder.Node("buyStageNum", inner, new Vector2(170f, -60f), new Vector2(220f, 110f));
        panel.buyStageNum = PanelBuilder.Label(count, "text", "x3", 72, PanelBuilder.Berry);
        var words = PanelBuilder.Node("description", inner, new Vector2(0f, -190f), new Vector2(840f, 140f));
        // Starts empty and without a text key, so the words have to come from the panel. The box
        // ends at -260, exactly on the plate's foot.
        panel.description = PanelBuilder.Label(words, "text", "", 46, PanelBuilder.Ink);

        var buy = PanelBuilder.Node("buyBtn", window, new Vector2(0f, -250f), new Vector2(620f, 160f));
        PanelBuilder.Picture(buy, UiSkin.ButtonGreen, PanelBuilder.Mint);
        // Bind returns the button it sets up, and the panel keeps it.
        panel.buyBtn = PanelBuilder.Bind(buy, nameof(StageBuyPanel.OnClickBuyBtn));
        var diamond = PanelBuilder.Node("diamond", buy, new Vector2(-120f, 0f), new Vector2(100f, 100f));
        // The icon lies on the button, so it gives up raycasts and lets the tap through.
        PanelBuilder.Picture(diamond, "UI/icon_diamond", PanelBuilder.Rose).raycastTarget = false;
        var price = PanelBuilder.Node("totalPrice", buy, new Vector2(60f, 0f), new Vector2(260f, 120f));
        panel.totalPrice = PanelBuilder.Label(price, "text", "0", 64, Color.white);

        // Buy ends at -330 and this one begins at -360, leaving 30 between them; its foot at -520
        // is 80 above the window's.
        var ad = PanelBuilder.Node("adBtn", window, new Vector2(0f, -440f), new Vector2(620f, 160f));
        PanelBuilder.Picture(ad, UiSkin.ButtonBlue, PanelBuilder.Mint);
        panel.adBtn = PanelBuilder.Bind(ad, nameof(StageBuyPanel.OnClickAdBtn));
        var video = PanelBuilder.Node("video", ad, new Vector2(-170f, 0f), new Vector2(100f, 100f));
        PanelBuilder.Picture(video, "UI/icon_video", PanelBuilder.Rose).raycastTarget = false;
        var caption = PanelBuilder.Node("getAdText", ad, new Vector2(50f, 0f), new Vector2(360f, 120f));
        panel.getAdText = PanelBuilder.Label(caption, "text", "Get free", 58, Color.white, "UI13");

        // The centre is 50 in from the window's corner at (550, 600).
        var close = PanelBuilder.Node("closeBtn", window, new Vector2(500f, 550f), new Vector2(130f, 130f));
        PanelBuilder.Picture(close, UiSkin.Close, PanelBuilder.Rose);
        panel.closeBtn = PanelBuilder.Bind(close, nameof(StageBuyPanel.OnCloseBtn));
        return root;
    }
}
