using Glimmerday.Engine;

namespace Glimmerday.NativeSdk.Desktop;

/// <summary>
/// What happens to the game while an ad or the payment sheet covers it: the overlay's veil takes every press,
/// and the game's music (its looping sources) is ducked until the last cover goes.
/// </summary>
public static class SdkCover
{
    public const float DuckFactor = 0.25f;

    private static readonly List<(AudioSource source, float volume, float ducked)> Ducked = new();
    private static int _covers;

    /// <summary>True while any SDK overlay covers the game.</summary>
    public static bool IsCovering => _covers > 0;

    public static void Begin()
    {
        if (_covers++ > 0) return;
        Ducked.Clear();
        foreach (var source in GameObject.FindObjectsOfType<AudioSource>())
        {
            if (!source.loop || !source.isPlaying) continue;
            float before = source.volume;
            source.volume = before * DuckFactor;
            Ducked.Add((source, before, source.volume));
        }
    }

    public static void End()
    {
        if (_covers == 0) return;
        if (--_covers > 0) return;
        foreach (var (source, volume, ducked) in Ducked)
        {
            // A player who changed the volume during the ad keeps the new volume.
            if (source != null && MathF.Abs(source.volume - ducked) < 1e-4f) source.volume = volume;
        }
        Ducked.Clear();
    }

    /// <summary>Forgets every cover; an engine that ends takes its overlays with it.</summary>
    public static void Reset()
    {
        _covers = 0;
        Ducked.Clear();
    }
}
