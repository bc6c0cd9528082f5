namespace Glimmerday.Engine.Skeletal;

/// <summary>Keys over time for one property of one bone or slot.</summary>
public abstract class Timeline
{
    /// <summary>Time of the last key.</summary>
    public abstract float Duration { get; }

    /// <summary>Poses the skeleton as the keys say at that time.</summary>
    public abstract void Apply(Skeleton skeleton, float time);

    /// <summary>Puts back the setup value of the property this timeline drives.</summary>
    public abstract void SetToSetupPose(Skeleton skeleton);
}
