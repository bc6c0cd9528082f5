/*
 * Adds the sampled key value to the bone's setup rotation, so a setup of 30 with a key of 15 poses
 * the bone at 45.
 */
namespace Glimmerday.Engine.Skeletal;

/// <summary>Degrees added to a bone's setup rotation.</summary>
public sealed class RotateTimeline : CurveTimeline
{
    public RotateTimeline(int keyCount, int boneIndex) : base(keyCount, 1)
    {
        BoneIndex = boneIndex;
    }

    public int BoneIndex { get; }

    /// <summary>
    /// Degrees are blended as plain numbers without wrapping: 350 to 10 turns back through 340.
    /// </summary>
    public void SetKey(int key, float time, float degrees) => SetKeyValues(key, time, [degrees]);

    public override void Apply(Skeleton skeleton, float time)
    {
        var bone = skeleton.Bones[BoneIndex];
        bone.Rotation = bone.Data.Rotation + Sample(time, 0);
    }

    public override void SetToSetupPose(Skeleton skeleton)
    {
        var bone = skeleton.Bones[BoneIndex];
        bone.Rotation = bone.Data.Rotation;
    }
}
