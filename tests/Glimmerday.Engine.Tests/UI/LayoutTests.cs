/*
 * Checks where layout groups, a grid and size fitters put their elements and how big they make
 * them. Child gives an element a known preferred size, and Box turns its place into distances from
 * its parent's top-left corner, so the expected numbers can be worked out by hand. Layout runs
 * within a frame, so the tests change something, step and then read; the grid test also forces a
 * rebuild, and one test clicks to learn where the rows are.
 */
using System.Numerics;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Typography;
using Glimmerday.Engine.UI;

namespace Glimmerday.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Rect and LayoutElement get the same size, so a child's unexpanded height is the same whether
    /// the group controls it or leaves it alone.
    /// </summary>
    private static RectTransform Child(Transform parent, string name, float w, float h)
    {
        var rt = UIFixture.Rect(name, parent, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(w, h));
        var le = rt.gameObject.AddComponent<LayoutElement>();
        le.preferredWidth = w; le.preferredHeight = h;
        return rt;
    }

    /// <summary>Lower-left corner and size of a child in its parent's top-left-origin space (y down), as designers read layouts.</summary>
    private static (float x, float y, float w, float h) Box(RectTransform parent, RectTransform c)
    {
        var pr = parent.rect;
        // System.Numerics multiplies row vectors, so the left matrix applies first: child to
        // world, then world to parent.
        var m = c.localToWorldMatrix * parent.worldToLocalMatrix;
        var r = c.rect;
        // The corner taken is the upper left one (xMin, yMax). Its y is then subtracted from the
        // parent's top edge, which turns y up into y down.
        var tl = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        return (tl.X - pr.xMin, pr.yMax - tl.Y, r.width, r.height);
    }

    /// <summary>
    /// Of the 600 height, padding of 10 and 20 leaves 570. Two children of 100 and a gap of 20 use
    /// 220, so 350 is spare. LowerLeft pushes both children down by 350; expansion shares it out,
    /// 175 each, for a height of 275.
    /// </summary>
    [Theory]
    // control height, expand height, alignment -> first child's top, second child's top, heights
    [InlineData(false, false, TextAnchor.UpperLeft, 10, 130, 100)]
    [InlineData(false, false, TextAnchor.LowerLeft, 10 + 350, 130 + 350, 100)]
    [InlineData(true, false, TextAnchor.UpperLeft, 10, 130, 100)]
    [InlineData(true, true, TextAnchor.UpperLeft, 10, 10 + 275 + 20, 275)]
    public void VerticalGroupPlacesChildrenWithPaddingSpacingAlignmentAndExpansion(bool control, bool expand, TextAnchor align, float top0, float top1, float height)
    {
        using var f = new UIFixture();
        var group = UIFixture.Rect("group", f.Root, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(400, 600));
        var v = group.gameObject.AddComponent<VerticalLayoutGroup>();
        // Left, right, top, bottom. The four values differ, so mixing up two sides would show in
        // the results.
        v.padding = new RectOffset(5, 15, 10, 20);
        v.spacing = 20;
        v.childAlignment = align;
        v.childControlWidth = true;
        v.childControlHeight = control;
        v.childForceExpandHeight = expand;
        var a = Child(group, "a", 100, 100);
        var b = Child(group, "b", 200, 100);
        f.Step();
        var ba = Box(group, a); var bb = Box(group, b);
        Assert.Equal(top0, ba.y, 2);
        Assert.Equal(top1, bb.y, 2);
        Assert.Equal(height, ba.h, 2);
        // Controlled and expanded width: the full width inside the padding.
        Assert.Equal(5, ba.x, 2);
        // 400 - 5 - 15 = 380, in place of the 200 it prefers.
        Assert.Equal(380, bb.w, 2);
    }

    [Theory]
    [InlineData("hide the first")]
    [InlineData("grow the first")]
    [InlineData("move the group")]
    [InlineData("nothing")]
    public void A_press_in_the_frame_after_a_layout_change_hits_what_is_there_now(string change)
    {
        using var f = new UIFixture();
        var group = UIFixture.Rect("group", f.Root, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(400, 600));
        var v = group.gameObject.AddComponent<VerticalLayoutGroup>();
        v.childAlignment = TextAnchor.UpperCenter;
        v.childForceExpandHeight = false;
        var clicks = new List<string>();
        RectTransform Row(string name)
        {
            var rt = Child(group, name, 400, 100);
            rt.gameObject.AddComponent<Image>();
            rt.gameObject.AddComponent<Button>().onClick.AddListener(() => clicks.Add(name));
            return rt;
        }
        var first = Row("first");
        Row("second");
        f.Step(3);
        // The canvas is 1440 x 2560 with the group in its middle: the first row's centre, then the point under it.
        var top = new Vector2(720, 1280 + 300 - 50);
        // The rows are 100 high with no gap between them, so this is the centre of the second row.
        var below = top - new Vector2(0, 100);
        // Hiding the first row moves the second up to the upper point and leaves nothing at the
        // lower one. Growing it to 200 puts it under both points. Moving the group down by 100
        // brings the first row to the lower point and leaves the upper one empty. Without a fresh
        // layout before the press, the clicks would land as in the "nothing" case.
        switch (change)
        {
            case "hide the first": first.gameObject.SetActive(false); break;
            case "grow the first": first.sizeDelta = new Vector2(400, 200); break;
            case "move the group": group.anchoredPosition = new Vector2(0, -100); break;
        }
        // Changed between two frames; the press comes with the very next frame.
        f.Click(top);
        f.Click(below);
        var expected = change switch
        {
            "hide the first" => new[] { "second" },
            "grow the first" => new[] { "first", "first" },
            "move the group" => new[] { "first" },
            _ => new[] { "first", "second" },
        };
        Assert.Equal(expected, clicks);
    }

    [Fact]
    public void HorizontalGroupCentresWithoutExpandingAndSkipsInactiveOrIgnoredChildren()
    {
        using var f = new UIFixture();
        var group = UIFixture.Rect("group", f.Root, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(1000, 200));
        var h = group.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.spacing = 10;
        h.childAlignment = TextAnchor.MiddleCenter;
        h.childForceExpandWidth = false;
        h.childForceExpandHeight = false;
        var a = Child(group, "a", 100, 50);
        // Hidden and ignored stand between a and b, so if either were counted, b would shift by
        // its width and a gap.
        var hidden = Child(group, "hidden", 100, 50);
        hidden.gameObject.SetActive(false);
        var ignored = Child(group, "ignored", 100, 50);
        ignored.GetComponent<LayoutElement>()!.ignoreLayout = true;
        var b = Child(group, "b", 200, 80);
        f.Step();
        // 100 + 10 + 200 = 310 wide, centred in 1000: starts at 345.
        Assert.Equal((345f, 75f), (Box(group, a).x, Box(group, a).y));
        // b starts after a and one gap: 345 + 100 + 10 = 455. Heights are not expanded, so each
        // child is centred in the 200: (200 - 50) / 2 = 75 for a and (200 - 80) / 2 = 60 for b.
        Assert.Equal((455f, 60f), (Box(group, b).x, Box(group, b).y));
    }

    [Fact]
    public void GridFillsRowsAndAFitterSizesTheContentToIt()
    {
        using var f = new UIFixture();
        var content = UIFixture.Rect("content", f.Root, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), Vector2.Zero, new(330, 10));
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(100, 50);
        grid.spacing = new Vector2(10, 5);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 3;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var cells = new List<RectTransform>();
        // Seven cells in three columns make three rows, the last holding one. The children's own
        // 10 x 10 is overruled by the cell size.
        for (int i = 0; i < 7; i++) cells.Add(Child(content, "c" + i, 10, 10));
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        Assert.Equal(3 * 50 + 2 * 5, content.rect.height, 2);
        Assert.Equal((110f, 0f), (Box(content, cells[1]).x, Box(content, cells[1]).y));
        // Cell 6 opens the third row, two steps of 50 + 5 down.
        Assert.Equal((0f, 110f), (Box(content, cells[6]).x, Box(content, cells[6]).y));
        Assert.Equal(new Vector2(100, 50), cells[6].rect.size);

        // A new cell is laid out by the next frame without being asked.
        cells.Add(Child(content, "c7", 10, 10));
        f.Step();
        // Index 7 is row 2, column 1: one step of 110 across and two of 55 down.
        Assert.Equal((110f, 110f), (Box(content, cells[7]).x, Box(content, cells[7]).y));
    }

    [Fact]
    public void TextFitterGrowsWithTheTextItHolds()
    {
        using var f = new UIFixture();
        var text = f.Element<Text>("label", f.Root, Vector2.Zero, new(10, 10));
        // Without wrapping the text stays on one line however narrow its rect starts, so the
        // height checks below expect a single line.
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        var fitter = text.gameObject.AddComponent<ContentSizeFitter>();
        fitter.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        text.text = "Stars";
        f.Step();
        float w1 = text.rectTransform.rect.width;
        text.text = "Stars and diamonds";
        f.Step();
        float w2 = text.rectTransform.rect.width;
        Assert.True(w1 > 40 && w2 > w1 * 2, $"{w1} then {w2}");
        // Descent lies below the baseline and is negative, so subtracting it adds its depth to the
        // ascent.
        Assert.Equal(text.font.Ascent(40) - text.font.Descent(40), text.rectTransform.rect.height, 2);

        // A bigger size alone, the text unchanged, refits too.
        text.fontSize = 80;
        f.Step();
        // Compared to the nearest whole unit, as glyph widths need not double exactly with the
        // size.
        Assert.Equal(w2 * 2, text.rectTransform.rect.width, 0);
        Assert.Equal(text.font.Ascent(80) - text.font.Descent(80), text.rectTransform.rect.height, 2);
    }
}
