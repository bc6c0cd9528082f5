using Glimmerday.Engine.Platform;

namespace Glimmerday.Engine.Typography;

/// <summary>
/// An ordered list of font files: a character is taken from the first face that has it (Quicksand for Latin,
/// then Droid Sans Fallback for CJK). Pixel size means ascent minus descent of the face, the way the window's
/// text library sizes fonts; line metrics come from the first face.
/// </summary>
public sealed class FontStack
{
    public const string DefaultId = "default";
    private static readonly object Gate = new();
    private static readonly Dictionary<string, FontStack> Loaded = new();

    private readonly FontFace[] _faces;
    private readonly Dictionary<int, GlyphInfo> _glyphs = new();

    private readonly record struct GlyphInfo(int Face, int Glyph, float Advance);

    public string Id { get; }
    public IReadOnlyList<FontFace> Faces => _faces;
    /// <summary>The files in fallback order, for a renderer that must load the very same fonts.</summary>
    public IReadOnlyList<string> FilePaths { get; }

    public FontStack(string id, IEnumerable<FontFace> faces)
    {
        Id = id;
        _faces = faces.ToArray();
        FilePaths = _faces.Select(f => f.Path).ToArray();
    }

    /// <summary>The shipped stack from &lt;assets&gt;/fonts. Missing files are logged and skipped; with none at all the
    /// stack measures with fixed advances so layout still works.</summary>
    public static FontStack LoadDefault(string assetsDir)
    {
        var dir = System.IO.Path.Combine(assetsDir, "fonts");
        lock (Gate)
        {
            if (Loaded.TryGetValue(dir, out var cached)) return cached;
            var faces = new List<FontFace>();
            foreach (var file in DefaultFiles)
            {
                var face = FontFace.TryLoad(System.IO.Path.Combine(dir, file));
                if (face != null) faces.Add(face);
                else Log.Current.Error($"font file missing or unreadable: {System.IO.Path.Combine(dir, file)}; text falls back to the next font");
            }
            var stack = new FontStack(DefaultId, faces);
            Loaded[dir] = stack;
            return stack;
        }
    }

    public static readonly string[] DefaultFiles = { "Quicksand-Regular.ttf", "DroidSansFallback.ttf" };

    private const float FallbackAscent = 0.8f, FallbackDescent = -0.2f, FallbackAdvance = 0.5f;

    public float Ascent(float pixelSize) => (_faces.Length > 0 ? _faces[0].Ascent : FallbackAscent) * pixelSize;
    public float Descent(float pixelSize) => (_faces.Length > 0 ? _faces[0].Descent : FallbackDescent) * pixelSize;
    public float LineHeight(float pixelSize) =>
        _faces.Length > 0 ? (_faces[0].Ascent - _faces[0].Descent + _faces[0].LineGap) * pixelSize : pixelSize;

    /// <summary>True when some face has a glyph for the character.</summary>
    public bool HasGlyph(int codepoint) => Lookup(codepoint).Glyph != 0;

    public float Advance(int codepoint, float pixelSize) => Lookup(codepoint).Advance * pixelSize;

    /// <summary>Advance of <paramref name="codepoint"/> plus kerning against the previous character when both come from one face.</summary>
    public float Advance(int previous, int codepoint, float pixelSize)
    {
        var g = Lookup(codepoint);
        float adv = g.Advance;
        if (previous > 0 && g.Glyph != 0)
        {
            var p = Lookup(previous);
            if (p.Face == g.Face && p.Glyph != 0) adv += _faces[g.Face].Kerning(p.Glyph, g.Glyph);
        }
        return adv * pixelSize;
    }

    private GlyphInfo Lookup(int codepoint)
    {
        if (_glyphs.TryGetValue(codepoint, out var info)) return info;
        info = new GlyphInfo(0, 0, FallbackAdvance);
        for (int i = 0; i < _faces.Length; i++)
        {
            int glyph = _faces[i].GlyphIndex(codepoint);
            if (glyph != 0) { info = new GlyphInfo(i, glyph, _faces[i].Advance(glyph)); break; }
        }
        // A character no face has draws as the first face's missing-glyph box.
        if (info.Glyph == 0 && _faces.Length > 0) info = new GlyphInfo(0, 0, _faces[0].Advance(0));
        _glyphs[codepoint] = info;
        return info;
    }
}
