using System.Buffers.Binary;

namespace Glimmerday.Tests.Art;

internal static class Png
{
    /// <summary>Width and height from the PNG header, without decoding the picture.</summary>
    public static (int W, int H) Size(byte[] png)
    {
        Assert.True(png.Length > 24 && png[1] == (byte)'P' && png[2] == (byte)'N' && png[3] == (byte)'G', "not a PNG");
        return (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
    }

    public static (int W, int H) Size(string file) => Size(File.ReadAllBytes(file));
}
