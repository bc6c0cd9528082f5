/*
 * Gathers the Resources paths of the UI pictures as constants, so that panel-building code names a
 * picture in one place, and loads one on request. SaveProblemNotice, for example, passes Window to
 * PanelBuilder.Picture for its banner.
 */
using Glimmerday.Engine.Assets;
using Glimmerday.Prefabs;

namespace Glimmerday.UI;

/// <summary>Pictures of the UI skin under Resources/UI/; a missing one falls back to a tinted plain shape.</summary>
public static class UiSkin
{
    public const string Window = "UI/panel_frame";
    public const string Inner = "UI/panel_inner";
    public const string TitleRibbon = "UI/title_ribbon";
    public const string ButtonPink = "UI/btn_big_pink";
    public const string ButtonGreen = "UI/btn_big_green";
    public const string ButtonBlue = "UI/btn_big_blue";
    public const string Close = "UI/btn_close";
    /// <summary>
    /// In the switch pairs below, suffix 0 is on and 1 is off, the same order SoundSwitches.Show
    /// expects in its sprite arrays.
    /// </summary>
    public const string SwitchOn = "UI/Setting/switch_0";
    public const string SwitchOff = "UI/Setting/switch_1";
    public const string MusicOn = "UI/Setting/music_0";
    public const string MusicOff = "UI/Setting/music_1";
    public const string SoundOn = "UI/Setting/sound_0";
    public const string SoundOff = "UI/Setting/sound_1";
    public const string VibrateOn = "UI/Setting/vibrate_0";
    public const string VibrateOff = "UI/Setting/vibrate_1";
    public const string BarBack = "UI/progress_bg";
    public const string BarFill = "UI/progress_fill";
    public const string AgeRating = "UI/age_rating";
    public const string Star = "UI/icon_star";
    public const string Diamond = "UI/icon_diamond";
    public const string Energy = "UI/icon_energy";
    public const string EnergyInfinite = "UI/icon_energy_infinite";
    public const string Video = "UI/icon_video";
    public const string Gift = "UI/icon_gift";
    public const string MatchProp = "UI/icon_matchprop";
    public const string BadgePlus = "UI/badge_plus";
    public const string BadgeCount = "UI/badge_count";
    public const string TopBarPlate = "UI/top_bar_plate";

    /// <summary>
    /// The result can be null, so a caller has to handle a missing picture. The method shares its
    /// name with the Sprite type, which is still what the return type and type argument mean.
    /// </summary>
    public static Sprite? Sprite(string path) => Resources.Load<Sprite>(path);
}
