/*
 * Checks the shipped skeleton figures and dress-up bundles against what the game asks of them:
 * animations that finish and join, pictures that exist and line up, icons and lock prices. The
 * resource figures load through SkeletonDataAsset with a HeadlessHost open on the assets folder,
 * while the two characters load through Bundles, which opens three bundles from disk and unloads
 * them on dispose. Pose tests keep one order: setup pose, Apply an animation at a time,
 * UpdateWorldTransform, then read bones or corners. Pixel checks index Rgba directly, four bytes
 * to a pixel with alpha at offset 3.
 */
using System.Text.Json;
using Glimmerday.AssetForge;
using Glimmerday.Characters;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Skeletal;

namespace Glimmerday.Tests.Art;

public class FigureTests
{
    // The names the game asks for, written out here so that a renamed figure or animation in the forge fails.
    public static IEnumerable<object[]> ResourceFigures() => new[]
    {
        new object[] { "lihe", "lihe_SkeletonData", "animation,animation2~,animation4" },
        new object[] { "jinbi", "jinbi_SkeletonData", "animation~" },
        new object[] { "zuanshi", "zuanshi_SkeletonData", "animation~" },
        new object[] { "zhuanchang", "zhuanchangdonghua_SkeletonData", "chuxian,xiaoshi" },
    };

    [Theory]
    [MemberData(nameof(ResourceFigures))]
    public void ResourceFigure_Parses_NamesOnlyExistingPictures_AndPlaysEveryAnimationToItsEnd(string folder, string file, string animations)
    {
        // Through the engine's own resource loader, as the game loads it.
        using var host = new HeadlessHost(assetsDir: Path.Combine(ArtPaths.Root, "assets"));
        // The host is never used by name; it only has to stay in scope so that the resource loader
        // has the assets folder to read from.
        var asset = SkeletonDataAsset.LoadFromResources(folder, file);
        Assert.NotNull(asset);
        var data = asset!.GetSkeletonData();
        Assert.NotNull(data);
        // The cast in this loop is a check too: an attachment of any other kind in the default
        // skin throws and fails the test.
        foreach (var (_, name, attachment) in data!.DefaultSkin!.GetAttachments())
            Assert.True(((RegionAttachment)attachment).Sprite != null, $"{folder}: attachment {name} has no picture ({((RegionAttachment)attachment).Path})");
        // "~" marks the animations the game plays looping.
        foreach (var (name, loops) in animations.Split(',').Select(a => (a.TrimEnd('~'), a.EndsWith('~'))))
        {
            // Three completions for a loop and one for a one-off depend on how long FigurePlayer
            // plays an animation, so the numbers here and its playing time have to change
            // together.
            int completions = FigurePlayer.PlayAndCountCompletions(data, name, loops, out _);
            Assert.Equal(loops ? 3 : 1, completions);
            if (loops) FigurePlayer.AssertLoopJoins(data, name);
        }
    }

