namespace Glimmerday.Engine.Skeletal;

/// <summary>One play of an animation on a track of an <see cref="AnimationState"/>.</summary>
public sealed class TrackEntry
{
    internal TrackEntry(int trackIndex, Animation animation, bool loop)
    {
        TrackIndex = trackIndex;
        Animation = animation;
        Loop = loop;
    }

    public int TrackIndex { get; }
    public Animation Animation { get; }
    public bool Loop { get; set; }

    /// <summary>Seconds played so far (grows past the animation's end for loops).</summary>
    public float TrackTime { get; set; }

    /// <summary>Multiplies the state's time scale for this entry alone.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>For a queued entry: seconds after the previous entry started before this one takes over.</summary>
    public float Delay { get; internal set; }

    /// <summary>The entry queued to follow this one, if any.</summary>
    public TrackEntry? Next { get; internal set; }

    /// <summary>The time in the animation that is shown: wrapped for loops, held at the end otherwise.</summary>
    public float AnimationTime
    {
        get
        {
            var d = Animation.Duration;
            if (Loop) return d > 0f ? TrackTime % d : 0f;
            return MathF.Min(TrackTime, d);
        }
    }

    /// <summary>A one-off play that has reached its end.</summary>
    public bool IsComplete => !Loop && TrackTime >= Animation.Duration;

    internal float QueuedAt { get; set; }
    internal bool Started { get; set; }
    internal bool Ended { get; set; }
    internal bool CompletedOnce { get; set; }

    /// <summary>Raised when the entry first plays.</summary>
    public event Action<TrackEntry>? Start;

    /// <summary>Raised at the end of a one-off play, and at the end of every loop.</summary>
    public event Action<TrackEntry>? Complete;

    /// <summary>Raised when the entry is replaced or cleared.</summary>
    public event Action<TrackEntry>? End;

    internal void RaiseStart() => Start?.Invoke(this);
    internal void RaiseComplete() => Complete?.Invoke(this);
    internal void RaiseEnd() => End?.Invoke(this);

    public override string ToString() => Animation.Name;
}
