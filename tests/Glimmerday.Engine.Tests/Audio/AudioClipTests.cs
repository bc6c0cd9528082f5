/*
 * Checks how WAV bytes become a clip of 16-bit samples. The files are built in memory chunk by
 * chunk, so a test can bend one field at a time. Readable files are compared sample by sample;
 * unreadable ones must give null and a single error line in the log.
 */
using Glimmerday.Engine.Audio;
using Glimmerday.Engine.Platform;

namespace Glimmerday.Engine.Tests.Audio;

public class AudioClipTests
{
    [Fact]
    public void Reads_16_bit_stereo_frames_in_order()
    {
        var clip = AudioClip.FromWav(WavBuilder.Simple16(2, 8000, 100, -100, 32767, -32768), "st");

        Assert.NotNull(clip);
        // The four values are two frames of two channels: samples counts frames, not single
        // values, and the length is 2 / 8000 s.
        Assert.Equal((2, 8000, 2), (clip!.channels, clip.frequency, clip.samples));
        Assert.Equal(new short[] { 100, -100, 32767, -32768 }, clip.Pcm);
        Assert.Equal(2f / 8000, clip.length, 6);
    }

    [Fact]
    public void Widens_unsigned_8_bit_around_128()
    {
        var wav = new WavBuilder().Chunk("fmt ", WavBuilder.Fmt(1, 1, 11025, 8)).Chunk("data", new byte[] { 128, 255, 0, 192 }).Build();

        var clip = AudioClip.FromWav(wav, "eight");

        // Each byte has 128 taken off and is shifted up by 8 bits: 128 gives 0, 255 gives 32512, 0
        // gives -32768 and 192 gives 16384.
        Assert.Equal(new short[] { 0, 127 << 8, -128 << 8, 64 << 8 }, clip!.Pcm);
        Assert.Equal(4, clip.samples);
    }

    [Fact]
    public void Skips_odd_sized_chunks_by_their_padding_and_reads_extensible_pcm()
    {
        // Passing over the LIST chunk takes its 3 bytes and the pad byte; without the pad, the
        // data header would be read one byte off. The format tag 0xFFFE leaves the real format to
        // the subformat, where 1 is PCM.
        var wav = new WavBuilder()
            .Chunk("fmt ", WavBuilder.Fmt(0xFFFE, 1, 22050, 16, subFormat: 1))
            .Chunk("LIST", new byte[] { 1, 2, 3 })   // odd length: one pad byte follows
            .Chunk("data", WavBuilder.Pcm16(7, 8, 9))
            .Build();

        var clip = AudioClip.FromWav(wav, "ext");

        Assert.Equal(new short[] { 7, 8, 9 }, clip!.Pcm);
    }

    [Fact]
    public void A_cut_off_file_keeps_its_whole_frames()
    {
        // Declares 100 bytes of stereo data but holds 10: two whole frames and half of a third.
        var body = WavBuilder.Pcm16(1, 2, 3, 4, 5);
        // Five 16-bit values are 10 bytes and a stereo frame is 4, so two frames fit and the value
        // 5 is dropped.
        var wav = new WavBuilder().Chunk("fmt ", WavBuilder.Fmt(1, 2, 8000, 16)).Chunk("data", body, declaredSize: 100).Build();

        var clip = AudioClip.FromWav(wav, "cut");

        Assert.Equal(new short[] { 1, 2, 3, 4 }, clip!.Pcm);
    }

    /// <summary>
    /// Each entry is a label and a file that breaks one requirement. In "bad block size", 3 stands
    /// where two 16-bit channels need 4. In "no samples", the 2 bytes of data are less than one
    /// 4-byte frame.
    /// </summary>
    public static TheoryData<string, byte[]> Unreadable => new()
    {
        { "empty", Array.Empty<byte>() },
        { "not riff", new WavBuilder().Chunk("fmt ", WavBuilder.Fmt(1, 1, 8000, 16)).Chunk("data", WavBuilder.Pcm16(1)).Build(riff: "RIFX") },
        { "float samples", new WavBuilder().Chunk("fmt ", WavBuilder.Fmt(3, 1, 8000, 32)).Chunk("data", new byte[8]).Build() },
        { "24 bit", new WavBuilder().Chunk("fmt ", WavBuilder.Fmt(1, 1, 8000, 24)).Chunk("data", new byte[6]).Build() },
        { "six channels", new WavBuilder().Chunk("fmt ", WavBuilder.Fmt(1, 6, 8000, 16)).Chunk("data", new byte[24]).Build() },
        { "zero rate", new WavBuilder().Chunk("fmt ", WavBuilder.Fmt(1, 1, 0, 16)).Chunk("data", new byte[4]).Build() },
        { "bad block size", new WavBuilder().Chunk("fmt ", WavBuilder.Fmt(1, 2, 8000, 16, blockAlign: 3)).Chunk("data", new byte[12]).Build() },
        { "no data", new WavBuilder().Chunk("fmt ", WavBuilder.Fmt(1, 1, 8000, 16)).Build() },
        { "data first", new WavBuilder().Chunk("data", WavBuilder.Pcm16(1)).Chunk("fmt ", WavBuilder.Fmt(1, 1, 8000, 16)).Build() },
        { "no samples", new WavBuilder().Chunk("fmt ", WavBuilder.Fmt(1, 2, 8000, 16)).Chunk("data", new byte[2]).Build() },
        { "short fmt", new WavBuilder().Chunk("fmt ", new byte[10]).Chunk("data", new byte[4]).Build() },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_file_gives_null_and_one_error_line(string what, byte[] wav)
    {
        var errors = new List<string>();
        void Listen(LogLevel level, string line) { if (level == LogLevel.Error) errors.Add(line); }
        // Held in a local so that the listener is taken off the same log it was added to, even
        // when the assertion throws.
        var log = Log.Current;
        log.Written += Listen;
        try
        {
            Assert.Null(AudioClip.FromWav(wav, "broken.wav"));
        }
        finally { log.Written -= Listen; }

        var line = Assert.Single(errors);
        // The line has to name the clip, so the bad file can be found from the log.
        Assert.Contains("broken.wav", line);
        // The label only tells the cases apart in the test output; this check makes use of the
        // parameter.
        Assert.False(string.IsNullOrEmpty(what));
    }
}