    /// <summary>
    /// Works in the figure's own units: the solid part of the disc is measured once in pixels,
    /// converted by the attachment's width, then multiplied by the bone's world scale at the moment
    /// asked for.
    /// </summary>
    [Fact]
    public void LoadingDisc_CoversTheTallestScreenAfterChuxian_AndShrinksAwayInXiaoshi()
    {
        using var host = new HeadlessHost(assetsDir: Path.Combine(ArtPaths.Root, "assets"));
        var data = SkeletonDataAsset.LoadFromResources("zhuanchang", "zhuanchangdonghua_SkeletonData")!.GetSkeletonData()!;
        var slot = data.Slots.Single(s => s.Name == "cover");
        var cover = (RegionAttachment)data.DefaultSkin!.GetAttachment(slot.Index, slot.AttachmentName)!;
        var tex = cover.Sprite!.texture;
        // The disc's radius, measured across the middle row of its picture.
        int row = tex.height / 2, solid = 0;
        // Alpha above 200 counts as solid, which leaves the soft rim out. The count over the row
        // is the disc's diameter; RadiusAt halves it.
        for (int x = 0; x < tex.width; x++) if (tex.Rgba[(row * tex.width + x) * 4 + 3] > 200) solid++;
        // A picture 512 pixels wide on an attachment 1024 units wide gives 2 units per pixel.
        float unitsPerPixel = cover.Width / tex.width;

        // Poses a fresh skeleton on each call, so one measurement can't leak into the next. The
        // smaller of the two world scales is taken, so a squashed disc is judged by its short
        // side. With 400 solid pixels, 2 units per pixel and a scale of 3, the radius is 400 / 2 *
        // 2 * 3 = 1200.
        float RadiusAt(string animation, float time)
        {
            var skeleton = new Skeleton(data);
            skeleton.SetToSetupPose();
            data.FindAnimation(animation)!.Apply(skeleton, time, false);
            skeleton.UpdateWorldTransform();
            var bone = skeleton.FindBone(slot.BoneData.Name)!;
            // Comparing a radius with the distance from the centre to a corner only makes sense
            // while the disc's bone sits at the origin.
            Assert.True(Math.Abs(bone.WorldX) < 1 && Math.Abs(bone.WorldY) < 1, "the disc grows from the figure's centre");
            return solid / 2f * unitsPerPixel * Math.Min(bone.WorldScaleX, bone.WorldScaleY);
        }

        // A 9:21 window is the tallest the game allows: 1440 x 3360 canvas units, the figure at its centre.
        float corner = MathF.Sqrt(720 * 720 + 1680 * 1680);
        // Half of 1440 x 3360 puts the corners about 1828 units from the centre, so with the 5 %
        // margin the disc must reach about 1919.
        float covered = RadiusAt("chuxian", data.FindAnimation("chuxian")!.Duration);
        Assert.True(covered >= corner * 1.05f, $"the disc reaches {covered:0} units, the screen's corners are {corner:0} away (5 % to spare for its soft edge)");
        // xiaoshi has to begin at the size chuxian ended on, within one unit, or the disc would
        // jump at the hand-over.
        Assert.Equal(covered, RadiusAt("xiaoshi", 0), 1f);
        Assert.True(RadiusAt("xiaoshi", data.FindAnimation("xiaoshi")!.Duration) < 20, "the disc is gone after xiaoshi");
    }

    // The dress-up slots the editor lists, as the game names them.
    private static readonly string[] DressSlots =
    {
        "toushi", "mianshi", "ershi", "xianglian", "saihong", "meimao", "yanying", "yanjing", "zuiba", "toufa",
        "shoulian", "shouguawu", "lianyiqun", "shangbanshen", "xiabanshen", "xiezi",
    };

    /// <summary>
    /// The number stays a string because it is pasted into bundle and asset names, as in
    /// character1cloths and huazhuang-renwu1_SkeletonData.
    /// </summary>
    public static IEnumerable<object[]> Characters() => new[] { new object[] { "1" }, new object[] { "2" } };

    /// <summary>
    /// Holds one character's three bundles for the length of a test. Opening them also compares the
    /// copy under StreamingAndroid with the one under ContentBundles byte for byte, so every test
    /// that uses a character fails once the two folders drift apart.
    /// </summary>
    private sealed class Bundles : IDisposable
    {
        public readonly AssetBundle Skeleton, Cloths, Ui;

        public Bundles(string n)
        {
            AssetBundle Open(string name)
            {
                var shipped = File.ReadAllBytes(Path.Combine(ArtPaths.StreamingAndroid, name));
                Assert.Equal(shipped, File.ReadAllBytes(Path.Combine(ArtPaths.ContentBundles, name)));
                var b = AssetBundle.LoadFromMemory(shipped, name);
                Assert.True(b != null, $"bundle {name} does not open");
                return b!;
            }
            Skeleton = Open("character" + n);
            Cloths = Open("character" + n + "cloths");
            // A change of character prefetches the cloth bundle under the name without the "s".
            Assert.Equal(File.ReadAllBytes(Path.Combine(ArtPaths.ContentBundles, "character" + n + "cloths")),
                File.ReadAllBytes(Path.Combine(ArtPaths.ContentBundles, "character" + n + "cloth")));
            Ui = Open("character" + n + "ui");
        }

