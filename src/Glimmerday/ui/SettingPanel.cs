/*
 * Shows and changes the saved music, sound and vibration settings, and leads to the contact mail
 * and the policy pages. SetButtonState must run to bring the toggles in line with PlayerSaving,
 * since the click handlers flip the field in memory and do not read the saved value again. Each
 * handler then saves, applies and redraws its one switch through ShowSwitch. OpenPage is shared
 * with the other panels as the one way to a web page.
 */
using Glimmerday.Engine;
using OrbitKit;

namespace Glimmerday;

/// <summary>Music, sound and vibration switches, contact, terms of use and the privacy pages.</summary>
public class SettingPanel : UIPanel
{
    public Image? vibrateImg;
    public Image? voiceImg;
    public Image? musicImg;
    public Sprite?[] vibrateSps = new Sprite?[2];
    public Sprite?[] voiceSps = new Sprite?[2];
    public Sprite?[] musicSps = new Sprite?[2];
    public Image? vibrateSetCloseImg;
    public Image? voiceSetCloseImg;
    public Image? musicSetCloseImg;
    public Text? privacyText;
    public bool musicBtnToggle;
    public bool soundBtnToggle;
    public bool vibrateBtnToggle;

    public void SetButtonState()
    {
        // Any positive volume means on: a saved 0.5 gives true, 0 gives false, and a first start
        // without a saved value gives true.
        musicBtnToggle = PlayerSaving.getFLoat("music_on", 0.5f) > 0f;
        soundBtnToggle = PlayerSaving.getInteger("sound_on", 1) > 0;
        vibrateBtnToggle = PlayerSaving.getInteger("vibrate_on", 1) > 0;
        ShowSwitch(musicImg, musicSps, musicSetCloseImg, musicBtnToggle);
        ShowSwitch(voiceImg, voiceSps, voiceSetCloseImg, soundBtnToggle);
        ShowSwitch(vibrateImg, vibrateSps, vibrateSetCloseImg, vibrateBtnToggle);
        if (privacyText != null && LanaguageManager.Instance != null) privacyText.text = LanaguageManager.Instance.GetLocalizedValue("Privacy");
    }

    private static void ShowSwitch(Image? button, Sprite?[] sprites, Image? offMark, bool on)
    {
        if (button != null && sprites.Length >= 2)
        {
            // Slot 0 is the "on" picture, slot 1 the "off" one. A missing sprite keeps the picture
            // the button already has.
            var sprite = sprites[on ? 0 : 1];
            if (sprite != null) button.sprite = sprite;
        }
        if (offMark != null) offMark.gameObject.SetActive(!on);
    }

    public void OnClickBtnMusicCallback()
    {
        PlayBtnSound();
        musicBtnToggle = !musicBtnToggle;
        // The switch is stored as a volume, 0.5 or 0, which SetButtonState turns back into a
        // toggle by testing for above 0.
        PlayerSaving.setFloat("music_on", musicBtnToggle ? 0.5f : 0f);
        if (AudioMgr.Instance != null)
        {
            // Asks for background music type 1, where GameSettingPanel asks for type 2; switching
            // off pauses rather than stops it.
            if (musicBtnToggle) AudioMgr.Instance.PlayBgmByType(1);
            else AudioMgr.Instance.PauseBgmMusic();
        }
        ShowSwitch(musicImg, musicSps, musicSetCloseImg, musicBtnToggle);
    }

    public void OnClickBtnVoiceCallback()
    {
        PlayBtnSound();
        soundBtnToggle = !soundBtnToggle;
        PlayerSaving.setInteger("sound_on", soundBtnToggle ? 1 : 0);
        ShowSwitch(voiceImg, voiceSps, voiceSetCloseImg, soundBtnToggle);
    }

    public void OnClickBtnVibrateCallback()
    {
        PlayBtnSound();
        vibrateBtnToggle = !vibrateBtnToggle;
        PlayerSaving.setInteger("vibrate_on", vibrateBtnToggle ? 1 : 0);
        // Runs after the save, so the new value is already stored when the confirming vibration is
        // requested.
        if (vibrateBtnToggle) AudioMgr.Instance?.Vibrate();
        ShowSwitch(vibrateImg, vibrateSps, vibrateSetCloseImg, vibrateBtnToggle);
    }

    public void OnClickBtnPravicyCallback()
    {
        // Does nothing when the UI manager or the panel is missing.
        UIMgr.Instance?.getPanel("PrivacyPanel")?.Show();
    }

    public void OnClickBtnContactUsCallback()
    {
        var address = GameSettings.Get(GameSettings.ContactEmail);
        if (string.IsNullOrEmpty(address))
        {
            Debug.LogError("SettingPanel: no contact address is set (" + GameSettings.ContactEmail + ")");
            return;
        }
        CommonUtils.SendEmail(address, "", GameSettings.Get(GameSettings.ProductName, "Glimmerday"));
    }

    public void OnClickBtnTermOfUseCallback()
    {
        OpenPage(GameSettings.UserAgreementUrl);
    }

    public void OnClickBtnCloseCallback()
    {
        ClickHideBtn();
    }

    internal static void OpenPage(string settingName)
    {
        var url = GameSettings.Get(settingName);
        if (!url.StartsWith("https://", StringComparison.OrdinalIgnoreCase) && !url.StartsWith("http://", StringComparison.OrdinalIgnoreCase))
        {
            // Only web pages go to the browser; anything else in the setting is a mistake, not something to run.
            Debug.LogError("No web page set for " + settingName);
            return;
        }
        Application.OpenURL(url);
    }
}
