using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Glimmerday.LevelForge;

/// <summary>What tuning changed for one level: the casual win rate its deal now aims at, and the seed it is dealt from.</summary>
public readonly record struct TunedAim(double Aim, int Seed);

/// <summary>
/// The aims "tune" moved, kept in tools/LevelForge/tuning.json so the forge still remakes every shipped map from
/// what is in the repository.
/// </summary>
public static class Tuning
{
    public static string PathIn(string repo) => Path.Combine(repo, "tools", "LevelForge", "tuning.json");

    public static Dictionary<int, TunedAim> Load(string? repo = null)
    {
        var path = PathIn(repo ?? Levels.Repo);
        var result = new Dictionary<int, TunedAim>();
        if (!File.Exists(path)) return result;
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        foreach (var p in doc.RootElement.GetProperty("levels").EnumerateObject())
            result[int.Parse(p.Name, CultureInfo.InvariantCulture)] = new TunedAim(p.Value.GetProperty("aim").GetDouble(), p.Value.GetProperty("seed").GetInt32());
        return result;
    }

    public static void Save(string repo, IReadOnlyDictionary<int, TunedAim> aims)
    {
        var sb = new StringBuilder("{\n  \"levels\": {\n");
        var ordered = aims.OrderBy(kv => kv.Key).ToList();
        for (int i = 0; i < ordered.Count; i++)
            sb.Append(CultureInfo.InvariantCulture, $"    \"{ordered[i].Key}\": {{ \"aim\": {ordered[i].Value.Aim:0.000}, \"seed\": {ordered[i].Value.Seed} }}")
              .Append(i < ordered.Count - 1 ? ",\n" : "\n");
        File.WriteAllText(PathIn(repo), sb.Append("  }\n}\n").ToString());
    }
}