        public void Dispose()
        {
            Skeleton.Unload(true);
            Cloths.Unload(true);
            Ui.Unload(true);
        }
    }

    /// <summary>
    /// Follows one naming chain from the skeleton through the cloth pictures to the editor's icons.
    /// Each changeable slot needs an unbroken run of numbered pictures, and those runs then decide
    /// which icons must exist.
    /// </summary>
    [Theory]
    [MemberData(nameof(Characters))]
    public void CharacterBundles_HoldEveryDressUpSlot_WithPicturesThatLineUp(string n)
    {
        using var bundles = new Bundles(n);
        var text = bundles.Skeleton.LoadAsset<TextAsset>("huazhuang-renwu" + n + "_SkeletonData");
        Assert.NotNull(text);
        var data = SkeletonData.Load(text!.text, "huazhuang-renwu" + n);
        Assert.NotNull(data);

        // Every picture the skeleton names ships in the skeleton bundle, whole.
        var cut = new List<string>();
        foreach (var (_, _, attachment) in data!.DefaultSkin!.GetAttachments())
        {
            var path = ((RegionAttachment)attachment).Path;
            var tex = bundles.Skeleton.LoadAsset<Texture2D>(path);
            Assert.True(tex != null, $"missing picture {path}");
            // Cropped pictures are collected instead of failing at once, so that a single run
            // lists them all; the cloth pictures below add to the same list.
            if (TouchesEdge(tex!)) cut.Add(path);
        }

        var changeable = data.Slots.Where(s => s.Name.Contains("huan")).ToList();
        // The part before the underscore is the stem of the cloth pictures, and the part of that
        // before a dash is the dress-up slot: toufa-qian_huan gives the stem toufa-qian and the
        // slot toufa. Several skeleton slots can therefore share one group. A changeable name
        // without an underscore makes the slice throw.
        var groups = changeable.GroupBy(s => s.Name[..s.Name.IndexOf('_')].Split('-')[0]).ToDictionary(g => g.Key, g => g.ToList());
        // Both sides are sorted, so order doesn't matter, but a slot missing from the skeleton and
        // an unknown one both fail.
        Assert.Equal(DressSlots.OrderBy(x => x), groups.Keys.OrderBy(x => x));
        Assert.True(groups.Count(g => g.Value.Count >= 2) >= 2, "at least two dress-up slots are made of two skeleton slots");

        foreach (var slot in changeable)
        {
            var boneName = slot.Name[..slot.Name.IndexOf('_')];
            var setup = (RegionAttachment)data.DefaultSkin.GetAttachment(slot.Index, slot.Name)!;
            // Numbering starts at 1 and the count stops at the first gap: with pictures 1 to 5 and
            // 7 it is 5, and picture 7 is never looked at.
            int count = 0;
            while (bundles.Cloths.Contains(boneName + (count + 1))) count++;
            Assert.True(count >= 4, $"{slot.Name} has {count} pictures");
            for (int i = 1; i <= count; i++)
            {
                // A swapped picture takes its own size about the old centre, so equal sizes keep it on the body.
                var pic = bundles.Cloths.LoadAsset<Texture2D>(boneName + i)!;
                Assert.Equal((setup.Width, setup.Height), ((float)pic.width, (float)pic.height));
                if (TouchesEdge(pic)) cut.Add(boneName + i);
            }
            // The skeleton itself wears item 1, so its setup picture must bear the same name as
            // the first cloth picture.
            Assert.Equal(boneName + "1", setup.Path);
            if (n == "1")
                for (int i = 1; i <= count; i++)
                    Assert.True(File.Exists(Path.Combine(ArtPaths.Resources, "Character1Cloth", boneName, boneName + i + ".png")), $"no loose fallback picture {boneName}{i}");
        }
        Assert.True(cut.Count == 0, "cut off by the edge of their picture: " + string.Join(", ", cut));

        foreach (var slot in DressSlots)
        {
            Assert.True(bundles.Ui.Contains(slot), $"no editor icon for slot {slot}");
            // Icons are named after the dress-up slot and cloth pictures after the stem. If a
            // group's first slot is toufa-qian_huan, the picture toufa-qian3 in Cloths calls for
            // the icon toufa3 in Ui. The group's first slot alone sets how many icons are needed.
            var first = groups[slot][0].Name;
            var stem = first[..first.IndexOf('_')];
            for (int i = 1; bundles.Cloths.Contains(stem + i); i++)
                Assert.True(bundles.Ui.Contains(slot + i), $"no editor icon for item {slot}{i}");
        }
    }

