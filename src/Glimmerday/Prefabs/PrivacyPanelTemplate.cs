/*
 * Builds the privacy window: a ribbon, five buttons made by Entry, each bound by name to a
 * PrivacyPanel handler, and a close button.
 */
using System.Numerics;
using Glimmerday.Engine.Core;
using Glimmerday.UI;

namespace Glimmerday.Prefabs;

public static class PrivacyPanelTemplate
{
    /// <summary>
    /// Taken from the settings window so that both keep one size. The ribbon and close button
    /// positions in Build are plain numbers, however, and must be moved by hand if that window's
    /// layout changes.
    /// </summary>
    public static readonly Vector2 WindowSize = SettingPanelTemplate.WindowSize;

    public static GameObject Build()
    {
        var root = PanelBuilder.Root<PrivacyPanel>(PanelType.PopUp);
        // Opened from the settings window and laid exactly over it (same size, ribbon and close button in the same
        // places), so nothing of the window beneath shows around its edges.
        var window = PanelBuilder.Window(root, SettingPanelTemplate.WindowPosition, WindowSize);
        PanelBuilder.TitleRibbon(window, new Vector2(0f, 820f), new Vector2(820f, 190f), "Privacy", 72, "Privacy");

        // The rows step down by 200 units from 340 to -460; at 150 high, each leaves a gap of 50
        // to the next.
        Entry(window, "privacyPolicyBtn", "Privacy policy", "PrivacyPolicy", 340f, nameof(PrivacyPanel.OnClickBtnPravicyCallback));
        Entry(window, "privacySummaryBtn", "Privacy summary", "PrivacySummary", 140f, nameof(PrivacyPanel.OnClickBtnPravicyDescCallback));
        Entry(window, "permissionsBtn", "App permissions", "Permissions", -60f, nameof(PrivacyPanel.OnClickBtnAppDescCallback));
        Entry(window, "sdkListBtn", "Third-party SDKs", "SdkList", -260f, nameof(PrivacyPanel.OnClickBtnThirdPartyInformationCallback));
        Entry(window, "childrenPrivacyBtn", "Children's privacy", "ChildrenPrivacy", -460f, nameof(PrivacyPanel.OnClickBtnAppChildrenPrivacyCallback));

        var close = PanelBuilder.Node("closeBtn", window, new Vector2(530f, 790f), new Vector2(130f, 130f));
        PanelBuilder.Picture(close, UiSkin.Close, PanelBuilder.Rose);
        PanelBuilder.Bind(close, nameof(PrivacyPanel.ClickHideBtn));
        return root;
    }

    /// <summary>
    /// The label goes straight onto the button, and key selects its localized wording, with text as
    /// the wording given here.
    /// </summary>
    private static void Entry(GameObject window, string name, string text, string key, float y, string method)
    {
        var obj = PanelBuilder.Node(name, window, new Vector2(0f, y), new Vector2(800f, 150f));
        PanelBuilder.Picture(obj, UiSkin.ButtonGreen, PanelBuilder.Mint);
        PanelBuilder.Bind(obj, method);
        PanelBuilder.Label(obj, "text", text, 58, PanelBuilder.Ink, key);
    }
}
