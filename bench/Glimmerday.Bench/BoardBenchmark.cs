using System.Diagnostics;
using System.Globalization;
using Glimmerday.LevelForge;
using Glimmerday.Core;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.Storage;
using Glimmerday.Match;
using Glimmerday.Scenes;

namespace Glimmerday.Bench;

/// <summary>
/// The largest shipped level: the board build, then 60 s of play stepped headless at 60 frames a second, the
/// solver's moves tapped one every 0.4 s. Per frame it times the level's own work (every tile's cover test and
/// colour, the two locks) and counts what that work allocates; the whole frame is reported beside it.
/// </summary>
public sealed class BoardBenchmark : IBenchmark
{
    public string Name => "board";
    public string Description => "largest level: board build, per-frame cover tests and locks over 60 s of play (ms, bytes/frame)";

    public int Run(string[] args)
    {
        var (level, text) = Largest();
        // The host's own temporary data folder, removed when it is disposed.
        using var host = new HeadlessHost();
        Log.Current.WriteToConsole = false;
        GameEntry.Register();
        // A level number without a shipped map: the scene opens empty and the board is built below, timed.
        PlayerPrefs.SetInt("zenMatchLevel", 9999);
        PlayerPrefs.SetString("ZenMatchTutor", "done");
        // The first build in a run also pays for compiling the build code; it is reported apart (cold).
        double coldMs = Build(host, level, text);
        double buildMs = Build(host, level, text);
        var controller = GameMainController.Instance!;

        var tiles = controller.BoardTiles().ToArray();
        var puzzle = new Puzzle(LevelMap.Parse(text));
        var moves = Solver.Solve(puzzle).Moves;
        var byPath = tiles.ToDictionary(t => ScenePath(t), t => t);

        const int Frames = 3600;
        var work = new double[Frames];
        var frame = new double[Frames];
        long bytes = 0;
        int next = 0;
        for (int f = 0; f < Frames; f++)
        {
            if (f % 23 == 0 && next < moves.Length)
            {
                var tile = byPath[puzzle.Tiles[moves[next++]].ScenePath];
                tile.OnItemClick();
            }
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < tiles.Length; i++) tiles[i].RefreshCover();
            controller.TickLocks(1f / 60f);
            long t1 = Stopwatch.GetTimestamp();
            bytes += GC.GetAllocatedBytesForCurrentThread() - a0;
            host.Step();
            long t2 = Stopwatch.GetTimestamp();
            work[f] = BenchStats.TicksToMicroseconds(t1 - t0) / 1000.0;
            frame[f] = BenchStats.TicksToMicroseconds(t2 - t1) / 1000.0;
        }
        Array.Sort(work);
        Array.Sort(frame);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"level={level} tiles={tiles.Length} layers={puzzle.LayerCount} moves={next}/{moves.Length} won={controller.enterSuccess} frame_median={BenchStats.Ms(BenchStats.Percentile(frame, 0.5))}"));
        Console.WriteLine(BenchStats.Line(Name,
            ("median", BenchStats.Ms(BenchStats.Percentile(work, 0.5))),
            ("p99", BenchStats.Ms(BenchStats.Percentile(work, 0.99))),
            ("alloc", (bytes / Frames).ToString(CultureInfo.InvariantCulture) + "B/frame"),
            ("build", buildMs.ToString("0.0", CultureInfo.InvariantCulture) + "ms"),
            ("cold_build", coldMs.ToString("0.0", CultureInfo.InvariantCulture) + "ms")));
        return 0;
    }

    /// <summary>Opens a fresh level scene and times building the board from the map text.</summary>
    internal static double Build(HeadlessHost host, int level, string text)
    {
        SceneManager.LoadScene(ZenMatchScene.Name);
        host.Step(3);
        var controller = GameMainController.Instance!;
        controller.gameLevel = level;
        long b0 = Stopwatch.GetTimestamp();
        controller.Complete(new DownloadObj { state = DownloadState.finish, content = text });
        double ms = BenchStats.TicksToMicroseconds(Stopwatch.GetTimestamp() - b0) / 1000.0;
        host.Step(2);
        return ms;
    }

    internal static string ScenePath(cellObj t) =>
        "ZenMatch//layer" + t.layer + "/" + t.transform.parent!.name + "/#" + t.transform.GetSiblingIndex();

    /// <summary>The shipped level with the most tiles.</summary>
    internal static (int level, string text) Largest()
    {
        var folder = System.IO.Path.Combine(EngineOptions.FindAssetsDir(), "Resources", "Json", "ZenMatch");
        return Directory.GetFiles(folder, "map_data*.json")
            .Select(f => (level: int.Parse(System.IO.Path.GetFileNameWithoutExtension(f)["map_data".Length..], CultureInfo.InvariantCulture), text: File.ReadAllText(f)))
            .OrderByDescending(m => new Puzzle(LevelMap.Parse(m.text)).Tiles.Count).ThenBy(m => m.level)
            .First();
    }
}
