namespace Glimmerday.Engine;

/// <summary>
/// A decoded picture in memory: straight (not premultiplied) RGBA8 rows, top row first, as the file stores them.
/// The renderer uploads it on first use and keeps its GPU copy in <see cref="RendererData"/>.
/// </summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, byte[]? rgba = null, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture has a positive size");
        if (rgba != null && rgba.Length != width * height * 4) throw new ArgumentException("pixel data does not match the size", nameof(rgba));
        this.width = width;
        this.height = height;
        Rgba = rgba ?? new byte[width * height * 4];
        this.name = name;
    }

    public string name { get; set; }
    public int width { get; }
    public int height { get; }

    /// <summary>Straight RGBA8, row 0 at the top of the picture.</summary>
    public byte[] Rgba { get; }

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

    /// <summary>Marks changed pixel data for upload.</summary>
    public void Apply() => Version++;

    /// <summary>RGBA8 of one pixel, with y counted from the bottom row as every other engine coordinate is.</summary>
    public (byte r, byte g, byte b, byte a) GetPixel32(int x, int y)
    {
        x = Math.Clamp(x, 0, width - 1);
        y = Math.Clamp(y, 0, height - 1);
        int i = ((height - 1 - y) * width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    /// <summary>Decodes PNG (or JPEG, BMP, TGA) bytes; null and one log line for anything it cannot read.</summary>
    public static Texture2D? Decode(byte[] data, string name)
    {
        try
        {
            var img = StbImageSharp.ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            if (img.Width <= 0 || img.Height <= 0) throw new InvalidDataException("empty picture");
            return new Texture2D(img.Width, img.Height, img.Data, name);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Current.Error($"picture {name} could not be decoded: {e.Message}");
            return null;
        }
    }
}
