/*
 * Exercises local file access and the mapping between world, canvas and screen. The file tests
 * work in the data folder of a FoundationHost made for the test: they place documents there, call
 * CommonUtil.getJsonContent or the CFunc helpers, and read failures back from the host's error
 * list, because these calls report trouble there and return an empty or false result. The shape
 * tests build a host with a given window size, since the mapping depends on it, and compare
 * computed positions with ones worked out by hand.
 */
using Glimmerday.Audio;
using Glimmerday.Core;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.UI;
using Glimmerday.Prefabs;
using Glimmerday.Scenes;
using Glimmerday.UI;


namespace Glimmerday.Tests.Core;

public sealed class LocalFileTests : IDisposable
{
    private readonly FoundationHost _host = new();

    public void Dispose() => _host.Dispose();

    private string InData(string name) => Path.Combine(_host.DataDir, name);

    [Fact]
    public void A_cached_document_wins_over_the_shipped_one_even_when_empty()
    {
        Assert.Contains("\"UI3\"", CommonUtil.getJsonContent("Lang.db", "Config/Lanaguage/English"));

        // An existing but empty file still counts as the cached copy, so the result is empty text
        // and not the shipped document.
        File.WriteAllText(InData("Lang.db"), "");
        Assert.Equal("", CommonUtil.getJsonContent("Lang.db", "Config/Lanaguage/English"));

        File.WriteAllText(InData("Lang.db"), "[{\"id\":\"x\"}]");
        Assert.Equal("[{\"id\":\"x\"}]", CommonUtil.getJsonContent("Lang.db", "Config/Lanaguage/English"));
    }

    [Fact]
    public void A_cached_document_over_the_size_limit_is_not_read_and_the_shipped_copy_is_used()
    {
        // Sparse, so it takes no disk: one byte over the limit.
        using (var file = new FileStream(InData("Lang.db"), FileMode.Create)) file.SetLength(Glimmerday.Config.DownloadLimits.DocumentBytes + 1);
        // The counter covers this thread alone and is taken just before the call, so the oversized
        // file's own creation is not counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Contains("\"UI3\"", CommonUtil.getJsonContent("Lang.db", "Config/Lanaguage/English"));
        // The ceiling is 2 × 1,048,576 = 2,097,152 bytes, room for the shipped copy while showing
        // that the big file was not pulled into memory.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 2L << 20);
        Assert.Contains(_host.Errors, e => e.Contains("Lang.db") && e.Contains("over the document limit"));
    }

    [Fact]
    public void Neither_copy_gives_empty_text_and_an_error()
    {
        Assert.Equal("", CommonUtil.getJsonContent("Nothing.db", "Config/NoSuchDocument"));
        Assert.Equal("", CommonUtil.getJsonContent("Nothing.db", ""));
        Assert.Contains(_host.Errors, e => e.Contains("Config/NoSuchDocument"));
    }

    [Fact]
    public void Writing_replaces_the_whole_file_through_a_file_link_and_leaves_no_temporary_file()
    {
        // Neither folder exists yet, so the writer has to create them.
        var target = InData("deep/folder/doc.db");
        CFunc.StreamWriter(CFunc.filelink + target, "a long first version of the document");
        // The second text is shorter on purpose: overwriting without cutting the file would leave
        // the tail of the first version behind.
        CFunc.StreamWriter(CFunc.filelink + target, "short");
        Assert.Equal("short", CFunc.StreamReader(target));
        Assert.True(CFunc.FileExists(CFunc.filelink + target));
        Assert.Equal(["doc.db"], Directory.GetFiles(Path.GetDirectoryName(target)!).Select(Path.GetFileName));
    }

    [Fact]
    public void A_failed_write_is_logged_and_keeps_what_was_there()
    {
        var blocked = InData("blocked");
        // A folder standing at the target path makes the write fail on any platform, without
        // needing file permissions.
        Directory.CreateDirectory(blocked);
        CFunc.StreamWriter(blocked, "text");
        Assert.Contains(_host.Errors, e => e.Contains("文件写入失败:" + blocked + " Error:"));
        Assert.True(Directory.Exists(blocked));
        Assert.Equal("", CFunc.StreamReader(blocked));
        Assert.Equal("", CFunc.StreamReader(InData("missing.db")));
    }

