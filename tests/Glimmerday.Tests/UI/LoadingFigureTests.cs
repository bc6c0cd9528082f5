/*
 * Plays the loading cover with a small real skeleton, so that the order of its two animations can
 * be checked against known lengths, and checks what a figure reports when its bundle cannot be
 * had. The first two tests write a temporary assets folder, start a host on it and delete it
 * afterwards. One dismisses the cover before it has finished appearing; the other starts a second
 * covered state change while the cover is already vanishing. The last uses the ordinary host with
 * a downloader in the scene.
 */
using Glimmerday.Characters;
using Glimmerday.Core;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.Skeletal;
using Glimmerday.Engine.UI;
using Glimmerday.Figures;
using Glimmerday.Game;
using Glimmerday.Tests.Game;
using Glimmerday.UI;

namespace Glimmerday.Tests.UI;

public class LoadingFigureTests
{
    // "chuxian" (appearing) lasts 1 s, "xiaoshi" (vanishing) 0.5 s.
    private const string Figure = """
        {
          "bones": [ { "name": "root" } ],
          "slots": [ { "name": "veil", "bone": "root", "attachment": "veil" } ],
          "skins": { "default": { "veil": { "veil": { "width": 100, "height": 100 } } } },
          "animations": {
            "chuxian": { "bones": { "root": { "scale": [ { "time": 0, "x": 0, "y": 0 }, { "time": 1, "x": 1, "y": 1 } ] } } },
            "xiaoshi": { "bones": { "root": { "scale": [ { "time": 0, "x": 1, "y": 1 }, { "time": 0.5, "x": 0, "y": 0 } ] } } }
          }
        }
        """;

    /// <summary>A shipped folder holding only the loading figure, so the panel plays its real animations.</summary>
    private static string AssetsWithFigure()
    {
        // A new GUID in the name gives each run its own folder, so tests running side by side
        // cannot overwrite or delete each other's files.
        var dir = Path.Combine(Path.GetTempPath(), "glimmerday-assets-" + Guid.NewGuid().ToString("N"));
        var figureDir = Path.Combine(dir, "Resources", "SpineAnim", "zhuanchang");
        Directory.CreateDirectory(figureDir);
        File.WriteAllText(Path.Combine(figureDir, "zhuanchangdonghua_SkeletonData.json"), Figure);
        // The host is pointed at this folder instead of the usual one, so the usual fonts are
        // copied in when there are any.
        var fonts = Path.Combine(EngineOptions.FindAssetsDir(), "fonts");
        if (Directory.Exists(fonts))
        {
            Directory.CreateDirectory(Path.Combine(dir, "fonts"));
            foreach (var f in Directory.GetFiles(fonts)) File.Copy(f, Path.Combine(dir, "fonts", Path.GetFileName(f)));
        }
        return dir;
    }

