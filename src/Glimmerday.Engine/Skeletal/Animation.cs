namespace Glimmerday.Engine.Skeletal;

/// <summary>A named set of timelines; it lasts until its last key.</summary>
public sealed class Animation
{
    private readonly List<Timeline> _timelines;

    public Animation(string name, List<Timeline> timelines)
    {
        Name = name;
        _timelines = timelines;
        foreach (var t in timelines) Duration = MathF.Max(Duration, t.Duration);
    }

    public string Name { get; }
    public float Duration { get; }
    public IReadOnlyList<Timeline> Timelines => _timelines;

    /// <summary>Poses the skeleton at that time; a looping play wraps time into the animation's length.</summary>
    public void Apply(Skeleton skeleton, float time, bool loop)
    {
        if (loop && Duration > 0f)
        {
            time %= Duration;
            if (time < 0f) time += Duration;
        }
        for (var i = 0; i < _timelines.Count; i++) _timelines[i].Apply(skeleton, time);
    }

    /// <summary>Puts back the setup pose of everything this animation drives, and nothing else.</summary>
    public void SetKeyedToSetupPose(Skeleton skeleton)
    {
        for (var i = 0; i < _timelines.Count; i++) _timelines[i].SetToSetupPose(skeleton);
    }

    public override string ToString() => Name;
}
