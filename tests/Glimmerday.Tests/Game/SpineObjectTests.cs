/*
 * Checks SpineObject, which plays and redresses a skeletal figure through one of two controllers,
 * one for UI and one for the scene. Make builds a figure and hands a small fixture skeleton to the
 * controller directly, so most tests need no asset files; the last one goes through a real bundle
 * instead. The tests rest on the difference between the two kinds: a scene figure reports a
 * finished one-off once and never a loop, while a UI figure reports each loop.
 */
using System.IO.Compression;
using System.Numerics;
using Glimmerday.Characters;
using Glimmerday.Core;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Skeletal;
using Glimmerday.Engine.UI;
using Glimmerday.Figures;

namespace Glimmerday.Tests.Game;

public class SpineObjectTests
{
    /// <summary>
    /// Both slots hang on one bone, so skins can be changed separately. "once" lasts 0.5 seconds
    /// and "loop" 0.25; the times stepped in the tests are chosen from these lengths.
    /// </summary>
    private const string Figure = """
        {
          "bones": [ { "name": "root" } ],
          "slots": [ { "name": "hat", "bone": "root", "attachment": "hat" },
                     { "name": "shoes", "bone": "root", "attachment": "shoes" } ],
          "skins": { "default": { "hat": { "hat": { "width": 10, "height": 10 } },
                                  "shoes": { "shoes": { "width": 10, "height": 10 } } } },
          "animations": {
            "once": { "bones": { "root": { "rotate": [ { "time": 0, "value": 0 }, { "time": 0.5, "value": 30 } ] } } },
            "loop": { "bones": { "root": { "rotate": [ { "time": 0, "value": 0 }, { "time": 0.25, "value": 10 } ] } } }
          }
        }
        """;

    private static Sprite Picture(string name, int size = 16) => Sprite.Create(new Texture2D(size, size, null, name), name: name);

    /// <summary>A figure of the given kind whose skeleton comes from the fixture instead of the shipped folder.</summary>
    private static SpineObject Make(SpineAnimType type, List<SpineObject> ready)
    {
        // A UI figure needs a RectTransform from the moment its object is created; a scene figure
        // uses the plain transform.
        var obj = type == SpineAnimType.UI ? new GameObject("figure", typeof(RectTransform)) : new GameObject("figure");
        var figure = new SpineObject(obj, type, "no-such-folder", "fixture", SpineLoadType.localFolder, ready.Add);
        Assert.Empty(ready); // nothing shipped under that name: no ready call
        var asset = new SkeletonDataAsset(new TextAsset(Figure, "fixture"), name => Picture(name));
        // The constructor sets just one of the two controllers, depending on the type, so the
        // other is null here.
        SpineObjectController controller = (SpineObjectController?)figure.UIObjAnimator ?? figure.SpriteObjAnimator!;
        // Finishing the load by hand passes on the callback the figure stored, which is how ready
        // gets its single entry.
        controller.loadComplete(asset, figure.loadCompleteAction);
        Assert.Single(ready);
        return figure;
    }

    [Fact]
    public void SceneFigure_ReportsAOneOffOnce_AndIgnoresLoops()
    {
        using var game = new GameTestHost();
        var ready = new List<SpineObject>();
        var figure = Make(SpineAnimType.Sprite, ready);
        var reports = new List<string>();
        figure.DoAnim("once", false, 0f, d => reports.Add(d.animName));
        // Three times the length of "once", so a second report would have had time to show up.
        game.Host.StepSeconds(1.5f);
        Assert.Equal(new[] { "once" }, reports);

        reports.Clear();
        figure.DoAnim("loop", true, 0f, d => reports.Add(d.animName));
        // Four rounds of "loop" end in 1.1 seconds, and none may be reported.
        game.Host.StepSeconds(1.1f);
        Assert.Empty(reports);
        Assert.Same(figure.animaData, figure.SpriteObjAnimator!.data);
    }

    [Fact]
    public void UiFigure_ReportsEveryLoop_AndKeepsTheCallback()
    {
        using var game = new GameTestHost();
        var figure = Make(SpineAnimType.UI, new List<SpineObject>());
        var reports = new List<string>();
        figure.DoAnim("loop", true, 0f, d => reports.Add(d.animName));
        game.Host.StepSeconds(1.1f);
        // 1.1 / 0.25 is 4.4, so four rounds are complete; the range leaves room for one more at
        // the frame edges.
        Assert.InRange(reports.Count, 4, 5);
        Assert.All(reports, r => Assert.Equal("loop", r));
        Assert.NotNull(figure.UIObjAnimator!.animComplete);
    }

