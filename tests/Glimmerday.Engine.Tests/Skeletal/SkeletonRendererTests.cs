/*
 * Runs figures through their components: SkeletonGraphic on a canvas, SkeletonRenderer in the
 * world, and the bone objects that follow an animated skeleton. FigureFiles provides the asset
 * files and the host, and both must stay alive for the length of a test. After Initialize, a test
 * moves time with host.Step, at 60 frames a second, or calls Advance itself. Drawing is judged by
 * the quads left in a DrawList, either one the test passes to Draw or the one UISystem fills
 * during a step.
 */
using System.Numerics;
using static Glimmerday.Engine.Tests.Skeletal.SkeletonFixture;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Particles;
using Glimmerday.Engine.Rendering;
using Glimmerday.Engine.Skeletal;
using Glimmerday.Engine.UI;
using Glimmerday.Engine.World;

namespace Glimmerday.Engine.Tests.Skeletal;

public class SkeletonRendererTests
{
    /// <summary>
    /// Clears the list before handing it over, so each Draw through a new context starts from no
    /// commands. The identity matrix keeps world units equal to window units, which lets tests
    /// compare corners directly.
    /// </summary>
    private static UIDrawContext Context(DrawList list, float alpha)
    {
        list.Clear(1440, 2560);
        return new UIDrawContext { List = list, WorldToWindow = Matrix3x2.Identity, Alpha = alpha };
    }

    /// <summary>
    /// Reads only the first Count commands and keeps the quads among them, in the order they were
    /// drawn.
    /// </summary>
    private static List<DrawCommand> Quads(DrawList list) => list.Commands.Take(list.Count).Where(c => c.Kind == DrawCommandKind.Quad).ToList();

    [Fact]
    public void GraphicDrawsSlotsInDrawOrderWithColourAndAlpha()
    {
        using var files = new FigureFiles();
        using var host = files.Host();
        var go = new GameObject("doll", typeof(RectTransform));
        go.transform.position = new Vector3(100, 200, 0);
        var graphic = go.AddComponent<SkeletonGraphic>();
        graphic.skeletonDataAsset = SkeletonDataAsset.LoadFromResources(FigureFiles.Folder, FigureFiles.File);
        graphic.Initialize(true);
        Assert.True(graphic.IsValid);

        // Nothing has stepped yet: Initialize alone leaves the figure in a pose that can be drawn.
        var list = new DrawList();
        graphic.Draw(Context(list, 0.5f));
        var quads = Quads(list);
        // The hat slot shows nothing at rest.
        Assert.Equal(["body", "hand_a"], quads.Select(q => q.Texture!.name));
        // The body slot has no colour of its own, so white is only dimmed by the context's alpha
        // of 0.5.
        Assert.Equal(DrawList.Premultiply(1, 1, 1, 0.5f), quads[0].Color);
        Assert.Equal(DrawList.Premultiply(1, 0, 0, 0.25f), quads[1].Color);   // slot #FF000080 under half alpha
        // Body: 20 × 40 centred 20 units above the root; corners top-left, top-right, bottom-right, bottom-left.
        Near(new Vector2(90, 240), quads[0].P0);
        Near(new Vector2(110, 240), quads[0].P1);
        Near(new Vector2(110, 200), quads[0].P2);
        Near(new Vector2(90, 200), quads[0].P3);
        // Uv0 belongs to the top-left corner and Uv2 to the bottom-right, so v grows downwards
        // while world y grows upwards.
        Near(new Vector2(0, 0), quads[0].Uv0);
        Near(new Vector2(1, 1), quads[0].Uv2);

        // Draw follows the skeleton's DrawOrder as it stands at the time. Reversed, it is hat,
        // hand, body, and the hat still draws nothing.
        graphic.Skeleton!.DrawOrder.Reverse();
        graphic.Draw(Context(list, 1f));
        Assert.Equal(["hand_a", "body"], Quads(list).Select(q => q.Texture!.name));
    }

