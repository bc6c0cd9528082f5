/*
 * Mirrors the music, sound and vibration settings held by SoundSwitches on the panel's buttons,
 * and handles closing the panel or quitting the level. InitPanel copies the settings into three
 * toggle fields; each switch handler then flips its own field, writes it back and redraws its
 * image. The fields are not re-read on a click, so InitPanel or SetButtonState has to run before
 * the switches are used.
 */
using Glimmerday.Audio;
using Glimmerday.Config;
using Glimmerday.Economy;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.UI;
using Glimmerday.UI;
using OrbitKit;

namespace Glimmerday.Match;

/// <summary>The in-level settings: music, sound and vibration switches, the policy pages, contact, and leaving the level.</summary>
public class GameSettingPanel : Behaviour
{
    public Image? vibrateImg;
    public Image? voiceImg;
    public Image? musicImg;
    public Image? vibrateSetCloseImg;
    public Image? voiceSetCloseImg;
    public Image? musicSetCloseImg;
    public Sprite?[] vibrateSps = new Sprite?[2];
    public Sprite?[] voiceSps = new Sprite?[2];
    public Sprite?[] musicSps = new Sprite?[2];
    public bool musicBtnToggle;
    public bool soundBtnToggle;
    public bool vibrateBtnToggle;
    public GameObject? settingAnim;
    public Action? quitGameCallback;

    public void InitPanel() => SetButtonState();

    /// <summary>
    /// Loads all three toggles before drawing. Left at the default false while music is on,
    /// musicBtnToggle would flip to true on the first click, and the music would stay on.
    /// </summary>
    public void SetButtonState()
    {
        musicBtnToggle = SoundSwitches.MusicOn;
        soundBtnToggle = SoundSwitches.SoundOn;
        vibrateBtnToggle = SoundSwitches.VibrateOn;
        SoundSwitches.Show(musicImg, musicSps, musicSetCloseImg, musicBtnToggle);
        SoundSwitches.Show(voiceImg, voiceSps, voiceSetCloseImg, soundBtnToggle);
        SoundSwitches.Show(vibrateImg, vibrateSps, vibrateSetCloseImg, vibrateBtnToggle);
    }


    private static void ButtonSound() => AudioMgr.Instance?.PlaySoundByName("Button_Click");

    public void ShowGameSetting()
    {
        ButtonSound();
        settingAnim?.GetComponent<SettingAnim>()?.Play(SettingAnim.ShowClip);
    }

    /// <summary>
    /// Deactivation is delayed by 0.5 so the hide clip can be seen; nothing in this class activates
    /// the object again.
    /// </summary>
    public void HideGameSetting()
    {
        ButtonSound();
        settingAnim?.GetComponent<SettingAnim>()?.Play(SettingAnim.HideClip);
        Invoke(HideUIPanel, 0.5f);
    }

    public void HideUIPanel() => gameObject.SetActive(false);

    public void QuitGame()
    {
        // Reports level 0 when there is no GameMainController. The callback runs last, after the
        // event and the ad request; if it is null, nothing further happens.
        EconomyLink.Event("level_giveup_close", [("sequence", GameMainController.Instance?.gameLevel ?? 0), .. GameMainController.AttemptFigures()]);
        ButtonSound();
        EconomyLink.ShowInterstitialAd("exit");
        quitGameCallback?.Invoke();
    }

    public void OnClickBtnMusicCallback()
    {
        musicBtnToggle = !musicBtnToggle;
        SoundSwitches.SetMusic(musicBtnToggle, 2);
        SoundSwitches.Show(musicImg, musicSps, musicSetCloseImg, musicBtnToggle);
    }

    public void OnClickBtnVoiceCallback()
    {
        // The click is requested before the flip, so it is played under the old sound setting.
        ButtonSound();
        soundBtnToggle = !soundBtnToggle;
        SoundSwitches.SetSound(soundBtnToggle);
        SoundSwitches.Show(voiceImg, voiceSps, voiceSetCloseImg, soundBtnToggle);
    }

    public void OnClickBtnVibrateCallback()
    {
        vibrateBtnToggle = !vibrateBtnToggle;
        SoundSwitches.SetVibrate(vibrateBtnToggle);
        SoundSwitches.Show(vibrateImg, vibrateSps, vibrateSetCloseImg, vibrateBtnToggle);
    }

    public void OnClickBtnPravicyCallback() => SettingPanel.OpenPage(GameSettings.PrivacyPolicyUrl);

    public void OnClickBtnContactUsCallback() => SettingPanel.OpenPage(GameSettings.ServicePolicyUrl);

    public void OnClickBtnTermOfUseCallback() => SettingPanel.MailContact(nameof(GameSettingPanel), GameSettings.LevelProductName, "Glimmerday Match");
}
