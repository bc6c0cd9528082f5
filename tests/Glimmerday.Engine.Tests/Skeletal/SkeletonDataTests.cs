/*
 * Checks how a skeleton document is parsed and how its bones and pictures are placed before any
 * animation plays. The ordinary cases use the shared fixture figure, parsed anew by each Load
 * call, while the broken and sparse documents go straight to SkeletonData.Load with a LogCapture
 * watching for error lines. A Skeleton built from the data has its world transforms ready to read
 * at once. A test that moves or mirrors the skeleton afterwards calls UpdateWorldTransform before
 * it reads a bone again.
 */
using System.Numerics;
using static Glimmerday.Engine.Tests.Skeletal.SkeletonFixture;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Skeletal;

namespace Glimmerday.Engine.Tests.Skeletal;

public class SkeletonDataTests
{
    [Fact]
    public void LoadsBonesSlotsSkinsAndAnimationsFromTheDocument()
    {
        var data = Load();
        Assert.Equal(["root", "arm", "hand"], data.Bones.Select(b => b.Name));
        Assert.Same(data.Bones[1], data.Bones[2].Parent);
        Assert.Equal(["body", "hand", "hat"], data.Slots.Select(s => s.Name));
        // The last two hex digits of the slot colour are alpha: 80 is 128 of 255, about 0.502,
        // hence the wider tolerance.
        Near(0.5f, data.Slots[1].Color.a, 0.01f);
        Assert.Null(data.Slots[2].AttachmentName);
        Assert.Equal(["default", "blue"], data.Skins.Select(s => s.Name));
        var hand = Assert.IsType<RegionAttachment>(data.DefaultSkin!.GetAttachment(1, "hand"));
        Assert.Equal("hand_a", hand.Path);
        // hand_b gives no path in the document, so its name serves as the path.
        Assert.Equal("hand_b", ((RegionAttachment)data.DefaultSkin.GetAttachment(1, "hand_b")!).Path);
        // The wave keys are listed out of time order; the duration is the latest key time, 3.
        Near(3f, data.FindAnimation("wave")!.Duration);
    }

    [Fact]
    public void WorldTransformsChainThroughParents()
    {
        var skeleton = new Skeleton(Load());
        var hand = skeleton.FindBone("hand")!;
        // The arm is turned a quarter turn, so the hand's offset along the arm points up.
        Near(new Vector2(10, 5), new Vector2(hand.WorldX, hand.WorldY));
        Near(90f, hand.WorldRotationX);
        Near(2f, hand.WorldScaleX);
        // One local unit is doubled by the hand's scaleX and turned to point up, so the result is
        // (10, 5) + (0, 2).
        Near(new Vector2(10, 7), hand.LocalToWorld(1, 0));
        Near(new Vector2(1, 0), hand.WorldToLocal(new Vector2(10, 7)));

        // The mirror acts on the bone's offset before the position is added: 100 - 10 = 90, and y
        // stays 5.
        skeleton.X = 100;
        skeleton.ScaleX = -1;
        skeleton.UpdateWorldTransform();
        Near(new Vector2(90, 5), new Vector2(hand.WorldX, hand.WorldY));
    }

    [Fact]
    public void RegionCornersFollowTheBone()
    {
        var skeleton = new Skeleton(Load());
        var slot = skeleton.FindSlot("hand")!;
        var region = Assert.IsType<RegionAttachment>(slot.Attachment);
        Span<Vector2> c = stackalloc Vector2[4];
        // Corners start at the region's own bottom-left and go by bottom-right and top-right to
        // top-left. A local point (x, y) lands at (10 - y, 5 + 2x), so (-5, -3) becomes (13, -5).
        region.ComputeWorldVertices(slot.Bone, c);
        // 10 x 6 picture, doubled along the hand's x, which points up in the world.
        Near(new Vector2(13, -5), c[0]);
        Near(new Vector2(13, 15), c[1]);
        Near(new Vector2(7, 15), c[2]);
        Near(new Vector2(7, -5), c[3]);
    }

    /// <summary>
    /// 1e39 and 1e40 are valid JSON numbers, but they lie beyond the largest float, about 3.4e38,
    /// so they count as broken values.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("""{ "bones": [] }""")]
    [InlineData("""{ "bones": [ { "name": "a" }, { "name": "b", "parent": "nope" } ] }""")]
    [InlineData("""{ "bones": [ { "name": "a" }, { "name": "b" } ] }""")]
    [InlineData("""{ "bones": [ { "name": "a" }, { "name": "a", "parent": "a" } ] }""")]
    [InlineData("""{ "bones": [ { "name": "a", "x": "ten" } ] }""")]
    [InlineData("""{ "bones": [ { "name": "a", "x": 1e39 } ] }""")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "animations": { "x": { "bones": { "a": { "rotate": [ { "curve": [0, 1e40, 1, 1] } ] } } } } }""")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "b" } ] }""")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "a", "color": "red" } ] }""")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "skins": { "default": { "ghost": { "x": {} } } } }""")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "animations": { "x": { "bones": { "a": { "rotate": [ { "time": -1 } ] } } } } }""")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "animations": { "x": { "bones": { "a": { "rotate": [ { "curve": "bouncy" } ] } } } } }""")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "animations": { "x": { "bones": { "a": { "rotate": [ { "curve": [0, 1] } ] } } } } }""")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "animations": { "x": { "slots": { "ghost": { "color": [] } } } } }""")]
    [InlineData("")]
    public void BrokenDocumentsGiveNullAndOneErrorLine(string json)
    {
        using var log = new LogCapture();
        Assert.Null(SkeletonData.Load(json, "broken"));
        // Single also fails on a second line, so one broken document must not set off a chain of
        // errors.
        var line = Assert.Single(log.Errors);
        Assert.Contains("broken", line);
    }

    [Fact]
    public void MissingDefaultSkinAndUnknownAttachmentTypesAreTolerated()
    {
        using var log = new LogCapture();
        var data = SkeletonData.Load("""
            { "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "a", "attachment": "m" } ],
              "skins": { "extra": { "s": { "m": { "type": "mesh" }, "r": {} } } } }
            """, "lenient");
        Assert.NotNull(data);
        // A document without a default skin gets an empty one instead of null, so lookups need no
        // special case.
        Assert.NotNull(data.DefaultSkin);
        Assert.Equal(0, data.DefaultSkin.Count);
        // The unknown type "mesh" leaves no attachment and causes the one error, while "r", which
        // names no type, loads normally.
        Assert.Null(data.FindSkin("extra")!.GetAttachment(0, "m"));
        Assert.NotNull(data.FindSkin("extra")!.GetAttachment(0, "r"));
        Assert.Single(log.Errors);
        // The slot asks for "m", the default skin is empty and no other skin is chosen, so the
        // slot starts with nothing.
        Assert.Null(new Skeleton(data).Slots[0].Attachment);
    }
}
