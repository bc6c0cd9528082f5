using FontStashSharp;
using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;
using Glimmerday.Engine.Platform;

namespace Glimmerday.Engine.Desktop;

/// <summary>
/// Opens a font file for the text library only when some text first needs it. The library takes every face of a
/// fallback list up front and keeps a native copy of each; the CJK fallback (4 MB) is then never made for text
/// the first face can draw alone.
/// </summary>
public sealed class DeferredFontLoader : IFontLoader
{
    private readonly IFontLoader _inner;
    private readonly Dictionary<byte[], (string Path, (int, int, int)? Units)> _files = new(ReferenceEqualityComparer.Instance);

    public DeferredFontLoader(IFontLoader inner) => _inner = inner;

    /// <summary>The loader the text library makes for itself when given none, with the same rasteriser settings.</summary>
    public static IFontLoader LibraryLoader(FontSystemSettings settings) =>
        new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings
        {
            KernelWidth = settings.KernelWidth,
            KernelHeight = settings.KernelHeight,
            UseOldRasterizer = settings.StbTrueTypeUseOldRasterizer,
        });

    /// <summary>
    /// What to hand the library instead of the file's bytes: it gives it back to <see cref="Load"/>, which knows the
    /// file by it. With the face's ascent, descent and line gap (font units), the library's line metrics, which it
    /// asks of every face of the list, are answered without opening the file.
    /// </summary>
    public byte[] StandIn(string path, (int Ascent, int Descent, int LineGap)? units = null)
    {
        var token = new byte[1];
        _files[token] = (path, units);
        return token;
    }

    public IFontSource Load(byte[] data) =>
        _files.Remove(data, out var file) ? new DeferredFontSource(_inner, file.Path, file.Units) : _inner.Load(data);
}

/// <summary>A face that reads its file on first use; a file that cannot be read then has no glyphs (the next face draws them).</summary>
public sealed class DeferredFontSource : IFontSource
{
    private readonly IFontLoader _loader;
    private readonly string _path;
    private readonly (int Ascent, int Descent, int LineGap)? _units;
    private IFontSource? _source;
    private bool _failed;

    public DeferredFontSource(IFontLoader loader, string path, (int Ascent, int Descent, int LineGap)? units = null)
    {
        _loader = loader;
        _path = path;
        _units = units;
    }

    /// <summary>Whether the file has been read (some text needed this face).</summary>
    public bool IsOpen => _source != null;

    private IFontSource? Source
    {
        get
        {
            if (_source != null || _failed) return _source;
            try { _source = _loader.Load(File.ReadAllBytes(_path)); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                _failed = true;
                Debug.LogError($"font {_path} could not be read for drawing: {e.Message}; its characters fall back to the next font");
            }
            return _source;
        }
    }

    public void GetMetricsForSize(float fontSize, out int ascent, out int descent, out int lineHeight)
    {
        if (_source == null && !_failed && _units is var (a, d, gap) && a != d)
        {
            // The rasteriser's own sizing: a pixel size is ascent minus descent, each metric rounded away from zero.
            float scale = fontSize / (a - d);
            ascent = (int)(a * scale + 0.5f);
            descent = (int)(d * scale - 0.5f);
            lineHeight = (int)((a - d + gap) * scale + 0.5f);
            return;
        }
        if (Source is { } s) s.GetMetricsForSize(fontSize, out ascent, out descent, out lineHeight);
        else (ascent, descent, lineHeight) = ((int)MathF.Round(fontSize * 0.8f), -(int)MathF.Round(fontSize * 0.2f), (int)MathF.Round(fontSize));
    }

    public int? GetGlyphId(int codepoint) => Source?.GetGlyphId(codepoint);

    public void GetGlyphMetrics(int glyphId, float fontSize, out int advance, out int x0, out int y0, out int x1, out int y1)
    {
        if (Source is { } s) s.GetGlyphMetrics(glyphId, fontSize, out advance, out x0, out y0, out x1, out y1);
        else advance = x0 = y0 = x1 = y1 = 0;
    }

    public void RasterizeGlyphBitmap(int glyphId, float fontSize, byte[] buffer, int startIndex, int outWidth, int outHeight, int outStride) =>
        Source?.RasterizeGlyphBitmap(glyphId, fontSize, buffer, startIndex, outWidth, outHeight, outStride);

    public int GetGlyphKernAdvance(int previousGlyphId, int glyphId, float fontSize) =>
        Source?.GetGlyphKernAdvance(previousGlyphId, glyphId, fontSize) ?? 0;

    public void Dispose()
    {
        _source?.Dispose();
        _source = null;
    }
}
