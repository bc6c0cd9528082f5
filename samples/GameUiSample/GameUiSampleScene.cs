using System.Numerics;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.UI;
using Glimmerday.Prefabs;
using Glimmerday.Scenes;
using Glimmerday.UI;

namespace Glimmerday.Samples;

/// <summary>
/// Shows the game's panels without the rest of the game: a settings button opens the settings panel, a second
/// button asks for two queued pop-ups at once, which then appear one after the other.
/// </summary>
public static class GameUiSampleScene
{
    public const string SceneName = "GameUiSample";

    /// <summary>Registers the game's templates, the two sample pop-ups and the scene; returns the scene name.</summary>
    public static string Register()
    {
        GameEntry.Register();
        Resources.RegisterTemplate(UIMgr.TemplateFolder + nameof(SampleNoticePanel), SampleNoticePanel.Build);
        Resources.RegisterTemplate(UIMgr.TemplateFolder + nameof(SampleRewardPanel), SampleRewardPanel.Build);
        SceneManager.Register(SceneName, Build);
        return SceneName;
    }

    public static void Build(Scene scene)
    {
        SceneCamera.Create();
        var canvasObj = UINode.RootCanvas("MainCanvas");
        // A plain page under the panels, standing in for the home screen; the layers are added above it.
        var page = PanelBuilder.Fill("page", canvasObj);
        PanelBuilder.Picture(page, null, new Color(1f, 0.90f, 0.92f));
        var heading = PanelBuilder.Node("heading", page, new Vector2(0f, 700f), new Vector2(1200f, 200f));
        PanelBuilder.Label(heading, "text", "Glimmerday panels", 90, PanelBuilder.Ink);

        var settings = PanelBuilder.Node("settingsBtn", page, new Vector2(0f, 150f), new Vector2(640f, 170f));
        PanelBuilder.Picture(settings, UiSkin.ButtonBlue, PanelBuilder.Mint);
        PanelBuilder.Label(settings, "text", "Settings", 64, PanelBuilder.Ink, "Setting");
        PanelBuilder.Clickable(settings, OpenSettings);

        var popUps = PanelBuilder.Node("popUpsBtn", page, new Vector2(0f, -100f), new Vector2(640f, 170f));
        PanelBuilder.Picture(popUps, UiSkin.ButtonPink, PanelBuilder.Rose);
        PanelBuilder.Label(popUps, "text", "Two pop-ups", 64, PanelBuilder.Ink);
        PanelBuilder.Clickable(popUps, ShowPopUps);

        SampleServices.Add(canvasObj);
    }

    public static void OpenSettings()
    {
        var panel = UIMgr.Instance?.getPanel("SettingPanel") as SettingPanel;
        if (panel == null) return;
        panel.Show();
        panel.SetButtonState();
    }

    public static void ShowPopUps()
    {
        var ui = UIMgr.Instance;
        if (ui == null) return;
        foreach (var name in new[] { nameof(SampleNoticePanel), nameof(SampleRewardPanel) })
        {
            var panel = ui.getPanel(name);
            if (panel != null) ui.ShowPanel(panel);
        }
    }
}
