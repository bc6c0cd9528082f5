using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Tweening;

namespace Glimmerday.Bench;

/// <summary>
/// Re-aiming every tile of a board in one frame, as a shuffle does: each tile's running move and scale tweens
/// are killed by target and a new move starts. The time is the whole re-aim (kills and new tweens); the bytes
/// are what the kills allocate (new tweens are objects, and are counted apart as new_alloc).
/// </summary>
public sealed class RetweenBenchmark : IBenchmark
{
    private const int Rounds = 300;

    public string Name => "retween";
    public string Description => "kill and restart the tweens of 200 tiles in one frame (ms, bytes the kills allocate)";

    public int Run(string[] args)
    {
        int tiles = BenchStats.Count(args, 200);
        using var host = new BenchHost(Name);
        var board = new Transform[tiles];
        for (int i = 0; i < tiles; i++)
        {
            board[i] = new GameObject("tile" + i).transform;
            // A board's tiles also sit in sequences (a pop-in played as a whole).
            board[i].DOLocalMove(new Vector3(i, 0, 0), 2f);
            Tweens.Sequence().Append(board[i].DOScale(1.2f, 0.2f)).Append(board[i].DOScale(1f, 0.2f));
        }
        // Other tweens running meanwhile, which a kill by target must not have to look through.
        for (int i = 0; i < 2000; i++) { var v = 0f; Tweens.To(() => v, x => v = x, 1f, 1000f); }
        host.Context.Frame(0);

        var ms = new double[Rounds];
        long killBytes = 0, newBytes = 0;
        for (int round = 0; round < Rounds; round++)
        {
            long start = Stopwatch.GetTimestamp();
            long killAlloc = 0;
            for (int i = 0; i < tiles; i++)
            {
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                Tweens.Kill(board[i]);
                killAlloc += GC.GetAllocatedBytesForCurrentThread() - a0;
                long a1 = GC.GetAllocatedBytesForCurrentThread();
                board[i].DOLocalMove(new Vector3(i, round % 7, 0), 0.3f);
                newBytes += GC.GetAllocatedBytesForCurrentThread() - a1;
            }
            ms[round] = BenchStats.TicksToMicroseconds(Stopwatch.GetTimestamp() - start) / 1000.0;
            // The first rounds warm the lookup up; from then on a kill must allocate nothing.
            if (round >= 2) killBytes += killAlloc;
            host.Context.Frame(0);
        }
        Array.Sort(ms);
        var median = BenchStats.Percentile(ms, 0.5);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"rounds={Rounds} median={median:0.000}ms p99={BenchStats.Percentile(ms, 0.99):0.000}ms running={Tweens.ActiveCount}"));
        Console.WriteLine(BenchStats.Line(Name,
            ("tiles", tiles.ToString(CultureInfo.InvariantCulture)),
            ("ms", median.ToString("0.000", CultureInfo.InvariantCulture)),
            ("alloc", (killBytes / Rounds).ToString(CultureInfo.InvariantCulture) + "B"),
            ("new_alloc", (newBytes / Rounds).ToString(CultureInfo.InvariantCulture) + "B")));
        return 0;
    }
}
