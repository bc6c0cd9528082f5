using Glimmerday.Engine.Platform;
using Glimmerday.Engine.UI;

namespace Glimmerday.Engine.Assets;

/// <summary>
/// A decoded picture in memory: straight (not premultiplied) RGBA8 rows, top row first, as the file stores them.
/// The renderer uploads it on first use and keeps its GPU copy in <see cref="RendererData"/>.
/// A decoded picture larger than the display (see <see cref="SetDisplaySize"/>) keeps its size in
/// <see cref="width"/> and <see cref="height"/> (sprites and layout are measured in those) but holds its pixels at
/// the resolution the display can show, <see cref="pixelWidth"/> × <see cref="pixelHeight"/>.
/// </summary>
public sealed class Texture2D
{
    private static int _displayWidth, _displayHeight;

    public Texture2D(int width, int height, byte[]? rgba = null, string name = "")
        : this(width, height, width, height, rgba, name)
    {
    }

    private Texture2D(int width, int height, int pixelWidth, int pixelHeight, byte[]? rgba, string name, Func<byte[]?>? source = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture has a positive size");
        if (rgba != null && rgba.Length != pixelWidth * pixelHeight * 4) throw new ArgumentException("pixel data does not match the size", nameof(rgba));
        this.width = width;
        this.height = height;
        this.pixelWidth = pixelWidth;
        this.pixelHeight = pixelHeight;
        _source = source;
        _rgba = rgba ?? (source == null ? new byte[pixelWidth * pixelHeight * 4] : null);
        this.name = name;
    }

    /// <summary>
    /// A picture known by its file's header alone: its size now, its pixels decoded by <paramref name="decode"/>
    /// when first wanted (drawn, sampled or taken). Null and one log line when the header is not a picture's.
    /// </summary>
    /// <summary>Whether <paramref name="data"/> (a file's start, say) holds a picture's header.</summary>
    internal static bool HasHeader(byte[] data)
    {
        try { return StbImageSharp.ImageInfo.FromStream(new MemoryStream(data, writable: false)) is { Width: > 0, Height: > 0 }; }
        catch (Exception e) when (e is not OutOfMemoryException) { return false; }
    }

    internal static Texture2D? FromHeader(byte[] data, string name, Func<byte[]?> decode)
    {
        try
        {
            var info = StbImageSharp.ImageInfo.FromStream(new MemoryStream(data, writable: false));
            if (info is not { Width: > 0, Height: > 0 } header) throw new InvalidDataException("not a picture");
            // Held to the decode's limit now: a picture that could never be decoded must not be drawn at its claimed size.
            if (OverLimit(name, header.Width, header.Height, DefaultMaxDecodePixels)) return null;
            var (pw, ph) = KeptPixels(header.Width, header.Height);
            return new Texture2D(header.Width, header.Height, pw, ph, null, name, decode);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Current.Error($"picture {name} could not be decoded: {e.Message}");
            return null;
        }
    }

    /// <summary>True, with one log line, when a header names more pixels than <paramref name="maxPixels"/>.</summary>
    private static bool OverLimit(string name, int width, int height, long maxPixels)
    {
        if ((long)width * height <= maxPixels) return false;
        Log.Current.Error($"picture {name} could not be decoded: it is {width}x{height}, over the limit of {maxPixels} pixels");
        return true;
    }

    /// <summary>The pixels a decoded picture of that size holds (fewer than its size when larger than the display).</summary>
    private static (int w, int h) KeptPixels(int width, int height)
    {
        float keep = KeptScale(width, height);
        if (keep >= 1f) return (width, height);
        return (Math.Max(1, (int)MathF.Round(width * keep)), Math.Max(1, (int)MathF.Round(height * keep)));
    }

    public string name { get; set; }
    public int width { get; }
    public int height { get; }

    /// <summary>The size of the pixels held in <see cref="Rgba"/> (below width × height for a reduced picture).</summary>
    public int pixelWidth { get; }
    public int pixelHeight { get; }

    private byte[]? _rgba;
    // Makes the same pixels again (the file the picture was read from); while it is set, the pixels may be let go
    // once the renderer has its copy.
    private Func<byte[]?>? _source;
    private readonly object _pixelsGate = new();

