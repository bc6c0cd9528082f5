/*
 * Synthesizes the game's sounds in code and writes them as WAV files together with a JSON table.
 * Run drives everything: each sound method fills its own Synth with tones and noise and returns
 * finished samples, which Write encodes and stores through AssetOutput. Effects create their Synth
 * with false and finish with true, while the two music pieces do the reverse. Melodies use fixed
 * random seeds, so they repeat from run to run as long as the order of draws is unchanged.
 */
using System.Text;

namespace Glimmerday.AssetForge;

/// <summary>The sound effects, the two music loops and the audio table that lists them.</summary>
public static class AudioForge
{
    public const double PeakDb = -1.0;
    /// <summary>
    /// Both pieces must fill this length exactly: 16 bars of 4 beats at 0.75 seconds and 20 bars of
    /// 4 beats at 0.6 seconds each make 48. Changing a tempo or bar count means changing the others
    /// to match.
    /// </summary>
    public const double MusicSeconds = 48.0;

    private static readonly float[] Bell = { 1f, 0.5f, 0.25f, 0.12f, 0.06f };
    private static readonly float[] Soft = { 1f, 0.18f, 0.05f };
    private static readonly float[] Pluck = { 1f, 0.45f, 0.2f, 0.1f };
    private static readonly float[] Brass = { 1f, 0.6f, 0.42f, 0.28f, 0.16f, 0.08f };

    /// <summary>Table entries: name, resource name, type.</summary>
    public static readonly (string Name, string Resource, int Type)[] Table =
    {
        ("Button_Click", "Button_Click", 0),
        ("ColorBlock_Click", "ColorBlock_Click", 0),
        ("ColorBlock_Eliminate", "ColorBlock_Eliminate", 0),
        ("Game_Win", "Game_Win", 0),
        // The game asks for the loss sound with a trailing blank, so the table entry carries it too.
        ("Game_Failed ", "Game_Failed", 0),
        ("bgm_home", "bgm_home", 1),
        ("bgm_match", "bgm_match", 2),
    };

    /// <summary>
    /// The resource names here and in Table are separate lists and must agree, or the table would
    /// point at a file that was not written.
    /// </summary>
    public static void Run(AssetOutput output)
    {
        Write(output, "Button_Click", ButtonClick());
        Write(output, "ColorBlock_Click", BlockClick());
        Write(output, "ColorBlock_Eliminate", Eliminate());
        Write(output, "Game_Win", Win());
        Write(output, "Game_Failed", Failed());
        Write(output, "bgm_home", HomeMusic());
        Write(output, "bgm_match", MatchMusic());

        // The JSON is assembled by hand without escaping, so names in Table must not contain
        // quotes or backslashes.
        var sb = new StringBuilder("[\n");
        for (int i = 0; i < Table.Length; i++)
        {
            var (name, res, type) = Table[i];
            sb.Append($"  {{ \"name\": \"{name}\", \"resourceName\": \"{res}\", \"type\": {type} }}");
            // The last row gets no comma, because strict JSON forbids a trailing one.
            sb.Append(i < Table.Length - 1 ? ",\n" : "\n");
        }
        sb.Append("]\n");
        output.WriteText($"{AssetOutput.ResourcesDir}/Config/Audio/AudioData.json", sb.ToString());
    }

    private static void Write(AssetOutput output, string resource, float[] samples) =>
        output.WriteBytes($"{AssetOutput.ResourcesDir}/Audio/{resource}.wav", WavWriter.Mono16(samples));

    /// <summary>
    /// The main tone slides from 880 down to 420, while a quieter one an octave above its start
    /// enters 0.004 seconds later.
    /// </summary>
    private static float[] ButtonClick()
    {
        var s = new Synth(0.14, false);
        s.Tone(0, 880, 0.05, 0.8f, Soft, attack: 0.002, decay: 0.035, release: 0.04, pitchDropTo: 420, pitchDropTime: 0.03);
        s.Tone(0.004, 1760, 0.02, 0.15f, Soft, attack: 0.001, decay: 0.015, release: 0.02);
        return s.Finish(PeakDb, true);
    }

    /// <summary>
    /// A noise burst and two tones start together at time 0, so they are heard as one knock.
    /// </summary>
    private static float[] BlockClick()
    {
        var s = new Synth(0.12, false);
        s.Noise(0, 0.03, 1.2f, 0.006, 7, 0.5);
        s.Tone(0, 1180, 0.03, 0.6f, new[] { 1f, 0f, 0.3f }, attack: 0.0015, decay: 0.018, release: 0.03);
        s.Tone(0, 620, 0.04, 0.35f, Soft, attack: 0.0015, decay: 0.03, release: 0.03);
        return s.Finish(PeakDb, true);
    }

