/*
 * Measures how far memory climbs over repeated play by setting the last sample against the tenth,
 * so what is loaded once in the early rounds does not count as growth. Run does the headless trips
 * in this process first, then has the desktop executable play a generated automation script and
 * reads the memory figures out of its output. Either half returns null when it fails, and Run
 * turns that into exit code 1. The growths leave through BenchStats.Line as one summary line in
 * megabytes.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Glimmerday.Engine.Desktop;
using Glimmerday.Match;

namespace Glimmerday.Bench;

/// <summary>
/// Memory over a long session, after the first ten rounds: 200 store cycles in the real window (open the store,
/// scroll, buy the energy hour, pay on the payment sheet, close; resident memory from the executable's F3 lines) and
/// 50 rounds of a level won and the way home (headless, in this process: resident memory and the managed heap after
/// a full collection). Each growth is the last round's figure less the tenth's.
/// </summary>
public sealed partial class SoakBenchmark : IBenchmark
{
    /// <summary>
    /// Settle counts samples, so the baseline sits at index Settle - 1 = 9 and a run needs at least
    /// ten samples before the subtraction works.
    /// </summary>
    private const int StoreCycles = 200, HomeTrips = 50, Settle = 10;

    public string Name => "soak";
    public string Description => "memory growth: 200 store cycles (window) and 50 level-won-then-home trips (headless), after the first 10";

    public int Run(string[] args)
    {
        var home = HomeTrips_();
        if (home == null) return 1;
        if (args.Contains("--home-only")) { Console.WriteLine(BenchStats.Line(Name, ("home_rss_growth", Mb(home.Value.Rss)), ("managed_growth", Mb(home.Value.Managed)))); return 0; }
        // Even the quick run of 30 cycles stays past the ten-sample baseline.
        var store = StoreCycles_(args.Contains("--quick") ? 30 : StoreCycles);
        if (store == null) return 1;
        Console.WriteLine(BenchStats.Line(Name,
            ("store_rss_growth", Mb(store.Value)),
            ("home_rss_growth", Mb(home.Value.Rss)),
            ("managed_growth", Mb(home.Value.Managed))));
        return 0;
    }

    /// <summary>
    /// The invariant culture keeps the decimal point on every machine; a fall in memory comes out
    /// negative, such as -1.5MB.
    /// </summary>
    private static string Mb(double v) => v.ToString("0.0", CultureInfo.InvariantCulture) + "MB";

    /// <summary>Resident and managed growth over the level-won-then-home trips, in MB.</summary>
    private static (double Rss, double Managed)? HomeTrips_()
    {
        using var host = GameRounds.SecondStart("soak");
        var context = host.Context;
        // Frames are stepped by hand, at most 2000 of them. The check after the loop tells a home
        // scene that opened from a guard that ran out.
        for (int guard = 0; !GameRounds.HomeShown() && guard < 2000; guard++) context.Frame(BenchHost.Step);
        if (!GameRounds.HomeShown()) { Console.Error.WriteLine("the home scene did not open"); return null; }
        var rss = new List<double>();
        var managed = new List<double>();
        for (int trip = 0; trip < HomeTrips; trip++)
        {
            if (!GameRounds.ToLevel(host)) { Console.Error.WriteLine("the level did not open"); return null; }
            // The win is declared directly instead of played; the 240 frames after it let the game
            // act on the win before ToHome is tried.
            GameMainController.Instance?.GameSuccess();
            host.Frames(240);
            if (GameRounds.ToHome(host) == null) { Console.Error.WriteLine("home did not open from the level"); return null; }
            host.Frames(60);
            // The collection comes before both readings, so the resident figure is also taken
            // after garbage has been cleared and the heap compacted.
            managed.Add(FullCollect() / 1048576.0);
            rss.Add(ProcessMemory.ResidentMegabytes());
            if (trip % 10 == 9)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level and home, trip {trip + 1}: rss {rss[^1]:0.0} MB, managed {managed[^1]:0.0} MB"));
        }
        return (rss[^1] - rss[Settle - 1], managed[^1] - managed[Settle - 1]);
    }

    private static long FullCollect()
    {
        // Two passes are needed: the first finds dead objects with finalizers, the wait lets those
        // finalizers run, and the second frees what they were still holding.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(false);
    }

    /// <summary>Resident growth over the store cycles in the window, in MB; the store's pictures come from a content server of its own.</summary>
    private static double? StoreCycles_(int cycles)
    {
        var exe = RenderBenchmark.FindExecutable();
        if (exe == null) return null;
        using var display = BenchDisplay.Open();
        if (display == null) return null;
        var work = Path.Combine(Path.GetTempPath(), "glimmerday-bench-soak-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        try
        {
            // Declared inside the try block, so the server is disposed before the finally block
            // deletes the folder.
            using var server = BenchContentServer.Start();
            var settings = Path.Combine(work, "settings.json");
            // The server's address is joined to the paths without a separator, so it has to end in
            // a slash.
            File.WriteAllText(settings, "{\"StorePictureUrl\": \"" + server.Url + "store/\", \"GameStoreUrl\": \"" + server.Url + "config/GameStore.db\"}");
            var script = new StringBuilder("wait-until-active //storeBtn 20\nwait 1\n");
            for (int i = 0; i < cycles; i++)
            {
                // The blank last line of the literal ends "key F3" with a line break; without it
                // the next cycle's click would run on in the same line. F3 closes each cycle,
                // which gives one memory line per cycle.
                script.Append("""
                    click //storeBtn
                    wait-until-active //StorePanel//largeItem3//buyBtn 5
                    wait 1
                    scroll //StorePanel//scrollViewGo -6
                    wait 0.5
                    click //StorePanel//largeItem3//buyBtn
                    wait-until-active //PaymentSheet 5
                    wait 0.3
                    click //PaymentSheet//buyBtn
                    wait 2
                    click //StorePanel//closeBtn
                    wait 1
                    key F3

                    """);
            }
            script.Append("quit\n");
            var scriptFile = Path.Combine(work, "soak.txt");
            File.WriteAllText(scriptFile, script.ToString());
            var output = RenderBenchmark.LaunchWindow(exe, display.Name, work, "store",
                ["--sample", "economy", "--fast", "--language", "English", "--settings", settings, "--script", scriptFile], TimeSpan.FromMinutes(20));
            if (output == null) return null;
            var rss = Memory().Matches(output).Select(m => double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).ToList();
            // Fewer lines than cycles means the script broke off, and the last sample would not
            // stand for the full session. At most the final 4000 characters of output are shown.
            if (rss.Count < cycles) { Console.Error.WriteLine($"{rss.Count} memory lines for {cycles} store cycles:\n" + output[^Math.Min(output.Length, 4000)..]); return null; }
            // With 200 cycles this prints cycles 10, 60, 110 and 160, and the line after the loop
            // adds the last one.
            for (int i = 9; i < rss.Count; i += 50) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"store cycle {i + 1}: rss {rss[i]:0.0} MB"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"store cycle {rss.Count}: rss {rss[^1]:0.0} MB"));
            return rss[^1] - rss[Settle - 1];
        }
        finally
        {
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Has to match the executable's memory line exactly. The figure is in whole megabytes, so the
    /// store growth is a whole number too.
    /// </summary>
    [GeneratedRegex(@"process memory: rss=(\d+)MB")]
    private static partial Regex Memory();
}
