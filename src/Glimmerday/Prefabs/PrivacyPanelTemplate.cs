using System.Numerics;
using Glimmerday.Engine;

namespace Glimmerday;

public static class PrivacyPanelTemplate
{
    public static GameObject Build()
    {
        var root = PanelBuilder.Root<PrivacyPanel>(PanelType.PopUp);
        PanelBuilder.Backdrop(root, PanelBuilder.Veil);

        var window = PanelBuilder.Node("window", root, Vector2.Zero, new Vector2(1160f, 1400f));
        PanelBuilder.Picture(window, UiSkin.Window, PanelBuilder.Cream);
        PanelBuilder.TitleRibbon(window, new Vector2(0f, 680f), new Vector2(820f, 190f), "Privacy", 72, "Privacy");

        Entry(window, "privacyPolicyBtn", "Privacy policy", "PrivacyPolicy", 330f, nameof(PrivacyPanel.OnClickBtnPravicyCallback));
        Entry(window, "privacySummaryBtn", "Privacy summary", "PrivacySummary", 150f, nameof(PrivacyPanel.OnClickBtnPravicyDescCallback));
        Entry(window, "permissionsBtn", "App permissions", "Permissions", -30f, nameof(PrivacyPanel.OnClickBtnAppDescCallback));
        Entry(window, "sdkListBtn", "Third-party SDKs", "SdkList", -210f, nameof(PrivacyPanel.OnClickBtnThirdPartyInformationCallback));
        Entry(window, "childrenPrivacyBtn", "Children's privacy", "ChildrenPrivacy", -390f, nameof(PrivacyPanel.OnClickBtnAppChildrenPrivacyCallback));

        var close = PanelBuilder.Node("closeBtn", window, new Vector2(530f, 650f), new Vector2(130f, 130f));
        PanelBuilder.Picture(close, UiSkin.Close, PanelBuilder.Rose);
        PanelBuilder.Bind(close, nameof(PrivacyPanel.ClickHideBtn));
        return root;
    }

    private static void Entry(GameObject window, string name, string text, string key, float y, string method)
    {
        var obj = PanelBuilder.Node(name, window, new Vector2(0f, y), new Vector2(800f, 150f));
        PanelBuilder.Picture(obj, UiSkin.ButtonGreen, PanelBuilder.Mint);
        PanelBuilder.Bind(obj, method);
        PanelBuilder.Label(obj, "text", text, 58, PanelBuilder.Ink, key);
    }
}
