using System.Buffers.Binary;
using SkiaSharp;

namespace Glimmerday.AssetForge;

/// <summary>
/// The application icon the downloads carry: a fruit tile on a rose rounded square with a sparkle, drawn once at
/// 1024 px and scaled down. PNGs at 256 and 512 px for the Linux desktop, an .ico for the Windows executable and
/// an .icns for the macOS bundle, all under packaging/icons/.
/// </summary>
public static class IconForge
{
    public const string Dir = "packaging/icons";
    public static readonly int[] PngSizes = [256, 512];
    private static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];
    // The PNG-holding types of an icon family, by pixel size.
    private static readonly (string Type, int Size)[] IcnsTypes = [("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024)];

    public static void Run(AssetOutput output)
    {
        using var master = Ink.Draw(1024, 1024, Draw);
        var pngs = new Dictionary<int, byte[]>();
        byte[] Png(int size)
        {
            if (pngs.TryGetValue(size, out var bytes)) return bytes;
            using var scaled = Scale(master, size);
            return pngs[size] = AssetOutput.EncodePng(scaled);
        }
        foreach (var size in PngSizes) output.WriteBytes($"{Dir}/glimmerday-{size}.png", Png(size));
        output.WriteBytes($"{Dir}/glimmerday.ico", Ico(IcoSizes.Select(s => (s, Png(s)))));
        output.WriteBytes($"{Dir}/glimmerday.icns", Icns(IcnsTypes.Select(t => (t.Type, Png(t.Size)))));
    }

    private static SKBitmap Scale(SKBitmap master, int size)
    {
        var bmp = Ink.NewBitmap(size, size);
        using var canvas = new SKCanvas(bmp);
        using var image = SKImage.FromBitmap(master);
        using var paint = new SKPaint { IsAntialias = true };
        canvas.DrawImage(image, new SKRect(0, 0, size, size), new SKSamplingOptions(SKCubicResampler.Mitchell), paint);
        canvas.Flush();
        return bmp;
    }

    private static void Draw(SKCanvas c)
    {
        // The plate: a rounded square with a little margin, as desktop icon sets leave.
        var plate = new SKRect(64, 64, 960, 960);
        using (var path = Ink.RoundRect(plate, 200))
        {
            Ink.Shadow(c, path, 0, 14, 18, new SKColor(90, 30, 60, 90));
            using (var fill = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateLinearGradient(new SKPoint(0, plate.Top), new SKPoint(0, plate.Bottom),
                    new[] { Palette.Hex("#FFC2D4"), Palette.Hex("#FF7FA6"), Palette.Hex("#E0658C") }, new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp),
            })
                c.DrawPath(path, fill);
            c.Save();
            c.ClipPath(path, SKClipOperation.Intersect, true);
            using (var shine = Ink.Fill(SKColors.White.WithAlpha(60))) c.DrawOval(new SKRect(-120, -420, 1140, 420), shine);
            c.Restore();
            using var edge = Ink.Stroke(SKColors.White.WithAlpha(200), 16);
            c.DrawPath(path, edge);
        }
        // A second tile peeking out behind the first: the layered board in one glance.
        c.Save();
        c.Translate(300, 250);
        c.RotateDegrees(-12, 166, 166);
        c.Scale(1.55f);
        Tile(c, "orange");
        c.Restore();
        c.Save();
        c.Translate(190, 330);
        c.RotateDegrees(6, 166, 166);
        c.Scale(1.65f);
        Tile(c, "strawberry");
        c.Restore();
        Icons.Sparkle(c, 800, 230, 90, SKColors.White, Palette.Hex("#FFC93C"));
        Icons.Sparkle(c, 230, 830, 46, SKColors.White, Palette.Hex("#9ED2FF"));
    }

    private static void Tile(SKCanvas c, string fruit)
    {
        TileForge.DrawTile(c);
        c.Save();
        c.Translate(TileForge.Size / 2f, 150f);
        TileForge.DrawFruit(c, fruit);
        c.Restore();
    }

    /// <summary>A Windows icon file whose images are stored as PNG (readable by every Windows since Vista).</summary>
    public static byte[] Ico(IEnumerable<(int Size, byte[] Png)> images)
    {
        var list = images.ToList();
        using var ms = new MemoryStream();
        Span<byte> b = stackalloc byte[16];
        BinaryPrimitives.WriteUInt16LittleEndian(b, 0);
        BinaryPrimitives.WriteUInt16LittleEndian(b[2..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(b[4..], (ushort)list.Count);
        ms.Write(b[..6]);
        int offset = 6 + 16 * list.Count;
        foreach (var (size, png) in list)
        {
            b.Clear();
            b[0] = (byte)(size >= 256 ? 0 : size);
            b[1] = (byte)(size >= 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(b[4..], 1);   // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(b[6..], 32);  // bits per pixel
            BinaryPrimitives.WriteUInt32LittleEndian(b[8..], (uint)png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(b[12..], (uint)offset);
            ms.Write(b);
            offset += png.Length;
        }
        foreach (var (_, png) in list) ms.Write(png);
        return ms.ToArray();
    }

    /// <summary>A macOS icon family: big-endian "icns", total length, then (type, length, PNG) entries.</summary>
    public static byte[] Icns(IEnumerable<(string Type, byte[] Png)> images)
    {
        var list = images.ToList();
        int total = 8 + list.Sum(i => 8 + i.Png.Length);
        var bytes = new byte[total];
        "icns"u8.CopyTo(bytes);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(4), (uint)total);
        int at = 8;
        foreach (var (type, png) in list)
        {
            System.Text.Encoding.ASCII.GetBytes(type).CopyTo(bytes, at);
            BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(at + 4), (uint)(8 + png.Length));
            png.CopyTo(bytes, at + 8);
            at += 8 + png.Length;
        }
        return bytes;
    }
}