    /// <summary>
    /// Reads the price table from the same bundle as the icons, so a row's imageName must match an
    /// icon's name exactly. The last check takes a name ending in 1 but not in 11 for a starting
    /// item: yanjing11 may have a price, yanjing1 may not.
    /// </summary>
    [Theory]
    [MemberData(nameof(Characters))]
    public void LockTable_PricesAFewItemsInDiamonds_AndNamesOnlyRealItems(string n)
    {
        using var bundles = new Bundles(n);
        var text = bundles.Ui.LoadAsset<TextAsset>("LockItem")!.text;
        using var doc = JsonDocument.Parse(text);
        // GetProperty throws on a row that lacks one of the three properties, and ToList makes
        // that happen here rather than inside a later assertion.
        var rows = doc.RootElement.EnumerateArray()
            .Select(e => (Name: e.GetProperty("imageName").GetString()!, Type: e.GetProperty("unlockType").GetInt32(), Cost: e.GetProperty("cost").GetInt32()))
            .ToList();
        foreach (var r in rows) Assert.True(bundles.Ui.Contains(r.Name), $"LockItem names {r.Name}, which the editor has no icon for");
        Assert.NotEmpty(rows);
        // The editor draws a padlock on any item with a row that has not been bought, so a row is a price: a row
        // marked free (any other unlockType) would show a free item as locked.
        Assert.All(rows, r => Assert.True(r.Type == 0 && r.Cost > 0, $"{r.Name}: a row must price its item in diamonds (unlockType {r.Type}, cost {r.Cost})"));
        // Counts each slot's icons up to the first gap, 99 at most. The quarter below is an
        // integer division: 90 items give 22, so no more than 21 may be priced.
        int items = DressSlots.Sum(slot => Enumerable.Range(1, 99).TakeWhile(i => bundles.Ui.Contains(slot + i)).Count());
        Assert.True(rows.Count < items / 4, $"{rows.Count} of {items} items are priced: most should be free");
        // The starting look is always free, or a new player would stand in pictures she cannot keep.
        Assert.DoesNotContain(rows, r => r.Name.EndsWith('1') && !r.Name.EndsWith("11"));
    }

