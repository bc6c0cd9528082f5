/*
 * Checks how skins choose the picture a slot shows and how pictures are swapped while a figure
 * plays. A lookup takes a slot index and an attachment name, tries the current skin first and
 * falls back to the default skin. A swap clones the default attachment with a new picture, stores
 * the clone in a custom skin under the old name, sets that skin, resets the slots and applies the
 * animation again. The remaining tests cover clone geometry, sharing against copying, and the
 * reset to the setup pose.
 */
using System.Numerics;
using static Glimmerday.Engine.Tests.Skeletal.SkeletonFixture;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Skeletal;

namespace Glimmerday.Engine.Tests.Skeletal;

public class SkinTests
{
    [Fact]
    public void ASkinIsSearchedBeforeTheDefaultOne()
    {
        var skeleton = new Skeleton(Load());
        var body = skeleton.FindSlotIndex("body");
        Assert.Equal("body", ((RegionAttachment)skeleton.Slots[body].Attachment!).Path);

        // SetSkin changes the picture in the slot at once; no slot reset is needed for the body to
        // show the blue one.
        Assert.True(skeleton.SetSkin("blue"));
        Assert.Equal("body_blue", ((RegionAttachment)skeleton.Slots[body].Attachment!).Path);
        // The blue skin has no hand, so the default one still answers.
        Assert.Equal("hand_a", ((RegionAttachment)skeleton.GetAttachment(1, "hand")!).Path);

        using var log = new LogCapture();
        // An unknown skin name returns false, logs one error and leaves the current skin in place.
        Assert.False(skeleton.SetSkin("green"));
        Assert.Single(log.Errors);
        Assert.Equal("blue", skeleton.Skin!.Name);
    }

    /// <summary>
    /// The new picture's pivot lands where the old centre was, so the centre moves by (0.5 - pivot)
    /// × size. For 30 by 50 with pivot (1, 0.25) that is (-15, 12.5), which takes (0, 20) to (-15,
    /// 32.5).
    /// </summary>
    [Theory]
    // picture size, pivot, expected centre; the original is at (0, 20), unrotated, unscaled
    [InlineData(30, 50, 0.5f, 0.5f, 0f, 20f)]
    [InlineData(30, 50, 0f, 0f, 15f, 45f)]
    [InlineData(30, 50, 1f, 0.25f, -15f, 32.5f)]
    public void RemappedCloneTakesThePicturesSizeAndItsPivotShiftsIt(int w, int h, float px, float py, float cx, float cy)
    {
        var original = (RegionAttachment)Load().DefaultSkin!.GetAttachment(0, "body")!;
        var picture = Picture(w, h, new Vector2(px, py), "body7");
        var clone = original.GetRemappedClone(picture);
        Assert.Equal(w, clone.Width);
        Assert.Equal(h, clone.Height);
        Near(new Vector2(cx, cy), new Vector2(clone.X, clone.Y));
        Assert.Same(picture, clone.Sprite);
        // The clone keeps the attachment's name, not the picture's, so it can replace the original
        // under the same key.
        Assert.Equal("body", clone.Name);
        // The original is untouched.
        Assert.Equal(20f, original.Width);
        Assert.Null(original.Sprite);
    }

    [Fact]
    public void PivotShiftFollowsTheAttachmentsRotationAndScale()
    {
        // The pivot's y of 0.5 gives no shift across the attachment, which leaves only the shift
        // along its x axis: (0, 10) added to (1, 2).
        var original = new RegionAttachment("a") { X = 1, Y = 2, Rotation = 90, ScaleX = 2, ScaleY = 1 };
        var clone = original.GetRemappedClone(Picture(10, 4, new Vector2(0, 0.5f), "a2"));
        // Half the width (5) times scale 2 along the attachment's x, which points up.
        Near(new Vector2(1, 12), new Vector2(clone.X, clone.Y));
        Assert.Equal(90f, clone.Rotation);
    }

