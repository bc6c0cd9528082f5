using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.Storage;
using Glimmerday.LevelForge;
using Glimmerday.Match;

namespace Glimmerday.Bench;

/// <summary>
/// Four screens of the game in the real window (540 × 960, Xvfb and the software renderer when there is no
/// display), each in a run of its own with the raw SpriteBatch twin (--raw-twin): the home with the girl idling,
/// the largest level tapped by its solver's moves (tiles flying, triples popping, the tray shifting) all through
/// the measured frames, the dress-up editor, and the store. A screen's figure is its engine frame (update, layout
/// and drawing: the CPU time of our code) over the twin's replay of the same frames in the same run; for the level,
/// also what its frames allocate. A run's script opens its screen, stays there (the level tapping all the while)
/// for 70% of the run's frames and quits: the twin takes its turns from a third of the frames on, by when the screen
/// is open and warm, and the engine's figures are its last 600 frames before the quit.
/// </summary>
public sealed partial class ScreensBenchmark : IBenchmark
{
    private const int DefaultFrames = 1800;
    // A tap every 0.4 s, as a quick player taps.
    private const float TapSeconds = 0.4f;

    public string Name => "screens";
    public string Description => "window: home, level (tapped), editor and store frames over their raw SpriteBatch twin, level bytes/frame [frames] [--only SCREEN] [--exe DLL]";

    private sealed record Screen(string Name, string[] Args, Action<string>? Seed, string Script);

    public int Run(string[] args)
    {
        int frames = BenchStats.Count(args, DefaultFrames);
        int exeAt = Array.IndexOf(args, "--exe");
        var exe = exeAt >= 0 && exeAt + 1 < args.Length ? Path.GetFullPath(args[exeAt + 1]) : RenderBenchmark.FindExecutable();
        if (exe == null || !File.Exists(exe)) { Console.Error.WriteLine($"no executable: {exe}"); return 2; }
        using var display = BenchDisplay.Open();
        if (display == null) return 2;

        var work = Path.Combine(Path.GetTempPath(), "glimmerday-bench-screens-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        try
        {
            // Long enough for 600 measured frames after the twin's start; short enough to quit before the frames run out.
            float stay = frames * 0.7f / 60f;
            string Stay() => string.Create(CultureInfo.InvariantCulture, $"wait {stay:0.0}\nquit\n");
            Screen[] screens =
            {
                new Screen("home", [], data => SeedPrefs(data, p => p.SetInt("StoryShowIndex", 2)),
                    "wait-until-active //MainScenePanel//playBtn 30\n" + Stay()),
                LevelScreen(stay),
                new Screen("editor", ["--sample", "dressup"], null,
                    "wait-until-active //slotList//lianyiqun 30\nwait 1\nclick //slotList//lianyiqun\nwait-until-active //ObjViews//lianyiqun3 5\n" + Stay()),
                new Screen("store", ["--sample", "economy", "--language", "English"], null,
                    "wait-until-active //storeBtn 30\nwait 1\nclick //storeBtn\nwait-until-active //StorePanel//closeBtn 10\n" + Stay()),
            };
            int onlyAt = Array.IndexOf(args, "--only");
            if (onlyAt >= 0 && onlyAt + 1 < args.Length) screens = screens.Where(s => s.Name == args[onlyAt + 1]).ToArray();
            var ratios = new Dictionary<string, double>();
            string levelAlloc = "";
            foreach (var screen in screens)
            {
                var data = Path.Combine(work, screen.Name);
                Directory.CreateDirectory(data);
                screen.Seed?.Invoke(data);
                var script = Path.Combine(work, screen.Name + ".txt");
                File.WriteAllText(script, screen.Script);
                var runArgs = screen.Args.Concat(new[] { "--fast", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--raw-twin", "--script", script }).ToArray();
                var output = RenderBenchmark.LaunchWindow(exe, display.Name, work, screen.Name, runArgs, TimeSpan.FromSeconds(240));
                if (output == null) return 1;
                var engine = Stats().Match(output);
                var twin = TwinStats().Match(output);
                if (!engine.Success || !twin.Success) { Console.Error.WriteLine($"{screen.Name}: no frame statistics (ours and the twin's) in the log:\n" + output); return 1; }
                Console.WriteLine($"{screen.Name}: {engine.Value}");
                Console.WriteLine($"{screen.Name}: {twin.Value}");
                double ours = double.Parse(engine.Groups["median"].Value, CultureInfo.InvariantCulture);
                double raw = double.Parse(twin.Groups["median"].Value, CultureInfo.InvariantCulture);
                ratios[screen.Name] = ours / raw;
                if (screen.Name == "level") levelAlloc = engine.Groups["alloc"].Value + "B";
            }
            string X(string name) => ratios.TryGetValue(name, out var x) ? x.ToString("0.00", CultureInfo.InvariantCulture) : "-";
            Console.WriteLine("budgets: home and level at most 1.3x their twins; the level 0 B/frame while tapped");
            Console.WriteLine(BenchStats.Line(Name, ("home_x", X("home")), ("level_x", X("level")), ("level_alloc", levelAlloc),
                ("editor_x", X("editor")), ("store_x", X("store"))));
            return 0;
        }
        finally
        {
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    /// <summary>Level 36 (a large board of seven layers), past its tutorial, tapped by the solver's moves for as long as the run lasts.</summary>
    private static Screen LevelScreen(float seconds)
    {
        const int level = 36;
        var text = File.ReadAllText(Path.Combine(EngineOptions.FindAssetsDir(), "Resources", "Json", "ZenMatch", $"map_data{level}.json"));
        var puzzle = new Puzzle(LevelMap.Parse(text));
        var moves = Solver.Solve(puzzle).Moves;
        // The scene change's cover lifts a moment after the board is there.
        var script = new StringBuilder("wait-until-active ZenMatch//levelPlate 30\nwait 2.5\n");
        // The last triple would end the level; a run too long for the level's tiles stops tapping early, and says so.
        int taps = Math.Min(moves.Length - 3, (int)(seconds / TapSeconds));
        if (taps < (int)(seconds / TapSeconds)) Console.Error.WriteLine($"level {level} has taps for {taps * TapSeconds:0} s of the {seconds:0} s");
        for (int i = 0; i < taps; i++)
            script.Append("click ").Append(puzzle.Tiles[moves[i]].ScenePath).Append('\n')
                  .Append("wait ").Append(TapSeconds.ToString(CultureInfo.InvariantCulture)).Append('\n');
        script.Append(string.Create(CultureInfo.InvariantCulture, $"wait {Math.Max(0, seconds - taps * TapSeconds):0.0}\nquit\n"));
        return new Screen("level", ["--sample", "level"], data => SeedPrefs(data, p =>
        {
            p.SetInt("zenMatchLevel", level);
            p.SetString("ZenMatchTutor", "3");
        }), script.ToString());
    }

    private static void SeedPrefs(string data, Action<PrefsStore> write)
    {
        using var prefs = PrefsStore.Open(data);
        write(prefs);
        prefs.Save();
    }

    [GeneratedRegex(@"(?<!raw twin )frame stats over \d+ frames: cpu_median=(?<median>[\d.]+)ms .*?alloc=(?<alloc>\d+)B/frame")]
    private static partial Regex Stats();

    [GeneratedRegex(@"raw twin frame stats over \d+ frames: cpu_median=(?<median>[\d.]+)ms")]
    private static partial Regex TwinStats();
}
