/*
 * Keeps three switches in step between the saved values, the toggle fields and the pictures, and
 * hosts the mail and web page helpers that other panels can share. SetButtonState loads the saved
 * values into the fields; each switch handler then flips its field, stores the result through
 * SoundSwitches and redraws. SetButtonState therefore has to run before the first click, or the
 * flip starts from false whatever was saved.
 */
using OrbitKit;
using Glimmerday.Config;
using Glimmerday.Core;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.UI;

namespace Glimmerday.UI;

/// <summary>Music, sound and vibration switches, contact, terms of use and the privacy pages.</summary>
public class SettingPanel : UIPanel
{
    public Image? vibrateImg;
    /// <summary>
    /// The voice pictures belong to the sound switch, whose state is soundBtnToggle.
    /// </summary>
    public Image? voiceImg;
    public Image? musicImg;
    /// <summary>
    /// Index 0 is the on picture and 1 the off one; with a null entry the button keeps its current
    /// picture.
    /// </summary>
    public Sprite?[] vibrateSps = new Sprite?[2];
    public Sprite?[] voiceSps = new Sprite?[2];
    public Sprite?[] musicSps = new Sprite?[2];
    public Image? vibrateSetCloseImg;
    public Image? voiceSetCloseImg;
    public Image? musicSetCloseImg;
    public Text? privacyText;
    public Text? versionText;
    /// <summary>
    /// Copies of the saved switches, not the source of truth: a change stored elsewhere shows here
    /// only after SetButtonState runs again.
    /// </summary>
    public bool musicBtnToggle;
    public bool soundBtnToggle;
    public bool vibrateBtnToggle;

    public void SetButtonState()
    {
        musicBtnToggle = SoundSwitches.MusicOn;
        soundBtnToggle = SoundSwitches.SoundOn;
        vibrateBtnToggle = SoundSwitches.VibrateOn;
        SoundSwitches.Show(musicImg, musicSps, musicSetCloseImg, musicBtnToggle);
        SoundSwitches.Show(voiceImg, voiceSps, voiceSetCloseImg, soundBtnToggle);
        SoundSwitches.Show(vibrateImg, vibrateSps, vibrateSetCloseImg, vibrateBtnToggle);
        if (privacyText != null && LanaguageManager.Instance != null) privacyText.text = LanaguageManager.Instance.GetLocalizedValue("Privacy");
    }


    public void OnClickBtnMusicCallback()
    {
        PlayBtnSound();
        musicBtnToggle = !musicBtnToggle;
        // The 1 is the background track to start, and it matters only when switching on; switching
        // off pauses the music.
        SoundSwitches.SetMusic(musicBtnToggle, 1);
        SoundSwitches.Show(musicImg, musicSps, musicSetCloseImg, musicBtnToggle);
    }

    public void OnClickBtnVoiceCallback()
    {
        PlayBtnSound();
        soundBtnToggle = !soundBtnToggle;
        SoundSwitches.SetSound(soundBtnToggle);
        SoundSwitches.Show(voiceImg, voiceSps, voiceSetCloseImg, soundBtnToggle);
    }

    public void OnClickBtnVibrateCallback()
    {
        PlayBtnSound();
        vibrateBtnToggle = !vibrateBtnToggle;
        SoundSwitches.SetVibrate(vibrateBtnToggle);
        SoundSwitches.Show(vibrateImg, vibrateSps, vibrateSetCloseImg, vibrateBtnToggle);
    }

    public void OnClickBtnPravicyCallback()
    {
        // getPanel builds the panel from its template on first use. Show is called on it directly,
        // so the pop-up queue in UIMgr is bypassed; with no manager or no template, the click does
        // nothing here.
        UIMgr.Instance?.getPanel("PrivacyPanel")?.Show();
    }

    public void OnClickBtnContactUsCallback() => MailContact(nameof(SettingPanel), GameSettings.ProductName, "Glimmerday");

    public void OnClickBtnTermOfUseCallback()
    {
        OpenPage(GameSettings.UserAgreementUrl);
    }

    public void OnClickBtnCloseCallback()
    {
        // Plays the click sound, then hides through UIMgr, so a queued pop-up behind this one gets
        // its turn.
        ClickHideBtn();
    }

    /// <summary>Opens a mail to the contact address, its body naming the product of the setting
    /// <paramref name="productSetting"/>; <paramref name="owner"/> names the panel in the log.</summary>
    internal static void MailContact(string owner, string productSetting, string productFallback)
    {
        var address = GameSettings.Get(GameSettings.ContactEmail);
        if (string.IsNullOrEmpty(address))
        {
            Debug.LogError(owner + ": no contact address is set (" + GameSettings.ContactEmail + ")");
            return;
        }
        CommonUtils.SendEmail(address, "", GameSettings.Get(productSetting, productFallback));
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
