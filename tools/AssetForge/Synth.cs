namespace Glimmerday.AssetForge;

/// <summary>A tiny additive synthesiser. Music is rendered into a ring so that a loop's tail wraps onto its head.</summary>
public sealed class Synth
{
    public readonly float[] Buffer;
    private readonly bool _wrap;

    public Synth(double seconds, bool wrap)
    {
        Buffer = new float[(int)Math.Round(seconds * WavWriter.Rate)];
        _wrap = wrap;
    }

    public static double Freq(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    private void Add(int i, float v)
    {
        if (_wrap) Buffer[((i % Buffer.Length) + Buffer.Length) % Buffer.Length] += v;
        else if (i >= 0 && i < Buffer.Length) Buffer[i] += v;
    }

    /// <summary>A tone with harmonics (amplitudes by partial), an attack and an exponential decay.</summary>
    public void Tone(double start, double freq, double length, float gain, float[] partials, double attack = 0.005,
        double decay = 0.5, double release = 0.05, double vibratoHz = 0, double vibratoDepth = 0, double pitchDropTo = 0, double pitchDropTime = 0)
    {
        int s0 = (int)(start * WavWriter.Rate);
        int n = (int)((length + release) * WavWriter.Rate);
        double phase = 0;
        for (int k = 0; k < n; k++)
        {
            double t = k / (double)WavWriter.Rate;
            double f = freq;
            if (pitchDropTime > 0) f = pitchDropTo + (freq - pitchDropTo) * Math.Exp(-t / pitchDropTime);
            if (vibratoHz > 0) f *= 1 + vibratoDepth * Math.Sin(2 * Math.PI * vibratoHz * t) * Math.Min(1, t / 0.2);
            phase += 2 * Math.PI * f / WavWriter.Rate;
            double env = t < attack ? t / attack : Math.Exp(-(t - attack) / decay);
            if (t > length) env *= Math.Max(0, 1 - (t - length) / release);
            double v = 0;
            for (int p = 0; p < partials.Length; p++)
                v += partials[p] * Math.Sin(phase * (p + 1)) * Math.Exp(-t * p * 1.5);
            Add(s0 + k, (float)(v * env * gain));
        }
    }

    /// <summary>A burst of filtered noise (taps, ticks), from a fixed seed.</summary>
    public void Noise(double start, double length, float gain, double decay, int seed, double smoothing)
    {
        var rng = new Random(seed);
        int s0 = (int)(start * WavWriter.Rate);
        int n = (int)(length * WavWriter.Rate);
        double y = 0, prev = 0;
        for (int k = 0; k < n; k++)
        {
            double t = k / (double)WavWriter.Rate;
            double x = rng.NextDouble() * 2 - 1;
            y += (x - y) * smoothing;
            // A first difference takes the low rumble (and any offset) out of the noise.
            double hp = y - prev;
            prev = y;
            double env = Math.Min(1, t / 0.001) * Math.Exp(-t / decay);
            Add(s0 + k, (float)(hp * env * gain));
        }
    }

    /// <summary>
    /// A soft feedback echo. On a loop it runs round the ring until it settles: the echoes of the last bars sound
    /// over the first ones, as they do when the music plays on, so the seam stays seamless.
    /// </summary>
    public void Echo(double delaySeconds, float feedback, float damping = 0.35f)
    {
        int d = (int)Math.Round(delaySeconds * WavWriter.Rate);
        int n = Buffer.Length;
        var dry = (float[])Buffer.Clone();
        float low = 0;
        // Each round adds one more generation of repeats from the far side of the seam; feedback^rounds is inaudible.
        int rounds = _wrap ? 8 : 1;
        for (int round = 0; round < rounds; round++)
        {
            for (int i = 0; i < n; i++)
            {
                int j = i - d;
                float back = j >= 0 ? Buffer[j] : _wrap ? Buffer[j + n] : 0f;
                // A gentle low-pass in the loop makes each repeat a little duller, like a room.
                low += (back - low) * (1 - damping);
                Buffer[i] = dry[i] + feedback * low;
            }
        }
    }

    /// <summary>Removes any offset, scales the peak to the given level in dBFS and, for one-shots, softens both ends.</summary>
    public float[] Finish(double peakDb, bool fadeEnds)
    {
        double mean = 0;
        foreach (var v in Buffer) mean += v;
        mean /= Buffer.Length;
        for (int i = 0; i < Buffer.Length; i++) Buffer[i] -= (float)mean;
        if (fadeEnds)
        {
            int f = WavWriter.Rate / 500;
            for (int i = 0; i < f && i < Buffer.Length; i++)
            {
                float g = i / (float)f;
                Buffer[i] *= g;
                Buffer[Buffer.Length - 1 - i] *= g;
            }
        }
        float peak = 0;
        foreach (var v in Buffer) peak = Math.Max(peak, Math.Abs(v));
        if (peak > 0)
        {
            float target = (float)Math.Pow(10, peakDb / 20);
            float g = target / peak;
            for (int i = 0; i < Buffer.Length; i++) Buffer[i] *= g;
        }
        return Buffer;
    }
}