    [Theory]
    [MemberData(nameof(Characters))]
    public void CharacterAnimations_PlayToTheirEnd_AndIdlesLoopWithoutAJump(string n)
    {
        using var bundles = new Bundles(n);
        var data = SkeletonData.Load(bundles.Skeleton.LoadAsset<TextAsset>("huazhuang-renwu" + n + "_SkeletonData")!.text, "c" + n)!;
        // These names are written out so that a rename fails here even when
        // CharacterSkeleton.Animations was changed along with the skeleton.
        foreach (var name in new[] { "latazhuangtai", "suyanzhuangtai", "zhanshi", "saihong", "meimao", "yanying", "kouhong" })
            Assert.NotNull(data.FindAnimation(name));
        // An animation ending in 1 counts as a pair when the same name ending in 2 is also listed;
        // the slice drops the last character before the 2 is added.
        Assert.True(CharacterSkeleton.Animations.Count(a => a.Name.EndsWith('1') && CharacterSkeleton.Animations.Any(b => b.Name == a.Name[..^1] + "2")) >= 4,
            "at least four task pairs X1 / X2");
        foreach (var (name, loops, _) in CharacterSkeleton.Animations)
        {
            Assert.Equal(loops ? 3 : 1, FigurePlayer.PlayAndCountCompletions(data, name, loops, out _));
            // Loops must join; one-offs hand over to an idle, so they too must finish in the pose they start from,
            // and every animation starts from the setup pose so that any one can follow any other without a jump.
            FigurePlayer.AssertLoopJoins(data, name);
            FigurePlayer.AssertStartsInSetupPose(data, name);
        }
    }

    /// <summary>
    /// Uses a real GameObject and SkeletonRenderer instead of bare skeleton data, because the
    /// marker is an object in the spawned bone hierarchy and its place there matters as much as its
    /// position.
    /// </summary>
    [Theory]
    [MemberData(nameof(Characters))]
    public void EyesMarker_SitsDirectlyUnderTheBoneRoot_AtTheEyes(string n)
    {
        // The editor starts its face-mode sparkle at boneRoot.Find("yanjing_huan"): a bone nested deeper is not found.
        using var host = new HeadlessHost(assetsDir: Path.Combine(ArtPaths.Root, "assets"));
        using var bundles = new Bundles(n);
        var go = new GameObject("character" + n);
        var renderer = go.AddComponent<SkeletonRenderer>();
        renderer.skeletonDataAsset = SkeletonDataAsset.LoadFromBundle(bundles.Skeleton, "huazhuang-renwu" + n + "_SkeletonData");
        // The asset, animation name and loop flag are all in place before Initialize runs, and the
        // bone objects are spawned only from the initialised renderer.
        renderer.animationName = "latazhuangtai";
        renderer.loop = true;
        renderer.Initialize(true);
        var boneRoot = renderer.SpawnBoneHierarchy();
        Assert.NotNull(boneRoot);
        var marker = boneRoot!.Find("yanjing_huan");
        Assert.True(marker != null, "no object yanjing_huan directly under the bone root");
        // Marker and bone are both read after this step, so the two positions belong to the same
        // moment of the animation.
        host.Step(1);
        var eyes = renderer.Skeleton!.FindBone("eyes")!;
        // Bone coordinates are in the skeleton's space, while marker.position is in world space,
        // so the eyes are transformed before comparing. Nearness within 40 units is enough; the
        // two need not coincide.
        var expected = go.transform.TransformPoint(new System.Numerics.Vector3(eyes.WorldX, eyes.WorldY, 0));
        Assert.True(System.Numerics.Vector2.Distance(new(expected.X, expected.Y), new(marker!.position.X, marker.position.Y)) < 40,
            $"the marker is at {marker.position}, the eyes at {expected}");
    }

