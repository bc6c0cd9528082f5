namespace Glimmerday.Characters;

/// <summary>The save keys of the dress-up editor, per dress-up slot and character.</summary>
public static class EditKeys
{
    public static string UseItem(string slot, string character) => "uiSlot_" + slot + "_character_" + character + "_UseImageName";
    public static string TrialItem(string slot, string character) => "uiSlot_" + slot + "_character_" + character + "_ImageName";
    public static string UnlockSlot(string slot, string character) => "unlockSlot_" + slot + "_character_" + character;
    public static string UnlockItem(string item) => "unlockItem_" + item;
    public static string EditorOpen(string character) => "character_" + character;
}
