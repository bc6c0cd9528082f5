/*
 * Builds the small notice shown when there is no video to watch: a window with a ribbon, an icon,
 * a line of text and one OK button. It stores nothing in the panel's fields, because the texts are
 * fixed and the button reaches its method by name.
 */
using System.Numerics;
using Glimmerday.Engine.Core;
using Glimmerday.Sdk;
using Glimmerday.UI;

namespace Glimmerday.Prefabs;

public static class AdNotReadyPanelTemplate
{
    public static GameObject Build()
    {
        var root = PanelBuilder.Root<AdNotReadyPanel>(PanelType.Tips);
        var window = PanelBuilder.Window(root, Vector2.Zero, new Vector2(1000f, 760f));
        PanelBuilder.TitleRibbon(window, new Vector2(0f, 350f), new Vector2(780f, 180f), "No video right now", 60, "AdNotReady01");
        var icon = PanelBuilder.Node("icon", window, new Vector2(0f, 120f), new Vector2(190f, 190f));
        PanelBuilder.Picture(icon, UiSkin.Video, PanelBuilder.Mint).raycastTarget = false;
        var text = PanelBuilder.Node("text", window, new Vector2(0f, -70f), new Vector2(820f, 160f));
        PanelBuilder.Label(text, "label", "Please try again in a little while.", 50, PanelBuilder.Ink, "AdNotReady02");
        var ok = PanelBuilder.Node("closeBtn", window, new Vector2(0f, -250f), new Vector2(520f, 160f));
        PanelBuilder.Picture(ok, UiSkin.ButtonPink, PanelBuilder.Rose);
        PanelBuilder.Label(ok, "text", "OK", 62, Color.white, "Confirm");
        // The method is passed as a name; nameof makes a rename of ClickHideBtn break the build
        // instead of the button.
        PanelBuilder.Bind(ok, nameof(UIPanel.ClickHideBtn));
        PanelBuilder.Default(ok);
        return root;
    }
}