    [Fact]
    public void SwappedPictureIsDrawnWithoutWaitingForAFrame()
    {
        using var files = new FigureFiles();
        using var host = files.Host();
        var go = new GameObject("doll", typeof(RectTransform));
        var graphic = go.AddComponent<SkeletonGraphic>();
        graphic.skeletonDataAsset = SkeletonDataAsset.LoadFromResources(FigureFiles.Folder, FigureFiles.File);
        graphic.animationName = "wave";
        graphic.loop = true;
        graphic.Initialize(true);
        // Lets the wave get under way, so the swap happens on a figure in motion and not on a
        // fresh one.
        host.Step(10);

        var data = graphic.SkeletonData!;
        var slot = data.FindSlotIndex("body");
        var picture = Resources.Load<Sprite>("SpineAnim/doll/body_blue")!;
        var custom = new Skin("custom skin");
        // The clone goes in under the old name "body", because the slot looks its attachment up by
        // that name. The custom skin is searched first, so the clone hides the default picture.
        custom.SetAttachment(slot, "body", ((RegionAttachment)data.DefaultSkin!.GetAttachment(slot, "body")!).GetRemappedClone(picture));
        graphic.Skeleton!.SetSkin(custom);
        // The slot reset makes the slots take their pictures from the new skin, and Apply then
        // puts the animated values back on top. No host step comes between this and Draw.
        graphic.Skeleton.SetSlotsToSetupPose();
        graphic.AnimationState!.Apply(graphic.Skeleton);

        var list = new DrawList();
        graphic.Draw(Context(list, 1f));
        var body = Quads(list)[0];
        Assert.Equal("body_blue", body.Texture!.name);
        // The quad has the new picture's size, 22 by 44, instead of the 20 by 40 of the attachment
        // it was cloned from.
        Assert.Equal(22f, body.P1.X - body.P0.X, 3);
        Assert.Equal(44f, body.P0.Y - body.P3.Y, 3);
    }

    [Fact]
    public void BundleAndResourcesGiveTheSameFigure()
    {
        using var files = new FigureFiles("hat");
        using var host = files.Host();
        var bundle = AssetBundle.LoadFromMemory(files.BundleBytes, "character1");
        // Both assets are created while the array is built, before the first LogCapture exists.
        // The one error counted in the loop therefore comes from GetSkeletonData, and each asset
        // has to report it for itself.
        foreach (var asset in new[]
                 {
                     SkeletonDataAsset.LoadFromResources(FigureFiles.Folder, FigureFiles.File),
                     SkeletonDataAsset.LoadFromBundle(bundle, FigureFiles.File),
                 })
        {
            using var log = new LogCapture();
            var data = asset!.GetSkeletonData()!;
            var hand = (RegionAttachment)data.DefaultSkin!.GetAttachment(1, "hand")!;
            Assert.Equal("hand_a", hand.Sprite!.name);
            Assert.Equal(10, hand.Sprite.texture.width);
            // The missing hat picture is named once; the attachment stays but draws nothing.
            Assert.Contains("hat", Assert.Single(log.Errors));
            Assert.Null(((RegionAttachment)data.DefaultSkin.GetAttachment(2, "hat")!).Sprite);
        }

        // An unknown name in either source and a null bundle each give null and one error line,
        // three in all.
        using var missing = new LogCapture();
        Assert.Null(SkeletonDataAsset.LoadFromResources(FigureFiles.Folder, "nope"));
        Assert.Null(SkeletonDataAsset.LoadFromBundle(bundle, "nope"));
        Assert.Null(SkeletonDataAsset.LoadFromBundle(null, FigureFiles.File));
        Assert.Equal(3, missing.Errors.Count);
    }

