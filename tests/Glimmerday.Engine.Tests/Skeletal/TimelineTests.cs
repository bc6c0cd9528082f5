/*
 * Checks the values that animations give bones and slots at chosen times, and the Bézier curve
 * used between keys. Each test builds a fresh skeleton from its own data, calls Animation.Apply
 * with an explicit time, and reads the pose straight away; no host or frame clock is involved.
 * Bone keys are relative to the setup pose, whereas slot colour keys replace the setup colour.
 */
using System.Numerics;
using static Glimmerday.Engine.Tests.Skeletal.SkeletonFixture;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Skeletal;

namespace Glimmerday.Engine.Tests.Skeletal;

public class TimelineTests
{
    // "wave" keys the arm (setup rotation 90) at 0 → 0, 1 → 90 stepped, 2 → 60 along y = x³, 3 → 0.
    [Theory]
    [InlineData(0.0f, 90f)]
    [InlineData(0.25f, 112.5f)]   // linear
    [InlineData(0.5f, 135f)]
    [InlineData(1.0f, 180f)]
    [InlineData(1.5f, 180f)]      // stepped holds until the next key
    [InlineData(1.999f, 180f)]
    [InlineData(2.0f, 150f)]
    [InlineData(2.5f, 142.5f)]    // curved: 60 − 60 · 0.5³
    [InlineData(2.75f, 124.69f)]  // 60 − 60 · 0.75³
    [InlineData(3.0f, 90f)]
    [InlineData(10f, 90f)]        // after the last key the last value holds
    public void BoneRotationBetweenKeys(float time, float expected)
    {
        var skeleton = new Skeleton(Load());
        // Key values are added to the setup rotation of 90. At 2.5 s the curve gives 60 - 60 ×
        // 0.125 = 52.5, so the arm stands at 142.5.
        skeleton.Data.FindAnimation("wave")!.Apply(skeleton, time, loop: false);
        Near(expected, skeleton.FindBone("arm")!.Rotation, 0.02f);
    }

    [Fact]
    public void TranslateAddsToSetupAndScaleMultipliesIt()
    {
        var data = Load();
        // The setup pose is changed before the skeleton is built, so the skeleton starts from
        // these values.
        data.Bones[0].X = 4;
        data.Bones[0].ScaleY = 2;
        var skeleton = new Skeleton(data);
        data.FindAnimation("walk")!.Apply(skeleton, 0.5f, loop: false);
        var root = skeleton.RootBone!;
        // Halfway, the keys give a move of (5, -10) and a scale of (2, 0.75). Added to the setup
        // (4, 0) and multiplied by the setup (1, 2), they make (9, -10) and (2, 1.5).
        Near(new Vector2(9, -10), new Vector2(root.X, root.Y));
        Near(new Vector2(2, 1.5f), new Vector2(root.ScaleX, root.ScaleY));
    }

    [Fact]
    public void SlotColourInterpolatesAndAttachmentKeysStep()
    {
        var skeleton = new Skeleton(Load());
        var fade = skeleton.Data.FindAnimation("fade")!;
        var slot = skeleton.FindSlot("hand")!;

        fade.Apply(skeleton, 0.25f, loop: false);
        Near(0.75f, slot.Color.r);
        // The setup alpha is about 0.5, so 0.75 shows that the key colour replaces it; a product
        // would be about 0.38.
        Near(0.75f, slot.Color.a);
        Assert.Equal("hand", slot.Attachment?.Name);

        // Attachment keys do not blend: each name holds until the next key, and a null name
        // empties the slot.
        fade.Apply(skeleton, 0.6f, loop: false);
        Assert.Equal("hand_b", slot.Attachment?.Name);

        fade.Apply(skeleton, 0.9f, loop: false);
        Assert.Null(slot.Attachment);
    }

    [Fact]
    public void LoopingApplyWrapsTime()
    {
        var skeleton = new Skeleton(Load());
        // The wave lasts 3 s, so 3.5 wraps to 0.5.
        skeleton.Data.FindAnimation("wave")!.Apply(skeleton, 3.5f, loop: true);
        Near(135f, skeleton.FindBone("arm")!.Rotation);
    }

    /// <summary>
    /// In each row the second control point is one minus the first in both x and y, which is what
    /// makes the curve symmetric. The last row is the hard one for solving x: near the middle x
    /// hardly moves while y climbs steeply, and y leaves the range 0 to 1 near the ends.
    /// </summary>
    [Theory]
    [InlineData(0.42f, 0f, 0.58f, 1f)]
    [InlineData(0f, 0f, 1f, 1f)]
    [InlineData(0.9f, -0.5f, 0.1f, 1.5f)]
    public void BezierPassesThroughItsEndsAndIsSymmetricWhenItsPointsAre(float cx1, float cy1, float cx2, float cy2)
    {
        Near(0f, CurveTimeline.BezierY(cx1, cy1, cx2, cy2, 0f));
        Near(1f, CurveTimeline.BezierY(cx1, cy1, cx2, cy2, 1f));
        Near(0.5f, CurveTimeline.BezierY(cx1, cy1, cx2, cy2, 0.5f));
        for (var x = 0.05f; x < 1f; x += 0.05f)
            Near(1f - CurveTimeline.BezierY(cx1, cy1, cx2, cy2, 1f - x), CurveTimeline.BezierY(cx1, cy1, cx2, cy2, x), 1e-3f);
    }
}
