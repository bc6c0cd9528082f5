using System.Buffers.Binary;
using System.IO.Compression;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Platform;

namespace Glimmerday.Engine.Tests.Services;

/// <summary>The fast PNG path gives exactly the general decoder's pixels, and leaves what it does not take to it.</summary>
public class PngDecoderTests
{
    [Theory]
    // colour type (0 grey, 2 RGB, 3 palette, 4 grey + alpha, 6 RGBA) × the five row filters, odd sizes
    [InlineData(6, 0)] [InlineData(6, 1)] [InlineData(6, 2)] [InlineData(6, 3)] [InlineData(6, 4)]
    [InlineData(2, 0)] [InlineData(2, 1)] [InlineData(2, 2)] [InlineData(2, 3)] [InlineData(2, 4)]
    [InlineData(0, 4)] [InlineData(4, 3)] [InlineData(3, 1)] [InlineData(3, 4)]
    public void Every_kind_and_filter_decodes_as_the_general_decoder_does(int colorType, int filter)
    {
        var png = Make(37, 23, colorType, filter, seed: colorType * 10 + filter);
        var fast = PngDecoder.TryDecode(png, long.MaxValue);
        Assert.NotNull(fast);
        var reference = StbImageSharp.ImageResult.FromMemory(png, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((reference.Width, reference.Height), (fast.Value.Width, fast.Value.Height));
        Assert.True(reference.Data.AsSpan().SequenceEqual(fast.Value.Rgba), "pixels differ from the general decoder's");
    }

    [Fact]
    public void Every_shipped_picture_decodes_to_the_same_pixels()
    {
        int count = 0;
        foreach (var file in Directory.EnumerateFiles(Path.Combine(EngineOptions.FindAssetsDir(), "Resources"), "*.png", SearchOption.AllDirectories))
        {
            var bytes = File.ReadAllBytes(file);
            var fast = PngDecoder.TryDecode(bytes, long.MaxValue);
            Assert.True(fast != null, $"{file}: left to the general decoder");
            var reference = StbImageSharp.ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            Assert.True(reference.Data.AsSpan().SequenceEqual(fast.Value.Rgba), $"{file}: pixels differ");
            count++;
        }
        Assert.True(count > 100, $"only {count} pictures found");
    }

    [Theory]
    [InlineData(6, 4, 0.5)]
    [InlineData(2, 1, 0.37)]
    [InlineData(3, 2, 0.8)]
    public void A_picture_kept_smaller_is_reduced_row_by_row_as_the_whole_one_would_be(int colorType, int filter, double keep)
    {
        var png = Make(61, 45, colorType, filter, seed: 7);
        var full = PngDecoder.TryDecode(png, long.MaxValue)!.Value;
        int pw = (int)(61 * keep), ph = (int)(45 * keep);
        var kept = PngDecoder.TryDecode(png, long.MaxValue, (_, _) => (pw, ph))!.Value;
        Assert.Equal((61, 45, pw, ph), (kept.Width, kept.Height, kept.KeptWidth, kept.KeptHeight));
        Assert.True(RowReducer.Reduce(full.Rgba, 61, 45, pw, ph).AsSpan().SequenceEqual(kept.Rgba));
    }

    [Fact]
    public void What_the_fast_path_does_not_take_still_decodes_or_fails_as_before()
    {
        // 16 bits a channel and an interlaced file go to the general decoder, which reads the first.
        var deep = Make(5, 4, 6, 0, seed: 1, depth: 16);
        Assert.Null(PngDecoder.TryDecode(deep, long.MaxValue));
        Assert.NotNull(Texture2D.Decode(deep, "deep"));
        // (Its rows are not in interlaced order: only the header is read before the file is declined.)
        Assert.Null(PngDecoder.TryDecode(Make(5, 4, 6, 0, seed: 2, interlace: 1), long.MaxValue));

        // A file cut short, a bad filter byte or a claimed size over the limit: not taken, and Decode says no.
        var whole = Make(40, 40, 6, 4, seed: 3);
        var cut = whole[..(whole.Length - 200)];
        Assert.Null(PngDecoder.TryDecode(cut, long.MaxValue));
        Assert.Null(PngDecoder.TryDecode(Make(4, 4, 6, 9, seed: 4), long.MaxValue));
        Assert.Null(PngDecoder.TryDecode(whole, maxPixels: 1000));
        Assert.Null(PngDecoder.TryDecode("not a picture at all"u8.ToArray(), long.MaxValue));
    }

    /// <summary>A PNG of random pixels with every row under one filter (9 makes a filter byte no decoder knows).</summary>
    private static byte[] Make(int w, int h, int colorType, int filter, int seed, int depth = 8, int interlace = 0)
    {
        var rng = new Random(seed);
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 } * (depth / 8);
        int stride = w * channels;
        var pixels = new byte[stride * h];
        rng.NextBytes(pixels);
        // Smooth runs as real pictures have, so the filters' arithmetic is used on both small and large steps.
        for (int i = channels; i < pixels.Length; i += 3) pixels[i] = (byte)(pixels[i - channels] + rng.Next(-3, 4));
        if (colorType == 3) for (int i = 0; i < pixels.Length; i++) pixels[i] %= 20; // a 16-entry palette: some indices beyond it
        var raw = new MemoryStream();
        var prior = new byte[stride];
        int bpp = Math.Max(1, channels);
        for (int y = 0; y < h; y++)
        {
            var line = pixels.AsSpan(y * stride, stride);
            raw.WriteByte((byte)filter);
            for (int i = 0; i < stride; i++)
            {
                int a = i >= bpp ? line[i - bpp] : 0, b = prior[i], c = i >= bpp ? prior[i - bpp] : 0;
                int predicted = filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) >> 1,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                raw.WriteByte((byte)(line[i] - predicted));
            }
            line.CopyTo(prior);
        }
        var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = (byte)depth; ihdr[9] = (byte)colorType; ihdr[12] = (byte)interlace;
        AssetFiles.Chunk(png, "IHDR", ihdr);
        if (colorType == 3)
        {
            var palette = new byte[16 * 3];
            rng.NextBytes(palette);
            AssetFiles.Chunk(png, "PLTE", palette);
            AssetFiles.Chunk(png, "tRNS", [0, 64, 128, 255, 7]);
        }
        var z = new MemoryStream();
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) zs.Write(raw.ToArray());
        var compressed = z.ToArray();
        // Split over two IDAT chunks, as large files are.
        AssetFiles.Chunk(png, "IDAT", compressed[..(compressed.Length / 2)]);
        AssetFiles.Chunk(png, "IDAT", compressed[(compressed.Length / 2)..]);
        AssetFiles.Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
