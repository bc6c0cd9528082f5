/*
 * Checks the shipped WAV files and the table that names them. Samples parses the raw bytes itself,
 * which gives the tests a second reading to hold against the engine's AudioClip and direct access
 * to levels and loop seams. The table test then ties effect names and music numbers to files in
 * the same Audio folder.
 */
using System.Buffers.Binary;
using System.Text.Json;
using Glimmerday.Audio;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Audio;
using Glimmerday.Engine.UI;

namespace Glimmerday.Tests.Art;

public class SoundTests
{
    private static string AudioDir => Path.Combine(ArtPaths.Resources, "Audio");

    /// <summary>Mono 16-bit samples of a WAV, scaled to -1..1, read chunk by chunk.</summary>
    private static float[] Samples(byte[] wav)
    {
        // Chunks begin after the 12-byte RIFF header. The format chunk is skipped like any other,
        // so 16-bit samples are a precondition.
        int pos = 12;
        while (pos + 8 <= wav.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(wav, pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(pos + 4));
            if (id == "data")
            {
                var s = new float[size / 2];
                for (int i = 0; i < s.Length; i++) s[i] = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(pos + 8 + i * 2)) / 32768f;
                return s;
            }
            // RIFF pads odd chunks to an even length: a chunk of 5 bytes moves the position on by
            // 8 + 5 + 1 = 14.
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk");
    }

    [Theory]
    [InlineData("Button_Click", 0.05, 0.4)]
    [InlineData("ColorBlock_Click", 0.05, 0.4)]
    [InlineData("ColorBlock_Eliminate", 0.3, 1.5)]
    [InlineData("Game_Win", 1.0, 3.0)]
    [InlineData("Game_Failed", 1.0, 3.0)]
    [InlineData("bgm_home", 40, 120)]
    [InlineData("bgm_match", 40, 120)]
    public void EverySound_Decodes_WithItsLength_NoClipping_AndNoOffset(string name, double minSeconds, double maxSeconds)
    {
        var bytes = File.ReadAllBytes(Path.Combine(AudioDir, name + ".wav"));
        var clip = AudioClip.FromWav(bytes, name);
        Assert.NotNull(clip);
        Assert.Equal(44100, clip!.frequency);
        Assert.InRange(clip.length, minSeconds, maxSeconds);

        var s = Samples(bytes);
        Assert.Equal(clip.samples * clip.channels, s.Length);
        float peak = s.Max(Math.Abs);
        // The two limits below allow peaks from about 0.50 to 0.94 of full scale. A silent file
        // gives minus infinity and fails as too quiet.
        double peakDb = 20 * Math.Log10(peak);
        Assert.True(peakDb <= -0.5, $"{name}: peak {peakDb:0.00} dBFS");
        Assert.True(peakDb > -6, $"{name}: too quiet ({peakDb:0.00} dBFS)");
        double mean = s.Average(v => (double)v);
        Assert.True(Math.Abs(mean) < 0.002, $"{name}: DC offset {mean:0.0000}");
    }

    [Theory]
    [InlineData("bgm_home")]
    [InlineData("bgm_match")]
    public void MusicLoops_JoinWithoutAJump(string name)
    {
        var s = Samples(File.ReadAllBytes(Path.Combine(AudioDir, name + ".wav")));
        int window = 441; // 10 ms
        // The step across the seam must look like the steps inside the last and first 10 ms: a click is one big step.
        float maxStep = 0;
        // Walks both ends at once: i = 1 compares the first two samples and the last two. The file
        // needs at least 441 samples.
        for (int i = 1; i < window; i++)
        {
            maxStep = Math.Max(maxStep, Math.Abs(s[i] - s[i - 1]));
            maxStep = Math.Max(maxStep, Math.Abs(s[^i] - s[^(i + 1)]));
        }
        // A loop plays s[0] straight after s[^1]. The small constant in the limit, about three
        // 16-bit steps, keeps a nearly silent seam from failing.
        float seam = Math.Abs(s[0] - s[^1]);
        Assert.True(seam <= maxStep * 1.5f + 1e-4f, $"{name}: seam step {seam:0.0000}, steps nearby up to {maxStep:0.0000}");
    }

    [Fact]
    public void AudioTable_NamesEveryEffectTheGamePlays_AndBothMusicNumbers()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(ArtPaths.Resources, "Config", "Audio", "AudioData.json")));
        var rows = doc.RootElement.EnumerateArray()
            .Select(e => (Name: e.GetProperty("name").GetString()!, Res: e.GetProperty("resourceName").GetString()!, Type: e.GetProperty("type").GetInt32()))
            .ToList();
        var effects = rows.Where(r => r.Type == 0).Select(r => r.Name).ToHashSet();
        // The set compares exactly, so the space at the end of "Game_Failed " is part of the name
        // the table must hold.
        foreach (var name in new[] { "Button_Click", "ColorBlock_Click", "ColorBlock_Eliminate", "Game_Win", "Game_Failed " })
            Assert.Contains(name, effects);
        Assert.Contains(rows, r => r.Type == 1);
        Assert.Contains(rows, r => r.Type == 2);
        foreach (var r in rows)
            Assert.True(File.Exists(Path.Combine(AudioDir, r.Res + ".wav")), $"the table names a missing sound: {r.Res}");
    }
}