    /// <summary>
    /// Straight RGBA8 of pixelWidth × pixelHeight, row 0 at the top of the picture. Whoever takes the array may
    /// change it (then <see cref="Apply"/>), so from then on the pixels are kept in memory for good.
    /// </summary>
    public byte[] Rgba
    {
        get
        {
            lock (_pixelsGate)
            {
                var pixels = PixelsLocked();
                _source = null;
                return pixels;
            }
        }
    }

    /// <summary>
    /// Whether the decoded pixels are in memory now. A picture read from a file lets them go once the renderer
    /// has uploaded it (the screen's copy is the one in use) and reads the file again if they are wanted.
    /// </summary>
    public bool HoldsPixels => Volatile.Read(ref _rgba) != null;

    /// <summary>The pixels for reading only (upload, sampling): unlike <see cref="Rgba"/> they may still be let go.</summary>
    /// <summary>False while a picture known by its header has not been decoded yet (or let its pixels go).</summary>
    internal bool HasPixels => Volatile.Read(ref _rgba) != null;

    internal byte[] PixelsForReading()
    {
        var pixels = Volatile.Read(ref _rgba);
        if (pixels != null) return pixels;
        lock (_pixelsGate) return PixelsLocked();
    }

    /// <summary>The renderer holds the current pixels now; a picture that can make them again lets them go.</summary>
    internal void PixelsUploaded()
    {
        lock (_pixelsGate)
        {
            _uploaded = true;
            if (_source != null) Volatile.Write(ref _rgba, null);
        }
    }

    /// <summary>
    /// On for a host that draws to a screen: a picture that an image starts showing is decoded at once on a worker
    /// thread, so it is ready when the frame is drawn (a new screen's pictures decode while it is still being built,
    /// side by side) instead of one after another on the main thread at the first draw.
    /// </summary>
    public static bool DecodeAheadOfDrawing { get; set; }

    private bool _uploaded;
    private int _decodingAhead;

