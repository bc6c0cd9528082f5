/*
 * Builds two small ad views as trees of UI nodes under the host's canvas and hands the root of
 * each back to the caller. Nothing is stored here, so the caller keeps the root and destroys it to
 * take the ad down. Presses are passed straight to the caller's actions; the views change nothing
 * themselves.
 */
using System.Numerics;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Typography;
using Glimmerday.Engine.UI;

namespace Glimmerday.NativeSdk.Desktop;

/// <summary>The ads that sit beside the game instead of covering it: the banner strip and the native card.</summary>
public static class AdCards
{
    public const string BannerName = "AdBanner";
    public const string NativeName = "AdNative";

    public static GameObject Banner(SdkHost host, bool isTop, Action clicked)
    {
        var anchor = new Vector2(0.5f, isTop ? 1f : 0f);
        // The offset of 95 is half the strip's height of 190, and its sign flips with the anchored
        // edge so that it points into the canvas.
        var root = SdkUi.Node(BannerName, host.canvas.gameObject, new Vector2(0f, isTop ? -95f : 95f), new Vector2(1440f, 190f), anchor);
        SdkUi.Picture(root, "UI/top_bar_plate", SdkUi.Cream, raycast: true);
        root.AddComponent<Button>().onClick.AddListener(clicked);
        var icon = SdkUi.Node("icon", root, new Vector2(-580f, 0f), new Vector2(130f, 130f));
        SdkUi.Picture(icon, "UI/icon_gift", SdkUi.Berry);
        var text = SdkUi.Node("headline", root, new Vector2(-40f, 0f), new Vector2(860f, 150f));
        SdkUi.Label(text, "label", SdkText.Get("adBanner"), 48, SdkUi.Ink, TextAnchor.MiddleLeft);
        var tag = SdkUi.Node("adTag", root, new Vector2(600f, 0f), new Vector2(120f, 64f));
        SdkUi.Picture(tag, null, new Color(0.98f, 0.80f, 0.25f));
        SdkUi.Label(tag, "label", SdkText.Get("ad"), 38, SdkUi.Ink);
        return root;
    }

    /// <summary>A native card centred on a point of the canvas (units from its bottom-left corner).</summary>
    public static GameObject Native(SdkHost host, Vector2 at, Vector2 size, Action clicked, Action closed)
    {
        var root = SdkUi.Node(NativeName, host.canvas.gameObject, at, size, Vector2.Zero);
        SdkUi.Picture(root, "UI/panel_frame", SdkUi.Cream, raycast: true);
        root.AddComponent<Button>().onClick.AddListener(clicked);
        var art = SdkUi.Node("art", root, new Vector2(0f, size.Y * 0.12f), new Vector2(size.X * 0.8f, size.Y * 0.5f));
        SdkUi.Picture(art, "Store/bg_2", new Color(0.85f, 0.75f, 0.90f));
        var text = SdkUi.Node("headline", root, new Vector2(0f, -size.Y * 0.30f), new Vector2(size.X * 0.85f, size.Y * 0.2f));
        // The headline size follows the card's height within limits: 560 units give 50, under
        // about 311 it stays at 28, over about 711 at 64.
        SdkUi.Label(text, "label", "Starlight Atlas", (int)Math.Clamp(size.Y * 0.09f, 28f, 64f), SdkUi.Berry);
        // Pressing this just runs the closed action; the card stays up until that action destroys
        // it.
        SdkUi.Button(root, "closeBtn", new Vector2(-60f, -60f), new Vector2(90f, 90f), "UI/btn_close", null, closed, new Vector2(1f, 1f));
        return root;
    }
}
