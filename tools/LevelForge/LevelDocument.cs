using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Glimmerday.LevelForge;

/// <summary>One level's line in the level document: what the simulated players won, and its band.</summary>
public sealed record LevelFigures(int Level, int Tiles, bool Hard, double Casual, double Fair, Band Band);

/// <summary>
/// The document beside the maps ("levels.json", shipped and remote) that says which levels are hard levels, and
/// records the simulated win rates the forge measured for each level. The maps themselves stay as they are.
/// </summary>
public static class LevelDocument
{
    public const string FileName = "levels.json";

    public static string ShippedPath(string repo) => Path.Combine(repo, "assets", "Resources", "Json", "ZenMatch", FileName);
    public static string RemotePath(string repo) => Path.Combine(repo, "content", "maps", FileName);

    public static IReadOnlyList<LevelFigures> Read(string repo)
    {
        var path = ShippedPath(repo);
        if (!File.Exists(path)) return [];
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var list = new List<LevelFigures>();
        foreach (var e in doc.RootElement.GetProperty("levels").EnumerateArray())
        {
            var band = e.GetProperty("band");
            list.Add(new LevelFigures(e.GetProperty("level").GetInt32(), e.GetProperty("tiles").GetInt32(), e.GetProperty("hard").GetBoolean(),
                e.GetProperty("casual").GetDouble(), e.GetProperty("fair").GetDouble(), new Band(band[0].GetDouble(), band[1].GetDouble())));
        }
        return list;
    }

    /// <summary>Replaces the figures of the forged levels, keeps the others, and writes both copies.</summary>
    public static void Update(string repo, IEnumerable<ForgedLevel> forged)
    {
        var byLevel = Read(repo).ToDictionary(f => f.Level);
        foreach (var l in forged)
            byLevel[l.Plan.Level] = new LevelFigures(l.Plan.Level, l.Puzzle.Count, l.Plan.Hard, l.CasualWins, l.FairWins, l.Plan.Band);
        var text = ToJson(byLevel.Values.OrderBy(f => f.Level).ToList());
        File.WriteAllText(ShippedPath(repo), text);
        File.WriteAllText(RemotePath(repo), text);
    }

    public static string ToJson(IReadOnlyList<LevelFigures> levels)
    {
        static string F(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);
        var sb = new StringBuilder("{\n");
        sb.Append("  \"hard_levels\": [").Append(string.Join(", ", levels.Where(l => l.Hard).Select(l => l.Level))).Append("],\n");
        sb.Append("  \"levels\": [\n");
        for (int i = 0; i < levels.Count; i++)
        {
            var l = levels[i];
            sb.Append($"    {{ \"level\": {l.Level}, \"tiles\": {l.Tiles}, \"hard\": {(l.Hard ? "true" : "false")}, ")
              .Append($"\"casual\": {F(l.Casual)}, \"fair\": {F(l.Fair)}, \"band\": [{F(l.Band.Low)}, {F(l.Band.High)}] }}")
              .Append(i < levels.Count - 1 ? ",\n" : "\n");
        }
        return sb.Append("  ]\n}\n").ToString();
    }
}
