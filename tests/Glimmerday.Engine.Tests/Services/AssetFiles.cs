using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Glimmerday.Engine.UI;

namespace Glimmerday.Engine.Tests.Services;

/// <summary>Tiny real files for asset tests: PNG pictures, PCM WAV sounds and zip bundles.</summary>
public static class AssetFiles
{
    /// <summary>An RGBA PNG whose top-left pixel is red and every other pixel is translucent blue.</summary>
    public static byte[] Png(int w, int h) => Png(w, h, (x, y) => x == 0 && y == 0 ? [255, 0, 0, 255] : [0, 0, 255, 128]);

    /// <summary>An RGBA PNG of one colour.</summary>
    public static byte[] SolidPng(int w, int h, byte r, byte g, byte b, byte a = 255) => Png(w, h, (_, _) => [r, g, b, a]);

    /// <summary>An RGBA PNG with <paramref name="rgba"/> giving the four bytes of each pixel, rows from the top.</summary>
    public static byte[] Png(int w, int h, Func<int, int, byte[]> rgba)
    {
        // PNG wants a filter byte ahead of each row, so the unpacked data takes h × (1 + 4 × w)
        // bytes: 34 for a 4 × 2 picture.
        var raw = new MemoryStream();
        for (int y = 0; y < h; y++)
        {
            raw.WriteByte(0); // no filter
            for (int x = 0; x < w; x++)
                raw.Write(rgba(x, y));
        }
        var z = new MemoryStream();
        // Must be disposed before z is read, because closing the stream writes the last block and
        // the checksum; leaveOpen keeps z usable afterwards.
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) zs.Write(raw.ToArray());
        var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        // Bit depth 8 and colour type 6, which is RGBA. The last three bytes stay 0: standard
        // compression, standard filtering, no interlacing.
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>A grey JPEG with that many bytes of application metadata (two APP1 segments) before its frame header.</summary>
    public static byte[] JpegWithMetadata(int w, int h, int metadataBytes)
    {
        var pixels = new byte[w * h * 3];
        Array.Fill(pixels, (byte)128);
        var encoded = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WriteJpg(pixels, w, h, StbImageWriteSharp.ColorComponents.RedGreenBlue, encoded, 90);
        var jpeg = encoded.ToArray();
        var result = new MemoryStream();
        result.Write(jpeg, 0, 2); // start of image
        for (int left = metadataBytes; left > 0;)
        {
            int body = Math.Min(left, 60_000);
            result.Write([0xFF, 0xE1, (byte)((body + 2) >> 8), (byte)(body + 2)]);
            result.Write(new byte[body]);
            left -= body;
        }
        result.Write(jpeg, 2, jpeg.Length - 2);
        return result.ToArray();
    }

    /// <summary>
    /// Writes 16-bit mono PCM behind a 44-byte header, with two bytes per frame. The RIFF size
    /// leaves out its own first 8 bytes, so 100 frames give 36 + 200 = 236 in a file of 244 bytes.
    /// </summary>
    public static byte[] Wav(int frames, int rate = 22050)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + frames * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(frames * 2);
        // A rising ramp; from frame 328 on, the product 32800 exceeds a short and the cast wraps
        // to -32736.
        for (int i = 0; i < frames; i++) w.Write((short)(i * 100));
        return ms.ToArray();
    }

    public static byte[] Zip(params (string Name, byte[] Data)[] entries)
    {
        var ms = new MemoryStream();
        // The archive writes its directory on disposal, so ms is read after this block. Each
        // entry's stream also closes before the next opens, as create mode allows one open entry
        // at a time.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, data) in entries)
            {
                using var s = zip.CreateEntry(name).Open();
                s.Write(data);
            }
        return ms.ToArray();
    }

    public static byte[] Text(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>One PNG chunk: length, type, body and its CRC.</summary>
    public static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(typed);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(typed));
        s.Write(crc);
    }

    /// <summary>
    /// Bitwise CRC-32 as PNG uses it, lowest bit first, starting from all ones and inverted at the
    /// end. The ASCII digits "123456789" give 0xCBF43926.
    /// </summary>
    private static uint Crc32(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}