    [Fact]
    public void RendererPlaysWithFrameTimeAndInitializeOverwriteRebuilds()
    {
        using var files = new FigureFiles();
        using var host = files.Host();
        var go = new GameObject("doll");
        var renderer = go.AddComponent<SkeletonRenderer>();
        renderer.skeletonDataAsset = SkeletonDataAsset.LoadFromResources(FigureFiles.Folder, FigureFiles.File);
        renderer.animationName = "walk";
        // At double speed the one-second walk takes half a second, which is 30 frames.
        renderer.timeScale = 2f;
        renderer.Initialize(true);
        var first = renderer.AnimationState!;
        var completions = 0;
        first.Complete += _ => completions++;

        // 29 frames play 29 / 60 × 2 = 0.967 s, just short of the end. Two more pass it, so the
        // check does not hang on how frame 30 rounds.
        host.Step(29);
        Assert.Equal(0, completions);
        host.Step(2);
        Assert.Equal(1, completions);
        // The animation does not loop, so a further second brings no second completion and the
        // root keeps the last key's x of 10.
        host.Step(60);
        Assert.Equal(1, completions);
        Near(10f, renderer.Skeleton!.RootBone!.X);

        // Without overwrite, an initialised renderer keeps its state object. With overwrite it
        // builds a new one, and the root is back at x = 0; handlers added to the first state stay
        // with that one.
        renderer.Initialize(false);
        Assert.Same(first, renderer.AnimationState);
        renderer.Initialize(true);
        Assert.NotSame(first, renderer.AnimationState);
        Near(0f, renderer.Skeleton!.RootBone!.X);
    }

    [Fact]
    public void BoneObjectsFollowTheAnimatedBones()
    {
        using var files = new FigureFiles();
        using var host = files.Host();
        var go = new GameObject("doll");
        go.transform.position = new Vector3(50, 0, 0);
        go.transform.localScale = new Vector3(2, 2, 1);
        var renderer = go.AddComponent<SkeletonRenderer>();
        renderer.skeletonDataAsset = SkeletonDataAsset.LoadFromResources(FigureFiles.Folder, FigureFiles.File);
        renderer.animationName = "wave";
        renderer.loop = true;
        renderer.Initialize(true);

        // The bone objects hang under the figure's own transform and are nested like the bones, so
        // they can be found by path.
        var root = renderer.SpawnBoneHierarchy()!;
        Assert.Equal("root", root.name);
        Assert.Same(go.transform, root.parent);
        Assert.NotNull(root.Find("arm"));
        var handObject = root.Find("arm/hand")!;
        // A second call returns the existing root object instead of building another hierarchy.
        Assert.Same(root, renderer.SpawnBoneHierarchy());

        // 30 frames are 0.5 s, where the arm has turned 45 of its 90 degrees on top of the setup
        // 90. One frame is worth 1.5 degrees, so the tolerance of 0.5 would show a pose that is a
        // frame off.
        host.Step(30);
        var hand = renderer.Skeleton!.FindBone("hand")!;
        Near(135f, renderer.Skeleton.FindBone("arm")!.Rotation, 0.5f);
        // Bone positions are in the figure's space, so the object's scale and position come on
        // top. The hand at about (6.46, 3.54) is doubled and moved by 50 to about (62.93, 7.07).
        var expected = go.transform.TransformPoint(new Vector3(hand.WorldX, hand.WorldY, 0));
        Near(new Vector2(expected.X, expected.Y), new Vector2(handObject.position.X, handObject.position.Y), 0.01f);
        Near(hand.WorldRotationX, handObject.rotation, 0.01f);
    }

    [Fact]
    public void PlayingAndDrawingAFigureAllocatesNothingPerFrame()
    {
        using var files = new FigureFiles();
        using var host = files.Host();
        var go = new GameObject("doll", typeof(RectTransform));
        var graphic = go.AddComponent<SkeletonGraphic>();
        graphic.skeletonDataAsset = SkeletonDataAsset.LoadFromResources(FigureFiles.Folder, FigureFiles.File);
        graphic.Initialize(true);
        var state = graphic.AnimationState!;
        var loops = 0;
        state.Complete += _ => loops++;
        // Two tracks, so bone, slot colour and attachment keys all run; the fade loops every second.
        state.SetAnimation(0, "wave", loop: true);
        state.SetAnimation(1, "fade", loop: true);
        var list = new DrawList();
        var ctx = Context(list, 1f);
        // Drives the figure without the host, so only Advance and Draw are measured. The context
        // is made once outside and reused, which keeps it out of the count.
        void Frame()
        {
            list.Clear(1440, 2560);
            graphic.Advance(0.1f);
            graphic.Draw(ctx);
        }
        // One frame runs before the measurement, so that first-use allocations are not counted.
        Frame();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the loops were really crossed while measuring. 101 frames of 0.1 s are 10.1
        // s, in which the fade ends about ten times and the wave three times.
        Assert.True(loops >= 10);
    }

