using Glimmerday.Engine.Audio;


namespace Glimmerday.Samples;

/// <summary>The sample's click: a short two-note chime synthesised at start-up.</summary>
public static class SampleSounds
{
    public static AudioClip Chime()
    {
        const int rate = 44100;
        int n = rate * 35 / 100;
        var pcm = new short[n];
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / rate;
            // C6 then E6, each with a quick attack and an exponential tail.
            float a = Note(t, 0f, 1046.5f);
            float b = Note(t, 0.08f, 1318.5f);
            pcm[i] = (short)Math.Clamp((a + b) * 0.45f * short.MaxValue, short.MinValue, short.MaxValue);
        }
        return AudioClip.Create("chime", pcm, 1, rate)!;
    }

    private static float Note(float t, float start, float freq)
    {
        float u = t - start;
        if (u < 0) return 0;
        float env = MathF.Min(1f, u / 0.005f) * MathF.Exp(-u * 14f);
        return env * MathF.Sin(2 * MathF.PI * freq * u);
    }
}
