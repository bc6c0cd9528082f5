using FontStashSharp;
using Glimmerday.Engine.Typography;

namespace Glimmerday.Engine.Desktop;

/// <summary>
/// The text library's fonts, one font system per font stack, loading the same files in the same fallback order
/// that measured the text headless.
/// </summary>
internal sealed class FontCache : IDisposable
{
    // Glyph pages start small as well: the splash writes one word, and a 1024 page is 4 MB held whole by a
    // software renderer. A stack whose small page fills is made again with full-size pages before the next
    // frame (its glyphs drawn anew once), so a screen of text still draws from one page, not from several.
    private const int FirstGlyphPageSize = 512, GlyphPageSize = 1024;
    private readonly Dictionary<FontStack, FontSystem> _fonts = new();
    private readonly HashSet<FontStack> _outgrownGlyphPages = new();

    /// <summary>Raised when a glyph page fills up: glyphs laid out earlier may no longer be where they were.</summary>
    public event Action? GlyphPageFull;

    /// <summary>The text library's font for a stack at a size; null for a stack without faces.</summary>
    public SpriteFontBase? FontAt(FontStack? stack, float pixelSize)
    {
        if (stack == null || stack.Faces.Count == 0 || pixelSize <= 0) return null;
        return FontFor(stack).GetFont(pixelSize);
    }

    /// <summary>Stacks whose first, small glyph page filled up lose their text system; the next draw makes a full-size one.</summary>
    public void DropOutgrown()
    {
        foreach (var stack in _outgrownGlyphPages)
        {
            // Not disposed: a raw twin still holding this frame's fonts may draw with them; the collector frees the pages.
            if (_fonts.TryGetValue(stack, out var small) && small.TextureWidth < GlyphPageSize) _fonts.Remove(stack);
        }
    }

    private FontSystem FontFor(FontStack stack) => _fonts.TryGetValue(stack, out var system) ? system : MakeFontSystem(stack);

    // Apart from the look-up so the handler's captured state is made only with a new system, not at every text drawn.
    private FontSystem MakeFontSystem(FontStack stack)
    {
        int side = _outgrownGlyphPages.Contains(stack) ? GlyphPageSize : FirstGlyphPageSize;
        var settings = new FontSystemSettings { PremultiplyAlpha = true, TextureWidth = side, TextureHeight = side };
        var loader = new DeferredFontLoader(settings.FontLoader ?? DeferredFontLoader.LibraryLoader(settings));
        settings.FontLoader = loader;
        var system = new FontSystem(settings);
        system.CurrentAtlasFull += (_, _) =>
        {
            GlyphPageFull?.Invoke();
            if (side < GlyphPageSize) _outgrownGlyphPages.Add(stack);
        };
        // Each file is read when some text first needs it (a face that cannot be read then has no glyphs, and the
        // next one draws them).
        foreach (var face in stack.Faces) system.AddFont(loader.StandIn(face.Path, face.Units));
        _fonts[stack] = system;
        return system;
    }

    public void Dispose()
    {
        foreach (var f in _fonts.Values) f.Dispose();
    }
}
