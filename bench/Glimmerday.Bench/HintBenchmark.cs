using System.Diagnostics;
using System.Globalization;
using Glimmerday.LevelForge;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.Storage;
using Glimmerday.Match;

namespace Glimmerday.Bench;

/// <summary>
/// The hint and the saved board on the largest shipped level, played along a winning line: at every third pick the
/// hint is asked for the board as it stands (the time from the request to the answer, on the hint's own worker
/// thread, and the bytes the main thread allocates to ask and to poll), and at each pick the board is saved as a
/// quit would save it (capture, JSON, committed to the preference database).
/// </summary>
public sealed class HintBenchmark : IBenchmark
{
    public string Name => "hint";
    public string Description => "largest level: hint answer time off the main thread, main-thread bytes, board save time (ms)";

    public int Run(string[] args)
    {
        var (level, text) = BoardBenchmark.Largest();
        using var host = new HeadlessHost();
        Log.Current.WriteToConsole = false;
        GameEntry.Register();
        PlayerPrefs.SetInt("zenMatchLevel", 9999);
        PlayerPrefs.SetString("ZenMatchTutor", "done");
        BoardBenchmark.Build(host, level, text);
        var controller = GameMainController.Instance!;
        var tiles = controller.BoardTiles().ToList();
        var puzzle = new Puzzle(LevelMap.Parse(text));
        var moves = Solver.Solve(puzzle).Moves;
        var byPath = tiles.ToDictionary(BoardBenchmark.ScenePath, t => t);
        using var search = new HintSearch(tiles);

        var answers = new List<double>();
        var saves = new List<double>();
        long mainBytes = 0;
        int asked = 0, found = 0;
        for (int i = 0; i < moves.Length; i++)
        {
            if (i % 3 == 0)
            {
                int version = 1000 + i;
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                search.Start(version);
                int tile;
                while (!search.TryTake(version, out tile)) Thread.SpinWait(50);
                long t1 = Stopwatch.GetTimestamp();
                mainBytes += GC.GetAllocatedBytesForCurrentThread() - a0;
                answers.Add(BenchStats.TicksToMicroseconds(t1 - t0) / 1000.0);
                asked++;
                if (tile >= 0) found++;
            }
            byPath[puzzle.Tiles[moves[i]].ScenePath].OnItemClick();
            host.Step(4);
            long s0 = Stopwatch.GetTimestamp();
            controller.SaveBoard();
            saves.Add(BenchStats.TicksToMicroseconds(Stopwatch.GetTimestamp() - s0) / 1000.0);
        }
        var sortedAnswers = answers.Order().ToArray();
        var sortedSaves = saves.Order().ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"level={level} tiles={puzzle.Count} positions={asked} hints={found} answer_max={BenchStats.Ms(sortedAnswers[^1])} save_max={BenchStats.Ms(sortedSaves[^1])} won={controller.enterSuccess}"));
        Console.WriteLine(BenchStats.Line(Name,
            ("median_ms", BenchStats.Ms(BenchStats.Percentile(sortedAnswers, 0.5))),
            ("p99_ms", BenchStats.Ms(BenchStats.Percentile(sortedAnswers, 0.99))),
            ("main_bytes", (mainBytes / Math.Max(1, asked)).ToString(CultureInfo.InvariantCulture) + "B/request"),
            ("save_median", BenchStats.Ms(BenchStats.Percentile(sortedSaves, 0.5))),
            ("save_p99", BenchStats.Ms(BenchStats.Percentile(sortedSaves, 0.99)))));
        return 0;
    }
}