    /// <summary>
    /// Follows one point, the middle of each hand, at 13 moments of each animation: from the arm
    /// picture to the world, then back into the picture of the head and of each toufa-qian item.
    /// The hand counts as hidden where the covering pixel's alpha is above 128.
    /// </summary>
    [Theory]
    [MemberData(nameof(Characters))]
    public void Hands_NeverDisappearBehindTheFaceOrTheFringe_InAnyAnimation(string n)
    {
        // The arms are drawn before the head, so a hand raised over the face vanishes behind it.
        using var bundles = new Bundles(n);
        var data = SkeletonData.Load(bundles.Skeleton.LoadAsset<TextAsset>("huazhuang-renwu" + n + "_SkeletonData")!.text, "c" + n)!;
        // Finds the default skin's attachment that bears the slot's own name. Single throws if the
        // slot is missing or doubled.
        RegionAttachment Setup(string slot) => (RegionAttachment)data.DefaultSkin!.GetAttachment(data.Slots.Single(s => s.Name == slot).Index, slot)!;
        // Each entry joins a slot's setup geometry with a picture. The toufa-qian pictures can
        // share one geometry because the bundle test above holds them to the setup size.
        var coverers = new List<(string Slot, RegionAttachment Attachment, Texture2D Picture)> { ("head", Setup("head"), bundles.Skeleton.LoadAsset<Texture2D>(Setup("head").Path)!) };
        for (int i = 1; bundles.Cloths.Contains("toufa-qian" + i); i++)
            coverers.Add(("toufa-qian_huan", Setup("toufa-qian_huan"), bundles.Cloths.LoadAsset<Texture2D>("toufa-qian" + i)!));

        var hands = new List<(string Slot, RegionAttachment Attachment, float U, float V)>();
        foreach (var arm in new[] { "arm_l", "arm_r" })
        {
            var a = Setup(arm);
            var t = bundles.Skeleton.LoadAsset<Texture2D>(a.Path)!;
            // The hand is the round end at the bottom of the arm picture: the middle of its lowest opaque rows.
            int bottom = Enumerable.Range(0, t.height).Last(y => Enumerable.Range(0, t.width).Any(x => t.Rgba[(y * t.width + x) * 4 + 3] > 128));
            // Takes a band a third of the picture's width in height, ending just above the lowest
            // opaque row: for a width of 60 and bottom 299 these are rows 279 to 298. The arm must
            // reach at least that far down, or the first row would be negative.
            var pts = (from y in Enumerable.Range(bottom - t.width / 3, t.width / 3) from x in Enumerable.Range(0, t.width)
                       where t.Rgba[(y * t.width + x) * 4 + 3] > 128 select (x, y)).ToList();
            // Kept as fractions of the picture, so the point can be placed between the arm's world
            // corners: a mean x of 30 in a width of 60 gives 0.5.
            hands.Add((arm, a, (float)pts.Average(p => p.x) / t.width, (float)pts.Average(p => p.y) / t.height));
        }

        // One buffer serves both arms and covers, so the hand's position has to be worked out
        // before a cover's corners overwrite the arm's.
        var corners = new System.Numerics.Vector2[4];
        var hidden = new List<string>();
        foreach (var (name, _, _) in CharacterSkeleton.Animations)
        {
            var animation = data.FindAnimation(name)!;
            for (int k = 0; k <= 12; k++)
            {
                var skeleton = new Skeleton(data);
                skeleton.SetToSetupPose();
                // Duration is multiplied first, so the division is not an integer one; k = 0 and k
                // = 12 sample the very start and end.
                animation.Apply(skeleton, animation.Duration * k / 12, false);
                skeleton.UpdateWorldTransform();
                foreach (var (arm, a, u, v) in hands)
                {
                    a.ComputeWorldVertices(skeleton.FindSlot(arm)!.Bone, corners);
                    // Corners run bottom-left, bottom-right, top-right, top-left; picture rows run top down.
                    var hand = corners[3] + u * (corners[2] - corners[3]) + v * (corners[0] - corners[3]);
                    foreach (var (slot, c, pic) in coverers)
                    {
                        c.ComputeWorldVertices(skeleton.FindSlot(slot)!.Bone, corners);
                        // ex and ey run along the cover's top and left edges from its top-left
                        // corner. Solving d = pu * ex + pv * ey turns the hand into picture
                        // fractions even when the cover is rotated or scaled. With ex (100, 0), ey
                        // (0, -200) and d (25, -50), det is -20000 and both pu and pv are 0.25.
                        var ex = corners[2] - corners[3];
                        var ey = corners[0] - corners[3];
                        var d = hand - corners[3];
                        float det = ex.X * ey.Y - ex.Y * ey.X;
                        float pu = (d.X * ey.Y - d.Y * ey.X) / det, pv = (ex.X * d.Y - ex.Y * d.X) / det;
                        // Outside this range the hand is clear of the cover's picture. The upper
                        // bound is excluded because 1 would index one pixel past the last column
                        // or row.
                        if (pu < 0 || pu >= 1 || pv < 0 || pv >= 1) continue;
                        int px = (int)(pu * pic.width), py = (int)(pv * pic.height);
                        if (pic.Rgba[(py * pic.width + px) * 4 + 3] > 128) hidden.Add($"{name} at {k}/12: {arm} behind {pic.name}");
                    }
                }
            }
        }
        Assert.True(hidden.Count == 0, string.Join("; ", hidden.Distinct().Take(12)));
    }