    [Fact]
    public void Copy_and_delete_never_throw()
    {
        Assert.False(CFunc.FileCopy(InData("none"), InData("to")));
        File.WriteAllText(InData("from.txt"), "x");
        // The copy has to create the folder "sub" and strip the link prefix from its destination.
        Assert.True(CFunc.FileCopy(InData("from.txt"), CFunc.filelink + InData("sub/to.txt")));
        Assert.Equal("x", File.ReadAllText(InData("sub/to.txt")));
        Assert.Equal(".txt", CFunc.FileGetExtension(CFunc.filelink + InData("sub/to.txt")));
        CFunc.FileDelete(InData("sub/to.txt"));
        // Plain File.Delete throws when the folder is missing, so this line checks that the helper
        // absorbs it.
        CFunc.FileDelete(InData("never/there.txt"));
        Assert.False(File.Exists(InData("sub/to.txt")));
        Assert.Equal(CFunc.filelink + _host.DataDir, CFunc.GetLocalPath);
    }
}

public sealed class ScreenShapeTests
{
    [Fact]
    public void World_positions_map_to_the_canvas_from_its_centre()
    {
        using var host = new FoundationHost(width: 1440, height: 2560);
        // This must run before a camera is created: without one the result is zero and an error is
        // logged.
        Assert.Equal(System.Numerics.Vector3.Zero, CommonUtil.WorldToUIPos(new System.Numerics.Vector3(1, 1, 0)));
        Assert.Contains(host.Errors, e => e.Contains("no main camera"));

        var camera = SceneCamera.Create();
        host.Step();
        // The orthographic size is half the visible height, so that height in the world lands on
        // the canvas's top edge, 2560 / 2 = 1280 from the centre.
        var top = CommonUtil.WorldToUIPos(new System.Numerics.Vector3(0, Glimmerday.Core.WorldView.OrthographicSize, 0));
        Assert.Equal(0f, top.X, 2);
        Assert.Equal(1280f, top.Y, 1);
        // Half the visible width is the size × 9/16, giving 1280 × 9/16 = 720, and half the size
        // downwards gives -640.
        var right = CommonUtil.WorldToUIPos(new System.Numerics.Vector3(Glimmerday.Core.WorldView.OrthographicSize * 9f / 16f, -Glimmerday.Core.WorldView.OrthographicSize / 2, 0));
        Assert.Equal(720f, right.X, 1);
        Assert.Equal(-640f, right.Y, 1);
        Assert.NotNull(camera);
    }

    [Theory]
    [InlineData(1440, 2560)]
    [InlineData(1080, 2400)]    // a taller canvas (1440 × 3200) drawn at 0.75 pixels a unit
    [InlineData(1600, 1800)]    // bars at the sides
    public void An_effect_started_at_a_UI_node_shows_where_the_node_shows(int width, int height)
    {
        using var game = new Glimmerday.Tests.Game.GameTestHost(width: width, height: height);
        game.CreatePanelCanvas();
        SceneCamera.Create();
        var layer = UIMgr.Instance!.panelLayers["MainScene"].layer;
        // The offsets add up through the parents: -200 + 300 = 100 across and 100 + 500 = 600 up,
        // the canvas position asserted at the end.
        var panel = PanelBuilder.Node("panel", layer, new System.Numerics.Vector2(-200f, 100f), new System.Numerics.Vector2(800f, 800f));
        var button = PanelBuilder.Node("button", panel, new System.Numerics.Vector2(300f, 500f), new System.Numerics.Vector2(100f, 100f));
        var mgr = new GameObject("particles").AddComponent<ParticleMgr>();
        mgr.coinParticle = PanelBuilder.Node("spark", UIMgr.Instance.gameObject, default, new System.Numerics.Vector2(10f, 10f));
        game.Host.Step();

        var effect = mgr.CreateCoinParticle(button)!;
        game.Host.Step();
        var shown = RectTransformUtility.WorldToScreenPoint(null, effect.transform.position);
        var wanted = RectTransformUtility.WorldToScreenPoint(null, button.transform.position);
        // Half a pixel of distance is allowed for rounding in the conversions.
        Assert.InRange(System.Numerics.Vector2.Distance(shown, wanted), 0f, 0.5f);
        var onCanvas = CommonUtil.WorldToUIPos(button);
        Assert.Equal(100f, onCanvas.X, 1);
        Assert.Equal(600f, onCanvas.Y, 1);
    }

    /// <summary>
    /// The ratios are 1536/2048 = 0.75, 1080/1920 = 0.5625 and 1400/2000 = 0.7; the last shows that
    /// the limit itself counts as a tablet.
    /// </summary>
    [Theory]
    [InlineData(1536, 2048, true)]
    [InlineData(1080, 1920, false)]
    [InlineData(1400, 2000, true)]
    public void Tablet_shapes_are_at_least_seven_tenths_wide(int width, int height, bool pad)
    {
        using var host = new FoundationHost(width: width, height: height);
        Assert.Equal(pad, CommonUtil.isPad());
    }
}
