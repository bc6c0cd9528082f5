
/*
 * Plays the level sample in a real window by script: clicks, waits, text checks and screenshots
 * run inside the game, and the tests then judge what it leaves behind. Each test makes its own
 * work folder, builds the script with the screenshot paths already filled in, and passes both to
 * Run, which blocks until the game has ended. The exit code is checked before the log or the
 * pictures, because those mean little if the script stopped halfway.
 */
namespace Glimmerday.EndToEnd.Tests;

/// <summary>The tile-match level in a real window: played by clicking tiles by their paths, lost and revived.</summary>
public sealed class LevelWindowTests : IClassFixture<WindowFixture>
{
    private readonly WindowFixture _window;

    public LevelWindowTests(WindowFixture window) => _window = window;

    /// <summary>
    /// Unweighted average of the three channels: (90, 120, 150) gives 120.
    /// </summary>
    private static double Brightness((double r, double g, double b) c) => (c.r + c.g + c.b) / 3;

    /// <summary>
    /// The script, log and data folder have fixed names under dir, so a second run in the same
    /// folder would overwrite the script and start from the first run's data.
    /// </summary>
    private DesktopRun Run(string dir, string script, params string[] extra)
    {
        var path = Path.Combine(dir, "level.txt");
        File.WriteAllText(path, script);
        var args = new List<string> { "--sample", "level", "--fast", "--window", "540x960", "--data-dir", Path.Combine(dir, "data"),
                                      "--script", path, "--log", Path.Combine(dir, "run.log") };
        args.AddRange(extra);
        return DesktopRun.Start(_window.Display, dir, args, TimeSpan.FromSeconds(120));
    }

    /// <summary>
    /// Nine clicks clear the board as three triples, and their order matters: the veil admits only
    /// the banana column first, and groupNum must fall from 3 to 2 after it.
    /// </summary>
    [Fact]
    public void LevelOne_ThroughItsTutorial_ToTheResults_ThenCloseGoesHome()
    {
        var dir = _window.NewWorkDir("level1");
        // Used both in the script and in the checks below, so a name must be spelled the same in
        // both places.
        string Shot(string name) => Path.Combine(dir, name + ".png");
        var run = Run(dir, $"""
            wait-until-active ZenMatch//layer2/row4/#0 10
            expect-text ZenMatch//level 1
            expect-text ZenMatch//groupNum 3
            # The tutorial zooms in once the scene change's cover has gone; its speech box comes when it has arrived.
            wait-until-active TutorCanvas//tutorDialogue 10
            wait 0.5
            screenshot {Shot("veil")}
            click TutorCanvas//allScreenBtn
            wait 0.8
            # The veil lets only the banana column through: a tap on the strawberry beside it (where a script's click
            # of the tile is refused, the veil being over it) changes nothing.
            tap 493 1600
            wait 0.3
            click ZenMatch//layer2/row4/#0
            wait 0.3
            click ZenMatch//layer2/row3/#0
            wait 0.3
            click ZenMatch//layer2/row5/#0
            wait 0.25
            screenshot {Shot("pop")}
            wait 0.8
            expect-text ZenMatch//groupNum 2
            click ZenMatch//layer1/row3.5/#1
            wait 0.3
            click ZenMatch//layer1/row4.5/#0
            wait 0.3
            screenshot {Shot("board")}
            click ZenMatch//layer1/row4.5/#2
            wait 0.8
            click ZenMatch//layer1/row3.5/#0
            wait 0.3
            click ZenMatch//layer1/row3.5/#2
            wait 0.3
            click ZenMatch//layer1/row4.5/#1
            wait-until-active //FinishUIPanel//closeBtn 5
            wait 1
            screenshot {Shot("results")}
            click //FinishUIPanel//closeBtn
            wait 4
            quit
            """);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; output:\n{run.Output}");
        var log = File.ReadAllText(run.LogPath);
        Assert.Contains("[ISceneState: StateName =MainSceneState", log);

        // The veil darkens the board area; after the first triple the board is lit again inside the big hint.
        var veil = Screenshot.Load(Shot("veil"));
        var pop = Screenshot.Load(Shot("pop"));
        // The same patch is measured in both shots with a margin of 40, so a veiled brightness of
        // 60 needs a lit one above 100. These brightness checks still judge the pictures when
        // references are being updated, as AssertMatches then only copies.
        Assert.True(Brightness(veil.Mean(20, 300, 60, 200)) + 40 < Brightness(pop.Mean(20, 300, 60, 200)),
            $"veiled {veil.Mean(20, 300, 60, 200)}, lit {pop.Mean(20, 300, 60, 200)}");
        // The results panel's cream window stands over the board.
        var results = Screenshot.Load(Shot("results"));
        Assert.True(Brightness(results.Mean(120, 600, 300, 60)) > 200, $"results window {results.Mean(120, 600, 300, 60)}");
        ReferenceImages.AssertMatches(Shot("veil"), "level1-tutorial-veil");
        ReferenceImages.AssertMatches(Shot("pop"), "level1-triple-pop");
        ReferenceImages.AssertMatches(Shot("board"), "level1-board");
        ReferenceImages.AssertMatches(Shot("results"), "level1-results");
    }

    /// <summary>
    /// Clicks seven different fruits, so no three match and the tray fills; the revive is then paid
    /// for and the script checks the group count left.
    /// </summary>
    [Fact]
    public void AFullTray_OffersTheRevive_AndDiamondsSendTilesBackAndClearTheTray()
    {
        var dir = _window.NewWorkDir("revive");
        var maps = Path.Combine(dir, "maps");
        Directory.CreateDirectory(maps);
        // All seven kinds stand once in row2; row3 adds two more each of apple, peach and cherry
        // only.
        File.WriteAllText(Path.Combine(maps, "1.json"),
            """[{"row2":"fruits_apple,fruits_peach,fruits_cherry,fruits_durian,fruits_grape,fruits_orange,fruits_pear,0|0","row3":"fruits_apple,fruits_apple,fruits_peach,fruits_peach,fruits_cherry,fruits_cherry,0|0"}]""");
        var settings = Path.Combine(dir, "settings.json");
        // AbsoluteUri yields a file address with forward slashes and escaped quotes, so it can be
        // put into the JSON as it is.
        File.WriteAllText(settings, "{\"LevelMapUrl\": \"" + new Uri(maps + "/").AbsoluteUri + "\"}");
        // Expands to a click and a short wait for each of #0 to #6. The lines carry no
        // indentation, matching the script once the raw string's own indent is stripped.
        var clicks = string.Join("\n", Enumerable.Range(0, 7).Select(i => $"click ZenMatch//layer1/row2/#{i}\nwait 0.1"));
        var shot = Path.Combine(dir, "revive.png");
        var run = Run(dir, $"""
            wait-until-active ZenMatch//layer1/row2/#6 10
            wait 1
            click TutorCanvas//allScreenBtn
            wait 0.3
            {clicks}
            wait-until-active //RevivePanel//diamondBtn 5
            expect-text //RevivePanel//groupText/text 4
            wait 1.2
            screenshot {shot}
            click //RevivePanel//diamondBtn
            wait 5
            expect-text ZenMatch//groupNum 1
            quit
            """, "--settings", settings);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; output:\n{run.Output}");
        ReferenceImages.AssertMatches(shot, "level-revive");
    }
}
