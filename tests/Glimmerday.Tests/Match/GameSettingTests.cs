/*
 * Drives two panels through the calls their buttons make, and checks the saved switches, the
 * callbacks and the logged events. The settings panel is opened from a running level and can close
 * itself or quit the level; the stars panel hands the player on to the home panel's play callback.
 */
using Glimmerday.Engine.Storage;
using Glimmerday.Game;
using Glimmerday.Match;
using Glimmerday.UI;
using static Glimmerday.Tests.Match.MatchHost;

namespace Glimmerday.Tests.Match;

public class GameSettingTests
{
    [Fact]
    public void TheSettingsButton_OpensThePanelWithTheSavedSwitches_AndQuitLeavesTheLevel()
    {
        // The switches are saved before the scene is built. Music is stored as a float and
        // vibration as an int; sound is left unset and must read as on.
        using var m = new MatchHost(Map(new[] { ("row1", Row(A, A, A)) }), level: 4,
            beforeScene: () => { PlayerPrefs.SetFloat("music_on", 0f); PlayerPrefs.SetInt("vibrate_on", 0); });
        bool home = false;
        m.Level.closeCallback = () => home = true;
        m.Level.SettingBtnClick();
        var panel = m.Level.gameSettingPanel!;
        Assert.True(m.Level.isOpenSetting);
        Assert.True(panel.gameObject.activeSelf);
        Assert.Equal((false, true, false), (panel.musicBtnToggle, panel.soundBtnToggle, panel.vibrateBtnToggle));
        Assert.True(panel.musicSetCloseImg!.gameObject.activeSelf);
        Assert.False(panel.voiceSetCloseImg!.gameObject.activeSelf);

        // One click turns sound from on to off and saves it at once. The default of -1 tells a
        // stored 0 from a missing key.
        panel.OnClickBtnVoiceCallback();
        Assert.Equal(0, PlayerPrefs.GetInt("sound_on", -1));
        panel.HideGameSetting();
        // Hiding takes time: the panel is still active after 0.4 s and gone by 0.6 s.
        m.Host.StepSeconds(0.4f);
        Assert.True(panel.gameObject.activeSelf);
        m.Host.StepSeconds(0.2f);
        Assert.False(panel.gameObject.activeSelf);

        // Quitting must both run closeCallback and log the give-up with the level number, here
        // with zero figures because no tile was picked and no prop used.
        m.Level.SettingBtnClick();
        panel.QuitGame();
        Assert.True(home);
        Assert.Contains(m.Events, e => e.name == "level_giveup_close" && e.json == "{\"sequence\":4,\"play_seconds\":0,\"props\":0,\"revives\":0}");
    }
}

public class GetMoreStarsTests
{
    [Fact]
    public void ThePanel_SendsThePlayerToPlay_ThroughTheHomePanelsPlayStep()
    {
        // The callback is set on the home panel, not on the stars panel, so it runs only if the
        // stars panel goes through the home panel.
        using var m = new MatchHost(Map(new[] { ("row1", Row(A, A, A)) }));
        var home = (MainScenePanel)UIMgr.Instance!.getPanel("MainScenePanel")!;
        bool played = false;
        home.playCallback = () => played = true;
        var panel = (GetMoreStarsPanel)UIMgr.Instance.getPanel("GetMoreStarsPanel")!;
        UIMgr.Instance.ShowPanel(panel);
        Assert.True(panel.Level_Img_cn!.activeSelf);
        Assert.False(panel.Level_Img_en!.activeSelf);
        Assert.Contains(m.Events, e => e.name == "task_requirestar");

        // The play step and the closing of the panel are checked after two frames, not straight
        // after the click.
        panel.OnGetMoreBtn();
        m.Host.Step(2);
        Assert.True(played);
        Assert.Contains(m.Events, e => e.name == "task_goplay");
        Assert.Null(m.Panel<GetMoreStarsPanel>());
    }
}
