using System.Buffers.Binary;
using Glimmerday.Engine.Platform;

namespace Glimmerday.Engine.Audio;

/// <summary>
/// A decoded sound: interleaved 16-bit PCM, ready for any backend to queue.
/// 8-bit sources are widened on load so backends only ever see one sample format. A sound read from a file
/// lets its samples go once the device holds its own copy, and reads the file again if they are wanted.
/// </summary>
public sealed class AudioClip
{
    private short[]? _pcm;
    private Func<short[]?>? _source;
    private readonly int _sampleCount;
    private readonly object _gate = new();

    private AudioClip(string name, int sampleCount, int channels, int frequency)
    {
        this.name = name;
        _sampleCount = sampleCount;
        this.channels = channels;
        this.frequency = frequency;
    }

    private AudioClip(string name, short[] pcm, int channels, int frequency)
    {
        this.name = name;
        _pcm = pcm;
        _sampleCount = pcm.Length;
        this.channels = channels;
        this.frequency = frequency;
    }

    public string name { get; set; }
    /// <summary>Sample frames per channel.</summary>
    public int samples => _sampleCount / channels;
    public int channels { get; }
    public int frequency { get; }
    /// <summary>Length in seconds.</summary>
    public float length => (float)samples / frequency;

    /// <summary>Whether the samples are in memory now (a sound from a file drops them once the device has them).</summary>
    public bool HoldsSamples => Volatile.Read(ref _pcm) != null;