    [Fact]
    public void SwappingSlotPicturesShowsInTheSameFrameAndKeepsEarlierSwaps()
    {
        var data = Load();
        var skeleton = new Skeleton(data);
        var state = new AnimationState(data);
        state.SetAnimation(0, "wave", loop: true);
        // Half a second into the wave the arm stands at 135 degrees; the check near the end
        // expects it still there after both swaps.
        state.Update(0.5f);
        state.Apply(skeleton);

        var custom = new Skin("custom skin");
        // The source is taken from the default skin each time, so a later swap never builds on an
        // earlier clone. The slot needs a setup attachment name, which the hat lacks. The custom
        // skin collects the clones, and on the second call it is already the current skin.
        void Swap(string slotName, Sprite picture)
        {
            var index = data.FindSlotIndex(slotName);
            var source = (RegionAttachment)data.DefaultSkin!.GetAttachment(index, data.Slots[index].AttachmentName)!;
            custom.SetAttachment(index, source.Name, source.GetRemappedClone(picture));
            skeleton.SetSkin(custom);
            skeleton.SetSlotsToSetupPose();
            state.Apply(skeleton);
        }

        var body2 = Picture(12, 12, new Vector2(0.5f, 0.5f), "body2");
        var hand3 = Picture(4, 4, new Vector2(0.5f, 0.5f), "hand3");
        Swap("body", body2);
        Swap("hand", hand3);

        // Both pictures are checked only after the second swap, so setting the hand must not lose
        // the body.
        Assert.Same(body2, ((RegionAttachment)skeleton.FindSlot("body")!.Attachment!).Sprite);
        Assert.Same(hand3, ((RegionAttachment)skeleton.FindSlot("hand")!.Attachment!).Sprite);
        // Re-applying after the slot reset left the animated bone where the animation has it.
        Near(135f, skeleton.FindBone("arm")!.Rotation);
        // Slots the skin does not cover still show the default pictures and setup colours.
        Near(0.5f, skeleton.FindSlot("hand")!.Color.a, 0.01f);
    }

    [Fact]
    public void AnimatedAttachmentKeysPickTheCustomCopy()
    {
        var data = Load();
        var skeleton = new Skeleton(data);
        var custom = new Skin("custom skin");
        var hand = skeleton.FindSlotIndex("hand");
        var pic = Picture(9, 9, new Vector2(0.5f, 0.5f), "hand_b9");
        custom.SetAttachment(hand, "hand_b", ((RegionAttachment)data.DefaultSkin!.GetAttachment(hand, "hand_b")!).GetRemappedClone(pic));
        skeleton.SetSkin(custom);
        // At 0.6 s the key from 0.5 holds, naming hand_b. That name is looked up through the
        // current skin, so the custom clone wins over the default attachment.
        data.FindAnimation("fade")!.Apply(skeleton, 0.6f, loop: false);
        Assert.Same(pic, ((RegionAttachment)skeleton.Slots[hand].Attachment!).Sprite);
    }

    [Fact]
    public void CopySkinCopiesAttachmentsWhileAddSkinSharesThem()
    {
        var data = Load();
        // AddSkin puts the very same attachment objects into the new skin, so a change to one
        // shows in both skins. CopySkin makes new objects, which is why widening the copy to 99
        // leaves the original at 20.
        var shared = new Skin("shared");
        shared.AddSkin(data.DefaultSkin!);
        var copied = new Skin("copied");
        copied.CopySkin(data.DefaultSkin!);
        var original = data.DefaultSkin!.GetAttachment(0, "body");
        Assert.Same(original, shared.GetAttachment(0, "body"));
        var copy = (RegionAttachment)copied.GetAttachment(0, "body")!;
        Assert.NotSame(original, copy);
        copy.Width = 99;
        Assert.Equal(20f, ((RegionAttachment)original!).Width);
        Assert.Equal(data.DefaultSkin.Count, copied.Count);
    }

    [Fact]
    public void SetupPoseResetPutsBackBonesSlotsAndDrawOrder()
    {
        var skeleton = new Skeleton(Load());
        var state = new AnimationState(skeleton.Data);
        state.SetAnimation(0, "fade", loop: false);
        // 0.9 s is past the key at 0.8 that clears the attachment, so the hand slot is empty
        // before the reset.
        state.Update(0.9f);
        state.Apply(skeleton);
        // Bone, draw order and slot are all away from their setup values now, so the checks below
        // cannot pass by chance.
        skeleton.FindBone("arm")!.Rotation = 5;
        skeleton.DrawOrder.Reverse();
        Assert.Null(skeleton.FindSlot("hand")!.Attachment);

        skeleton.SetToSetupPose();
        Assert.Equal(90f, skeleton.FindBone("arm")!.Rotation);
        Assert.Equal("hand", skeleton.FindSlot("hand")!.Attachment!.Name);
        Assert.Equal(["body", "hand", "hat"], skeleton.DrawOrder.Select(s => s.Data.Name));
        Near(0.5f, skeleton.FindSlot("hand")!.Color.a, 0.01f);
    }
}
