/*
 * Hands the name of a setting, not an address, to SettingPanel.OpenPage, which looks up the page
 * and opens it only if it is http or https. The panel holds no state, so its handlers can run in
 * any order.
 */
using Glimmerday.Config;

namespace Glimmerday.UI;

/// <summary>Five buttons, each opening one policy page in the browser.</summary>
public class PrivacyPanel : UIPanel
{
    public void OnClickBtnPravicyCallback()
    {
        SettingPanel.OpenPage(GameSettings.PrivacyPolicyUrl);
    }

    public void OnClickBtnPravicyDescCallback()
    {
        SettingPanel.OpenPage(GameSettings.PrivacySummaryUrl);
    }

    public void OnClickBtnAppDescCallback()
    {
        SettingPanel.OpenPage(GameSettings.PermissionsUrl);
    }

    public void OnClickBtnThirdPartyInformationCallback()
    {
        SettingPanel.OpenPage(GameSettings.SdkListUrl);
    }

    public void OnClickBtnAppChildrenPrivacyCallback()
    {
        SettingPanel.OpenPage(GameSettings.ChildrenPrivacyUrl);
    }
}
