using Glimmerday.Core;
namespace Glimmerday.Characters;

/// <summary>The stored names of the dress-up editor's keys, per dress-up slot and character (defined in <see cref="SaveKeys"/>).</summary>
public static class EditKeys
{
    public static string UseItem(string slot, string character) => SaveKeys.EditorItem.Of(slot, character).Name;
    public static string TrialItem(string slot, string character) => SaveKeys.EditorTrial.Of(slot, character).Name;
    public static string UnlockSlot(string slot, string character) => SaveKeys.SlotUnlocked.Of(slot, character).Name;
    public static string UnlockItem(string item) => SaveKeys.ItemUnlocked.Of(item).Name;
    public static string EditorOpen(string character) => SaveKeys.EditorOpened.Of(character).Name;
}
