/*
 * Turns the first argument into one run of the tool and ends with its exit code. No argument
 * forges into the repository, "--into" forges into another root, "--check" gathers the
 * repository's maps for Check, and "tune" and "curve" compare levels with their win-rate bands.
 * Each branch returns, so the order matters only for the last line, which takes whatever is left
 * as map files. Exit code 1 means a map failed in Check, and 2 a "tune" without its file.
 */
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
            // Tiles leave in triples, so a kind with 7 tiles (7 % 3 = 1) is listed here by name.
            var odd = puzzle.KindCounts().Where(kv => kv.Value % 3 != 0).Select(kv => Fruits.Names[kv.Key]).ToList();
            Console.WriteLine($"{file}: {puzzle.Count} tiles, {puzzle.LayerCount} layers, {puzzle.KindCount} kinds, "
                + $"{proof.Verdict.ToString().ToLowerInvariant()} ({proof.Nodes} positions, {proof.Elapsed.TotalMilliseconds:0.0} ms)"
                + (odd.Count > 0 ? $", kinds not in threes: {string.Join(", ", odd)}" : ""));
            // GaveUp counts as a failure too: running out of positions proves nothing.
            if (proof.Verdict != Verdict.Winnable || odd.Count > 0) failed++;
        }
        catch (Exception e) when (e is FormatException or System.Text.Json.JsonException or ArgumentException or IOException)
        {
            // A bad file is counted and the loop goes on, so one run reports on the remaining maps
            // as well.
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
    // The remote folder also holds levels.json, which is no map; keeping only whole-number names
    // passes "12.json" and drops it.
    var maps = Directory.GetFiles(Path.Combine(repo, "assets", "Resources", "Json", "ZenMatch"), "map_data*.json")
        .Concat(Directory.GetFiles(Path.Combine(repo, "content", "maps"), "*.json").Where(f => int.TryParse(Path.GetFileNameWithoutExtension(f), out _))).Order();
    return Check(maps);
}
if (args[0] == "tune")
{
    if (args.Length < 2) { Console.Error.WriteLine("usage: LevelForge tune levels.csv [--list]"); return 2; }
    var off = Tune.OffBand(Tune.ReadCsv(File.ReadAllText(args[1])), LevelDocument.Read(repo));
    Console.WriteLine(off.Count == 0 ? "every level played enough is in its band" : $"{off.Count} levels off their band:");
    foreach (var o in off) Console.WriteLine(o.Describe());
    // With "--list" the run stops at printing; otherwise the off-band levels go on to Tune.Apply.
    if (!args.Contains("--list")) Tune.Apply(repo, off, Console.WriteLine);
    return 0;
}
if (args[0] == "curve")
{
    // Measured afresh from the shipped maps with more plays than the forge uses, so the table checks the document.
    var figures = LevelDocument.Read(repo).ToList();
    // The count doubles as the highest level number, so shipped maps must run from 1 without a
    // gap, or Levels.Load finds no file.
    int count = Directory.GetFiles(Levels.ShippedDir, "map_data*.json").Length;
    var measured = new LevelFigures[count];
    // The upper bound is exclusive, hence count + 1. Each level writes only its own slot, n - 1,
    // so no lock is needed, and seeding by level keeps the rates repeatable whatever the thread
    // order.
    Parallel.For(1, count + 1, n =>
    {
        var puzzle = Levels.Load(n);
        var known = figures.FirstOrDefault(f => f.Level == n);
        measured[n - 1] = new LevelFigures(n, puzzle.Count, known?.Hard ?? false,
            Players.Casual.WinRate(puzzle, 1000, n + 1), Players.Fair.WinRate(puzzle, 200, n + 1), Forge.Targets(n));
    });
    Console.WriteLine("level tiles  casual  fair  band        ");
    foreach (var f in measured)
        Console.WriteLine($"{f.Level,5} {f.Tiles,5}  {f.Casual,5:P0}  {f.Fair,4:P0}  {f.Band,-10}{(f.Band.Contains(f.Casual) ? "" : " off")}{(f.Hard ? "  hard level" : "")}");
    var plot = args.Length > 1 ? args[1] : Path.Combine(repo, "tools", "LevelForge", "curve.png");
    CurvePlot.Save(measured, plot);
    Console.WriteLine($"{measured.Count(f => f.Band.Contains(f.Casual))} of {count} levels in their band; plot: {plot}");
    return 0;
}
// A mistyped command also lands here and is reported as an unreadable map unless such a file
// exists.
return Check(args);