    [Fact]
    public void DismissedEarly_FinishesAppearing_ThenVanishes_ThenDestroysItself()
    {
        var assets = AssetsWithFigure();
        try
        {
            // The host is declared inside the try block, so it is disposed before the finally
            // block deletes the folder it was started on.
            using var game = new GameTestHost(assetsDir: assets);
            game.CreatePanelCanvas();
            var loading = (LoadingPanel)UIMgr.Instance!.getPanel("LoadingPanel")!;
            UIMgr.Instance.ShowPanel(loading);
            game.Host.Step(2);
            Assert.NotNull(loading.loadingAnim);
            loading.PlayDismiss(); // the new state began at once

            // About 0.7 s into the 1 s appearing animation: the early dismissal must not cut it
            // short, so "chuxian" is still playing.
            game.Host.StepSeconds(0.7f);
            Assert.False(loading.showAnimComplete);
            Assert.True(UIPanelMgr.Instance.HasPanel("LoadingPanel"));
            Assert.Equal("chuxian", loading.loadingAnim!.UIObjAnimator!.mySkg!.AnimationState!.GetCurrent(0)!.Animation.Name);

            // About 1.2 s in all: appearing ended at 1 s, and the remembered dismissal has started
            // the 0.5 s vanishing without a second call.
            game.Host.StepSeconds(0.5f);
            Assert.True(loading.showAnimComplete);
            Assert.Equal("xiaoshi", loading.loadingAnim.UIObjAnimator.mySkg.AnimationState!.GetCurrent(0)!.Animation.Name);
            Assert.True(UIPanelMgr.Instance.HasPanel("LoadingPanel"));

            // About 1.9 s in all, past the 1.5 s that both animations take together, so the panel
            // has removed itself.
            game.Host.StepSeconds(0.7f);
            Assert.False(UIPanelMgr.Instance.HasPanel("LoadingPanel"));
            // This message in the log would mean that the panel had run without its figure, and
            // the timings above would then prove nothing about the animations.
            Assert.False(game.Logged("zhuanchang figure is missing"));
        }
        finally
        {
            // A folder that cannot be deleted because of an IOException is left behind; it does
            // not turn a passed test into a failed one.
            try { Directory.Delete(assets, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void ACoveredChange_AskedForWhileTheCoverVanishes_KeepsItUntilTheNewStateBegins_ThenItGoes()
    {
        var assets = AssetsWithFigure();
        try
        {
            using var game = new GameTestHost(assetsDir: assets);
            game.CreatePanelCanvas();
            SceneManager.Register("TestA", _ => new GameObject("a-content"));
            SceneManager.Register("TestB", _ => new GameObject("b-content"));
            var driver = ControllerDriver.Create();
            game.Host.Step();
            var journal = new List<string>();
            var first = new RecordingState(driver.Controller, "first", journal);
            driver.Controller.setState(first, "TestA", true);
            var loading = (LoadingPanel)UIPanelMgr.Instance.getPanel("LoadingPanel")!;
            // Both conditions are needed: the first state has begun, and the cover has finished
            // appearing, which is when its vanishing can start.
            Assert.True(game.Host.StepUntil(() => first.BeginFrame >= 0 && loading.showAnimComplete, 3f));
            game.Host.Step(3);
            // Three frames are far shorter than the 0.5 s vanishing, so the second change below is
            // asked for in the middle of it.
            Assert.Equal("xiaoshi", loading.loadingAnim!.UIObjAnimator!.mySkg!.AnimationState!.GetCurrent(0)!.Animation.Name);

            // The player leaves again while the cover is still vanishing.
            var second = new RecordingState(driver.Controller, "second", journal);
            bool coverAtBegin = false;
            // The cover is looked at inside the callback, at the moment the state begins. Looking
            // after StepUntil returns would be later than the moment in question.
            second.OnBegin = () => coverAtBegin = loading != null && loading.gameObject.activeInHierarchy;
            driver.Controller.setState(second, "TestB", true);
            Assert.True(game.Host.StepUntil(() => second.BeginFrame >= 0, 3f));
            Assert.True(coverAtBegin, "the cover vanished before the new state began");
            Assert.True(game.Host.StepUntil(() => !UIPanelMgr.Instance.HasPanel("LoadingPanel"), 4f), "a cover stayed on screen");
        }
        finally
        {
            try { Directory.Delete(assets, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void FigureFromAnUnreachableBundle_NeverReportsReady_AndLogsTheFinalState()
    {
        using var game = new GameTestHost();
        var downloader = new GameObject("DataDownLoader");
        downloader.AddComponent<AsyncTaskLoader>();
        downloader.AddComponent<DataDownLoader>();
        game.Host.Step();
        int ready = 0;
        // The last argument counts the ready callbacks. It has to stay at zero, because a failed
        // load is only logged and is not reported as ready.
        var figure = new SpineObject(new GameObject("figure", typeof(RectTransform)), SpineAnimType.UI, "characterNobody", "file", SpineLoadType.AssetBundle, _ => ready++);
        Assert.True(game.StepUntilAnswered(() => game.Logged("SpineObject characterNobody: fail")));
        Assert.Equal(0, ready);
        Assert.False(figure.IsReady);
        Assert.True(game.Logged("SpineObject characterNobody progress"));
    }
}