    /// <summary>
    /// Looks for alpha above 16 in the outermost rows and columns, taken as a sign that the drawing
    /// was cropped; fainter edge pixels are let through.
    /// </summary>
    private static bool TouchesEdge(Texture2D t)
    {
        bool Opaque(int x, int y) => t.Rgba[(y * t.width + x) * 4 + 3] > 16;
        for (int x = 0; x < t.width; x++) if (Opaque(x, 0) || Opaque(x, t.height - 1)) return true;
        for (int y = 0; y < t.height; y++) if (Opaque(0, y) || Opaque(t.width - 1, y)) return true;
        return false;
    }

    /// <summary>
    /// Puts another item's sprite on a copy of the setup attachment and projects both through the
    /// same bone, halfway through each animation. Any distance between matching corners then comes
    /// from the swap alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(Characters))]
    public void SwappingADressUpPicture_KeepsItOnTheBody_InEveryAnimation(string n)
    {
        using var host = new HeadlessHost(assetsDir: Path.Combine(ArtPaths.Root, "assets"));
        using var bundles = new Bundles(n);
        var data = SkeletonDataAsset.LoadFromBundle(bundles.Skeleton, "huazhuang-renwu" + n + "_SkeletonData")!.GetSkeletonData()!;
        var skeleton = new Skeleton(data);
        // Both buffers are taken once, outside the loops, since stack memory from stackalloc is
        // only given back when the method returns.
        Span<System.Numerics.Vector2> before = stackalloc System.Numerics.Vector2[4];
        Span<System.Numerics.Vector2> after = stackalloc System.Numerics.Vector2[4];
        foreach (var (name, _, _) in CharacterSkeleton.Animations)
        {
            // The skeleton is reused for all animations, so it must be reset first; otherwise a
            // bone moved by the previous animation but not by this one would keep its old pose.
            skeleton.SetToSetupPose();
            var animation = data.FindAnimation(name)!;
            animation.Apply(skeleton, animation.Duration * 0.5f, false);
            skeleton.UpdateWorldTransform();
            foreach (var slot in skeleton.Slots.Where(s => s.Data.Name.EndsWith("_huan", StringComparison.Ordinal)))
            {
                var setup = (RegionAttachment)data.DefaultSkin!.GetAttachment(slot.Data.Index, slot.Data.Name)!;
                var boneName = slot.Data.Name[..slot.Data.Name.IndexOf('_')];
                // Item 3 can be relied on here, because the bundle test requires at least four
                // pictures for each changeable slot.
                var sprite = bundles.Cloths.LoadAsset<Sprite>(boneName + "3")!;
                var copy = setup.GetRemappedClone(sprite);
                setup.ComputeWorldVertices(slot.Bone, before);
                copy.ComputeWorldVertices(slot.Bone, after);
                for (int k = 0; k < 4; k++)
                    Assert.True(System.Numerics.Vector2.Distance(before[k], after[k]) < 0.5f, $"{name}: {boneName}3 lands {after[k] - before[k]} away from {slot.Data.Name}");
            }
        }
    }
}
