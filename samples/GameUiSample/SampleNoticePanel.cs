using System.Numerics;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.UI;
using Glimmerday.Prefabs;
using Glimmerday.UI;

namespace Glimmerday.Samples;

/// <summary>A queued pop-up with a title, a line of text and an OK button.</summary>
public class SampleNoticePanel : UIPanel
{
    public Text? title;
    public Text? message;

    public static GameObject Build() => BuildNotice<SampleNoticePanel>("Daily gift", "Your daily gift is waiting: 3 stars and a diamond!", PanelBuilder.Rose);

    /// <summary>
    /// T becomes the component on the root, which keeps each pop-up a distinct panel type despite
    /// the shared layout.
    /// </summary>
    internal static GameObject BuildNotice<T>(string heading, string text, Color tint) where T : SampleNoticePanel, new()
    {
        var root = PanelBuilder.Root<T>(PanelType.PopUpQueue);
        var panel = root.GetComponent<T>()!;
        PanelBuilder.Backdrop(root, PanelBuilder.Veil);
        var window = PanelBuilder.Node("window", root, new Vector2(0f, 60f), new Vector2(1040f, 820f));
        PanelBuilder.Picture(window, UiSkin.Window, PanelBuilder.Cream);
        var ribbon = PanelBuilder.Node("title", window, new Vector2(0f, 400f), new Vector2(760f, 180f));
        // The ribbon is decoration, so it is kept from catching clicks.
        PanelBuilder.Picture(ribbon, UiSkin.TitleRibbon, tint).raycastTarget = false;
        panel.title = PanelBuilder.Label(ribbon, "titleText", heading, 64, PanelBuilder.Berry);
        var body = PanelBuilder.Node("message", window, new Vector2(0f, 60f), new Vector2(860f, 360f));
        panel.message = PanelBuilder.Label(body, "text", text, 56, PanelBuilder.Ink);
        var ok = PanelBuilder.Node("okBtn", window, new Vector2(0f, -270f), new Vector2(520f, 150f));
        PanelBuilder.Picture(ok, UiSkin.ButtonGreen, PanelBuilder.Mint);
        PanelBuilder.Label(ok, "text", "OK", 60, PanelBuilder.Ink, "Confirm");
        // The handler is bound by name; nameof turns a missed rename into a compile error.
        PanelBuilder.Bind(ok, nameof(ClickHideBtn));
        return root;
    }
}
