/*
 * Measures three costs of the dressable character in one process: building it, changing one slot,
 * and running frames with the editor panel open. Run prepares the host and preferences, then calls
 * Build once untimed and twenty times for the samples. The controller from the last build is
 * reused by the swap loop and then handed to the editor, so the three stages must stay in this
 * order. A build that does not finish ends the run with exit code 1 and no result line.
 */
using System.Diagnostics;
using System.Numerics;
using Glimmerday.Characters;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.Skeletal;
using Glimmerday.Engine.Storage;
using Glimmerday.Engine.World;
using Glimmerday.UI;

using Slot = Glimmerday.Characters.Slot;

namespace Glimmerday.Bench;

/// <summary>
/// The dressable girl: building her from her three bundles once they are loaded, swapping one slot's picture, and
/// a frame of the dress-up editor with her animating.
/// </summary>
public sealed class CharacterBenchmark : IBenchmark
{
    public string Name => "character";
    public string Description => "character build after the bundles are cached, one slot swap, an editor frame (ms, bytes)";

    public int Run(string[] args)
    {
        int frames = BenchStats.Count(args, 3_000);
        using var host = new BenchHost(Name, Settings.FromValues(new Dictionary<string, string> { ["AssetBundleUrl"] = "http://127.0.0.1:9/bundles/" }));
        var context = host.Context;
        GameEntry.Register();
        var camera = new GameObject("Main Camera");
        camera.tag = "MainCamera";
        camera.AddComponent<Camera>().orthographicSize = 16f;
        BenchHost.AddPanelCanvas();
        BenchHost.AddDownloader();
        // Both slot lists are comma-separated, so joining them with a comma and splitting once
        // visits each slot of either list.
        foreach (var slot in (EditPanel.FaceSlots + "," + EditPanel.BodySlots).Split(','))
            PlayerPrefs.SetInt(EditKeys.UnlockSlot(slot, "1"), 1);
        PlayerPrefs.SetString(Slot.UseImageKey("toushi", "1"), "toushi3");
        context.Frame(1f / 60);

        // The first build loads the bundles; later ones find them registered, as every build after start-up does.
        var first = Build(context, out _);
        if (first == null) { Console.Error.WriteLine("the character was not built"); return 1; }
        EngineObject.Destroy(first.gameObject);
        var builds = new double[20];
        CharacterController? controller = null;
        // The Destroy call sits outside Build's timed span. The controller of the twentieth build
        // is left alive for the stages below.
        for (int i = 0; i < builds.Length; i++)
        {
            if (controller != null) EngineObject.Destroy(controller.gameObject);
            controller = Build(context, out builds[i]);
            if (controller == null) { Console.Error.WriteLine("the character was not built"); return 1; }
        }
        // Percentile expects ascending samples, and builds[^1] is the maximum only after this
        // sort. With 20 samples the median is index 9, the tenth smallest.
        Array.Sort(builds);
        Console.WriteLine("build: median=" + BenchStats.Ms(BenchStats.Percentile(builds, 0.5)) + " max=" + BenchStats.Ms(builds[^1]));

        var girl = controller!.currentCharacter!;
        const int swaps = 2_000;
        // These 200 swaps are not timed, so first-use costs stay out of the figure. Cycling i % 4
        // through 0, 1, 2, 3 makes every call ask for a different choice than the one before it.
        for (int i = 0; i < 200; i++) girl.Wear("toufa", i % 4);
        long s0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < swaps; i++) girl.Wear("toufa", i % 4);
        // Only the total is timed, then divided by the number of swaps, so this is a mean and not
        // a median.
        double swap = BenchStats.TicksToMicroseconds(Stopwatch.GetTimestamp() - s0) / 1000.0 / swaps;
        Console.WriteLine("swap (toufa: two skeleton slots): " + BenchStats.Ms(swap));

        var editor = (EditPanel)UIMgr.Instance!.getPanel(nameof(EditPanel))!;
        editor.InitPanel(controller, () => { });
        editor.Show();
        editor.OpenEditPanelByType(EditMode.Face);
        editor.SelectSlot("toushi");
        var frame = host.MeasureFrames(frames);
        Console.WriteLine("editor frame (whole engine frame, layout included, no drawing): median=" + BenchStats.Ms(frame.Median) + " p99=" + BenchStats.Ms(frame.P99));
        Console.WriteLine(BenchStats.Line(Name, ("build", BenchStats.Ms(BenchStats.Percentile(builds, 0.5))), ("swap", BenchStats.Ms(swap)),
            ("frame", BenchStats.Ms(frame.Median)), ("alloc", frame.Alloc)));
        return 0;
    }

    /// <summary>Creates the controller and steps frames until its girl is built; the time is those frames' own.</summary>
    private static CharacterController? Build(EngineContext context, out double ms)
    {
        long t0 = Stopwatch.GetTimestamp();
        var controller = CharacterController.Create(new Vector3(0f, -13f, 0f));
        // Bounded by real time: the very first build waits for bundle files read off the main thread.
        var clock = Stopwatch.StartNew();
        // The deadline is checked before each frame, so a frame begun just inside ten seconds
        // still runs to its end, and the check on return accepts a character finished in it. The
        // time includes Create and is set on failure too.
        while (clock.Elapsed.TotalSeconds < 10)
        {
            context.Frame(1f / 60);
            if (controller.currentCharacter is { isBuilt: true, characterUIAssetbundle: not null }) break;
            if (controller.currentCharacter is not { isBuilt: true }) Thread.Sleep(0);
        }
        ms = BenchStats.TicksToMicroseconds(Stopwatch.GetTimestamp() - t0) / 1000.0;
        return controller.currentCharacter is { isBuilt: true, characterUIAssetbundle: not null } ? controller : null;
    }
}
