using System.Text;

namespace Glimmerday.Engine.Typography;

/// <summary>
/// Breaks and places text in a rectangle. Latin text breaks at spaces (a word longer than the line breaks
/// between characters); CJK text breaks between any two characters, except before closing punctuation.
/// A layout is recomputed only when its input changes, so the line strings are built once, not every frame.
/// </summary>
public sealed class TextLayout
{
    private readonly List<TextLine> _lines = new();
    private readonly List<(int Start, int End, float Width)> _breaks = new();
    private string? _text;
    private TextSettings _settings;
    private float _width = float.NaN, _height = float.NaN;

    public IReadOnlyList<TextLine> Lines => _lines;
    /// <summary>The size actually used (differs from the setting under best fit).</summary>
    public float FontSize { get; private set; }
    /// <summary>Width of the widest line and height of the whole block, before truncation.</summary>
    public float ContentWidth { get; private set; }
    public float ContentHeight { get; private set; }

    /// <summary>Lays the text out unless nothing changed since the last call; returns true when it did work.</summary>
    public bool Update(string text, in TextSettings settings, float width, float height)
    {
        if (ReferenceEquals(text, _text) || text == _text)
            if (settings.Equals(_settings) && width == _width && height == _height) return false;
        _text = text; _settings = settings; _width = width; _height = height;
        Compute(text, settings, width, height);
        return true;
    }

    public void Invalidate() => _text = null;

    private void Compute(string text, in TextSettings s, float width, float height)
    {
        float size = s.FontSize;
        if (s.BestFit && s.MaxSize >= s.MinSize && s.MinSize > 0)
        {
            // The largest whole size whose block fits both ways.
            int lo = s.MinSize, hi = s.MaxSize, best = s.MinSize;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                Break(text, s.Font, mid, s.HorizontalOverflow == HorizontalWrapMode.Wrap ? width : float.PositiveInfinity);
                if (BlockHeight(s.Font, mid, s.LineSpacing, _breaks.Count) <= height + 0.01f && MaxWidth() <= width + 0.01f) { best = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
            size = best;
        }
        FontSize = size;
        Break(text, s.Font, size, s.HorizontalOverflow == HorizontalWrapMode.Wrap ? width : float.PositiveInfinity);
        ContentWidth = MaxWidth();
        ContentHeight = BlockHeight(s.Font, size, s.LineSpacing, _breaks.Count);

        int count = _breaks.Count;
        float step = s.Font.LineHeight(size) * s.LineSpacing;
        float ascent = s.Font.Ascent(size);
        if (s.VerticalOverflow == VerticalWrapMode.Truncate)
        {
            while (count > 0 && BlockHeight(s.Font, size, s.LineSpacing, count) > height + 0.01f) count--;
        }
        float blockH = BlockHeight(s.Font, size, s.LineSpacing, count);
        int row = (int)s.Alignment / 3, col = (int)s.Alignment % 3;
        float top = row switch { 0 => 0f, 1 => (height - blockH) * 0.5f, _ => height - blockH };

        _lines.Clear();
        for (int i = 0; i < count; i++)
        {
            var (start, end, w) = _breaks[i];
            float x = col switch { 0 => 0f, 1 => (width - w) * 0.5f, _ => width - w };
            _lines.Add(new TextLine(text.Substring(start, end - start), x, top + ascent + i * step, w));
        }
    }

    private float MaxWidth()
    {
        float m = 0;
        foreach (var b in _breaks) m = Math.Max(m, b.Width);
        return m;
    }

    private static float BlockHeight(FontStack font, float size, float spacing, int lines) =>
        lines == 0 ? 0f : font.LineHeight(size) * spacing * (lines - 1) + (font.Ascent(size) - font.Descent(size));

    /// <summary>Measures one unbroken line.</summary>
    public static float MeasureLine(FontStack font, float size, string text)
    {
        float w = 0; int prev = 0;
        foreach (var r in text.EnumerateRunes()) { w += font.Advance(prev, r.Value, size); prev = r.Value; }
        return w;
    }

    private void Break(string text, FontStack font, float size, float maxWidth)
    {
        _breaks.Clear();
        int lineStart = 0;
        float lineWidth = 0;
        int lastBreak = -1;          // index where the next line would start if we broke at the last opportunity
        int lastBreakEnd = -1;       // end of this line's visible text at that opportunity
        float widthAtBreak = 0;
        int prev = 0;
        int i = 0;
        while (i < text.Length)
        {
            Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out int len);
            int cp = rune.Value;
            if (cp == '\n')
            {
                EmitLine(lineStart, TrimEnd(text, lineStart, i), font, size, text);
                i += len; lineStart = i; lineWidth = 0; lastBreak = -1; prev = 0;
                continue;
            }
            if (cp == '\r') { i += len; continue; }

            float adv = font.Advance(prev, cp, size);
            bool isSpace = cp == ' ' || cp == '\t' || cp == 0x3000;
            // Trailing spaces hang past the edge instead of forcing a break.
            if (!isSpace && lineWidth + adv > maxWidth + 0.01f && i > lineStart)
            {
                if (lastBreak > lineStart)
                {
                    EmitLine(lineStart, lastBreakEnd, font, size, text);
                    lineStart = SkipSpaces(text, lastBreak);
                }
                else
                {
                    // No opportunity on this line: break the word before this character.
                    EmitLine(lineStart, i, font, size, text);
                    lineStart = i;
                }
                lastBreak = -1;
                i = lineStart; lineWidth = 0; prev = 0;
                continue;
            }

            int next = i + len;
            if (isSpace)
            {
                if (lastBreak != next) { lastBreakEnd = TrimEnd(text, lineStart, next); }
                lastBreak = next;
                widthAtBreak = lineWidth;
            }
            else if (next < text.Length)
            {
                Rune.DecodeFromUtf16(text.AsSpan(next), out var following, out _);
                if ((IsCjk(cp) || IsCjk(following.Value)) && !IsNoBreakBefore(following.Value) && !IsNoBreakAfter(cp) && following.Value != ' ')
                {
                    lastBreak = next; lastBreakEnd = next; widthAtBreak = lineWidth + adv;
                }
            }
            lineWidth += adv;
            prev = cp;
            i = next;
        }
        _ = widthAtBreak;
        if (lineStart < text.Length || _breaks.Count == 0 || text.EndsWith('\n'))
            EmitLine(lineStart, TrimEnd(text, lineStart, text.Length), font, size, text);
    }

