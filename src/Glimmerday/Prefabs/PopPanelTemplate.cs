using System.Numerics;
using Glimmerday.Engine.Core;
using Glimmerday.UI;

namespace Glimmerday.Prefabs;

public static class PopPanelTemplate
{
    public static GameObject Build()
    {
        var root = PanelBuilder.Root<PopPanel>(PanelType.Tips);
        var panel = root.GetComponent<PopPanel>()!;
        var box = PanelBuilder.Node("box", root, new Vector2(0f, 200f), new Vector2(1080f, 220f));
        PanelBuilder.Picture(box, null, new Color(0.20f, 0.14f, 0.20f, 0.86f));
        var content = PanelBuilder.Label(box, "content", "", 56, Color.white);
        // A notice that names a folder or an address may be long: it gets smaller rather than cut off.
        content.resizeTextForBestFit = true;
        content.resizeTextMinSize = 30;
        content.resizeTextMaxSize = 56;
        panel.content = content;
        return root;
    }
}
