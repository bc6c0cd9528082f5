using Glimmerday.Engine.Audio;
using Glimmerday.Engine.Core;


namespace Glimmerday.NativeSdk.Desktop;

/// <summary>An SDK view that covers the game and answers the back key while it is the top one.</summary>
public interface ISdkCover
{
    /// <summary>The back key: close as the view's own close control would, or do nothing while it cannot be closed.</summary>
    void Back();
}

/// <summary>
/// What happens to the game while an ad or the payment sheet covers it: the overlay's veil takes every press,
/// the back key goes to the top overlay, and the game's music (its looping sources) is ducked until the last
/// cover goes.
/// </summary>
public static class SdkCover
{
    public const float DuckFactor = 0.25f;

    private static readonly List<(AudioSource source, float volume, float ducked)> Ducked = new();
    private static readonly List<ISdkCover> Covers = new();

    /// <summary>True while any SDK overlay covers the game.</summary>
    public static bool IsCovering => Covers.Count > 0;

    /// <summary>
    /// The back key, asked before the game acts on it: while an overlay covers the game the key is the top
    /// overlay's (it closes if it can be closed now) and the answer is true, so the game leaves the key alone.
    /// </summary>
    public static bool TakeBackKey()
    {
        if (Covers.Count == 0) return false;
        Covers[^1].Back();
        return true;
    }

    public static void Begin(ISdkCover cover)
    {
        if (Covers.Contains(cover)) return;
        Covers.Add(cover);
        if (Covers.Count > 1) return;
        Ducked.Clear();
        foreach (var source in GameObject.FindObjectsOfType<AudioSource>())
        {
            if (!source.loop || !source.isPlaying) continue;
            float before = source.volume;
            source.volume = before * DuckFactor;
            Ducked.Add((source, before, source.volume));
        }
    }

    public static void End(ISdkCover cover)
    {
        if (!Covers.Remove(cover) || Covers.Count > 0) return;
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
        Covers.Clear();
        Ducked.Clear();
    }
}
