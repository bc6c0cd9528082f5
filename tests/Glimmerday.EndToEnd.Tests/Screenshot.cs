using StbImageSharp;

namespace Glimmerday.EndToEnd.Tests;

/// <summary>A PNG written by the game, with the average colour of a region for checks.</summary>
public sealed class Screenshot
{
    private readonly ImageResult _image;

    private Screenshot(ImageResult image) => _image = image;

    public int Width => _image.Width;
    public int Height => _image.Height;
    /// <summary>Rows from the top, three bytes a pixel.</summary>
    public byte[] Rgb => _image.Data;

    public static Screenshot Load(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"the game wrote no screenshot at {path}");
        return new Screenshot(ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue));
    }

    /// <summary>Mean RGB (0..255) over the pixel rectangle.</summary>
    public (double r, double g, double b) Mean(int x, int y, int w, int h)
    {
        double r = 0, g = 0, b = 0;
        int n = 0;
        for (int yy = y; yy < y + h; yy++)
        for (int xx = x; xx < x + w; xx++)
        {
            int i = (yy * Width + xx) * 3;
            r += _image.Data[i]; g += _image.Data[i + 1]; b += _image.Data[i + 2];
            n++;
        }
        return (r / n, g / n, b / n);
    }

    /// <summary>Mean absolute channel difference (0..255) to a picture of the same size; 255 when the sizes differ.</summary>
    public double MeanDifference(Screenshot other)
    {
        if (other.Width != Width || other.Height != Height) return 255;
        long sum = 0;
        for (int i = 0; i < _image.Data.Length; i++) sum += Math.Abs(_image.Data[i] - other._image.Data[i]);
        return sum / (double)_image.Data.Length;
    }

    public static bool Near((double r, double g, double b) actual, (int r, int g, int b) expected, double tolerance) =>
        Math.Abs(actual.r - expected.r) <= tolerance && Math.Abs(actual.g - expected.g) <= tolerance && Math.Abs(actual.b - expected.b) <= tolerance;
}
