/*
 * Collects chunks in order through Chunk and writes them out as a RIFF file in Build, while Fmt
 * and Pcm16 produce the usual chunk bodies. Nothing is validated, so wrong tags, sizes or orders
 * go into the bytes as given.
 */
using System.Text;

namespace Glimmerday.Engine.Tests.Audio;

/// <summary>Builds small WAV files chunk by chunk, so a test can break exactly one thing.</summary>
internal sealed class WavBuilder
{
    private readonly List<(string id, byte[] body, uint? declaredSize)> _chunks = new();

    public static byte[] Fmt(int format, int channels, int rate, int bits, int? blockAlign = null, int? subFormat = null)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        // Bytes per frame, such as 2 x 16 / 8 = 4, unless a test passes a wrong value on purpose.
        int align = blockAlign ?? channels * bits / 8;
        w.Write((ushort)format); w.Write((ushort)channels); w.Write(rate); w.Write(rate * align); w.Write((ushort)align); w.Write((ushort)bits);
        if (subFormat != null)
        {
            // The 22 counts the extension bytes that follow it: 2 for bits, 4 for the mask and 16
            // for the sub-format GUID, whose first two bytes carry the format code.
            w.Write((ushort)22); w.Write((ushort)bits); w.Write(0u);
            w.Write((ushort)subFormat.Value); w.Write(new byte[14]);
        }
        return ms.ToArray();
    }

    public static byte[] Pcm16(params short[] samples)
    {
        var b = new byte[samples.Length * 2];
        Buffer.BlockCopy(samples, 0, b, 0, b.Length);
        return b;
    }

    public WavBuilder Chunk(string id, byte[] body, uint? declaredSize = null) { _chunks.Add((id, body, declaredSize)); return this; }

    public byte[] Build(string riff = "RIFF", string wave = "WAVE")
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write(Encoding.ASCII.GetBytes(riff)); w.Write(0u); w.Write(Encoding.ASCII.GetBytes(wave));
        foreach (var (id, body, declared) in _chunks)
        {
            w.Write(Encoding.ASCII.GetBytes(id)); w.Write(declared ?? (uint)body.Length); w.Write(body);
            // RIFF chunks start on even offsets, so an odd body gets an uncounted zero byte.
            if (declared == null && body.Length % 2 == 1) w.Write((byte)0);
        }
        var bytes = ms.ToArray();
        // The size field at offset 4 excludes the 8 bytes of tag and size, and is known only now.
        BitConverter.GetBytes((uint)(bytes.Length - 8)).CopyTo(bytes, 4);
        return bytes;
    }

    public static byte[] Simple16(int channels, int rate, params short[] samples) =>
        new WavBuilder().Chunk("fmt ", Fmt(1, channels, rate, 16)).Chunk("data", Pcm16(samples)).Build();
}
