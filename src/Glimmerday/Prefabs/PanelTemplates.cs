/*
 * Ties panel paths to the methods that build them, as one call for the whole set. The story, home
 * and level groups register their own panels, and the rest are registered here under
 * UIMgr.TemplateFolder plus the panel's name. The real-name and age-rating windows are not
 * included; ProtectionTemplates has its own Register.
 */
using Glimmerday.Economy;
using Glimmerday.Engine.Assets;
using Glimmerday.Game;
using Glimmerday.Sdk;
using Glimmerday.UI;

namespace Glimmerday.Prefabs;

/// <summary>Registers the panel templates of the flow and settings under "Prefebs/UI/".</summary>
public static class PanelTemplates
{
    public static void Register()
    {
        StoryPanelTemplates.Register();
        HomePanelTemplates.Register();
        Resources.RegisterTemplate(UIMgr.TemplateFolder + "SplashPanel", SplashPanelTemplate.Build);
        Resources.RegisterTemplate(UIMgr.TemplateFolder + "LoadingPanel", LoadingPanelTemplate.Build);
        Resources.RegisterTemplate(UIMgr.TemplateFolder + "PopPanel", PopPanelTemplate.Build);
        Resources.RegisterTemplate(UIMgr.TemplateFolder + "SettingPanel", SettingPanelTemplate.Build);
        Resources.RegisterTemplate(UIMgr.TemplateFolder + "PrivacyPanel", PrivacyPanelTemplate.Build);
        Resources.RegisterTemplate(UIMgr.TemplateFolder + "ADSDiamondsPanel", ADSDiamondsPanelTemplate.Build);
        Resources.RegisterTemplate(UIMgr.TemplateFolder + "AdNotReadyPanel", AdNotReadyPanelTemplate.Build);
        LevelPanelTemplates.Register();
        Resources.RegisterTemplate(UIMgr.TemplateFolder + "StrengthPanel", StrengthPanelTemplate.Build);
        Resources.RegisterTemplate(UIMgr.TemplateFolder + "RewardShowPanel", RewardShowPanelTemplate.Build);
        Resources.RegisterTemplate(UIMgr.TemplateFolder + "StorePanel", StorePanelTemplate.Build);
        // The name comes from DailyGiftPanel's own constant, so a change there carries over; the
        // other names in this method are literals and must be edited by hand.
        Resources.RegisterTemplate(UIMgr.TemplateFolder + DailyGiftPanel.PanelName, DailyGiftPanelTemplate.Build);
    }
}
