using Glimmerday.Engine.Platform;

namespace Glimmerday.Engine.Skeletal;

/// <summary>
/// Plays animations on numbered tracks and poses a skeleton from them. Tracks are applied in index order, so a
/// higher track wins where two drive the same property. Setting an animation replaces what played on its track
/// at once (no cross-fade).
/// </summary>
public sealed class AnimationState
{
    private readonly List<TrackEntry?> _tracks = new();
    // Animations just replaced, whose keyed properties go back to the setup pose at the next apply so that a
    // pose the new animation does not drive is not left frozen mid-way.
    private readonly List<Animation> _replaced = new();

    public AnimationState(SkeletonData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
    }

    public SkeletonData Data { get; }

    /// <summary>Multiplies every update's elapsed time.</summary>
    public float TimeScale { get; set; } = 1f;

    public IReadOnlyList<TrackEntry?> Tracks => _tracks;

    public event Action<TrackEntry>? Start;
    public event Action<TrackEntry>? Complete;
    public event Action<TrackEntry>? End;

    public TrackEntry? GetCurrent(int trackIndex) => trackIndex >= 0 && trackIndex < _tracks.Count ? _tracks[trackIndex] : null;

    /// <summary>Plays the named animation on the track, replacing what played; an unknown name is logged and gives null.</summary>
    public TrackEntry? SetAnimation(int trackIndex, string animationName, bool loop)
    {
        var animation = Data.FindAnimation(animationName);
        if (animation == null)
        {
            Debug.LogError($"Skeleton '{Data.Name}': no animation named '{animationName}'");
            return null;
        }
        return SetAnimation(trackIndex, animation, loop);
    }

    public TrackEntry SetAnimation(int trackIndex, Animation animation, bool loop)
    {
        ArgumentNullException.ThrowIfNull(animation);
        if (trackIndex < 0) throw new ArgumentOutOfRangeException(nameof(trackIndex));
        var entry = new TrackEntry(trackIndex, animation, loop);
        var old = GetCurrent(trackIndex);
        while (_tracks.Count <= trackIndex) _tracks.Add(null);
        _tracks[trackIndex] = entry;
        if (old != null) Retire(old);
        return entry;
    }

    /// <summary>
    /// Queues the named animation after whatever is last queued on the track. It takes over when the one before it
    /// ends (a one-off) or finishes its current loop, or after <paramref name="delay"/> seconds if that is positive.
    /// On an empty track it starts at once.
    /// </summary>
    public TrackEntry? AddAnimation(int trackIndex, string animationName, bool loop, float delay = 0f)
    {
        var animation = Data.FindAnimation(animationName);
        if (animation == null)
        {
            Debug.LogError($"Skeleton '{Data.Name}': no animation named '{animationName}'");
            return null;
        }
        var last = GetCurrent(trackIndex);
        if (last == null) return SetAnimation(trackIndex, animation, loop);
        while (last.Next != null) last = last.Next;
        // A loop hands over at the end of the loop that is playing when the next one is queued.
        var queuedAt = ReferenceEquals(last, GetCurrent(trackIndex)) ? last.TrackTime : 0f;
        var entry = new TrackEntry(trackIndex, animation, loop) { Delay = delay, QueuedAt = queuedAt };
        last.Next = entry;
        return entry;
    }

    public void ClearTrack(int trackIndex)
    {
        var old = GetCurrent(trackIndex);
        if (old == null) return;
        _tracks[trackIndex] = null;
        Retire(old);
    }

    public void ClearTracks()
    {
        for (var i = 0; i < _tracks.Count; i++) ClearTrack(i);
    }

    /// <summary>Advances every track and raises start, completion and end events.</summary>
    public void Update(float deltaTime)
    {
        var dt = deltaTime * TimeScale;
        for (var i = 0; i < _tracks.Count; i++)
        {
            var entry = _tracks[i];
            if (entry == null) continue;
            if (!entry.Started)
            {
                entry.Started = true;
                entry.RaiseStart();
                Start?.Invoke(entry);
                if (_tracks[i] != entry) continue;
            }
            var before = entry.TrackTime;
            entry.TrackTime = before + dt * entry.TimeScale;
            if (!RaiseCompletions(entry, before)) continue;
            AdvanceQueue(i, entry);
        }
    }

    /// <summary>Completion events for the time just played; false when a listener replaced the entry.</summary>
    private bool RaiseCompletions(TrackEntry entry, float before)
    {
        var d = entry.Animation.Duration;
        var after = entry.TrackTime;
        int count;
        if (!entry.Loop)
        {
            count = !entry.CompletedOnce && after >= d ? 1 : 0;
            if (count == 1) entry.CompletedOnce = true;
        }
        else if (d <= 0f)
        {
            // A loop of nothing ends every time it is played.
            count = after > before ? 1 : 0;
        }
        else
        {
            count = (int)MathF.Floor(after / d) - (int)MathF.Floor(before / d);
        }
        for (var n = 0; n < count; n++)
        {
            entry.RaiseComplete();
            Complete?.Invoke(entry);
            if (_tracks[entry.TrackIndex] != entry) return false;
        }
        return true;
    }

    private void AdvanceQueue(int trackIndex, TrackEntry entry)
    {
        var next = entry.Next;
        if (next == null) return;
        var d = entry.Animation.Duration;
        float due;
        if (next.Delay > 0f) due = next.Delay;
        else if (!entry.Loop) due = d;
        else due = d <= 0f ? 0f : (MathF.Floor(next.QueuedAt / d) + 1f) * d;
        if (entry.TrackTime < due) return;
        entry.Next = null;
        _tracks[trackIndex] = next;
        next.TrackTime = entry.TrackTime - due;
        Retire(entry);
    }

    /// <summary>Poses the skeleton from every track's current time. Safe to call again in the same frame.</summary>
    public void Apply(Skeleton skeleton)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        if (_replaced.Count > 0)
        {
            foreach (var a in _replaced) a.SetKeyedToSetupPose(skeleton);
            _replaced.Clear();
        }
        for (var i = 0; i < _tracks.Count; i++)
        {
            var entry = _tracks[i];
            if (entry == null) continue;
            entry.Animation.Apply(skeleton, entry.AnimationTime, false);
        }
    }

    private void Retire(TrackEntry old)
    {
        if (!_replaced.Contains(old.Animation)) _replaced.Add(old.Animation);
        if (old.Ended) return;
        old.Ended = true;
        old.RaiseEnd();
        End?.Invoke(old);
    }
}
