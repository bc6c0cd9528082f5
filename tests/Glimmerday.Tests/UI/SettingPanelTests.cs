/*
 * Exercises the settings window and the panels reached from it: the switches and their saved
 * values, the links and mails, the notice shown when a link cannot open, real clicks on the
 * template's buttons, and closing. Open starts a host with optional settings, adds the audio
 * manager and shows the panel; each test then calls the panel's click methods or runs a click
 * script. Results are read from PlayerPrefs, from the URLs the host records and from UIPanelMgr.
 * The link failure tests use a small shell script as the program that opens pages.
 */
using Glimmerday.Audio;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Native;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.Storage;
using Glimmerday.Engine.UI;
using Glimmerday.Match;
using Glimmerday.NativeSdk.Desktop;
using Glimmerday.Tests.Game;
using Glimmerday.UI;

namespace Glimmerday.Tests.UI;

public class SettingPanelTests
{
    /// <summary>
    /// The caller owns the host. Tests write "using var _ = game", where the underscore is a real
    /// variable and not a discard, so the host is disposed when the test ends.
    /// </summary>
    private static (GameTestHost game, SettingPanel panel) Open(IDictionary<string, string>? settings = null)
    {
        var game = new GameTestHost(settings);
        game.CreatePanelCanvas();
        // The audio manager is created and given a frame before the panel opens, because the music
        // switch acts on AudioMgr.Instance and its source.
        var audio = new GameObject("AudioMgr").AddComponent<AudioMgr>();
        game.Host.Step();
        var panel = (SettingPanel)UIMgr.Instance!.getPanel("SettingPanel")!;
        panel.Show();
        // Reads the saved switches into the toggles and pictures. The 20 frames after it give the
        // window time to open.
        panel.SetButtonState();
        game.Host.Step(20);
        return (game, panel);
    }

    /// <summary>
    /// The counter is static and belongs to the desktop class, so it may already be above zero.
    /// Tests compare it with a value taken beforehand.
    /// </summary>
    private static int Vibrations() =>
        NativeClass.Open(DesktopCommonUtils.ClassName)!.GetStatic<int>("VibrationCount");

    [Fact]
    public void ThePanel_ShowsTheVersionTheBuildWasStampedWith()
    {
        var (game, panel) = Open();
        using var _ = game;
        // The one definition of the version, as a release build overrides it.
        var props = File.ReadAllText(Path.Combine(Glimmerday.Tests.Art.ArtPaths.Root, "Directory.Build.props"));
        var version = System.Text.RegularExpressions.Regex.Match(props, "<Version>([^<]+)</Version>").Groups[1].Value;
        Assert.Equal(version, AppVersion.Current);
        Assert.Equal("v" + version, panel.versionText!.text);
        Assert.True(panel.versionText.gameObject.activeInHierarchy);
    }

    [Fact]
    public void NothingSaved_AllSwitchesShowOn()
    {
        var (game, panel) = Open();
        using var _ = game;
        // With no saved value a switch counts as on. On is shown by the first sprite with the
        // close picture hidden, off by the second sprite with the close picture shown.
        Assert.True(panel.musicBtnToggle && panel.soundBtnToggle && panel.vibrateBtnToggle);
        Assert.Same(panel.musicSps[0], panel.musicImg!.sprite);
        Assert.False(panel.musicSetCloseImg!.gameObject.activeSelf);
        Assert.False(panel.voiceSetCloseImg!.gameObject.activeSelf);
        Assert.False(panel.vibrateSetCloseImg!.gameObject.activeSelf);
    }

    [Fact]
    public void Music_OffThenOn_Stores0Then05_AndRestartsTheMusic()
    {
        var (game, panel) = Open();
        using var _ = game;
        var music = AudioMgr.Instance!.musicSource!;
        Assert.True(music.isPlaying);

        panel.OnClickBtnMusicCallback();
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0f, PlayerPrefs.GetFloat("music_on", -1f));
        Assert.False(music.isPlaying);
        Assert.True(panel.musicSetCloseImg!.gameObject.activeSelf);
        Assert.Same(panel.musicSps[1], panel.musicImg!.sprite);