    /// <summary>
    /// Four rising notes of a C major chord start 0.06 seconds apart, at 0, 0.06, 0.12 and 0.18,
    /// and ring over one another. Noise is laid under the start.
    /// </summary>
    private static float[] Eliminate()
    {
        var s = new Synth(0.9, false);
        int[] notes = { 84, 88, 91, 96 };
        for (int i = 0; i < notes.Length; i++)
            s.Tone(i * 0.06, Synth.Freq(notes[i]), 0.3, 0.35f, Bell, attack: 0.003, decay: 0.22, release: 0.25);
        s.Noise(0, 0.2, 0.12f, 0.05, 3, 0.9);
        return s.Finish(PeakDb, true);
    }

    /// <summary>
    /// Three short rising notes lead to a long one at 0.45 seconds, each doubled an octave higher
    /// by a quieter bell.
    /// </summary>
    private static float[] Win()
    {
        var s = new Synth(2.0, false);
        (double t, int n, double len)[] tune = { (0, 72, 0.14), (0.15, 76, 0.14), (0.3, 79, 0.14), (0.45, 84, 0.9) };
        foreach (var (t, n, len) in tune)
        {
            s.Tone(t, Synth.Freq(n), len, 0.3f, Brass, attack: 0.02, decay: 1.2, release: 0.3, vibratoHz: 5.5, vibratoDepth: 0.006);
            s.Tone(t, Synth.Freq(n + 12), len, 0.08f, Bell, attack: 0.005, decay: 0.4, release: 0.3);
        }
        // The supporting C major chord enters together with the long last note.
        foreach (var n in new[] { 60, 64, 67 })
            s.Tone(0.45, Synth.Freq(n), 0.9, 0.14f, Soft, attack: 0.05, decay: 1.5, release: 0.4);
        // Six quiet notes run through 96, 100 and 104 twice, starting from 0.5 to 0.95 seconds,
        // over the held chord.
        for (int i = 0; i < 6; i++)
            s.Tone(0.5 + i * 0.09, Synth.Freq(96 + (i % 3) * 4), 0.1, 0.06f, Bell, attack: 0.002, decay: 0.12, release: 0.1);
        return s.Finish(PeakDb, true);
    }

    /// <summary>
    /// The tune falls through notes 67, 65, 62 and 59, and a low note joins the last one at 0.96
    /// seconds.
    /// </summary>
    private static float[] Failed()
    {
        var s = new Synth(2.0, false);
        (double t, int n, double len)[] tune = { (0, 67, 0.3), (0.32, 65, 0.3), (0.64, 62, 0.3), (0.96, 59, 0.7) };
        foreach (var (t, n, len) in tune)
            s.Tone(t, Synth.Freq(n), len, 0.35f, Soft, attack: 0.03, decay: 0.6, release: 0.25, vibratoHz: 4.5, vibratoDepth: 0.008);
        s.Tone(0.96, Synth.Freq(43), 0.7, 0.2f, Soft, attack: 0.05, decay: 0.9, release: 0.3);
        return s.Finish(PeakDb, true);
    }

