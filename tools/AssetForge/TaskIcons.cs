/*
 * Draws a 200 pixel badge for each dress slot and each extra symbol and writes it under TaskIcon/,
 * reusing the five backing colours in turn, so inserting a name shifts the colour of the names
 * after it.
 */
using SkiaSharp;

namespace Glimmerday.AssetForge;

/// <summary>Task icons ("TaskIcon/&lt;name&gt;"): one per dress-up slot and a few for story tasks.</summary>
public static class TaskIcons
{
    private static readonly SKColor[] Backs =
    {
        Palette.Hex("#FFE4EC"), Palette.Hex("#E4F2FF"), Palette.Hex("#FFF3D6"), Palette.Hex("#E8FAEF"), Palette.Hex("#F1E9FF"),
    };

    public static void Run(AssetOutput o)
    {
        int i = 0;
        foreach (var name in CharacterForge.DressSlots.Concat(SlotSymbols.Extras))
        {
            var bmp = SlotSymbols.Badge(name, 200, Backs[i++ % Backs.Length]);
            o.WriteResourcePng("TaskIcon/" + name, bmp, sheetLabel: "TaskIcon/" + name);
        }
    }
}
