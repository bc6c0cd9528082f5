/*
 * Builds a mono WAV in memory: a 44-byte header with sizes computed from the sample count, then
 * the samples.
 */
namespace Glimmerday.AssetForge;

/// <summary>16-bit PCM WAV, the format the engine reads.</summary>
public static class WavWriter
{
    public const int Rate = 44100;

    public static byte[] Mono16(float[] samples)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        int dataBytes = samples.Length * 2;
        // The RIFF size leaves out the first 8 bytes: 100 samples give 236 in a 244-byte result.
        w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(Rate); w.Write(Rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(dataBytes);
        // Samples beyond ±1 clip to ±32767, so the cast to short cannot wrap them.
        foreach (var s in samples)
            w.Write((short)Math.Clamp(MathF.Round(s * 32767f), -32767, 32767));
        w.Flush();
        return ms.ToArray();
    }
}
