using Glimmerday.Engine.Core;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.Storage;
using Glimmerday.Game;
using Glimmerday.Scenes;
using Glimmerday.UI;

namespace Glimmerday.Bench;

/// <summary>
/// The game headless in this process for the benchmarks that play it: a second start (the opening story told, every
/// content address refusing at once so nothing waits on a network), and the rounds between a level and home.
/// </summary>
internal static class GameRounds
{
    private static readonly string[] ContentUrls =
    {
        "ContentServerUrl", "KeyEventUrl", "ADConfUrl", "LevelMaxUrl", "FCMUrl", "LanguageUrl", "AssetBundleUrl",
        "MonetaryUrl", "BGTextureUrl", "LevelMapUrl", "StagePriceUrl", "GameStoreUrl", "StorePictureUrl",
    };

    /// <summary>A host over a save whose opening story has been told, with the first scene on its way.</summary>
    public static BenchHost SecondStart(string benchmark, float? fixedStep = BenchHost.Step)
    {
        var settings = ContentUrls.ToDictionary(name => name, _ => "http://127.0.0.1:9/");
        var host = new BenchHost(benchmark, Settings.FromValues(settings), fixedStep, seed: dir =>
        {
            using var prefs = PrefsStore.Open(dir);
            prefs.SetInt("StoryShowIndex", 2);
            prefs.Save();
        });
        GameEntry.Register();
        SceneManager.LoadSceneAsync(GameEntry.FirstScene);
        return host;
    }

    public static bool HomeShown() =>
        MainGameLogic.instance?.StateController?.CurrentState is MainSceneState { PanelsBuilt: true } &&
        UIPanelMgr.Instance.getPanel("MainScenePanel") is { } p && p.gameObject.activeInHierarchy &&
        !UIPanelMgr.Instance.HasPanel("SplashPanel");

    /// <summary>From home into a level, then a second of play; false when the level did not open.</summary>
    public static bool ToLevel(BenchHost host)
    {
        var controller = MainGameLogic.instance!.StateController!;
        controller.setState(new ZenMatchGameState(controller), "ZenMatch", true);
        int guard = 0;
        while ((!controller.HasBegun || UIPanelMgr.Instance.HasPanel("LoadingPanel") || Match.GameMainController.Instance is not { isInit: true }) && guard++ < 3000)
            host.Context.Frame(BenchHost.Step);
        host.Frames(60);
        return guard < 3000;
    }

    /// <summary>
    /// From the level back home, until home shows without its cover; the main thread's milliseconds in the frames of
    /// the change, or null when home did not open.
    /// </summary>
    public static double? ToHome(BenchHost host)
    {
        var controller = MainGameLogic.instance!.StateController!;
        long c0 = System.Diagnostics.Stopwatch.GetTimestamp();
        controller.setState(new MainSceneState(controller), "MainScene", true);
        double busy = System.Diagnostics.Stopwatch.GetElapsedTime(c0).TotalMilliseconds;
        int guard = 0;
        while ((!HomeShown() || UIPanelMgr.Instance.HasPanel("LoadingPanel")) && guard++ < 3000)
        {
            long f0 = System.Diagnostics.Stopwatch.GetTimestamp();
            host.Context.Frame(BenchHost.Step);
            busy += System.Diagnostics.Stopwatch.GetElapsedTime(f0).TotalMilliseconds;
        }
        return guard < 3000 ? busy : null;
    }
}
