/*
 * Checks what the UI system writes into its draw list for a frame: which quads, texts and clips
 * appear, in what order, and with which rectangles, colours and texture coordinates. A test builds
 * a small element tree through UIFixture, calls Step so that layout and drawing run, then reads
 * the list through Commands and compares numbers. Elements under the root are placed from the
 * centre of a 1440 x 2560 canvas with y upwards, while draw commands count window pixels from the
 * top, so the expected values convert between the two. Two tests compare allocated bytes as well,
 * and run warm-up frames before the first reading.
 */
using System.Numerics;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Rendering;
using Glimmerday.Engine.UI;
using Glimmerday.Engine.World;

namespace Glimmerday.Engine.Tests.UI;

public class DrawListTests
{
    /// <summary>
    /// Cuts the list at Count, so entries beyond it are not mistaken for this frame's commands. The
    /// array is built at the moment of the call, which is why tests call this again after a further
    /// Step.
    /// </summary>
    private static IEnumerable<DrawCommand> Commands(UIFixture f)
    {
        var list = UISystem.Current.DrawList;
        return list.Commands.Take(list.Count).ToArray();
    }

    [Fact]
    public void ImagesBecomeWindowPixelQuadsInSiblingOrderWithPremultipliedColour()
    {
        using var f = new UIFixture(720, 1280);   // half scale
        var a = f.Element<Image>("a", f.Root, new(-100, 0), new(200, 100));
        a.color = new Color(1, 0, 0, 0.5f);
        var b = f.Element<Image>("b", f.Root, new(100, 0), new(200, 100));
        f.Step();
        var quads = Commands(f).Where(c => c.Kind == DrawCommandKind.Quad).ToArray();
        Assert.Equal(2, quads.Length);
        // a spans canvas x 520..720 and y 1230..1330: window x 260..360, y (from the top) 615..665.
        Assert.Equal(new Vector2(260, 615), quads[0].P0);
        Assert.Equal(new Vector2(360, 665), quads[0].P2);
        Assert.Equal(DrawList.Premultiply(1, 0, 0, 0.5f), quads[0].Color);
        // The lowest byte holds red, already multiplied by alpha: 1 * 0.5 * 255 = 127.5, stored as
        // 128 (0x80).
        Assert.Equal(0x80u, quads[0].Color & 0xFF);   // red halved
        // b is centred at canvas x 820, so its left edge is 720, or 360 in the half-size window:
        // exactly where a ends. Finding it at index 1 proves that the later sibling is drawn
        // second.
        Assert.Equal(new Vector2(360, 615), quads[1].P0);
    }

    [Fact]
    public void VeilIsDrawnAroundItsHighlightAndMasksClipTheirChildren()
    {
        using var f = new UIFixture();
        // A bare rectangle without an Image, so it adds no quad and leaves the count below to the
        // veil alone.
        var highlight = UIFixture.Rect("hl", f.Root, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(200, 100));
        var veil = f.Element<Image>("veil", f.Root, Vector2.Zero, new(1440, 2560));
        veil.drawOutsideHighlight = true;
        veil.highlight = highlight;
        f.Step();
        var quads = Commands(f).Where(c => c.Kind == DrawCommandKind.Quad).ToArray();
        Assert.Equal(4, quads.Length);
        float area = quads.Sum(q => (q.P2.X - q.P0.X) * (q.P2.Y - q.P0.Y));
        // The area has to be right as well as the count: 3,686,400 for the full canvas less 20,000
        // for the hole. Overlapping strips or a gap between them would change the sum.
        Assert.Equal(1440f * 2560 - 200 * 100, area, 0);
        var hole = new Vector2(720, 1280);
        Assert.DoesNotContain(quads, q => q.P0.X < hole.X && q.P2.X > hole.X && q.P0.Y < hole.Y && q.P2.Y > hole.Y);

        var mask = f.Element<Image>("mask", f.Root, new(0, 500), new(400, 200));
        mask.gameObject.AddComponent<RectMask2D>();
        var inner = f.Element<Text>("label", mask.transform, Vector2.Zero, new(400, 200));
        inner.text = "Inside";
        f.Step();
        var cmds = Commands(f).ToArray();
        int push = Array.FindIndex(cmds, c => c.Kind == DrawCommandKind.PushClip);
        int text = Array.FindIndex(cmds, c => c.Kind == DrawCommandKind.Text);
        int pop = Array.FindIndex(cmds, c => c.Kind == DrawCommandKind.PopClip);
        // FindIndex gives -1 for a missing kind. As push must be at least 0 and the others must
        // follow it, this one chain also proves that the text and the pop exist.
        Assert.True(push >= 0 && push < text && text < pop);
        // The mask's centre is at canvas y 1280 + 500 = 1780 and its top edge at 1880, which is
        // 680 from the top of the window. Its left edge is 720 - 200 = 520.
        Assert.Equal(new PixelRect(520, 2560 - 1780 - 100, 400, 200), cmds[push].Clip);
        Assert.Equal("Inside", cmds[text].Text);
        Assert.Equal(40, cmds[text].PixelSize, 3);
    }

