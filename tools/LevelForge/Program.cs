using Glimmerday.LevelForge;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.UI;

// LevelForge: forges the forty shipped levels, or proves maps winnable.
//   dotnet run -c Release --project tools/LevelForge                 forge levels 1-40 into the repository
//   dotnet run -c Release --project tools/LevelForge -- --check      prove every shipped and remote map
//   dotnet run -c Release --project tools/LevelForge -- FILE.json…   prove the given maps
static string FindRepo()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Glimmerday.sln"))) return dir.FullName;
    return Directory.GetCurrentDirectory();
}

static int Check(IEnumerable<string> files)
{
    int failed = 0;
    foreach (var file in files)
    {
        try
        {
            var puzzle = new Puzzle(LevelMap.Parse(File.ReadAllText(file)));
            var proof = Solver.Solve(puzzle);
            var odd = puzzle.KindCounts().Where(kv => kv.Value % 3 != 0).Select(kv => Fruits.Names[kv.Key]).ToList();
            Console.WriteLine($"{file}: {puzzle.Count} tiles, {puzzle.LayerCount} layers, {puzzle.KindCount} kinds, "
                + $"{proof.Verdict.ToString().ToLowerInvariant()} ({proof.Nodes} positions, {proof.Elapsed.TotalMilliseconds:0.0} ms)"
                + (odd.Count > 0 ? $", kinds not in threes: {string.Join(", ", odd)}" : ""));
            if (proof.Verdict != Verdict.Winnable || odd.Count > 0) failed++;
        }
        catch (Exception e) when (e is FormatException or System.Text.Json.JsonException or ArgumentException or IOException)
        {
            Console.WriteLine($"{file}: unreadable map: {e.Message}");
            failed++;
        }
    }
    return failed == 0 ? 0 : 1;
}

var repo = FindRepo();
if (args.Length == 0)
{
    Forge.Run(repo, Console.WriteLine);
    return 0;
}
if (args[0] == "--check")
{
    var maps = Directory.GetFiles(Path.Combine(repo, "assets", "Resources", "Json", "ZenMatch"), "map_data*.json")
        .Concat(Directory.GetFiles(Path.Combine(repo, "content", "maps"), "*.json")).Order();
    return Check(maps);
}
return Check(args);
