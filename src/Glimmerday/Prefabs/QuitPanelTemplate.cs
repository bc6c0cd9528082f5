using System.Numerics;
using Glimmerday.Engine.Core;
using Glimmerday.UI;

namespace Glimmerday.Prefabs;

public static class QuitPanelTemplate
{
    public static GameObject Build()
    {
        var root = PanelBuilder.Root<QuitPanel>(PanelType.PopUp);
        var window = PanelBuilder.Window(root, Vector2.Zero, new Vector2(1060f, 760f));
        PanelBuilder.TitleRibbon(window, new Vector2(0f, 360f), new Vector2(760f, 180f), "Leaving?", 66, "QuitTitle");
        var text = PanelBuilder.Node("text", window, new Vector2(0f, 80f), new Vector2(880f, 260f));
        PanelBuilder.Label(text, "content", "Her story will wait for you right here.", 56, PanelBuilder.Ink, "QuitText");

        var yes = PanelBuilder.Node("yesBtn", window, new Vector2(-230f, -220f), new Vector2(400f, 150f));
        PanelBuilder.Picture(yes, UiSkin.ButtonPink, PanelBuilder.Rose);
        PanelBuilder.Bind(yes, nameof(QuitPanel.OnClickBtnYes));
        PanelBuilder.Label(yes, "text", "Quit", 58, PanelBuilder.Berry, "QuitYes");
        var no = PanelBuilder.Node("noBtn", window, new Vector2(230f, -220f), new Vector2(400f, 150f));
        PanelBuilder.Picture(no, UiSkin.ButtonGreen, PanelBuilder.Mint);
        PanelBuilder.Bind(no, nameof(QuitPanel.OnClickBtnNo));
        PanelBuilder.Label(no, "text", "Stay", 58, PanelBuilder.Ink, "QuitNo");
        return root;
    }
}