    /// <summary>Starts decoding a picture known by its header alone, when <see cref="DecodeAheadOfDrawing"/> is on.</summary>
    public void DecodeAhead()
    {
        if (!DecodeAheadOfDrawing || _source == null || HasPixels || _uploaded) return;
        if (Interlocked.Exchange(ref _decodingAhead, 1) == 1) return;
        ThreadPool.UnsafeQueueUserWorkItem(static t =>
        {
            try
            {
                lock (t._pixelsGate)
                {
                    // Drawn meanwhile (decoded by the renderer itself): nothing to do, and nothing to keep.
                    if (!t._uploaded && t._source != null) t.PixelsLocked();
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Current.Error($"picture {t.name} could not be decoded: {e.Message}");
            }
            finally { Volatile.Write(ref t._decodingAhead, 0); }
        }, this, preferLocal: false);
    }

    private byte[] PixelsLocked()
    {
        if (_rgba != null) return _rgba;
        byte[]? again = null;
        try { again = _source?.Invoke(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Current.Error($"picture {name} could not be read again: {e.Message}");
        }
        if (again == null || again.Length != pixelWidth * pixelHeight * 4)
        {
            // The file went away or changed under the game: a see-through picture of the same size, not a crash.
            Log.Current.Error($"picture {name}: its file does not give a {pixelWidth}x{pixelHeight} picture; shown see-through");
            again = new byte[pixelWidth * pixelHeight * 4];
            _source = null;
        }
        Volatile.Write(ref _rgba, again);
        return again;
    }

    /// <summary>
    /// The screen the game is shown on (0 × 0: none, as headless). Decoded pictures wider or taller than it keep
    /// only the resolution a full-screen portrait view of it can show. Set by the window host before pictures load.
    /// </summary>
    public static void SetDisplaySize(int width, int height)
    {
        _displayWidth = Math.Max(0, width);
        _displayHeight = Math.Max(0, height);
    }

    /// <summary>The fraction of its size a decoded picture of that size keeps (1: all of it).</summary>
    internal static float KeptScale(int width, int height)
    {
        if (_displayWidth <= 0 || _displayHeight <= 0) return 1f;
        // The game's pictures are made for a canvas 1440 units wide; the widest view a display gives it is its
        // full height at 3:4 (or its width, if narrower).
        float widest = Math.Min(_displayWidth, _displayHeight * 3f / 4f);
        if (width <= _displayWidth && height <= _displayHeight)
        {
            // One that fits the display but is wider than that view (a 1200 px logo on a 768 px wide view) keeps
            // as many columns as the view has: drawn as wide as the whole canvas it is still shown pixel for pixel.
            return width > widest ? Math.Clamp(widest / width, 0.05f, 1f) : 1f;
        }
        return Math.Clamp(widest / CanvasViewport.ReferenceWidth, 0.05f, 1f);
    }

    /// <summary>Bumped by <see cref="Apply"/> so the renderer knows to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>The renderer's own object for this texture (its GPU copy); nothing else touches it.</summary>
    public object? RendererData { get; set; }

    /// <summary>
    /// Frees the renderer's copy (GPU memory) now; the pixels stay, and drawing the texture again uploads it
    /// again. For pictures that leave the screen, so video memory does not grow with every picture ever shown.
    /// </summary>
    public void Release()
    {
        var copy = RendererData;
        RendererData = null;
        (copy as IDisposable)?.Dispose();
    }

    /// <summary>Marks changed pixel data for upload; changed pixels are the only copy, so they stay in memory.</summary>
    public void Apply()
    {
        lock (_pixelsGate)
        {
            PixelsLocked();
            _source = null;
        }
        Version++;
    }

    /// <summary>RGBA8 of one pixel, with y counted from the bottom row as every other engine coordinate is.</summary>
    public (byte r, byte g, byte b, byte a) GetPixel32(int x, int y)
    {
        x = Math.Clamp(x, 0, width - 1);
        y = Math.Clamp(y, 0, height - 1);
        if (pixelWidth != width) x = Math.Min(pixelWidth - 1, (int)((long)x * pixelWidth / width));
        if (pixelHeight != height) y = Math.Min(pixelHeight - 1, (int)((long)y * pixelHeight / height));
        int i = ((pixelHeight - 1 - y) * pixelWidth + x) * 4;
        var pixels = PixelsForReading();
        return (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    /// <summary>
    /// The most pixels <see cref="Decode(byte[], string)"/> unpacks (8192 × 8192, 256 MB of RGBA): a few kilobytes
    /// of file can claim a picture of many gigabytes, and its size is known from the header before anything is unpacked.
    /// </summary>
    public const long DefaultMaxDecodePixels = 8192L * 8192;

    /// <summary>Decodes PNG (or JPEG, BMP, TGA) bytes; null and one log line for anything it cannot read.</summary>
    public static Texture2D? Decode(byte[] data, string name) => Decode(data, name, DefaultMaxDecodePixels);

    /// <summary>
    /// Decodes as <see cref="Decode(byte[], string)"/>, refusing (null and one log line) a picture whose header
    /// names more than <paramref name="maxPixels"/> pixels before any is unpacked.
    /// </summary>
    public static Texture2D? Decode(byte[] data, string name, long maxPixels)
    {
        try
        {
            StbImageSharp.ImageInfo? info;
            using (var header = new MemoryStream(data, writable: false)) info = StbImageSharp.ImageInfo.FromStream(header);
            if (info is { } i && OverLimit(name, i.Width, i.Height, maxPixels)) return null;
            // The common case (8-bit PNG) inflates through the runtime's zlib, several times faster than the general
            // decoder, and reduces as it goes.
            if (PngDecoder.TryDecode(data, maxPixels, KeptPixels) is { } fast)
                return fast.KeptWidth == fast.Width && fast.KeptHeight == fast.Height
                    ? new Texture2D(fast.Width, fast.Height, fast.Rgba, name)
                    : new Texture2D(fast.Width, fast.Height, fast.KeptWidth, fast.KeptHeight, fast.Rgba, name);
            var (rgba, width, height) = General(data);
            if (width <= 0 || height <= 0) throw new InvalidDataException("empty picture");
            var (pw, ph) = KeptPixels(width, height);
            if (pw == width && ph == height) return new Texture2D(width, height, rgba, name);
            return new Texture2D(width, height, pw, ph, RowReducer.Reduce(rgba, width, height, pw, ph), name);
        }
        catch (OutOfMemoryException)
        {
            // One large pixel array that could not be had; the game goes on without this picture.
            Log.Current.Error($"picture {name} could not be decoded: not enough memory for its pixels");
            return null;
        }
        catch (Exception e)
        {
            Log.Current.Error($"picture {name} could not be decoded: {e.Message}");
            return null;
        }
    }

    private static (byte[], int, int) General(byte[] data)
    {
        var img = StbImageSharp.ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        return (img.Data, img.Width, img.Height);
    }
}
