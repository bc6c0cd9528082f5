/*
 * Moves one bone by keyed x and y offsets, which SetKey stores in that order and Apply samples as
 * channels 0 and 1.
 */
namespace Glimmerday.Engine.Skeletal;

/// <summary>An offset added to a bone's setup position.</summary>
public sealed class TranslateTimeline : CurveTimeline
{
    public TranslateTimeline(int keyCount, int boneIndex) : base(keyCount, 2)
    {
        BoneIndex = boneIndex;
    }

    public int BoneIndex { get; }

    public void SetKey(int key, float time, float x, float y) => SetKeyValues(key, time, [x, y]);

    public override void Apply(Skeleton skeleton, float time)
    {
        var bone = skeleton.Bones[BoneIndex];
        // Starts from the setup position, not the current one, so offsets never pile up: setup 10
        // and sample 3 give 13 on every call.
        bone.X = bone.Data.X + Sample(time, 0);
        bone.Y = bone.Data.Y + Sample(time, 1);
    }

    public override void SetToSetupPose(Skeleton skeleton)
    {
        var bone = skeleton.Bones[BoneIndex];
        bone.X = bone.Data.X;
        bone.Y = bone.Data.Y;
    }
}