    /// <summary>Calm home music: F major, 80 beats a minute, sixteen bars of I–vi–IV–V with a harp and a slow tune.</summary>
    private static float[] HomeMusic()
    {
        var s = new Synth(MusicSeconds, true);
        // Seconds per beat: 60 / 80 = 0.75, so a bar lasts 3 seconds.
        const double beat = 0.75;
        int[][] chords = { new[] { 53, 57, 60 }, new[] { 50, 53, 57 }, new[] { 46, 50, 53 }, new[] { 48, 52, 55 } };
        // F major without its fourth and seventh notes, which keeps the randomly chosen tune from
        // clashing hard with the chords.
        int[] scale = { 65, 67, 69, 72, 74, 77, 79, 81 };
        // The fixed seed makes the tune repeatable. Adding, removing or reordering a draw changes
        // the notes after it.
        var rng = new Random(1440);
        for (int bar = 0; bar < 16; bar++)
        {
            var ch = chords[bar % 4];
            double t0 = bar * 4 * beat;
            // Pad.
            foreach (var n in ch)
            {
                s.Tone(t0, Synth.Freq(n), 4 * beat, 0.05f, Soft, attack: 0.6, decay: 6, release: 0.8, vibratoHz: 0.3, vibratoDepth: 0.002);
                // A second copy tuned 0.3 percent higher drifts against the first and gives the
                // pad a slow shimmer.
                s.Tone(t0, Synth.Freq(n) * 1.003, 4 * beat, 0.03f, Soft, attack: 0.6, decay: 6, release: 0.8);
            }
            s.Tone(t0, Synth.Freq(ch[0] - 12), 4 * beat, 0.12f, Soft, attack: 0.05, decay: 1.6, release: 0.6);
            // Harp arpeggio in eighths.
            int[] arp = { ch[0] + 12, ch[1] + 12, ch[2] + 12, ch[1] + 24, ch[2] + 12, ch[1] + 12, ch[0] + 12, ch[2] };
            for (int e = 0; e < 8; e++)
                s.Tone(t0 + e * beat / 2, Synth.Freq(arp[e]), 0.4, 0.07f, Pluck, attack: 0.003, decay: 0.45, release: 0.3);
            // A gentle tune in the second half of each eight-bar phrase.
            if (bar % 8 >= 2)
            {
                // The tune rests in the first two bars of every eight. In the others it starts at
                // scale index 2 to 5.
                int idx = 2 + rng.Next(4);
                // Moves on one beat, or two with a chance of one in three, so some beats stay
                // silent and the last may be skipped.
                for (int q = 0; q < 4; q += 1 + (rng.Next(3) == 0 ? 1 : 0))
                {
                    // Steps by at most two scale places either way; the clamp keeps the index
                    // inside the scale at both ends.
                    idx = Math.Clamp(idx + rng.Next(-2, 3), 0, scale.Length - 1);
                    double len = beat * (q == 3 ? 1.0 : 0.9);
                    s.Tone(t0 + q * beat, Synth.Freq(scale[idx]), len, 0.09f, Bell, attack: 0.01, decay: 0.8, release: 0.3, vibratoHz: 5, vibratoDepth: 0.004);
                }
            }
        }
        // Runs after the last note is added so that the whole piece gets the echo, at a delay of
        // 0.5625 seconds.
        s.Echo(beat * 0.75, 0.3f);
        return s.Finish(PeakDb, false);
    }

    /// <summary>Lighter puzzle music: G major, 100 beats a minute, twenty bars with a marimba, a walking bass and soft ticks.</summary>
    private static float[] MatchMusic()
    {
        var s = new Synth(MusicSeconds, true);
        // Seconds per beat: 60 / 100 = 0.6, so a bar lasts 2.4 seconds.
        const double beat = 0.6;
        int[][] chords = { new[] { 55, 59, 62 }, new[] { 52, 55, 59 }, new[] { 48, 52, 55 }, new[] { 50, 54, 57 } };
        int[] scale = { 67, 69, 71, 74, 76, 79, 81, 83 };
        var rng = new Random(2560);
        for (int bar = 0; bar < 20; bar++)
        {
            var ch = chords[bar % 4];
            double t0 = bar * 4 * beat;
            for (int q = 0; q < 4; q++)
            {
                // Alternates the chord's root an octave down with its fifth two octaves down: the
                // first bar plays 43, 38, 43, 38.
                int bass = q % 2 == 0 ? ch[0] - 12 : ch[2] - 24;
                s.Tone(t0 + q * beat, Synth.Freq(bass), beat * 0.8, 0.16f, Soft, attack: 0.01, decay: 0.35, release: 0.1);
                // The tick falls halfway between beats. The fifth argument runs from 0 to 79 and
                // so differs for every tick.
                s.Noise(t0 + q * beat + beat / 2, 0.05, 0.05f, 0.012, bar * 4 + q, 0.95);
            }
            int[] pattern = { ch[0] + 12, ch[2] + 12, ch[1] + 12, ch[2] + 12, ch[0] + 24, ch[2] + 12, ch[1] + 12, ch[2] + 12 };
            for (int e = 0; e < 8; e++)
                s.Tone(t0 + e * beat / 2, Synth.Freq(pattern[e]), 0.18, 0.06f, new[] { 1f, 0f, 0.25f, 0f, 0.08f }, attack: 0.002, decay: 0.16, release: 0.1);
            // Every fourth bar leaves the tune out, so the bass and marimba carry it alone.
            if (bar % 4 != 3)
            {
                int idx = 3 + rng.Next(3);
                for (int e = 0; e < 8; e++)
                {
                    // About one eighth in three is silent. The skip comes before the step, so the
                    // tune resumes from the last note played.
                    if (rng.Next(3) == 0) continue;
                    idx = Math.Clamp(idx + rng.Next(-2, 3), 0, scale.Length - 1);
                    s.Tone(t0 + e * beat / 2, Synth.Freq(scale[idx]), beat * 0.4, 0.08f, Bell, attack: 0.004, decay: 0.3, release: 0.12);
                }
            }
        }
        s.Echo(beat * 0.75, 0.2f);
        return s.Finish(PeakDb, false);
    }
}
