/*
 * Checks how rectangles get their size and place from anchors, pivot, anchored position and size
 * delta, and how they behave under resizing, reparenting and copying. Each test builds its own
 * UIFixture, which supplies a canvas sized from a window, hangs rectangles below its root through
 * UIFixture.Rect, and reads back local rects, world corners or screen hits. Most expected numbers
 * are in canvas units, measured from the canvas's bottom-left corner. Tests that take screen
 * points multiply by the canvas scale first, so their figures depend on the window size given to
 * the fixture.
 */
using System.Numerics;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Typography;
using Glimmerday.Engine.UI;

namespace Glimmerday.Engine.Tests.UI;

public class RectTransformTests
{
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> expected lower-left world corner, in a 1000 x 800 parent at the origin
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50, 450, 375)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10, 20, 100, 50, 10, 20)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10, -20, 100, 50, 890, 730)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 0, 0, 200, 100, 0, 700)]
    [InlineData(0.5f, 0f, 0.5f, 0f, 0.5f, 0f, 0, 30, 300, 60, 350, 30)]
    public void AnchorsAndPivotPlaceTheRectangle(float amx, float amy, float aMx, float aMy, float px, float py,
                                                 float x, float y, float w, float h, float ex, float ey)
    {
        using var f = new UIFixture();
        var parent = UIFixture.Rect("p", f.Root, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(1000, 800));
        // The pivot lands on the anchor point plus the anchored position, and the rectangle
        // extends from there. Third row: anchor (1000, 800) plus (-10, -20) puts the top-right
        // pivot at (990, 780), so a 100 x 50 rectangle starts at (890, 730).
        var rt = UIFixture.Rect("c", parent, new(amx, amy), new(aMx, aMy), new(px, py), new(x, y), new(w, h));
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        Assert.Equal(ex, corners[0].X, 3);
        Assert.Equal(ey, corners[0].Y, 3);
        // Corner 2 is diagonally opposite corner 0. The minimum and maximum anchors coincide in
        // each row, so the size delta is the whole size.
        Assert.Equal(ex + w, corners[2].X, 3);
        Assert.Equal(ey + h, corners[2].Y, 3);
    }

    /// <summary>
    /// Reading a size may store it at each level, so each step changes one input somewhere in the
    /// chain and reads the leaf again. A stored size that was not refreshed would show up as the
    /// previous step's number.
    /// </summary>
    [Fact]
    public void KeptSizesFollowTheParentThroughResizesReparentsAndCopies()
    {
        using var f = new UIFixture();
        var big = UIFixture.Rect("big", f.Root, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(1000, 800));
        var small = UIFixture.Rect("small", f.Root, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(200, 100));
        // With stretched anchors the size delta is added to the parent's size: mid is 1000 - 100
        // by 800 - 100, or 900 x 700. The leaf spans half of that width and the full height, which
        // gives 450 x 700.
        var mid = UIFixture.Rect("mid", big, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, new Vector2(-100, -100));
        var leaf = UIFixture.Rect("leaf", mid, Vector2.Zero, new Vector2(0.5f, 1f), new(0.5f), Vector2.Zero, Vector2.Zero);
        Assert.Equal(new Vector2(450, 700), leaf.rect.size);      // read, so every level has kept its size

        // Only the grandparent changes here: mid becomes 500 x 500 and the leaf 250 x 500.
        big.sizeDelta = new Vector2(600, 600);
        Assert.Equal(new Vector2(250, 500), leaf.rect.size);
        leaf.anchorMax = Vector2.One;
        Assert.Equal(new Vector2(500, 500), leaf.rect.size);
        // The offset was (-50, -50) before, so this widens mid's size delta to (-200, -100) and
        // leaves its left edge alone. Width is now 600 - 200 = 400.
        mid.offsetMax = new Vector2(-150, -50);                   // the right edge moves in by 100
        Assert.Equal(new Vector2(400, 500), leaf.rect.size);

        // Mid keeps its size delta of (-200, -100), which uses up all of the 200 x 100 parent and
        // leaves zero in both directions.
        mid.SetParent(small, false);
        Assert.Equal(new Vector2(0, 0), leaf.rect.size);
        small.sizeDelta = new Vector2(300, 300);
        Assert.Equal(new Vector2(100, 200), leaf.rect.size);
        // The copy takes its size from big, which is still 600 x 600, and not from the source's
        // parent: 600 - 200 by 600 - 100.
        var copy = EngineObject.Instantiate(mid.gameObject, big, false).rectTransform!;
        Assert.Equal(new Vector2(400, 500), copy.Find("leaf")!.GetComponent<RectTransform>()!.rect.size);
    }

    [Fact]
    public void StretchFollowsParentAndOffsetsAreEdgeDistances()
    {
        using var f = new UIFixture();
        var parent = UIFixture.Rect("p", f.Root, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(1000, 800));
        var rt = UIFixture.Rect("c", parent, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        rt.offsetMin = new Vector2(10, 20);
        rt.offsetMax = new Vector2(-30, -40);
        // The rect is local to the pivot, so a centred pivot gives minus half the size as its
        // origin. The size is 1000 - 10 - 30 = 960 by 800 - 20 - 40 = 740.
        Assert.Equal(new Rect(-480, -370, 960, 740), rt.rect);
        // Edge distances stay fixed while the parent shrinks: the width is 500 - 40 = 460, and the
        // top-right corner sits at (500 - 30, 400 - 40).
        parent.sizeDelta = new Vector2(500, 400);
        Assert.Equal(460, rt.rect.width, 3);
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        Assert.Equal(new Vector3(10, 20, 0), corners[0]);
        Assert.Equal(new Vector3(470, 360, 0), corners[2]);
    }

    [Fact]
    public void TallWindowGivesA3200HighCanvasWithEdgeAnchoredChildrenAtItsEdges()
    {
        // 9:20 window: the canvas stays 1440 wide and becomes 3200 high.
        using var f = new UIFixture(720, 1600);
        Assert.Equal(new Vector2(1440, 3200), f.Canvas.size);
        // Anchored along the top edge with its pivot there too, the strip has its top at 3200 -
        // 100 = 3100 and its bottom 200 lower, at 2900. A zero width delta makes it as wide as the
        // canvas.
        var top = UIFixture.Rect("top", f.Root, new(0, 1), new(1, 1), new(0.5f, 1), new(0, -100), new(0, 200));
        var corners = new Vector3[4];
        top.GetWorldCorners(corners);
        Assert.Equal(3100, corners[2].Y, 3);
        Assert.Equal(2900, corners[0].Y, 3);
        Assert.Equal(1440, corners[2].X, 3);
        // Its centre is a screen point half as far in pixels, from the window's bottom.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(top, new Vector2(360, 1500), null));
        // Two canvas units go to a pixel here, so y 1500 is canvas y 3000, inside the strip, while
        // 1440 is 2880, just below its bottom edge at 2900.
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(top, new Vector2(360, 1440), null));
    }

    [Theory]
    [InlineData(540, 960, 1440, 2560)]      // 9:16: the design screen
    [InlineData(480, 800, 1440, 2400)]      // a small portrait window: 1440 wide, lower
    [InlineData(1440, 1440, 1920, 1920)]    // wider than 3:4: 1920 high, wider than 1440
    [InlineData(1280, 720, 3413.333f, 1920)]
    [InlineData(2560, 1440, 3413.333f, 1920)]
    [InlineData(900, 2600, 1440, 4160)]     // taller than 9:21: still the whole window
    public void TheCanvasCoversTheWholeWindowAndAlwaysHoldsA1440By1920Column(int w, int h, float cw, float ch)
    {
        Assert.Equal(new Rect(0, 0, w, h), CanvasViewport.Content(w, h));
        // The scale in pixels per unit is the smaller of width / 1440 and height / 1920. For 1280
        // x 720 these are 0.889 and 0.375, so the canvas is 1280 / 0.375 = 3413.333 wide and 1920
        // high.
        var size = CanvasViewport.CanvasSize(CanvasViewport.Content(w, h));
        Assert.Equal(cw, size.X, 2);
        Assert.Equal(ch, size.Y, 2);
        // The same figures must come out of a live canvas after the fixture's first frame, not
        // only from the static calculation.
        using var f = new UIFixture(w, h);
        Assert.Equal(cw, f.Root.rect.width, 2);
        Assert.Equal(ch, f.Root.rect.height, 2);
    }

    [Fact]
    public void ScreenPointsRoundTripThroughLocalSpaceOnAWideWindow()
    {
        using var f = new UIFixture(1440, 1440);   // a 1920 x 1920 canvas; 0.75 px per unit, no bars
        var rt = UIFixture.Rect("r", f.Root, Vector2.Zero, Vector2.Zero, new(0.5f), new(720, 960), new(200, 100));
        rt.localRotation = 90;
        // The pivot is centred, so the screen point of the rectangle's position maps to local (0,
        // 0) whatever the rotation.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, new Vector2(720 * 0.75f, 960 * 0.75f), null, out var centre));
        Assert.Equal(0, centre.X, 3);
        Assert.Equal(0, centre.Y, 3);
        // Rotated a quarter turn, a point 80 units above the centre is inside (local x 80 of the 200-wide rect).
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(720 * 0.75f, (960 + 80) * 0.75f), null));
        // The same 80 units to the side now run along the local y axis, where the rectangle
        // reaches only 50 from its centre.
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2((720 + 80) * 0.75f, 960 * 0.75f), null));
    }

    [Fact]
    public void ReparentingKeepsScreenPositionAndAnchoredPositionFollowsTheNewParent()
    {
        using var f = new UIFixture();
        var a = UIFixture.Rect("a", f.Root, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 100), new(400, 400));
        // The top-right pivot sits at (1440 - 100, 2560 - 100) = (1340, 2460); half of 300 back
        // from it is the centre.
        var b = UIFixture.Rect("b", f.Root, Vector2.One, Vector2.One, Vector2.One, new(-100, -100), new(300, 300));
        var tile = UIFixture.Rect("tile", a, new(0.5f), new(0.5f), new(0.5f), new(10, 20), new(50, 50));
        var before = tile.position;
        // Passing true keeps the world position, so the anchored position has to be recomputed
        // against b's centre, where the tile's anchors now lie.
        tile.SetParent(b, true);
        Assert.Equal(before, tile.position);
        // b's centre is at (1190, 2310); the tile's world centre (310, 320) is 880/1990 below-left of it.
        Assert.Equal(new Vector2(310 - 1190, 320 - 2310), tile.anchoredPosition);
        b.sizeDelta = new Vector2(500, 500);   // b grows around its top-right pivot: the tile keeps its anchored offset from b's centre
        Assert.Equal(new Vector2(310 - 1190, 320 - 2310), tile.anchoredPosition);
        // Growing to 500 moves b's centre x to 1340 - 250 = 1090, and the tile follows with its
        // offset of -880 to x 210.
        Assert.Equal(1340 - 250 + (310 - 1190), tile.position.X, 3);
    }

    [Fact]
    public void CopiesOfATemplateKeepTheirLayoutUnderAnyParentAndOwnTheirEventsAndText()
    {
        using var f = new UIFixture();
        // A template built on its own: a bar glued 40 units below the top of whatever it is put in.
        var template = new GameObject("Bar", typeof(RectTransform));
        var rt = template.rectTransform!;
        rt.anchorMin = new(0, 1); rt.anchorMax = new(1, 1); rt.pivot = new(0.5f, 1);
        rt.sizeDelta = new(-20, 100); rt.anchoredPosition = new(0, -40);
        template.AddComponent<Image>();
        var button = template.AddComponent<Button>();
        int templateClicks = 0;
        button.onClick.AddListener(() => templateClicks++);
        var label = UIFixture.Rect("label", rt, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero).gameObject.AddComponent<Text>();
        label.text = "Bar";
        label.horizontalOverflow = HorizontalWrapMode.Overflow;   // the lone template is narrower than nothing
        template.SetActive(false);

        var panel = UIFixture.Rect("panel", f.Root, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(800, 1000));
        // Passing false carries the anchored values over unchanged, so the bar is laid out afresh
        // against the panel.
        var copy = EngineObject.Instantiate(template, panel, false);
        copy.SetActive(true);
        var crt = copy.rectTransform!;
        Assert.Equal(new Vector2(0, -40), crt.anchoredPosition);
        // The width is the panel's 800 less 20. The pivot is at the middle of the top edge, so the
        // local rect starts at -390 and reaches 100 down.
        Assert.Equal(new Rect(-390, -100, 780, 100), crt.rect);
        var corners = new Vector3[4];
        crt.GetWorldCorners(corners);
        // Corner 1 is the upper left. The panel's top is at 1280 + 500 = 1780, and the bar hangs
        // 40 below it.
        Assert.Equal(1280 + 500 - 40, corners[1].Y, 3);

        int copyClicks = 0;
        copy.GetComponent<Button>()!.onClick.AddListener(() => copyClicks++);
        f.Step();
        // The bar covers y 1640 to 1740, so this click at 1690 hits its middle.
        f.Click(new Vector2(720, 1280 + 500 - 90));
        // The listener added to the template in code must not run for the copy's click.
        Assert.Equal((0, 1), (templateClicks, copyClicks));

        var copyLabel = copy.GetComponentInChildren<Text>()!;
        copyLabel.text = "A much longer caption";
        // Changing the copy's caption must leave the template's laid-out lines as they were.
        Assert.Equal("Bar", label.lines[0].Text);
        Assert.Equal("A much longer caption", copyLabel.lines[0].Text);

        // A new element put under a parent without keeping its world position sits at its anchors.
        var fresh = new GameObject("fresh", typeof(RectTransform)).rectTransform!;
        fresh.SetParent(panel, false);
        Assert.Equal(Vector2.Zero, fresh.anchoredPosition);
        Assert.Equal(new Vector3(720, 1280, 0), fresh.position);
    }
}
