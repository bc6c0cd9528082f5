using System.Text.Json.Nodes;

namespace Glimmerday.EndToEnd.Tests;

/// <summary>
/// Every screen of the loop and of the tour after it, at the window shapes a desktop gives most often besides the
/// loop test's own 540 × 960: a small portrait window (480 × 800) and two landscape ones (1280 × 720, 1920 × 1080).
/// One game per shape, all at once, each from an empty save; every click is one a player could make (the automation
/// refuses a control that is off the window or under something else), and every screen is compared with its
/// reference in References/shapes/WIDTHxHEIGHT/.
/// </summary>
public sealed class WindowShapeTests : IClassFixture<WindowFixture>
{
    public static readonly (int Width, int Height)[] Shapes = { (480, 800), (1280, 720), (1920, 1080) };
    /// <summary>The shapes above and the loop test's own 540 × 960.</summary>
    public static readonly (int Width, int Height)[] AllShapes = Shapes.Prepend((540, 960)).ToArray();
    // Timers that count down in real time and sparkles that twinkle differ from run to run in a few spots.
    public const double Similarity = 0.98;

    private readonly WindowFixture _window;

    public WindowShapeTests(WindowFixture window) => _window = window;

    private static string LoopFile(string name) => Path.Combine(DesktopRun.RepoRoot, "tests", "Glimmerday.EndToEnd.Tests", "Loop", name);

    /// <summary>The loop without its last line, then the tour from the second character's home.</summary>
    public static string LoopAndTour(string shots)
    {
        var loop = File.ReadAllLines(LoopFile("loop.txt")).Where(l => l.Trim() != "quit");
        return string.Join("\n", loop.Concat(File.ReadAllLines(LoopFile("tour.txt")))).Replace("SHOTS", shots);
    }

    /// <summary>
    /// A settings file for a loop, tour or certification run: the advertisement configuration is a file that lets an
    /// interstitial show at every offer from level 2 on, and the extra names as given. Every run lays its file over
    /// the shipped settings with the content server's addresses moved to a closed port (<see cref="DesktopRun.OfflineSettings"/>),
    /// so a server someone left running there cannot change what the run shows.
    /// </summary>
    public static string OfflineSettings(string dir, params (string Name, string Value)[] extra)
    {
        var adConf = Path.Combine(dir, "ADConf.json");
        File.WriteAllText(adConf, """{ "interstitial_start_level": 2, "interstitial_CD": 0, "interstitial_interval": 0 }""");
        var settings = new JsonObject { ["ADConfUrl"] = new Uri(adConf).AbsoluteUri };
        foreach (var (name, value) in extra) settings[name] = value;
        var path = Path.Combine(dir, "settings.json");
        File.WriteAllText(path, settings.ToJsonString());
        return path;
    }

    /// <summary>Each screenshot of a run against its reference for the shape; what does not match, as messages.</summary>
    public static IEnumerable<string> Compare(string shape, string shots, double similarity = Similarity)
    {
        foreach (var shot in Directory.GetFiles(shots, "*.png").OrderBy(f => f, StringComparer.Ordinal))
        {
            string? problem = null;
            try { ReferenceImages.AssertMatches(shot, $"shapes/{shape}/{Path.GetFileNameWithoutExtension(shot)}", similarity); }
            catch (Exception e) { problem = e.Message; }
            if (problem != null) yield return problem;
        }
    }

    private (string Shape, string Shots, DesktopRun Run) Play((int Width, int Height) shape)
    {
        var name = $"{shape.Width}x{shape.Height}";
        var dir = _window.NewWorkDir("shape-" + name);
        var data = Path.Combine(dir, "data");
        var shots = Path.Combine(dir, "shots");
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(shots);
        File.Copy(LoopFile("LoopTaskData.json"), Path.Combine(data, "TaskData.db"));
        File.Copy(LoopFile("LoopTaskPhase.json"), Path.Combine(data, "TaskPhase.db"));
        var script = Path.Combine(dir, "tour.txt");
        File.WriteAllText(script, LoopAndTour(shots));
        var run = DesktopRun.Start(_window.Display, dir,
            new[] { "--fast", "--window", name, "--language", "English", "--data-dir", data, "--settings", OfflineSettings(dir),
                    "--script", script, "--log", Path.Combine(dir, "run.log") },
            TimeSpan.FromSeconds(420));
        return (name, shots, run);
    }

