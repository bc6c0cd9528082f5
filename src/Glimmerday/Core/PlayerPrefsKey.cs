/*
 * Holds the literal names under which values are stored, so changing a string cuts the game off
 * from values saved under the old one. Entries with {0} or {1} are format templates and need their
 * arguments filled in first.
 */
namespace Glimmerday.Core;

/// <summary>Names of the most used save keys; a few entries are slot lists of the dress-up editor, not keys.</summary>
public static class PlayerPrefsKey
{
    public const string CurrentChararcter = "currentChararcter";
    public const string CurrentCharacterAnimName = "currentCharacter_{0}_AnimName";
    public const string CurrentCharacterOpenChange = "character_{0}";
    /// <summary>
    /// With arguments 3 and 2 this gives unlockSlot_3_character_2.
    /// </summary>
    public const string UnLockSlot = "unlockSlot_{0}_character_{1}";
    public const string CurrentSlotUseName = "slot_{0}_character_{1}_UseImageName";
    public const string UICurrentSlotUseName = "uiSlot_{0}_character_{1}_UseImageName";
    public const string UnLockItem = "unlockItem_{0}";
    /// <summary>
    /// Differs from UICurrentSlotUseName only in the missing "Use", yet names a separate value.
    /// </summary>
    public const string UICurrentSelectName = "uiSlot_{0}_character_{1}_ImageName";
    public const string gameLevel = "zenMatchLevel";
    public const string freeRevive = "freeRevive";
    public const string MaxLevel = "maxLevel";
    public const string NextLevelAppearValue = "nextLevelAppearValue";
    public const string Vibrate_on = "vibrate_on";
    public const string Music_on = "music_on";
    public const string Sound_on = "sound_on";
    public const string AddUpLevel = "addUpLevel";
    public const string HandTutor = "handTutor";
    public const string faceSlot = "toushi,mianshi,ershi,xianglian,saihong,meimao,yanying,yanjing,zuiba,toufa";
    public const string bodySlot = "shoulian,shouguawu,lianyiqun,shangbanshen,xiabanshen,xiezi";
    /// <summary>
    /// Commas separate the entries and a bar splits each into two names, which differ only in the
    /// last pair.
    /// </summary>
    public const string playAnimSlot = "saihong|saihong,meimao|meimao,yanying|yanying,zuiba|kouhong";
}
