/*
 * Multiplies the bone's setup scale by two sampled factors, so a setup of 2 with a key of 1.5
 * gives 3.
 */
namespace Glimmerday.Engine.Skeletal;

/// <summary>A factor multiplying a bone's setup scale.</summary>
public sealed class ScaleTimeline : CurveTimeline
{
    public ScaleTimeline(int keyCount, int boneIndex) : base(keyCount, 2)
    {
        BoneIndex = boneIndex;
    }

    public int BoneIndex { get; }

    /// <summary>
    /// A factor of 1 keeps the setup scale; a key never set holds 0 and flattens the bone.
    /// </summary>
    public void SetKey(int key, float time, float x, float y) => SetKeyValues(key, time, [x, y]);

    public override void Apply(Skeleton skeleton, float time)
    {
        var bone = skeleton.Bones[BoneIndex];
        bone.ScaleX = bone.Data.ScaleX * Sample(time, 0);
        bone.ScaleY = bone.Data.ScaleY * Sample(time, 1);
    }

    public override void SetToSetupPose(Skeleton skeleton)
    {
        var bone = skeleton.Bones[BoneIndex];
        bone.ScaleX = bone.Data.ScaleX;
        bone.ScaleY = bone.Data.ScaleY;
    }
}
