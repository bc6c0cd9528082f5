using StbTrueTypeSharp;
using Glimmerday.Engine.Platform;

namespace Glimmerday.Engine.Typography;

/// <summary>One font file read through the same rasteriser library the window uses, so advances agree to the pixel.</summary>
public sealed class FontFace
{
    // The library's working copy of the file (native memory, the size of the file) is made when a glyph is first
    // looked up: a fallback face (the 4 MB CJK one) costs nothing until some text needs a character only it has.
    private StbTrueType.stbtt_fontinfo? _info;
    private volatile bool _unreadable;
    private readonly object _gate = new();
    private readonly float _unitScale;   // font units to pixels at a pixel size of 1

    public string Path { get; }
    /// <summary>Ascent, descent (negative) and line gap at a pixel size of 1.</summary>
    public float Ascent { get; }
    public float Descent { get; }
    public float LineGap { get; }

    /// <summary>Ascent, descent and line gap in the file's own units, as the font's header gives them.</summary>
    public (int Ascent, int Descent, int LineGap) Units { get; }

    private FontFace(string path, int ascent, int descent, int lineGap)
    {
        Path = path;
        Units = (ascent, descent, lineGap);
        _unitScale = ascent - descent == 0 ? 0f : 1f / (ascent - descent);
        Ascent = ascent * _unitScale;
        Descent = descent * _unitScale;
        LineGap = lineGap * _unitScale;
    }

    /// <summary>Reads a TrueType file; null (never an exception) when it is missing or not a font.</summary>
    public static unsafe FontFace? TryLoad(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var data = File.ReadAllBytes(path);
            // Checked and measured in place (no copy); the bytes are let go when this returns.
            var probe = new StbTrueType.stbtt_fontinfo();
            int ascent, descent, lineGap;
            fixed (byte* p = data)
            {
                if (data.Length == 0 || StbTrueType.stbtt_InitFont(probe, p, 0) == 0) return null;
                StbTrueType.stbtt_GetFontVMetrics(probe, &ascent, &descent, &lineGap);
            }
            return new FontFace(path, ascent, descent, lineGap);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Whether the library's working copy of the file has been made (the face was needed).</summary>
    public bool IsOpen => Volatile.Read(ref _info) != null;

    private StbTrueType.stbtt_fontinfo? Info
    {
        get
        {
            var info = Volatile.Read(ref _info);
            if (info != null || _unreadable) return info;
            lock (_gate)
            {
                if (_info != null || _unreadable) return _info;
                try { info = StbTrueType.CreateFont(File.ReadAllBytes(Path), 0); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { info = null; }
                if (info == null)
                {
                    _unreadable = true;
                    Log.Current.Error($"font file {Path} could not be read again; its characters fall back to the next font");
                }
                Volatile.Write(ref _info, info);
                return info;
            }
        }
    }

    public int GlyphIndex(int codepoint) => Info is { } info ? StbTrueType.stbtt_FindGlyphIndex(info, codepoint) : 0;

    /// <summary>Horizontal advance of a glyph at a pixel size of 1.</summary>
    public float Advance(int glyph)
    {
        if (Info is not { } info) return 0f;
        int advance, lsb;
        unsafe { StbTrueType.stbtt_GetGlyphHMetrics(info, glyph, &advance, &lsb); }
        return advance * _unitScale;
    }

    public float Kerning(int glyph1, int glyph2) =>
        Info is { } info ? StbTrueType.stbtt_GetGlyphKernAdvance(info, glyph1, glyph2) * _unitScale : 0f;
}
