/*
 * Drives skeletal animations without a window and asserts on the resulting bones. One path steps
 * an AnimationState over time and counts completion events; the other samples single poses through
 * PoseAt, which the setup-pose and loop-seam checks compare within fixed tolerances. Each call
 * builds its own Skeleton, so no pose carries over between checks.
 */
using Glimmerday.Engine.Skeletal;


namespace Glimmerday.Tests.Art;

/// <summary>Plays a figure's animations in fixed steps and checks what a player would notice going wrong.</summary>
internal static class FigurePlayer
{
    public const float Step = 1f / 60f;

    /// <summary>Plays one animation for a one-off's length (or three loops) and returns how many completions it raised.</summary>
    public static int PlayAndCountCompletions(SkeletonData data, string name, bool loop, out float duration)
    {
        var animation = data.FindAnimation(name);
        Assert.True(animation != null, $"{data.Name}: no animation '{name}'");
        duration = animation!.Duration;
        Assert.True(duration > 0.1f, $"{data.Name}/{name}: lasts only {duration} s");
        var skeleton = new Skeleton(data);
        var state = new AnimationState(data);
        int completions = 0;
        // Subscribed before the animation is set, so no completion is missed; the name filter
        // ignores other animations.
        state.Complete += e => { if (e.Animation.Name == name) completions++; };
        state.SetAnimation(0, name, loop);
        // A 1 s loop runs until 3 s plus half a step, so rounding in the summed steps cannot cut
        // off the third completion. A one-off runs 0.5 s past its end, which leaves time for an
        // unwanted second completion to be counted.
        float played = 0, until = loop ? duration * 3 + Step / 2 : duration + 0.5f;
        while (played < until)
        {
            state.Update(Step);
            state.Apply(skeleton);
            // World values are computed from the pose just applied, so this must come after Apply
            // and before the bones are checked.
            skeleton.UpdateWorldTransform();
            played += Step;
            // Catches NaN and infinity only; a bone at a large but finite position passes.
            foreach (var bone in skeleton.Bones)
                Assert.True(float.IsFinite(bone.WorldX) && float.IsFinite(bone.WorldY), $"{data.Name}/{name}: bone {bone.Data.Name} left the page");
        }
        return completions;
    }

    /// <summary>The world pose at a time of one animation, bone by bone.</summary>
    public static (float X, float Y, float A, float B, float C, float D)[] PoseAt(SkeletonData data, string name, float time)
    {
        var skeleton = new Skeleton(data);
        // Starts from the setup pose, so bones the animation does not move have a defined
        // position.
        skeleton.SetToSetupPose();
        data.FindAnimation(name)!.Apply(skeleton, time, false);
        skeleton.UpdateWorldTransform();
        return skeleton.Bones.Select(b => (b.WorldX, b.WorldY, b.A, b.B, b.C, b.D)).ToArray();
    }

    public static void AssertStartsInSetupPose(SkeletonData data, string name)
    {
        var skeleton = new Skeleton(data);
        skeleton.SetToSetupPose();
        skeleton.UpdateWorldTransform();
        var setup = skeleton.Bones.Select(b => (b.WorldX, b.WorldY, b.A, b.B, b.C, b.D)).ToArray();
        AssertSamePose(data, name, "start", setup, PoseAt(data, name, 0));
    }

    /// <summary>A loop must end in the pose it starts from, or the figure jumps once a cycle.</summary>
    public static void AssertLoopJoins(SkeletonData data, string name)
    {
        var d = data.FindAnimation(name)!.Duration;
        AssertSamePose(data, name, "seam", PoseAt(data, name, 0), PoseAt(data, name, d));
    }

    /// <summary>
    /// Both arrays must list the same skeleton's bones in the same order, because they are paired
    /// by index.
    /// </summary>
    private static void AssertSamePose(SkeletonData data, string name, string where,
        (float X, float Y, float A, float B, float C, float D)[] start, (float X, float Y, float A, float B, float C, float D)[] end)
    {
        for (int i = 0; i < start.Length; i++)
        {
            var (x0, y0, a0, b0, c0, d0) = start[i];
            var (x1, y1, a1, b1, c1, d1) = end[i];
            Assert.True(Math.Abs(x0 - x1) < 0.5f && Math.Abs(y0 - y1) < 0.5f, $"{data.Name}/{name}: bone {data.Bones[i].Name} moves {x1 - x0:0.0},{y1 - y0:0.0} at the {where}");
            // The four matrix differences are summed: 0.006 in A and 0.006 in D give 0.012 and
            // fail, though each alone would pass.
            Assert.True(Math.Abs(a0 - a1) + Math.Abs(b0 - b1) + Math.Abs(c0 - c1) + Math.Abs(d0 - d1) < 0.01f, $"{data.Name}/{name}: bone {data.Bones[i].Name} turns or stretches at the {where}");
        }
    }
}
