using System.Numerics;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.UI;
using Glimmerday.Prefabs;

namespace Glimmerday.Match;

/// <summary>The tile resources "Prefebs/ZenMatch/cell_" + entry: one per fruit, and the empty slot "null".</summary>
public static class TileTemplates
{
    /// <summary>Map entry names of the fruits, in the order of <see cref="objType"/>.</summary>
    public static readonly string[] FruitEntries =
    {
        "fruits_orange", "fruits_strawberry", "fruits_grape", "fruits_watermelon", "fruits_banana",
        "fruits_apple", "fruits_cherry", "fruits_longan", "fruits_peach", "fruits_pear",
        "fruits_durian", "fruits_avocado", "fruits_pomegranate", "fruits_carambola", "fruits_coconut",
    };

    public static void Register()
    {
        for (int i = 0; i < FruitEntries.Length; i++)
        {
            var entry = FruitEntries[i];
            var kind = (objType)i;
            Resources.RegisterTemplate(LevelMapLoader.TileTemplatePrefix + entry, () => Build(entry, "ZenMatch/" + entry, kind));
        }
        Resources.RegisterTemplate(LevelMapLoader.TileTemplatePrefix + LevelMapLoader.NullEntry,
            () => Build(LevelMapLoader.NullEntry, "ZenMatch/null", objType.nulls));
    }

    /// <summary>Makes every tile template (and so loads its picture) ahead of the board build.</summary>
    public static void Warm()
    {
        foreach (var entry in FruitEntries) Resources.Load<GameObject>(LevelMapLoader.TileTemplatePrefix + entry);
        Resources.Load<GameObject>(LevelMapLoader.TileTemplatePrefix + LevelMapLoader.NullEntry);
    }

    private static GameObject Build(string name, string picture, objType kind)
    {
        var obj = new GameObject(name, typeof(RectTransform));
        var rect = obj.rectTransform!;
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = new Vector2(TileCover.TileUnit, TileCover.TileUnit);
        var image = obj.AddComponent<Image>();
        image.sprite = Resources.Load<Sprite>(picture);
        image.preserveAspect = true;
        // An empty slot must not catch taps meant for the tile beneath it.
        image.raycastTarget = kind != objType.nulls;
        if (kind != objType.nulls) obj.AddComponent<Button>().pressedScale = 0.92f;
        var cell = obj.AddComponent<cellObj>();
        cell.type = kind;
        cell.img = image;
        return obj;
    }
}