    /// <summary>Interleaved samples, channel after channel within each frame.</summary>
    internal short[] Pcm
    {
        get
        {
            var pcm = Volatile.Read(ref _pcm);
            if (pcm != null) return pcm;
            lock (_gate)
            {
                if (_pcm != null) return _pcm;
                short[]? again = null;
                try { again = _source?.Invoke(); }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    Debug.LogError($"AudioClip '{name}' could not be read again: {e.Message}");
                }
                if (again == null || again.Length != _sampleCount)
                {
                    // The file went away or changed: silence of the same length, so timing still holds.
                    Debug.LogError($"AudioClip '{name}': its file no longer gives the same sound; it plays silent");
                    again = new short[_sampleCount];
                    _source = null;
                }
                Volatile.Write(ref _pcm, again);
                return again;
            }
        }
    }

    /// <summary>A device has its own copy of the samples now.</summary>
    internal void SamplesUploaded()
    {
        lock (_gate)
        {
            if (_source != null) Volatile.Write(ref _pcm, null);
        }
    }

    /// <summary>Builds a clip from samples already in memory (interleaved, 16-bit).</summary>
    public static AudioClip? Create(string name, short[] interleaved, int channels, int frequency)
    {
        if (channels is < 1 or > 2 || frequency <= 0 || interleaved.Length % channels != 0)
        {
            Debug.LogError($"AudioClip '{name}': unsupported layout ({channels} channels, {frequency} Hz)");
            return null;
        }
        return new AudioClip(name, interleaved, channels, frequency);
    }

    /// <summary>Reads a PCM WAV file (mono or stereo, 8 or 16 bit). A file it cannot read gives null and one log line.</summary>
    public static AudioClip? FromWav(byte[] data, string name)
    {
        var error = TryParseWav(data, out var pcm, out int channels, out int rate);
        if (error != null)
        {
            Debug.LogError($"AudioClip '{name}': not a playable WAV file ({error})");
            return null;
        }
        return new AudioClip(name, pcm!, channels, rate);
    }

    /// <summary>Where a WAV file keeps its samples: 8- or 16-bit PCM from byte <see cref="DataOffset"/> on.</summary>
    internal readonly record struct WavLayout(int Channels, int Rate, int Bits, int DataOffset, int Frames)
    {
        public int BlockAlign => Channels * Bits / 8;
    }

    /// <summary>A WAV file on disk and where its samples are, for a backend that streams instead of holding them.</summary>
    internal readonly record struct WavFile(string Path, WavLayout Layout);

    /// <summary>Set for a sound read from a file that stays where it is: the samples can be streamed from it.</summary>
    internal WavFile? File { get; private set; }

    /// <summary>
    /// A sound from a shipped WAV file, known by its header: the samples are decoded from the file when a backend
    /// first wants them (a streaming one never does). Null and one log line for a file it cannot play.
    /// </summary>
    internal static AudioClip? FromWavFile(byte[] data, string name, string path)
    {
        var error = TryReadLayout(data, out var layout);
        if (error != null)
        {
            Debug.LogError($"AudioClip '{name}': not a playable WAV file ({error})");
            return null;
        }
        var clip = new AudioClip(name, layout.Frames * layout.Channels, layout.Channels, layout.Rate)
        {
            File = new WavFile(path, layout),
        };
        clip._source = () =>
        {
            var bytes = System.IO.File.ReadAllBytes(path);
            return TryReadLayout(bytes, out var again) == null && again == layout ? Decode(bytes, again) : null;
        };
        return clip;
    }

    private static string? TryParseWav(byte[]? data, out short[]? pcm, out int channels, out int rate)
    {
        pcm = null; channels = 0; rate = 0;
        var error = TryReadLayout(data, out var layout);
        if (error != null) return error;
        pcm = Decode(data!, layout);
        channels = layout.Channels;
        rate = layout.Rate;
        return null;
    }

    private static short[] Decode(byte[] data, WavLayout layout)
    {
        var src = data.AsSpan(layout.DataOffset, layout.Frames * layout.BlockAlign);
        var outPcm = new short[layout.Frames * layout.Channels];
        if (layout.Bits == 16)
        {
            for (int i = 0; i < outPcm.Length; i++) outPcm[i] = BinaryPrimitives.ReadInt16LittleEndian(src.Slice(i * 2, 2));
        }
        else
        {
            // 8-bit WAV is unsigned around 128.
            for (int i = 0; i < outPcm.Length; i++) outPcm[i] = (short)((src[i] - 128) << 8);
        }
        return outPcm;
    }

    private static string? TryReadLayout(byte[]? data, out WavLayout layout)
    {
        layout = default;
        int channels = 0, rate = 0;
        if (data == null || data.Length < 12) return "too short";
        var span = data.AsSpan();
        if (!span[..4].SequenceEqual("RIFF"u8) || !span.Slice(8, 4).SequenceEqual("WAVE"u8)) return "no RIFF/WAVE header";

        int bits = 0, blockAlign = 0;
        bool haveFormat = false;
        int pos = 12;
        while (pos + 8 <= data.Length)
        {
            var id = span.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(span.Slice(pos + 4, 4));
            int body = pos + 8;
            // A writer that was cut off leaves a chunk size running past the end; take what is there.
            int available = (int)Math.Min(size, (uint)(data.Length - body));
            if (id.SequenceEqual("fmt "u8))
            {
                if (available < 16) return "format chunk too short";
                int format = BinaryPrimitives.ReadUInt16LittleEndian(span.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(span.Slice(body + 2, 2));
                rate = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(span.Slice(body + 4, 4)), int.MaxValue);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(span.Slice(body + 12, 2));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(span.Slice(body + 14, 2));
                if (format == 0xFFFE && available >= 26)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(span.Slice(body + 24, 2)); // sub-format GUID starts with the tag
                if (format != 1) return $"encoding {format} is not PCM";
                if (channels is < 1 or > 2) return $"{channels} channels";
                if (bits != 8 && bits != 16) return $"{bits}-bit samples";
                if (rate <= 0) return "sample rate 0";
                if (blockAlign != channels * bits / 8) return "inconsistent block size";
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) return "data before format";
                int frames = available / blockAlign;
                if (frames == 0) return "no samples";
                layout = new WavLayout(channels, rate, bits, body, frames);
                return null;
            }
            if (size > int.MaxValue) break;
            pos = body + (int)size + (int)(size & 1); // chunks are word aligned
            if (pos < 0) break;
        }
        return haveFormat ? "no data chunk" : "no format chunk";
    }
}
