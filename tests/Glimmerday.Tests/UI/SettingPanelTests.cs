using Glimmerday.Engine;
using Glimmerday.NativeSdk.Desktop;
using Glimmerday.Tests.Game;

namespace Glimmerday.Tests.UI;

public class SettingPanelTests
{
    private static (GameTestHost game, SettingPanel panel) Open(IDictionary<string, string>? settings = null)
    {
        var game = new GameTestHost(settings);
        game.CreatePanelCanvas();
        var audio = new GameObject("AudioMgr").AddComponent<AudioMgr>();
        game.Host.Step();
        var panel = (SettingPanel)UIMgr.Instance!.getPanel("SettingPanel")!;
        panel.Show();
        panel.SetButtonState();
        game.Host.Step(20);
        return (game, panel);
    }

    private static int Vibrations() =>
        NativeClass.Open(DesktopCommonUtils.ClassName)!.GetStatic<int>("VibrationCount");

    [Fact]
    public void NothingSaved_AllSwitchesShowOn()
    {
        var (game, panel) = Open();
        using var _ = game;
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
        Assert.Equal(0f, PlayerPrefs.GetFloat("music_on", -1f));
        Assert.False(music.isPlaying);
        Assert.True(panel.musicSetCloseImg!.gameObject.activeSelf);
        Assert.Same(panel.musicSps[1], panel.musicImg!.sprite);

        panel.OnClickBtnMusicCallback();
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
        panel.OnClickBtnVibrateCallback(); // off
        Assert.Equal(0, PlayerPrefs.GetInt("vibrate_on", -1));
        Assert.Equal(before, Vibrations());
        panel.OnClickBtnVibrateCallback(); // on
        Assert.Equal(1, PlayerPrefs.GetInt("vibrate_on", -1));
        Assert.Equal(before + 1, Vibrations());

        panel.OnClickBtnVoiceCallback();
        Assert.Equal(0, PlayerPrefs.GetInt("sound_on", -1));
        Assert.True(panel.voiceSetCloseImg!.gameObject.activeSelf);
    }

    [Fact]
    public void SavedSwitches_AreReadBackEachTime()
    {
        var (game, panel) = Open();
        using var _ = game;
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
        var privacy = (PrivacyPanel)UIPanelMgr.Instance.getPanel("PrivacyPanel")!;
        Assert.True(privacy.gameObject.activeSelf);
        privacy.OnClickBtnPravicyCallback();
        privacy.OnClickBtnAppChildrenPrivacyCallback();

        Assert.Equal(new[]
        {
            "mailto:help@example.org?subject=&body=Glimmerday",
            "https://example.org/terms",
            "https://example.org/privacy",
        }, game.OpenedUrls);
        Assert.True(game.Logged("No web page set for ChildrenPrivacyUrl"));
    }

    [Fact]
    public void TemplateButtons_AnswerRealClicks_OnThePanelCopy()
    {
        var (game, panel) = Open();
        using var _ = game;
        Assert.Equal(0, game.Host.RunScript("click //musicRow\nwait 0.2\nclick //privacyBtn\nwait 0.5"));
        Assert.False(panel.musicBtnToggle);
        Assert.Equal(0f, PlayerPrefs.GetFloat("music_on", -1f));
        Assert.True(UIPanelMgr.Instance.getPanel("PrivacyPanel")!.gameObject.activeSelf);
        Assert.Equal(0, game.Host.RunScript("click //PrivacyPanel//closeBtn\nwait 0.5\nclick //SettingPanel//closeBtn\nwait 0.5"));
        Assert.False(panel.gameObject.activeSelf);
        Assert.False(UIPanelMgr.Instance.getPanel("PrivacyPanel")!.gameObject.activeSelf);
        Assert.DoesNotContain(game.Errors, e => e.Contains("names no method"));
    }

    [Fact]
    public void Close_HidesThePanel_ButKeepsIt()
    {
        var (game, panel) = Open();
        using var _ = game;
        panel.OnClickBtnCloseCallback();
        game.Host.Step(30);
        Assert.False(panel.gameObject.activeSelf);
        Assert.Same(panel, UIMgr.Instance!.getPanel("SettingPanel"));
    }
}
