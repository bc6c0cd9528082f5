namespace Glimmerday.EndToEnd.Tests;

/// <summary>
/// The economy screens in a real window with the desktop SDK's overlays: the energy panel at 0 energy, a rewarded
/// video watched to its end for one point, then the store, a bundle bought through the payment sheet and the
/// balances counting up to the new totals.
/// </summary>
public sealed class EconomyWindowTests : IClassFixture<WindowFixture>
{
    private const double Similar = 14; // mean channel difference to the reference screens, out of 255

    private readonly WindowFixture _window;

    public EconomyWindowTests(WindowFixture window) => _window = window;

    [Fact]
    public void A_video_refills_a_point_and_a_bundle_bought_through_the_sheet_counts_the_balances_up()
    {
        var dir = _window.NewWorkDir("economy");
        string Shot(string name) => Path.Combine(dir, name + ".png");
        var script = Path.Combine(dir, "economy.txt");
        File.WriteAllText(script, $"""
            wait-until-active //energy0Btn 20
            wait 1.5
            click //energy0Btn
            wait 1
            expect-text //StrengthPanel//costNum/text 1500
            screenshot {Shot("energy0")}
            click //StrengthPanel//adBtn
            wait-until-active //AdOverlay 5
            wait 1
            screenshot {Shot("video")}
            wait 5
            click //AdOverlay//closeBtn
            wait 1
            expect-text //strengthBtn/count/text 1
            screenshot {Shot("energy1")}
            expect-text //diamondTrans/count/text 200
            click //storeBtn
            wait 1.5
            screenshot {Shot("store")}
            click //StorePanel//largeItem0//buyBtn
            wait-until-active //PaymentSheet 5
            wait 0.5
            screenshot {Shot("sheet")}
            click //PaymentSheet//buyBtn
            wait 1
            screenshot {Shot("counting")}
            wait 1.5
            expect-text //StorePanel//MonetaryText/text 500
            screenshot {Shot("bought")}
            click //StorePanel//closeBtn
            wait 1
            expect-text //diamondTrans/count/text 500
            expect-text //coinTrans/count/text 600
            quit
            """);
        var run = DesktopRun.Start(_window.Display, dir,
            new[] { "--sample", "economy", "--fast", "--window", "540x960", "--language", "English", "--data-dir", Path.Combine(dir, "data"),
                    "--script", script, "--log", Path.Combine(dir, "economy.log") },
            TimeSpan.FromSeconds(120));
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; output:\n{run.Output}");

        foreach (var name in new[] { "energy0", "energy1", "store", "sheet", "bought" })
        {
            var reference = Path.Combine(DesktopRun.RepoRoot, "docs", "screens", "economy-" + name + ".png");
            var difference = Screenshot.Load(Shot(name)).MeanDifference(Screenshot.Load(reference));
            Assert.True(difference < Similar, $"{name} differs from {reference} by {difference:0.0}");
        }
        // The run's analytics reached the SDK's recorder: the video, its reward and the purchase.
        var events = File.ReadAllText(Path.Combine(dir, "data", "analytics", "events.jsonl"));
        foreach (var name in new[] { "reward_request", "reward_show", "spirit_get", "store_buy" })
            Assert.Contains("\"" + name + "\"", events);
    }
}
