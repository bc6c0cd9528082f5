/*
 * Checks line breaking, alignment, truncation and best fit in TextLayout against the fonts found
 * in the assets directory. Tests build settings with Settings, and those on breaking go through
 * Lines, which lays a string out in a given width and returns the text of each line. Widths are
 * derived from measured glyphs and words instead of fixed numbers, with one extra unit so that
 * rounding cannot push a fitting line over the limit.
 */
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.Typography;
using Glimmerday.Engine.UI;

namespace Glimmerday.Engine.Tests.UI;

public class TextLayoutTests
{
    /// <summary>
    /// Loaded once and shared by the tests in this class.
    /// </summary>
    private static readonly FontStack Font = FontStack.LoadDefault(EngineOptions.FindAssetsDir());

    private static TextSettings Settings(TextAnchor align = TextAnchor.UpperLeft, VerticalWrapMode v = VerticalWrapMode.Overflow) => new()
    {
        Font = Font, FontSize = 40, Alignment = align, HorizontalOverflow = HorizontalWrapMode.Wrap,
        VerticalOverflow = v, LineSpacing = 1f,
    };

    /// <summary>
    /// The height of 10000 leaves ample room, so only the width decides where lines end.
    /// </summary>
    private static string[] Lines(string text, float width, TextSettings? s = null)
    {
        var layout = new TextLayout();
        layout.Update(text, s ?? Settings(), width, 10000);
        return layout.Lines.Select(l => l.Text).ToArray();
    }

    [Fact]
    public void ShippedFontsCoverLatinAndChineseWithDifferentFaces()
    {
        Assert.Equal(2, Font.Faces.Count);
        Assert.True(Font.HasGlyph('A'));
        Assert.True(Font.HasGlyph('星'));
        // Glyph index 0 is a font's missing-glyph entry.
        Assert.Equal(0, Font.Faces[0].GlyphIndex('星'));   // Quicksand has no CJK: the fallback face draws it
        // CJK glyphs are square-ish: about one em wide.
        Assert.InRange(Font.Advance('星', 40), 30, 50);
        Assert.True(Font.Advance('i', 40) < Font.Advance('W', 40));
    }

    [Fact]
    public void LatinBreaksAtSpacesAndLongWordsBreakBetweenLetters()
    {
        // The measured word includes its trailing space, so two of them fit and the third wraps.
        // The space at the break does not appear in the resulting line.
        float word = TextLayout.MeasureLine(Font, 40, "coins ");
        var lines = Lines("coins coins coins", word * 2 + 1);
        Assert.Equal(new[] { "coins coins", "coins" }, lines);

        var longWord = Lines("diamonddiamond", TextLayout.MeasureLine(Font, 40, "diamond") + 1);
        Assert.Equal(new[] { "diamond", "diamond" }, longWord);

        // Two newlines in a row produce an empty line between the words.
        Assert.Equal(new[] { "one", "", "two" }, Lines("one\n\ntwo", 1000));
    }

    [Fact]
    public void ChineseBreaksBetweenCharactersButKeepsClosingPunctuationOnTheLine()
    {
        float ch = Font.Advance('星', 40);
        // Eight characters at three to a line give 3, 3 and 2.
        var lines = Lines("完成任务获得星星", ch * 3 + 1);
        Assert.Equal(new[] { "完成任", "务获得", "星星" }, lines);
        // "，" may not start a line: the character before it moves down with it.
        var punct = Lines("完成任，务", ch * 3 + 1);
        Assert.Equal(new[] { "完成", "任，务" }, punct);
        // Mixed text: the Latin word stays whole.
        var mixed = Lines("获得 stars 星", TextLayout.MeasureLine(Font, 40, "获得 stars") + 1);
        Assert.Equal(new[] { "获得 stars", "星" }, mixed);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f, 1f)]
    public void AlignmentPlacesTheBlockInTheRectangle(TextAnchor align, float fx, float fy)
    {
        var layout = new TextLayout();
        layout.Update("Play", Settings(align), 500, 300);
        var line = Assert.Single(layout.Lines);
        // X is the line's left edge, so the free width is shared out by the factor: 0 for left,
        // 0.5 for centre, 1 for right.
        Assert.Equal((500 - line.Width) * fx, line.X, 2);
        // Descent is a signed value below the baseline, so subtracting it adds to the height. The
        // baseline is measured downwards from the top of the rectangle.
        float blockH = Font.Ascent(40) - Font.Descent(40);
        Assert.Equal((300 - blockH) * fy + Font.Ascent(40), line.Baseline, 2);
    }

    [Fact]
    public void TruncateDropsLinesThatDoNotFitAndBestFitShrinksToFit()
    {
        float lineH = Font.LineHeight(40);
        var layout = new TextLayout();
        var s = Settings(v: VerticalWrapMode.Truncate);
        layout.Update("a\nb\nc\nd", s, 500, lineH * 2 + 1);
        Assert.Equal(new[] { "a", "b" }, layout.Lines.Select(l => l.Text));

        // The same settings object is changed in place and passed again with the same text and
        // size, so the layout must pick up the new values.
        s.BestFit = true; s.MinSize = 10; s.MaxSize = 80;
        layout.Update("a\nb\nc\nd", s, 500, lineH * 2 + 1);
        Assert.Equal(4, layout.Lines.Count);
        // Four lines must fit where two fitted at size 40, so the size drops to about half; 21
        // leaves room for the extra unit of height.
        Assert.InRange(layout.FontSize, 10, 21);
        Assert.True(layout.ContentHeight <= lineH * 2 + 1);
    }
}
