using Glimmerday.Engine.UI;

namespace Glimmerday.Engine.Storage;

/// <summary>One preference as held in memory. Floats keep their bits in <see cref="Bits"/> so NaN and -0 survive.</summary>
public readonly record struct PrefEntry(PrefKind Kind, long Bits, string? Text)
{
    public static PrefEntry OfInt(int v) => new(PrefKind.Int, v, null);
    public static PrefEntry OfFloat(float v) => new(PrefKind.Float, BitConverter.SingleToInt32Bits(v), null);
    public static PrefEntry OfString(string v) => new(PrefKind.String, 0, v);

    public float FloatValue => BitConverter.Int32BitsToSingle((int)Bits);
}