    [Fact]
    public void DoAnim_WithADelay_StartsAtOnce_OnTrackZero()
    {
        using var game = new GameTestHost();
        var figure = Make(SpineAnimType.UI, new List<SpineObject>());
        figure.DoAnim("once", false, 5f, null);
        // No frame is stepped after DoAnim, so finding the animation on track 0 already shows that
        // the 5-second delay does not hold it back.
        var entry = figure.UIObjAnimator!.mySkg!.AnimationState!.GetCurrent(0);
        Assert.Equal("once", entry!.Animation.Name);
        Assert.Equal(0f, entry.TrackTime);
    }

    [Theory]
    [InlineData(SpineAnimType.UI)]
    [InlineData(SpineAnimType.Sprite)]
    public void TwoSlotChanges_LeaveBothNewPicturesShowing(SpineAnimType type)
    {
        using var game = new GameTestHost();
        var figure = Make(type, new List<SpineObject>());
        var newHat = Picture("hat2", 24);
        var newShoes = Picture("shoes2", 20);
        figure.ChangeSkin("hat", newHat);
        // The second change must build on the skin made by the first. Starting again from the
        // default skin would bring the old hat back.
        figure.ChangeSkin("shoes", newShoes);
        Skeleton skeleton = type == SpineAnimType.UI ? figure.UIObjAnimator!.mySkg!.Skeleton! : figure.SpriteObjAnimator!.mySkg!.Skeleton!;
        Assert.Equal("custom skin", skeleton.Skin!.Name);
        Assert.Same(newHat, ((RegionAttachment)skeleton.FindSlot("hat")!.Attachment!).Sprite);
        Assert.Same(newShoes, ((RegionAttachment)skeleton.FindSlot("shoes")!.Attachment!).Sprite);
        // The fixture gives the hat a width of 10, so 24 shows that the size follows the new
        // picture.
        Assert.Equal(24f, ((RegionAttachment)skeleton.FindSlot("hat")!.Attachment!).Width);
    }

    [Fact]
    public void UnknownFigureType_AddsNoController()
    {
        using var game = new GameTestHost();
        var obj = new GameObject("figure");
        // 7 is neither of the two kinds under test. The callback throws, so a ready call during
        // construction would fail the test.
        var figure = new SpineObject(obj, (SpineAnimType)7, "x", "y", SpineLoadType.localFolder, _ => throw new InvalidOperationException());
        Assert.Null(figure.UIObjAnimator);
        Assert.Null(figure.SpriteObjAnimator);
        Assert.Null(obj.GetComponent<SpineObjectController>());
        figure.DoAnim("once", false, 0f, null); // nothing to play on, nothing thrown
    }

    [Fact]
    public void FigureFromAShippedBundle_IsReadyAfterTheBundleOpens_AndPlays()
    {
        var assets = Path.Combine(Path.GetTempPath(), "glimmerday-bundle-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(assets, "StreamingAssets"));
        // A bundle here is a zip without a file extension, holding the skeleton as JSON. The
        // writer and then the archive must be closed before the host starts, or the file would be
        // incomplete when read.
        using (var zip = ZipFile.Open(Path.Combine(assets, "StreamingAssets", "characterTest"), ZipArchiveMode.Create))
        {
            using var writer = new StreamWriter(zip.CreateEntry("fixture_SkeletonData.json").Open());
            writer.Write(Figure);
        }
        try
        {
            using var game = new GameTestHost(assetsDir: assets);
            // The loader components must exist and have had a frame before a figure asks for a
            // bundle.
            var downloader = new GameObject("DataDownLoader");
            downloader.AddComponent<AsyncTaskLoader>();
            downloader.AddComponent<DataDownLoader>();
            game.Host.Step();

            var ready = new List<SpineObject>();
            var figure = new SpineObject(new GameObject("figure"), SpineAnimType.Sprite, "characterTest", "fixture_SkeletonData", SpineLoadType.AssetBundle, ready.Add);
            Assert.Empty(ready); // a bundle arrives some frames later
            // The bundle is opened outside the frame loop, so the wait allows real time as well as
            // frames.
            Assert.True(game.StepUntilAnswered(() => ready.Count > 0));
            Assert.Same(figure, ready.Single());
            Assert.True(game.Logged("SpineObject characterTest: finish"));

            var reports = new List<string>();
            figure.DoAnim("once", false, 0f, d => reports.Add(d.animName));
            game.Host.StepSeconds(0.7f);
            Assert.Equal(new[] { "once" }, reports);
        }
        finally
        {
            // The host is disposed on leaving the try block, before this runs, so the folder is no
            // longer in use by it. A folder that still cannot be removed does not fail the test.
            try { Directory.Delete(assets, true); } catch (IOException) { }
        }
    }
}