    [Fact]
    public void FramesDrawCanvasAndWorldFiguresAndWorldParticles()
    {
        using var files = new FigureFiles();
        using var host = files.Host();
        var asset = SkeletonDataAsset.LoadFromResources(FigureFiles.Folder, FigureFiles.File);

        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.orthographicSize = 100;
        var world = new GameObject("worldDoll").AddComponent<SkeletonRenderer>();
        world.skeletonDataAsset = asset;
        world.Initialize(true);
        // The emitter has no texture, so its quads are listed as "flat" below, one for each of the
        // five burst particles.
        var sparks = new GameObject("sparks").AddComponent<ParticleEmitter>();
        sparks.size = 4;
        sparks.burstCount = 5;

        var canvas = new GameObject("canvas", typeof(RectTransform), typeof(Canvas));
        var ui = new GameObject("uiDoll", typeof(RectTransform));
        ui.transform.SetParent(canvas.transform, false);
        var graphic = ui.AddComponent<SkeletonGraphic>();
        graphic.skeletonDataAsset = asset;
        graphic.Initialize(true);

        host.Step();
        var list = UISystem.Current.DrawList;
        var textures = list.Commands.Take(list.Count).Where(c => c.Kind == DrawCommandKind.Quad).Select(c => c.Texture?.name ?? "flat").ToList();
        // World first (figure, then the particles added after it), then the canvas.
        Assert.Equal(["body", "hand_a", "flat", "flat", "flat", "flat", "flat", "body", "hand_a"], textures);

        // Disabling the world figure removes its two quads, 9 - 2 = 7. The particles are still
        // alive one frame later, and the list is the same object, filled again by the step.
        world.enabled = false;
        host.Step();
        Assert.Equal(7, list.Commands.Take(list.Count).Count(c => c.Kind == DrawCommandKind.Quad));
    }

    [Fact]
    public void ACopiedFigurePlaysOnItsOwnWithItsOwnBoneObjects()
    {
        using var files = new FigureFiles();
        using var host = files.Host();
        var go = new GameObject("doll");
        var original = go.AddComponent<SkeletonRenderer>();
        original.skeletonDataAsset = SkeletonDataAsset.LoadFromResources(FigureFiles.Folder, FigureFiles.File);
        original.animationName = "wave";
        original.loop = true;
        original.Initialize(true);
        // The bone objects exist before the copy is made, so the copy has to end up with a set of
        // its own.
        original.SpawnBoneHierarchy();
        host.Step(30);

        // Instantiate returns the matching component of the copy, which already has a skeleton and
        // state without a call to Initialize.
        var copy = EngineObject.Instantiate(original);
        Assert.NotNull(copy.Skeleton);
        Assert.NotSame(original.Skeleton, copy.Skeleton);
        Assert.NotSame(original.AnimationState, copy.AnimationState);
        copy.freeze = true;   // the copy stays at the start of the wave while the original moves on
        host.Step(15);

        var copyArm = copy.transform.Find("root/arm")!;
        // The copy did not inherit the half second already played: its arm stands at the wave's
        // start, the setup 90, and so does its own arm object.
        Near(90f, copy.Skeleton!.FindBone("arm")!.Rotation);
        Near(90f, copyArm.localRotation);
        Near(original.Skeleton!.FindBone("arm")!.Rotation, go.transform.Find("root/arm")!.localRotation);
        // After 45 frames, 0.75 s, the original arm is at 90 + 67.5 = 157.5 degrees.
        Assert.True(original.Skeleton.FindBone("arm")!.Rotation > 150f);
    }
}
