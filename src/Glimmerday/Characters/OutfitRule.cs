using Glimmerday.Core;
using Glimmerday.Engine.Skeletal;

namespace Glimmerday.Characters;

/// <summary>
/// The art draws a dress over the top and the bottom, so the two never show together: a dress takes the top and
/// the bottom off, and a top or a bottom takes the dress off. The top and the bottom keep their saved pictures
/// under a dress, so taking the dress off brings them back.
/// </summary>
public static class OutfitRule
{
    public const string Dress = "lianyiqun";
    public const string Top = "shangbanshen";
    public const string Bottom = "xiabanshen";

    public static bool IsTopOrBottom(string slotName) => slotName == Top || slotName == Bottom;

    /// <summary>The index of the picture saved for the dress-up slot's first skeleton slot; -1 when none is.</summary>
    public static int SavedIndex(Character character, string slotName)
    {
        var slots = character.GetSlots(slotName);
        if (slots == null || slots.Count == 0) return -1;
        var saved = (SaveKeys.SlotImage.Of(slots[0].boneName, character.CharacterName).TryGet(out var worn) ? worn : "");
        return slots[0].IndexOf(saved);
    }

    public static bool DressOn(Character character) => character.Wearing(Dress) >= 1;

    internal static void TakeOffUnderDress(Character character)
    {
        character.TakeOff(Top);
        character.TakeOff(Bottom);
    }

    internal static void AfterWear(Character character, string slotName, int index)
    {
        if (slotName == Dress)
        {
            if (index >= 1) TakeOffUnderDress(character);
            else BringBack(character, Top, Bottom);
            return;
        }
        if (!IsTopOrBottom(slotName) || character.Wearing(Dress) < 1) return;
        character.PutOn(Dress, 0);
        BringBack(character, slotName == Top ? Bottom : Top);
    }

    private static void BringBack(Character character, params string[] slotNames)
    {
        foreach (var name in slotNames)
            if (character.Wearing(name) == Character.Hidden) character.PutSavedOn(name);
    }

    /// <summary>Puts the saved outfit back after a try-on: the three slots as saved, then the rule over them.</summary>
    public static void PutSavedOutfitOn(Character character)
    {
        character.PutSavedOn(Top);
        character.PutSavedOn(Bottom);
        character.PutSavedOn(Dress);
        if (character.Wearing(Dress) >= 1) TakeOffUnderDress(character);
    }

    /// <summary>What confirming a top or a bottom over a dress saves: the dress comes off for good.</summary>
    public static void SaveAfterConfirm(Character character, string slotName)
    {
        if (!IsTopOrBottom(slotName) || SavedIndex(character, Dress) < 1) return;
        var dress = character.GetSlots(Dress);
        if (dress == null) return;
        foreach (var slot in dress)
            SaveKeys.SlotImage.Of(slot.boneName, character.CharacterName).Set(slot.boneName + "1");
        SaveKeys.EditorItem.Of(Dress, character.CharacterName).Set(Dress + "1");
    }
}
