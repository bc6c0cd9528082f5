/*
 * Plays one long scenario of scripted clicks: it shows the settings panel, presses its buttons,
 * goes through the privacy panel, closes both, then shows the splash panel. The local Click helper
 * records each press as panel/button and checks its effect at once. The steps depend on one
 * another, because a panel is opened before its buttons are pressed and its close button comes
 * last. At the end the recorded presses are compared with the ButtonBinding components in the
 * templates, so a missing press fails the test.
 */
using Glimmerday.Audio;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Storage;
using Glimmerday.Game;
using Glimmerday.Protection;
using Glimmerday.Tests.Game;
using Glimmerday.UI;

namespace Glimmerday.Tests.UI;

/// <summary>
/// Template copies carry no listeners of their own, so a button only works if its panel binds it. Every bound
/// button of every template is clicked here through the pointer, and each must do its job on the live copy.
/// </summary>
public class TemplateButtonTests
{
    /// <summary>
    /// The order matters: the first five names pair by index with the privacy panel's entries
    /// below, and the sixth serves the terms button.
    /// </summary>
    private static readonly string[] Pages =
    [
        "PrivacyPolicyUrl", "PrivacySummaryUrl", "PermissionsUrl", "SdkListUrl", "ChildrenPrivacyUrl", "UserAgreementUrl",
    ];

    [Fact]
    public void EveryBoundButton_OfEveryTemplate_AnswersARealClick()
    {
        // Each page gets an address ending in its own name, so a button wired to the wrong page
        // fails its check.
        var settings = Pages.ToDictionary(p => p, p => "https://example.org/" + p);
        settings["ContactEmail"] = "help@example.org";
        using var game = new GameTestHost(settings);
        game.CreatePanelCanvas();
        new GameObject("AudioMgr").AddComponent<AudioMgr>();
        game.Host.Step();

        var setting = (SettingPanel)UIMgr.Instance!.getPanel("SettingPanel")!;
        UIMgr.Instance.ShowPanel(setting);
        setting.SetButtonState();
        game.Host.Step(30);
        var clicked = new List<string>();

        void Click(string panel, string button, Func<bool> done, string what)
        {
            clicked.Add(panel + "/" + button);
            // The script must end with 0 before the effect is checked; the wait gives the click
            // time to act.
            Assert.Equal(0, game.Host.RunScript("click //" + panel + "//" + button + "\nwait 0.4"));
            Assert.True(done(), panel + "/" + button + " did not " + what);
        }

        // The fallback of -1 differs from the expected 0, so a click that stores nothing cannot
        // pass as "off".
        Click("SettingPanel", "musicRow", () => PlayerPrefs.GetFloat("music_on", -1f) == 0f, "switch the music off");
        Click("SettingPanel", "voiceRow", () => PlayerPrefs.GetInt("sound_on", -1) == 0, "switch the sound off");
        Click("SettingPanel", "vibrateRow", () => PlayerPrefs.GetInt("vibrate_on", -1) == 0, "switch vibration off");
        Click("SettingPanel", "contactBtn", () => game.OpenedUrls.LastOrDefault()?.StartsWith("mailto:help@example.org") == true, "open the mail composer");
        Click("SettingPanel", "termOfUseBtn", () => game.OpenedUrls.LastOrDefault() == "https://example.org/UserAgreementUrl", "open the terms");
        Click("SettingPanel", "privacyBtn", () => UIPanelMgr.Instance.getPanel("PrivacyPanel")?.gameObject.activeSelf == true, "open the privacy panel");

        string[] entries = ["privacyPolicyBtn", "privacySummaryBtn", "permissionsBtn", "sdkListBtn", "childrenPrivacyBtn"];
        for (int i = 0; i < entries.Length; i++)
        {
            var page = "https://example.org/" + Pages[i];
            Click("PrivacyPanel", entries[i], () => game.OpenedUrls.LastOrDefault() == page, "open " + page);
        }
        Click("PrivacyPanel", "closeBtn", () => !UIPanelMgr.Instance.getPanel("PrivacyPanel")!.gameObject.activeSelf, "close");
        Click("SettingPanel", "closeBtn", () => !setting.gameObject.activeSelf, "close");

        var splash = (SplashPanel)UIMgr.Instance.getPanel("SplashPanel")!;
        UIMgr.Instance.ShowPanel(splash);
        splash.SetFCMShow(true);
        game.Host.Step(5);
        var protection = new GameObject("AntiAddictionMgr").AddComponent<AntiAddictionMgr>();
        Click("SplashPanel", "fcmParent", () => protection.warning != null && protection.warning.activeInHierarchy, "open the age-rating notice");

        // A button added to a template later must join this list, or it could ship dead.
        var bound = new List<string>();
        // LoadingPanel and PopPanel get no clicks above, so a binding added to either fails the
        // comparison until the scenario presses it.
        foreach (var name in new[] { "SplashPanel", "LoadingPanel", "PopPanel", "SettingPanel", "PrivacyPanel" })
        {
            var template = Resources.Load<GameObject>(UIMgr.TemplateFolder + name)!;
            // Passing true includes inactive children, so buttons hidden in the template are
            // counted too.
            foreach (var binding in template.GetComponentsInChildren<ButtonBinding>(true)) bound.Add(name + "/" + binding.gameObject.name);
        }
        // Both lists are sorted, so click order is free, but duplicates count: pressing one button
        // twice would fail here.
        Assert.Equal(bound.Order(), clicked.Order());
        Assert.DoesNotContain(game.Errors, e => e.Contains("names no method"));
    }
}