    [Fact]
    public void FadedGroupsMultiplyAlphaAndAnInvisibleGroupDrawsNothing()
    {
        using var f = new UIFixture();
        var outer = UIFixture.Rect("outer", f.Root, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        outer.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var inner = UIFixture.Rect("inner", outer, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        var innerGroup = inner.gameObject.AddComponent<CanvasGroup>();
        innerGroup.alpha = 0.5f;
        f.Element<Image>("img", inner, Vector2.Zero, new(10, 10));
        f.Step();
        var q = Assert.Single(Commands(f), c => c.Kind == DrawCommandKind.Quad);
        // Alpha sits in the top byte, and the nested groups multiply: 0.5 * 0.5 * 255 = 63.75,
        // rounded to 64.
        Assert.Equal(64u, q.Color >> 24);
        innerGroup.alpha = 0;
        f.Step();
        Assert.DoesNotContain(Commands(f), c => c.Kind == DrawCommandKind.Quad);
    }

    [Fact]
    public void ASteadySceneFillsTheListWithoutAllocating()
    {
        using var f = new UIFixture();
        var tex = new Texture2D(4, 4);
        var sprite = Sprite.Create(tex);
        // Mixes sliced and simple images with Latin and Chinese labels, so the measurement covers
        // several drawing paths rather than one.
        for (int i = 0; i < 50; i++)
        {
            var img = f.Element<Image>("img" + i, f.Root, new(i * 5, i * 7), new(100, 100));
            img.sprite = sprite;
            img.type = i % 3 == 0 ? ImageType.Sliced : ImageType.Simple;
            var t = f.Element<Text>("txt" + i, img.transform, Vector2.Zero, new(300, 100));
            t.text = i % 2 == 0 ? "Level " + i : "关卡 " + i;
        }
        var cam = new GameObject("cam").AddComponent<Camera>();
        new GameObject("sprite").AddComponent<SpriteRenderer>().sprite = sprite;
        // Lets first-use allocations happen before the counter is read; otherwise they would be
        // charged to the measured loop.
        f.Step(3);
        var ui = UISystem.Current;
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Calls LayoutAndDraw directly instead of Step, so the rest of the engine's frame stays
        // out of the figure. The counter covers the current thread, so work on other threads does
        // not disturb it.
        for (int i = 0; i < 20; i++) ui.LayoutAndDraw();
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
        // Guards against a hollow pass: a list that drew nothing would also allocate nothing.
        Assert.True(ui.DrawList.Count > 100);
        _ = cam;
    }

    [Fact]
    public void ScrollingAListAddsNoAllocationToAFrame()
    {
        using var f = new UIFixture();
        var view = f.Element<Image>("list", f.Root, Vector2.Zero, new(600, 1000));
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = UIFixture.Rect("content", view.transform, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, Vector2.Zero);
        scroll.content = content;
        float reported = 0;
        scroll.onValueChanged.AddListener(p => reported = p.Y);
        var template = new GameObject("Row", typeof(RectTransform));
        template.rectTransform!.sizeDelta = new Vector2(600, 100);
        template.AddComponent<Image>();
        template.SetActive(false);
        var list = view.gameObject.AddComponent<ListView>();
        list.AddTemplate(template);
        // 200 rows of 100 units make 20,000 units of content. Less the 1000-unit view, that leaves
        // the 19,000 of travel used as the divisor below.
        list.InitListView(200, (lv, i) => lv.NewListViewItem("Row"));
        content.anchoredPosition = new Vector2(0, 5010);
        f.Step(5);
        scroll.verticalNormalizedPosition = 1f - 5020 / 19000f;   // first report rents its listener buffer
        f.Step();

        // The engine's own frame has a cost of its own; scrolling (rows 50..60 stay in view) must add nothing to it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) f.Step();
        long idle = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        // Offsets run from 5010 to 5039, so the view ends between 6010 and 6039 and rows 50 to 60
        // remain the visible set. An offset of exactly 5000 would end at 6000 and lose row 60.
        for (int i = 0; i < 100; i++) { scroll.verticalNormalizedPosition = 1f - (5010 + i % 30) / 19000f; f.Step(); }
        long scrolling = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(idle, scrolling);
        Assert.NotEqual(0f, reported);
        Assert.Equal(Enumerable.Range(50, 11), list.shownItems.Select(r => r.ItemIndex));
    }

    /// <summary>
    /// Origin 1 fills from the right: a quarter of the 200-unit bar is 50, giving x 750..800 and
    /// the picture's last quarter, u 0.75..1. Rectangle and texture are cut together, so the
    /// picture is cropped, not squeezed.
    /// </summary>
    [Theory]
    [InlineData(0, 0.25f, 600f, 650f, 0f, 0.25f)]     // from the left: the left quarter, with the left quarter of the picture
    [InlineData(1, 0.25f, 750f, 800f, 0.75f, 1f)]
    public void FilledImageShowsThatShareOfRectangleAndPicture(int origin, float amount, float x0, float x1, float u0, float u1)
    {
        using var f = new UIFixture();
        var img = f.Element<Image>("bar", f.Root, new(-20, 0), new(200, 40));   // x 600..800
        img.sprite = Sprite.Create(new Texture2D(8, 2));
        img.type = ImageType.Filled;
        img.fillOrigin = origin;
        img.fillAmount = amount;
        f.Step();
        var q = Assert.Single(Commands(f), c => c.Kind == DrawCommandKind.Quad);
        Assert.Equal(x0, q.P0.X, 3); Assert.Equal(x1, q.P2.X, 3);
        Assert.Equal(u0, q.Uv0.X, 4); Assert.Equal(u1, q.Uv2.X, 4);
    }

    [Fact]
    public void SlicedImageKeepsItsBordersAndStretchesTheMiddle()
    {
        using var f = new UIFixture();
        var img = f.Element<Image>("panel", f.Root, Vector2.Zero, new(400, 300));
        img.sprite = Sprite.Create(new Texture2D(30, 30), border: new Vector4(10, 10, 10, 10));
        img.type = ImageType.Sliced;
        f.Step();
        var quads = Commands(f).Where(c => c.Kind == DrawCommandKind.Quad).ToArray();
        // Three columns by three rows. Index 4 is the middle piece whether the pieces are listed
        // by row or by column; it measures 400 - 20 by 300 - 20.
        Assert.Equal(9, quads.Length);
        // Corners stay 10 units (the sprite's 10 px at 100 px per unit) wide; the middle takes the rest.
        Assert.Equal(10, quads[0].P2.X - quads[0].P0.X, 3);
        Assert.Equal(380, quads[4].P2.X - quads[4].P0.X, 3);
        Assert.Equal(280, quads[4].P2.Y - quads[4].P0.Y, 3);
        Assert.Equal(10f / 30, quads[4].Uv0.X, 4);
        Assert.Equal(20f / 30, quads[4].Uv2.X, 4);

        img.rectTransform.sizeDelta = new Vector2(10, 300);   // narrower than both borders: they share the width
        f.Step();
        var narrow = Commands(f).Where(c => c.Kind == DrawCommandKind.Quad).ToArray();
        Assert.Equal(10, narrow.Max(q => q.P2.X) - narrow.Min(q => q.P0.X), 3);
        // With the whole width used up by the two borders the middle column vanishes, leaving two
        // columns of three rows.
        Assert.Equal(6, narrow.Length);
    }
}
