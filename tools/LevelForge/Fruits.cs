namespace Glimmerday.LevelForge;

/// <summary>The fifteen tile kinds, in kind order (0 = orange … 14 = coconut), and their map entry names.</summary>
public static class Fruits
{
    public static readonly string[] Names =
    [
        "orange", "strawberry", "grape", "watermelon", "banana", "apple", "cherry", "longan",
        "peach", "pear", "durian", "avocado", "pomegranate", "carambola", "coconut",
    ];

    public const string EmptyEntry = "null";

    /// <summary>The order in which levels bring in new fruits: level 1's three first (banana for its tutorial).</summary>
    public static readonly int[] IntroductionOrder = [4, 1, 5, 0, 2, 3, 6, 8, 9, 7, 11, 12, 13, 14, 10];

    public static string Entry(int kind) => "fruits_" + Names[kind];

    /// <summary>The kind of a map entry, −1 for "null"; throws for a name no tile resource has.</summary>
    public static int KindOf(string entry)
    {
        if (entry == EmptyEntry) return -1;
        if (entry.StartsWith("fruits_", StringComparison.Ordinal))
        {
            int k = Array.IndexOf(Names, entry["fruits_".Length..]);
            if (k >= 0) return k;
        }
        throw new FormatException($"unknown tile entry \"{entry}\"");
    }
}
