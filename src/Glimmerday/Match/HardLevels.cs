using System.Text.Json;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Platform;

namespace Glimmerday.Match;

/// <summary>
/// Which levels are hard levels, from the level document shipped beside the maps ("Json/ZenMatch/levels",
/// member "hard_levels"). The player sees "Hard level" on the home's play button and the board's top bar.
/// </summary>
public static class HardLevels
{
    public const string Resource = "Json/ZenMatch/levels";

    private static HashSet<int>? _hard;

    public static bool IsHard(int level) => (_hard ??= Load()).Contains(level);

    /// <summary>Forgets what was read, so the next question reads the document again (a new run, a test).</summary>
    public static void Reset() => _hard = null;

    public static HashSet<int> Parse(string text)
    {
        var set = new HashSet<int>();
        using var doc = JsonDocument.Parse(text);
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("hard_levels", out var list) || list.ValueKind != JsonValueKind.Array)
            throw new FormatException("no \"hard_levels\" array");
        foreach (var e in list.EnumerateArray())
            if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int n) && n > 0) set.Add(n);
        return set;
    }

    private static HashSet<int> Load()
    {
        var asset = Resources.Load<TextAsset>(Resource);
        if (asset == null)
        {
            Debug.LogError("no level document " + Resource + "; no level is marked hard");
            return new HashSet<int>();
        }
        try
        {
            return Parse(asset.text);
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            Debug.LogError("level document " + Resource + " unreadable (" + e.Message + "); no level is marked hard");
            return new HashSet<int>();
        }
    }
}
