using StbTrueTypeSharp;

namespace Glimmerday.Engine;

/// <summary>One font file read through the same rasteriser library the window uses, so advances agree to the pixel.</summary>
public sealed class FontFace
{
    private readonly StbTrueType.stbtt_fontinfo _info;
    private readonly float _unitScale;   // font units to pixels at a pixel size of 1

    public string Path { get; }
    /// <summary>Ascent, descent (negative) and line gap at a pixel size of 1.</summary>
    public float Ascent { get; }
    public float Descent { get; }
    public float LineGap { get; }

    // The font library keeps its own copy of the file, so the bytes read here are not held (a CJK face is 4 MB).
    private FontFace(string path, StbTrueType.stbtt_fontinfo info)
    {
        Path = path;
        _info = info;
        int ascent, descent, lineGap;
        unsafe { StbTrueType.stbtt_GetFontVMetrics(info, &ascent, &descent, &lineGap); }
        _unitScale = ascent - descent == 0 ? 0f : 1f / (ascent - descent);
        Ascent = ascent * _unitScale;
        Descent = descent * _unitScale;
        LineGap = lineGap * _unitScale;
    }

    /// <summary>Reads a TrueType file; null (never an exception) when it is missing or not a font.</summary>
    public static FontFace? TryLoad(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var data = File.ReadAllBytes(path);
            var info = StbTrueType.CreateFont(data, 0);
            return info == null ? null : new FontFace(path, info);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public int GlyphIndex(int codepoint) => StbTrueType.stbtt_FindGlyphIndex(_info, codepoint);

    /// <summary>Horizontal advance of a glyph at a pixel size of 1.</summary>
    public float Advance(int glyph)
    {
        int advance, lsb;
        unsafe { StbTrueType.stbtt_GetGlyphHMetrics(_info, glyph, &advance, &lsb); }
        return advance * _unitScale;
    }

    public float Kerning(int glyph1, int glyph2) => StbTrueType.stbtt_GetGlyphKernAdvance(_info, glyph1, glyph2) * _unitScale;
}