        panel.OnClickBtnMusicCallback();
        // The music key holds a volume and not a flag: on is stored as 0.5, and the source plays
        // at that same value.
        Assert.Equal(0.5f, PlayerPrefs.GetFloat("music_on", -1f));
        Assert.True(music.isPlaying);
        Assert.Equal(0.5f, music.volume);
        Assert.False(panel.musicSetCloseImg.gameObject.activeSelf);
    }

    [Fact]
    public void Vibration_SwitchedOnVibratesOnce_SwitchedOffDoesNot()
    {
        var (game, panel) = Open();
        using var _ = game;
        int before = Vibrations();
        // All switches start on because nothing is saved, so the first click turns vibration off
        // and the second turns it on.
        panel.OnClickBtnVibrateCallback(); // off
        Assert.Equal(0, PlayerPrefs.GetInt("vibrate_on", -1));
        Assert.Equal(before, Vibrations());
        panel.OnClickBtnVibrateCallback(); // on
        Assert.Equal(1, PlayerPrefs.GetInt("vibrate_on", -1));
        Assert.Equal(before + 1, Vibrations());

        // Sound is stored as an int like vibration, while music is a float. Reading a key with the
        // wrong type would not test what the panel wrote.
        panel.OnClickBtnVoiceCallback();
        Assert.Equal(0, PlayerPrefs.GetInt("sound_on", -1));
        Assert.True(panel.voiceSetCloseImg!.gameObject.activeSelf);
    }

    [Fact]
    public void SavedSwitches_AreReadBackEachTime()
    {
        var (game, panel) = Open();
        using var _ = game;
        // The values are changed behind the panel's back after it has opened, so only a new read
        // in SetButtonState can bring them to the toggles. Vibration has no saved value and stays
        // on.
        PlayerPrefs.SetFloat("music_on", 0f);
        PlayerPrefs.SetInt("sound_on", 0);
        panel.SetButtonState();
        Assert.False(panel.musicBtnToggle);
        Assert.False(panel.soundBtnToggle);
        Assert.True(panel.vibrateBtnToggle);
        Assert.True(panel.voiceSetCloseImg!.gameObject.activeSelf);
    }

    [Fact]
    public void Contact_OpensAMailto_Pages_OpenTheirSettings_ThroughThePlatform()
    {
        var settings = new Dictionary<string, string>
        {
            ["ContactEmail"] = "help@example.org",
            ["ProductName"] = "Glimmerday",
            ["UserAgreementUrl"] = "https://example.org/terms",
            ["PrivacyPolicyUrl"] = "https://example.org/privacy",
            ["ChildrenPrivacyUrl"] = "file:///etc/passwd",
        };
        var (game, panel) = Open(settings);
        using var _ = game;
        panel.OnClickBtnContactUsCallback();
        panel.OnClickBtnTermOfUseCallback();
        panel.OnClickBtnPravicyCallback();
        // The settings panel's privacy button opens another panel and no page. The method of the
        // same name on that panel is the one that opens the address.
        var privacy = (PrivacyPanel)UIPanelMgr.Instance.getPanel("PrivacyPanel")!;
        Assert.True(privacy.gameObject.activeSelf);
        privacy.OnClickBtnPravicyCallback();
        privacy.OnClickBtnAppChildrenPrivacyCallback();

        // The list is in click order and has three entries for four link clicks: the children's
        // page is set to a file address, which is not opened and is logged as if no page were set.
        Assert.Equal(new[]
        {
            "mailto:help@example.org?subject=&body=Glimmerday",
            "https://example.org/terms",
            "https://example.org/privacy",
        }, game.OpenedUrls);
        Assert.True(game.Logged("No web page set for ChildrenPrivacyUrl"));
    }

    [Fact]
    public void InLevelPanel_MailsWithTheLevelProductName()
    {
        var settings = new Dictionary<string, string>
        {
            ["ContactEmail"] = "help@example.org",
            ["ProductName"] = "Glimmerday",
            ["LevelProductName"] = "Glimmerday Match Deluxe",
        };
        var (game, _) = Open(settings);
        using var __ = game;
        var inLevel = new GameObject("gameSettingPanel").AddComponent<GameSettingPanel>();
        // On this panel the method named for the terms of use writes a mail, unlike its namesake
        // on SettingPanel. The mail body takes LevelProductName in preference to ProductName.
        inLevel.OnClickBtnTermOfUseCallback();
        Assert.Equal(new[] { "mailto:help@example.org?subject=&body=Glimmerday Match Deluxe" }, game.OpenedUrls);
    }

    /// <summary>
    /// Writes a shell script that plays the part of the program opening links; it receives the
    /// address as its first argument.
    /// </summary>
    private static string Opener(string dir, string body)
    {
        var script = Path.Combine(dir, "opener.sh");
        File.WriteAllText(script, "#!/bin/sh\n" + body + "\n");
        // A newly written file is not executable, so the owner's execute bit is added. The call is
        // skipped on Windows, where SetUnixFileMode is not supported.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return script;
    }

    /// <summary>
    /// Gives null both when no notice exists and when one exists but is switched off, so callers
    /// need only one check.
    /// </summary>
    private static PopPanel? ShownNotice() =>
        UIPanelMgr.Instance.getPanel("PopPanel") is PopPanel pop && pop.gameObject.activeSelf ? pop : null;

    // How the opener fails: "handler" = the platform bridge says no, "exit" = the program gives up with a
    // non-zero code (answered later, off the frame), "missing" = there is no such program.
    [Theory]
    [InlineData("handler", false, "This page could not be opened here.\nYou can find it at https://example.org/terms")]
    [InlineData("exit", false, "This page could not be opened here.\nYou can find it at https://example.org/terms")]
    [InlineData("missing", false, "This page could not be opened here.\nYou can find it at https://example.org/terms")]
    [InlineData("handler", true, "No mail program could be opened.\nYou can write to us at help@example.org")]
    [InlineData("exit", true, "No mail program could be opened.\nYou can write to us at help@example.org")]
    public void ALinkThatCannotOpen_TellsThePlayerWhereToFindIt(string failure, bool mail, string expected)
    {
        var dir = Path.Combine(Path.GetTempPath(), "glimmerday-opener-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var settings = new Dictionary<string, string>
            {
                ["ContactEmail"] = "help@example.org",
                ["UserAgreementUrl"] = "https://example.org/terms",
                ["OpenUrlCommand"] = failure == "missing" ? Path.Combine(dir, "no-such-opener") : Opener(dir, "exit 3"),
            };
            var (game, panel) = Open(settings);
            using var _ = game;
            // A handler that returns false stands for a refusal by the platform. With null, the
            // link goes to the program named in OpenUrlCommand, which either exits with code 3 or
            // does not exist.
            if (failure == "handler") Application.OpenUrlHandler = _ => false;
            else Application.OpenUrlHandler = null;
            Assert.Null(ShownNotice());

            if (mail) panel.OnClickBtnContactUsCallback();
            else panel.OnClickBtnTermOfUseCallback();
            // The exit code of a real process arrives some time after the click, so the test keeps
            // stepping until the notice shows instead of counting frames.
            Assert.True(game.StepUntilAnswered(() => ShownNotice() != null), "no notice was shown");
            Assert.Equal(expected, ShownNotice()!.content!.text);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void ALinkThatOpens_ShowsNoNotice()
    {
        var dir = Path.Combine(Path.GetTempPath(), "glimmerday-opener-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var record = Path.Combine(dir, "opened");
            // The script writes the address it was given into a file, which is how the test learns
            // that the program really ran.
            var script = Opener(dir, "echo \"$1\" > '" + record + "'");
            var (game, panel) = Open(new Dictionary<string, string> { ["UserAgreementUrl"] = "https://example.org/terms", ["OpenUrlCommand"] = script });
            using var _ = game;
            Application.OpenUrlHandler = null;
            panel.OnClickBtnTermOfUseCallback();
            // The shell creates the file before echo fills it, so its existence alone is too early
            // a sign; the length is checked too.
            Assert.True(game.StepUntilAnswered(() => File.Exists(record) && new FileInfo(record).Length > 0), "the opener never ran");
            // The result is ignored on purpose: this only gives a late failure up to 0.3 s to put
            // up a notice before the next line says there is none.
            game.StepUntilAnswered(() => ShownNotice() != null, 0.3f);
            Assert.Null(ShownNotice());
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void TemplateButtons_AnswerRealClicks_OnThePanelCopy()
    {
        var (game, panel) = Open();
        using var _ = game;
        // The clicks go through the buttons of the template and their bindings, not through direct
        // calls, so a button wired to the wrong method would be noticed here.
        Assert.Equal(0, game.Host.RunScript("click //musicRow\nwait 0.2\nclick //privacyBtn\nwait 0.5"));
        Assert.False(panel.musicBtnToggle);
        Assert.Equal(0f, PlayerPrefs.GetFloat("music_on", -1f));
        Assert.True(UIPanelMgr.Instance.getPanel("PrivacyPanel")!.gameObject.activeSelf);
        // Both panels have a button called closeBtn, so each path names its panel. The privacy
        // window is closed first because it lies over the settings window.
        Assert.Equal(0, game.Host.RunScript("click //PrivacyPanel//closeBtn\nwait 0.5\nclick //SettingPanel//closeBtn\nwait 0.5"));
        Assert.False(panel.gameObject.activeSelf);
        Assert.False(UIPanelMgr.Instance.getPanel("PrivacyPanel")!.gameObject.activeSelf);
        Assert.DoesNotContain(game.Errors, e => e.Contains("names no method"));
    }

    /// <summary>The screen box drawn by the window's pictures (frame, ribbon, close button), in world units.</summary>
    private static (float left, float bottom, float right, float top) DrawnBox(UIPanel panel)
    {
        // The window is found even while inactive, but only its active pictures are measured
        // below, so hidden ones do not enlarge the box.
        var window = panel.GetComponentsInChildren<Transform>(true).First(t => t.gameObject.name == "window");
        var corners = new System.Numerics.Vector3[4];
        // The edges start at the opposite extremes, so the first picture replaces all four and
        // each later one can only widen the box.
        float l = float.MaxValue, b = float.MaxValue, r = float.MinValue, t = float.MinValue;
        foreach (var image in window.GetComponentsInChildren<Image>(false))
        {
            ((RectTransform)image.transform).GetWorldCorners(corners);
            // Corner 0 is the bottom left and corner 2 the top right, which is enough for the box
            // of an unrotated picture.
            l = Math.Min(l, corners[0].X); b = Math.Min(b, corners[0].Y);
            r = Math.Max(r, corners[2].X); t = Math.Max(t, corners[2].Y);
        }
        return (l, b, r, t);
    }

    [Fact]
    public void PrivacyWindow_CoversTheSettingsWindowWhole()
    {
        var (game, panel) = Open();
        using var _ = game;
        panel.OnClickBtnPravicyCallback();
        // The boxes are measured after 30 frames, because an opening animation still under way
        // could change the size or place of the window.
        game.Host.Step(30);
        var privacy = (PrivacyPanel)UIPanelMgr.Instance.getPanel("PrivacyPanel")!;
        var below = DrawnBox(panel);
        var above = DrawnBox(privacy);
        const float px = 0.5f;
        // Each edge of the upper window must reach at least as far out as the one below it, give
        // or take half a unit for rounding.
        Assert.True(above.left <= below.left + px && above.right >= below.right - px
            && above.bottom <= below.bottom + px && above.top >= below.top - px,
            $"settings {below} shows around privacy {above}");
    }

    [Fact]
    public void Close_HidesThePanel_ButKeepsIt()
    {
        var (game, panel) = Open();
        using var _ = game;
        panel.OnClickBtnCloseCallback();
        game.Host.Step(30);
        Assert.False(panel.gameObject.activeSelf);
        // Closing only deactivates the panel. It stays registered, so asking for it again returns
        // the same object and not a new one from the template.
        Assert.Same(panel, UIMgr.Instance!.getPanel("SettingPanel"));
    }
}