    private void EmitLine(int start, int end, FontStack font, float size, string text)
    {
        float w = 0; int prev = 0;
        for (int i = start; i < end;)
        {
            Rune.DecodeFromUtf16(text.AsSpan(i, end - i), out var r, out int len);
            w += font.Advance(prev, r.Value, size); prev = r.Value; i += len;
        }
        _breaks.Add((start, end, w));
    }

    private static int TrimEnd(string text, int start, int end)
    {
        while (end > start && (text[end - 1] == ' ' || text[end - 1] == '\t' || text[end - 1] == '\u3000')) end--;
        return end;
    }

    private static int SkipSpaces(string text, int i)
    {
        while (i < text.Length && (text[i] == ' ' || text[i] == '\t' || text[i] == '\u3000')) i++;
        return i;
    }

    public static bool IsCjk(int cp) =>
        (cp >= 0x2E80 && cp <= 0x9FFF) || (cp >= 0xAC00 && cp <= 0xD7AF) || (cp >= 0xF900 && cp <= 0xFAFF) ||
        (cp >= 0xFF00 && cp <= 0xFFEF) || (cp >= 0x20000 && cp <= 0x3FFFF);

    // Closing marks stay on the line of the character they follow; opening marks stay with the one they precede.
    private static bool IsNoBreakBefore(int cp) => "，。、！？；：）」』】》〉…,.!?;:)]}%".Contains((char)cp) && cp < 0x10000;
    private static bool IsNoBreakAfter(int cp) => "（「『【《〈([{".Contains((char)cp) && cp < 0x10000;
}
