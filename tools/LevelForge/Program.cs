using Glimmerday.LevelForge;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.UI;

// LevelForge: forges the forty shipped levels, or proves maps winnable.
//   dotnet run -c Release --project tools/LevelForge                 forge levels 1-40 into the repository
//   dotnet run -c Release --project tools/LevelForge -- --check      prove every shipped and remote map
//   dotnet run -c Release --project tools/LevelForge -- FILE.json…   prove the given maps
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

var repo = Levels.Repo;
if (args.Length == 0)
{
    Forge.Run(repo, Console.WriteLine);
    return 0;
}
if (args[0] == "--into")
{
    Directory.CreateDirectory(Path.Combine(args[1], "assets", "Resources", "Json", "ZenMatch"));
    Directory.CreateDirectory(Path.Combine(args[1], "content", "maps"));
    Directory.CreateDirectory(Path.Combine(args[1], "tools", "LevelForge"));
    Forge.Run(args[1], Console.WriteLine);
    return 0;
}
if (args[0] == "--check")
{
    var maps = Directory.GetFiles(Path.Combine(repo, "assets", "Resources", "Json", "ZenMatch"), "map_data*.json")
        .Concat(Directory.GetFiles(Path.Combine(repo, "content", "maps"), "*.json")).Order();
    return Check(maps);
}
if (args[0] == "probe")
{
    foreach (int tiles in new[] { 60, 90, 120, 150 })
        foreach (int layers in new[] { 4, 6, 7 })
            Parallel.ForEach(new[] { 5, 7, 9, 11, 13 }, kinds =>
            {
                var plan = new LevelPlan(50, tiles, layers, kinds, "round", 0.99, new Band(0.99, 1.0));
                try { var l = Forge.Make(plan); Console.WriteLine($"{tiles} {layers} {kinds}: best casual {l.CasualWins:P0} fair {l.FairWins:P0} ({l.Puzzle.Count} tiles)"); }
                catch (Exception e) { Console.WriteLine($"{tiles} {layers} {kinds}: {e.Message}"); }
            });
    return 0;
}
if (args[0] == "curve")
{
    int count = Directory.GetFiles(Levels.ShippedDir, "map_data*.json").Length;
    var rows = new (int Tiles, double Casual, double Fair, double Ms)[count];
    Parallel.For(1, count + 1, n =>
    {
        var puzzle = Levels.Load(n);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double casual = Players.Casual.WinRate(puzzle, 200, n);
        double fair = Players.Fair.WinRate(puzzle, 100, n);
        rows[n - 1] = (puzzle.Count, casual, fair, clock.Elapsed.TotalMilliseconds);
    });
    for (int n = 1; n <= count; n++)
        Console.WriteLine($"{n,3} {rows[n - 1].Tiles,4} casual {rows[n - 1].Casual,5:P0} fair {rows[n - 1].Fair,5:P0}  {rows[n - 1].Ms,6:0} ms");
    return 0;
}
return Check(args);