    /// <summary>
    /// A level that fills the tray at the seventh click, at every shape (540 × 960 too): the revive offer; its video
    /// with no video to be had (the ad network fills nothing); the retry panel once the offer is declined; and, in the
    /// level started again, the offer taken for diamonds.
    /// </summary>
    private (string Shape, string Shots, DesktopRun Run) Revive((int Width, int Height) shape)
    {
        var name = $"{shape.Width}x{shape.Height}";
        var dir = _window.NewWorkDir("revive-" + name);
        var maps = Path.Combine(dir, "maps");
        var shots = Path.Combine(dir, "shots");
        Directory.CreateDirectory(maps);
        Directory.CreateDirectory(shots);
        File.WriteAllText(Path.Combine(maps, "1.json"),
            """[{"row2":"fruits_apple,fruits_peach,fruits_cherry,fruits_durian,fruits_grape,fruits_orange,fruits_pear,0|0","row3":"fruits_apple,fruits_apple,fruits_peach,fruits_peach,fruits_cherry,fruits_cherry,0|0"}]""");
        var settings = Path.Combine(dir, "settings.json");
        File.WriteAllText(settings, "{\"LevelMapUrl\": \"" + new Uri(maps + "/").AbsoluteUri + "\", \"AdFillRate\": \"0\"}");
        var clicks = string.Join("\n", Enumerable.Range(0, 7).Select(i => $"click ZenMatch//layer1/row2/#{i}\nwait 0.1"));
        var script = Path.Combine(dir, "revive.txt");
        File.WriteAllText(script, $"""
            wait-until-active ZenMatch//layer1/row2/#6 10
            wait 1
            click TutorCanvas//allScreenBtn
            wait 0.3
            {clicks}
            wait-until-active //RevivePanel//diamondBtn 5
            wait 1.2
            screenshot {Path.Combine(shots, "revive.png")}
            click //RevivePanel//adBtn
            wait-until-active //AdNotReadyPanel//closeBtn 5
            wait 0.8
            screenshot {Path.Combine(shots, "revive-ad-not-ready.png")}
            click //AdNotReadyPanel//closeBtn
            wait 0.8
            click //RevivePanel//closeBtn
            wait-until-active //RestartPanel//tryAgainBtn 5
            wait 1
            screenshot {Path.Combine(shots, "revive-restart.png")}
            click //RestartPanel//tryAgainBtn
            wait-until-active ZenMatch//layer1/row2/#6 15
            # The scene change's cover fades after the board is built.
            wait 3
            {clicks}
            wait-until-active //RevivePanel//diamondBtn 5
            wait 1
            click //RevivePanel//diamondBtn
            wait 1
            quit
            """);
        var run = DesktopRun.Start(_window.Display, dir,
            new[] { "--sample", "level", "--fast", "--window", name, "--data-dir", Path.Combine(dir, "data"), "--settings", settings,
                    "--script", script, "--log", Path.Combine(dir, "run.log") },
            TimeSpan.FromSeconds(150));
        return (name, shots, run);
    }

    [Fact]
    public async Task The_revive_offer_no_video_and_the_retry_fit_each_window_shape_and_match_their_references()
    {
        var results = await Task.WhenAll(AllShapes.Select(shape => Task.Run(() => Revive(shape))));
        var problems = new List<string>();
        foreach (var (shape, shots, run) in results)
        {
            if (run.ExitCode != 0) problems.Add($"{shape}: exit code {run.ExitCode}: " + string.Join(" | ", run.Output.Split('\n').Where(l => l.Contains("automation failed"))));
            else problems.AddRange(Compare(shape, shots));
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public async Task Every_screen_fits_each_window_shape_and_matches_its_reference()
    {
        var results = await Task.WhenAll(Shapes.Select(shape => Task.Run(() => Play(shape))));
        var problems = new List<string>();
        foreach (var (shape, shots, run) in results)
        {
            if (run.ExitCode != 0)
            {
                problems.Add($"{shape}: exit code {run.ExitCode}: " + string.Join(" | ", run.Output.Split('\n').Where(l => l.Contains("automation failed"))));
                continue;
            }
            problems.AddRange(Compare(shape, shots));
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
