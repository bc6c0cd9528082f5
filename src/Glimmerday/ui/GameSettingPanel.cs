/*
 * Runs the settings shown during a level, reading and writing the same three saved keys as
 * SettingPanel: music_on, sound_on and vibrate_on. InitPanel loads them into the toggles and draws
 * the switches. After that each click handler flips its toggle, saves it, acts on the audio
 * manager where needed and redraws only its own switch. Showing and hiding go through the
 * SettingAnim component on settingAnim, and leaving the level is handed to quitGameCallback.
 */
using Glimmerday.Engine;
using OrbitKit;

namespace Glimmerday;

/// <summary>The in-level settings: music, sound and vibration switches, the policy pages, contact, and leaving the level.</summary>
public class GameSettingPanel : Behaviour
{
    public Image? vibrateImg;
    public Image? voiceImg;
    public Image? musicImg;
    public Image? vibrateSetCloseImg;
    public Image? voiceSetCloseImg;
    public Image? musicSetCloseImg;
    /// <summary>
    /// Index 0 holds the "on" picture and index 1 the "off" picture, the order ShowSwitch relies
    /// on; the other two arrays follow it.
    /// </summary>
    public Sprite?[] vibrateSps = new Sprite?[2];
    public Sprite?[] voiceSps = new Sprite?[2];
    public Sprite?[] musicSps = new Sprite?[2];
    public bool musicBtnToggle;
    public bool soundBtnToggle;
    public bool vibrateBtnToggle;
    public GameObject? settingAnim;
    public Action? quitGameCallback;

    public void InitPanel() => SetButtonState();

    public void SetButtonState()
    {
        // Music is kept as a float, and anything above 0 counts as on. With nothing saved, 0.5 is
        // read and the switch starts on.
        musicBtnToggle = PlayerSaving.getFLoat("music_on", 0.5f) > 0f;
        soundBtnToggle = PlayerSaving.getInteger("sound_on", 1) > 0;
        vibrateBtnToggle = PlayerSaving.getInteger("vibrate_on", 1) > 0;
        ShowSwitch(musicImg, musicSps, musicSetCloseImg, musicBtnToggle);
        ShowSwitch(voiceImg, voiceSps, voiceSetCloseImg, soundBtnToggle);
        ShowSwitch(vibrateImg, vibrateSps, vibrateSetCloseImg, vibrateBtnToggle);
    }

    private static void ShowSwitch(Image? button, Sprite?[] sprites, Image? offMark, bool on)
    {
        // An empty slot or a short array leaves the button's present picture in place, while the
        // off mark below is still updated.
        if (button != null && sprites.Length >= 2 && sprites[on ? 0 : 1] != null) button.sprite = sprites[on ? 0 : 1];
        offMark?.gameObject.SetActive(!on);
    }

    private static void ButtonSound() => AudioMgr.Instance?.PlaySoundByName("Button_Click");

    public void ShowGameSetting()
    {
        ButtonSound();
        settingAnim?.GetComponent<SettingAnim>()?.Play(SettingAnim.ShowClip);
    }

    public void HideGameSetting()
    {
        ButtonSound();
        settingAnim?.GetComponent<SettingAnim>()?.Play(SettingAnim.HideClip);
        // The object is switched off only after a delay of 0.5, because deactivating it at once
        // would cut the hide clip short.
        Invoke(HideUIPanel, 0.5f);
    }

    public void HideUIPanel() => gameObject.SetActive(false);

    public void QuitGame()
    {
        EconomyLink.Event("level_giveup_close", ("sequence", GameMainController.Instance?.gameLevel ?? 0));
        ButtonSound();
        // The advertisement is requested before the callback, so the request is made while the
        // level is still there to leave.
        EconomyLink.ShowInterstitialAd("exit");
        quitGameCallback?.Invoke();
    }

    public void OnClickBtnMusicCallback()
    {
        musicBtnToggle = !musicBtnToggle;
        // Switching on saves 0.5 and switching off saves 0, so no earlier volume is remembered.
        PlayerSaving.setFloat("music_on", musicBtnToggle ? 0.5f : 0f);
        if (AudioMgr.Instance != null)
        {
            if (musicBtnToggle) AudioMgr.Instance.PlayBgmByType(2);
            else AudioMgr.Instance.PauseBgmMusic();
        }
        ShowSwitch(musicImg, musicSps, musicSetCloseImg, musicBtnToggle);
    }

    public void OnClickBtnVoiceCallback()
    {
        // Played before the flip, so the click is requested while sound_on still holds its old
        // value.
        ButtonSound();
        soundBtnToggle = !soundBtnToggle;
        PlayerSaving.setInteger("sound_on", soundBtnToggle ? 1 : 0);
        ShowSwitch(voiceImg, voiceSps, voiceSetCloseImg, soundBtnToggle);
    }

    public void OnClickBtnVibrateCallback()
    {
        vibrateBtnToggle = !vibrateBtnToggle;
        PlayerSaving.setInteger("vibrate_on", vibrateBtnToggle ? 1 : 0);
        // Vibrates only when the switch has just gone on, letting the player feel the new setting.
        if (vibrateBtnToggle) AudioMgr.Instance?.Vibrate();
        ShowSwitch(vibrateImg, vibrateSps, vibrateSetCloseImg, vibrateBtnToggle);
    }

    public void OnClickBtnPravicyCallback() => SettingPanel.OpenPage(GameSettings.PrivacyPolicyUrl);

    public void OnClickBtnContactUsCallback() => SettingPanel.OpenPage(GameSettings.ServicePolicyUrl);

    public void OnClickBtnTermOfUseCallback()
    {
        var address = GameSettings.Get(GameSettings.ContactEmail);
        if (string.IsNullOrEmpty(address))
        {
            Debug.LogError("GameSettingPanel: no contact address is set (" + GameSettings.ContactEmail + ")");
            return;
        }
        CommonUtils.SendEmail(address, "", GameSettings.Get(GameSettings.ProductName, "Glimmerday"));
    }
}
