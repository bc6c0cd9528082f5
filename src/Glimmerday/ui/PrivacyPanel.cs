/*
 * Opens policy pages by passing a setting name, not an address, to SettingPanel.OpenPage after the
 * click sound. OpenPage looks the address up and logs an error for anything that is not http or
 * https, so an unset page opens no browser.
 */
namespace Glimmerday;

/// <summary>Five buttons, each opening one policy page in the browser.</summary>
public class PrivacyPanel : UIPanel
{
    public void OnClickBtnPravicyCallback()
    {
        PlayBtnSound();
        SettingPanel.OpenPage(GameSettings.PrivacyPolicyUrl);
    }

    public void OnClickBtnPravicyDescCallback()
    {
        PlayBtnSound();
        SettingPanel.OpenPage(GameSettings.PrivacySummaryUrl);
    }

    public void OnClickBtnAppDescCallback()
    {
        PlayBtnSound();
        SettingPanel.OpenPage(GameSettings.PermissionsUrl);
    }

    public void OnClickBtnThirdPartyInformationCallback()
    {
        PlayBtnSound();
        SettingPanel.OpenPage(GameSettings.SdkListUrl);
    }

    public void OnClickBtnAppChildrenPrivacyCallback()
    {
        PlayBtnSound();
        SettingPanel.OpenPage(GameSettings.ChildrenPrivacyUrl);
    }
}
