/*
 * Turns a WAV recording into float samples and measures loudness and audible length on them. Read
 * walks the file chunk by chunk, keeps the layout from the format chunk, and returns at the first
 * data chunk, so the format must come first. The measuring methods work on the interleaved array,
 * so times are converted through both Channels and SampleRate.
 */
using System.Buffers.Binary;
using Glimmerday.Engine.UI;

namespace Glimmerday.EndToEnd.Tests;

/// <summary>Reads what the sound library's wave writer records: 16-bit PCM or 32-bit float, any channel count.</summary>
public sealed class WaveFile
{
    public required int Channels { get; init; }
    public required int SampleRate { get; init; }
    /// <summary>Interleaved samples scaled to -1..1.</summary>
    public required float[] Samples { get; init; }

    /// <summary>
    /// Samples counts every channel, so 88200 stereo samples at 44100 Hz last 1 second.
    /// </summary>
    public float Seconds => (float)Samples.Length / Channels / SampleRate;

    public static WaveFile Read(string path)
    {
        var data = File.ReadAllBytes(path);
        // Twelve bytes is the RIFF header before the first chunk; only the first letters of its
        // two tags are compared.
        if (data.Length < 12 || data[0] != 'R' || data[8] != 'W') throw new InvalidDataException($"{path} is not a WAV file ({data.Length} bytes)");
        int pos = 12, channels = 0, rate = 0, bits = 0, format = 0;
        while (pos + 8 <= data.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(data, pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(pos + 4));
            int body = pos + 8;
            if (id == "fmt ")
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(body));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(body + 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(body + 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(body + 14));
                // 0xFFFE marks the extensible format, whose real code is the first two bytes of
                // the sub-format GUID, 24 bytes into the chunk.
                if (format == 0xFFFE) format = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(body + 24));
            }
            else if (id == "data")
            {
                // A writer that never finalised its header leaves the size at 0 or at the maximum.
                int length = (int)Math.Min(size == 0 ? long.MaxValue : size, data.Length - body);
                // The integer division below drops a last sample that was cut short.
                int bytesPer = bits / 8;
                if (channels == 0 || bytesPer == 0) throw new InvalidDataException("data chunk before fmt chunk");
                var samples = new float[length / bytesPer];
                for (int i = 0; i < samples.Length; i++)
                {
                    var s = data.AsSpan(body + i * bytesPer);
                    samples[i] = (format, bits) switch
                    {
                        (1, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                        (1, 8) => (s[0] - 128) / 128f,
                        (3, 32) => BinaryPrimitives.ReadSingleLittleEndian(s),
                        (1, 32) => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                        _ => throw new InvalidDataException($"unexpected sample format {format}/{bits}"),
                    };
                }
                return new WaveFile { Channels = channels, SampleRate = rate, Samples = samples };
            }
            // Chunks are padded to an even length: a size of 5 moves on by 6 bytes past the chunk
            // header.
            pos = body + (int)size + (int)(size & 1);
        }
        throw new InvalidDataException($"{path} has no data chunk");
    }

    /// <summary>Largest absolute sample in the span of seconds [from, to).</summary>
    public float Peak(float fromSeconds = 0, float toSeconds = float.MaxValue)
    {
        // Rounded down to a whole frame before multiplying, so the span starts on the first
        // channel.
        long start = (long)(Math.Max(0, fromSeconds) * SampleRate) * Channels;
        // The default end overflows to infinity in the product; the inner minimum brings it back
        // to the array length before the cast.
        long end = Math.Min(Samples.Length, (long)Math.Min(toSeconds * SampleRate * Channels, Samples.Length));
        float peak = 0;
        for (long i = start; i < end; i++) peak = Math.Max(peak, Math.Abs(Samples[i]));
        return peak;
    }

    /// <summary>Seconds from the first to the last sample louder than <paramref name="threshold"/>; 0 when nothing is.</summary>
    public float AudibleSeconds(float threshold)
    {
        // These are indices into the interleaved array, with -1 meaning none yet. Quiet stretches
        // between two loud samples count as audible time, and a single loud sample gives 0.
        long first = -1, last = -1;
        for (long i = 0; i < Samples.Length; i++)
        {
            if (Math.Abs(Samples[i]) <= threshold) continue;
            if (first < 0) first = i;
            last = i;
        }
        return first < 0 ? 0 : (float)(last - first) / Channels / SampleRate;
    }
}
