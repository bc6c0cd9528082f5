using System.Numerics;
using Glimmerday.Engine.Automation;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.Typography;

namespace Glimmerday.Engine.UI;

/// <summary>
/// A text label laid out with the shipped font stack. Layout runs only when the text, a setting or the
/// rectangle changes; drawing emits one run per line at its baseline.
/// </summary>
public class Text : Graphic, ITextSource
{
    private string _text = "";
    private FontStack? _font;
    private int _fontSize = 40;
    private float _lineSpacing = 1f;
    private HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;
    // Each label lays itself out; a copy must not share the original's cache.
    [NonSerialized] private readonly TextLayout _layout = new();
    [NonSerialized] private readonly TextLayout _measure = new();

    public string text { get => _text; set { value ??= ""; if (_text == value) return; _text = value; LayoutRebuilder.MarkDirty(rectTransform); } }
    // What changes the label's natural size also tells the layout (a fitter or a group sizing by it).
    public FontStack font { get => _font ??= UISystem.Current.DefaultFont; set { if (ReferenceEquals(_font, value)) return; _font = value; MarkLayoutDirty(); } }
    public int fontSize { get => _fontSize; set { if (_fontSize == value) return; _fontSize = value; MarkLayoutDirty(); } }
    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow { get => _horizontalOverflow; set { if (_horizontalOverflow == value) return; _horizontalOverflow = value; MarkLayoutDirty(); } }
    public VerticalWrapMode verticalOverflow { get; set; } = VerticalWrapMode.Truncate;
    public float lineSpacing { get => _lineSpacing; set { if (_lineSpacing == value) return; _lineSpacing = value; MarkLayoutDirty(); } }
    public bool resizeTextForBestFit { get; set; }
    public int resizeTextMinSize { get; set; } = 10;
    public int resizeTextMaxSize { get; set; } = 40;

    /// <summary>An outline drawn around every glyph when its width (canvas units) is above zero.</summary>
    public float outlineWidth { get; set; }
    public Color outlineColor { get; set; } = Color.black;

    public string GetText() => _text;

    private void MarkLayoutDirty() => LayoutRebuilder.MarkDirty(transform as RectTransform);

    private TextSettings Settings(bool forMeasure) => new()
    {
        Font = font,
        FontSize = fontSize,
        Alignment = forMeasure ? TextAnchor.UpperLeft : alignment,
        HorizontalOverflow = forMeasure ? HorizontalWrapMode.Overflow : horizontalOverflow,
        VerticalOverflow = forMeasure ? VerticalWrapMode.Overflow : verticalOverflow,
        LineSpacing = lineSpacing,
        BestFit = !forMeasure && resizeTextForBestFit,
        MinSize = resizeTextMinSize,
        MaxSize = resizeTextMaxSize,
    };

    /// <summary>The lines as laid out in the current rectangle.</summary>
    public IReadOnlyList<TextLine> lines { get { Relayout(); return _layout.Lines; } }

    /// <summary>The size used after best fit.</summary>
    public float renderedFontSize { get { Relayout(); return _layout.FontSize; } }

    /// <summary>Width of the text on one line per explicit line break; height of that block.</summary>
    public override float preferredWidth { get { _measure.Update(_text, Settings(true), float.PositiveInfinity, float.PositiveInfinity); return _measure.ContentWidth; } }
    public override float preferredHeight
    {
        get
        {
            // Height when wrapped at the current width, as a vertical fitter on a wrapping label needs.
            float w = horizontalOverflow == HorizontalWrapMode.Wrap ? rectTransform.rect.width : float.PositiveInfinity;
            var s = Settings(true);
            s.HorizontalOverflow = horizontalOverflow;
            _measure.Update(_text, s, w, float.PositiveInfinity);
            return _measure.ContentHeight;
        }
    }

    private void Relayout()
    {
        var r = rectTransform.rect;
        _layout.Update(_text, Settings(false), r.width, r.height);
    }

    protected internal override void Draw(UIDrawContext ctx)
    {
        if (_text.Length == 0) return;
        Relayout();
        uint col = ctx.Premultiplied(color);
        if (col == 0) return;
        var r = rectTransform.rect;
        var m = ctx.LocalToWindow(transform);
        // Window pixels per canvas unit along y: the run's pixel size.
        float pxPerUnit = new Vector2(m.M21, m.M22).Length();
        float px = _layout.FontSize * pxPerUnit;
        uint outline = outlineWidth > 0 ? ctx.Premultiplied(outlineColor) : 0;
        var lines = _layout.Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var origin = Vector2.Transform(new Vector2(r.xMin + line.X, r.yMax - line.Baseline), m);
            ctx.List.AddText(line.Text, font, px, origin, col, outline, outlineWidth * pxPerUnit);
        }
    }
}
