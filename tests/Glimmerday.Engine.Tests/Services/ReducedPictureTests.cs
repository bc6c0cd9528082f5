using Glimmerday.Engine.Assets;

namespace Glimmerday.Engine.Tests.Services;

public sealed class ReducedPictureTests : IDisposable
{
    public void Dispose() => Texture2D.SetDisplaySize(0, 0);

    [Fact]
    public void A_picture_larger_than_the_display_keeps_its_size_but_only_the_pixels_the_display_can_show()
    {
        // Top half red, bottom half see-through green: the reduced copy keeps both, and no green bleeds into red.
        var png = AssetFiles.Png(1440, 3200, (x, y) => y < 1600 ? [255, 0, 0, 255] : [0, 255, 0, 0]);
        Texture2D.SetDisplaySize(1280, 1024);
        var big = Texture2D.Decode(png, "backdrop")!;
        Assert.Equal((1440, 3200), (big.width, big.height));
        Assert.Equal((768, 1707), (big.pixelWidth, big.pixelHeight));     // the 768 px a 3:4 view of 1024 rows is wide
        Assert.Equal(768 * 1707 * 4, big.Rgba.Length);
        Assert.Equal((255, 0, 0, 255), ToInts(big.GetPixel32(700, 3000)));   // y from the bottom: the red top half
        Assert.Equal(0, big.GetPixel32(700, 100).a);
        var edge = big.GetPixel32(720, 1601);
        Assert.Equal((255, 0, 0), (edge.r, edge.g, edge.b));

        var small = Texture2D.Decode(AssetFiles.Png(512, 512), "icon")!;   // fits the display: untouched
        Assert.Equal((512, 512), (small.pixelWidth, small.pixelHeight));
        Texture2D.SetDisplaySize(0, 0);                                      // headless: everything at full size
        Assert.Equal(1440, Texture2D.Decode(png, "backdrop")!.pixelWidth);
    }

    [Theory]
    [InlineData(1200, 440, 768, 282)]   // the logo: wider than the 768 px view, kept as wide as the view
    [InlineData(900, 64, 768, 55)]
    [InlineData(768, 300, 768, 300)]    // exactly the view's width: untouched
    [InlineData(200, 1000, 200, 1000)]  // tall but narrow, within the display: untouched
    public void A_picture_that_fits_the_display_keeps_no_more_columns_than_its_widest_view(int w, int h, int pw, int ph)
    {
        Texture2D.SetDisplaySize(1280, 1024);
        var picture = Texture2D.Decode(AssetFiles.Png(w, h), "wide")!;
        Assert.Equal((w, h), (picture.width, picture.height));
        Assert.Equal((pw, ph), (picture.pixelWidth, picture.pixelHeight));
        Assert.Equal(pw * ph * 4, picture.Rgba.Length);
    }

    private static (int, int, int, int) ToInts((byte r, byte g, byte b, byte a) p) => (p.r, p.g, p.b, p.a);
}

public sealed class PictureLimitTests
{
    /// <summary>A PNG whose header claims another size than its few real pixels hold.</summary>
    internal static byte[] Claiming(int width, int height)
    {
        var png = AssetFiles.Png(2, 2);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        return png;
    }

    [Fact]
    public void A_picture_whose_header_passes_the_pixel_limit_is_refused_before_it_is_unpacked()
    {
        using var dir = new TempDir();
        using var log = new LogCapture(dir.Path);
        var png = AssetFiles.Png(64, 64);
        Assert.NotNull(Texture2D.Decode(png, "icon", 64 * 64));
        Assert.Null(Texture2D.Decode(png, "icon", 64 * 64 - 1));
        Assert.True(log.HasError("icon could not be decoded: it is 64x64, over the limit of 4095 pixels"));

        // A few dozen bytes of file claiming 9000 x 9000 (324 MB of pixels): the default limit refuses it from the header alone.
        Assert.Null(Texture2D.Decode(Claiming(9000, 9000), "bomb"));
        Assert.True(log.HasError($"bomb could not be decoded: it is 9000x9000, over the limit of {Texture2D.DefaultMaxDecodePixels} pixels"));
    }
}
