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

    private static (int, int, int, int) ToInts((byte r, byte g, byte b, byte a) p) => (p.r, p.g, p.b, p.a);
}
