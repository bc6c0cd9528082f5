using System.Text;
using SkiaSharp;

namespace Glimmerday.AssetForge;

/// <summary>The dressable characters: their skeleton, cloth and editor-icon bundles, shipped and published.</summary>
public static class CharacterForge
{
    public static readonly string[] DressSlots =
    {
        "toushi", "mianshi", "ershi", "xianglian", "saihong", "meimao", "yanying", "yanjing", "zuiba", "toufa",
        "shoulian", "shouguawu", "lianyiqun", "shangbanshen", "xiabanshen", "xiezi",
    };

    public const int Pictures = 4;

    /// <summary>Skeleton slots in draw order: slot name, bone, picture stem (changeable slots use stem + number).</summary>
    public static readonly (string Slot, string Bone, string Stem)[] SlotOrder =
    {
        ("toufa-hou_huan", "hair_back", "toufa-hou"),
        ("leg_l", "leg_l", "skin_leg_l"), ("leg_r", "leg_r", "skin_leg_r"),
        ("xiezi-zuo_huan", "foot_l", "xiezi-zuo"), ("xiezi-you_huan", "foot_r", "xiezi-you"),
        ("arm_l", "arm_l", "skin_arm_l"), ("arm_r", "arm_r", "skin_arm_r"),
        ("body", "torso", "skin_body"), ("neck", "neck", "skin_neck"),
        ("xiabanshen_huan", "hip", "xiabanshen"),
        ("shangbanshen_huan", "chest", "shangbanshen"),
        ("lianyiqun_huan", "chest", "lianyiqun"),
        ("xianglian_huan", "chest", "xianglian"),
        ("shoulian_huan", "arm_r", "shoulian"),
        ("shouguawu_huan", "arm_l", "shouguawu"),
        ("head", "head", "skin_head"),
        ("ershi_huan", "head", "ershi"),
        ("saihong_huan", "blush", "saihong"),
        ("yanying_huan", "eyes", "yanying"),
        ("yanjing_huan", "eyes", "yanjing"),
        ("meimao_huan", "brows", "meimao"),
        ("zuiba_huan", "mouth", "zuiba"),
        ("mianshi_huan", "head", "mianshi"),
        ("toufa-qian_huan", "hair_front", "toufa-qian"),
        ("toushi_huan", "hair_front", "toushi"),
    };

    public static bool IsChangeable(string slot) => slot.EndsWith("_huan", StringComparison.Ordinal);

    /// <summary>Editor items sold for diamonds (the rest are free): item name and price.</summary>
    public static readonly (string Item, int Cost)[] PricedItems =
    {
        ("toushi4", 20), ("lianyiqun4", 30), ("xianglian4", 15), ("shouguawu3", 10), ("xiezi4", 12), ("yanjing4", 10),
    };

    public static readonly GirlLook[] Girls = { GirlLook.Girl1, GirlLook.Girl2, GirlLook.Girl3, GirlLook.Girl4 };

    /// <summary>The characters whose bundles ship with the game; the others come from the content server when their story does.</summary>
    public static bool Shipped(GirlLook girl) => girl.Name is "1" or "2";

    public static void Run(AssetOutput o)
    {
        foreach (var girl in Girls) Forge(o, girl);
    }

    private static void Forge(AssetOutput o, GirlLook girl)
    {
        string n = girl.Name;
        var pictures = new Dictionary<string, byte[]>();
        var bitmaps = new Dictionary<string, SKBitmap>();
        foreach (var (slot, _, stem) in SlotOrder)
        {
            if (IsChangeable(slot))
                for (int i = 1; i <= Pictures; i++)
                {
                    var bmp = GirlArt.Picture(girl, stem, i);
                    bitmaps[stem + i] = bmp;
                    pictures[stem + i] = AssetOutput.EncodePng(bmp);
                }
            else
            {
                var bmp = GirlArt.Picture(girl, stem, 1);
                bitmaps[stem] = bmp;
                pictures[stem] = AssetOutput.EncodePng(bmp);
            }
        }

        var skeleton = CharacterSkeleton.Build("huazhuang-renwu" + n);
        string skeletonName = "huazhuang-renwu" + n + "_SkeletonData";

        // The skeleton bundle carries the pictures of the setup look; the cloth bundle every numbered picture.
        var skeletonEntries = new List<(string, byte[])> { (skeletonName + ".json", Encoding.UTF8.GetBytes(skeleton.ToJson(760, 1560))) };
        foreach (var (slot, _, stem) in SlotOrder)
        {
            var pic = IsChangeable(slot) ? stem + "1" : stem;
            skeletonEntries.Add((pic + ".png", pictures[pic]));
        }
        var clothEntries = new List<(string, byte[])>();
        foreach (var (slot, _, stem) in SlotOrder.Where(s => IsChangeable(s.Slot)))
            for (int i = 1; i <= Pictures; i++) clothEntries.Add((stem + i + ".png", pictures[stem + i]));

        var uiEntries = new List<(string, byte[])>();
        foreach (var slot in DressSlots)
        {
            uiEntries.Add((slot + ".png", AssetOutput.EncodePng(SlotSymbols.Badge(slot, 160, Palette.Hex("#FFF1F6")))));
            for (int i = 1; i <= Pictures; i++)
            {
                var icon = ItemIcon(girl, slot, i, bitmaps);
                uiEntries.Add((slot + i + ".png", AssetOutput.EncodePng(icon)));
                if (n == "1" && slot is "toufa" or "lianyiqun" or "yanjing") o.Sheet.Add(($"c{n} {slot}{i}", icon));
            }
        }
        uiEntries.Add(("LockItem.json", Encoding.UTF8.GetBytes(LockItem())));

        // The game falls back to loose pictures of the first character when its cloth bundle is missing.
        if (n == "1")
            foreach (var (slot, _, stem) in SlotOrder.Where(s => IsChangeable(s.Slot)))
                for (int i = 1; i <= Pictures; i++) o.WriteBytes($"{AssetOutput.ResourcesDir}/Character1Cloth/{stem}/{stem}{i}.png", pictures[stem + i]);

        bool shipped = Shipped(girl);
        Publish(o, "character" + n, AssetOutput.BuildBundle(skeletonEntries), shipped);
        var cloths = AssetOutput.BuildBundle(clothEntries);
        Publish(o, "character" + n + "cloths", cloths, shipped);
        // A change of character warms the cache by asking for the cloth bundle without the final "s"; serving the same
        // bytes under that name spares the player three failed downloads.
        o.WriteBytes($"content/bundles/character{n}cloth", cloths);
        Publish(o, "character" + n + "ui", AssetOutput.BuildBundle(uiEntries), shipped);

        // Looks for the contact sheet: the morning look, then each numbered set, then a mix.
        foreach (var (label, pick) in SheetLooks())
            o.Sheet.Add(($"character{n} {label}", Composite(girl, pick, 0.36f)));
        // Setup pictures the engine can load straight from resources, for samples and story panels.
        o.WriteResourcePng($"CharacterImage/{n}", Composite(girl, s => 2, 0.5f));
        o.WriteResourcePng($"HeadImage/{n}", Portrait(girl, s => 2, 256));
    }

    private static void Publish(AssetOutput o, string bundle, byte[] bytes, bool shipped)
    {
        if (shipped) o.WriteBytes($"assets/StreamingAssets/Android/{bundle}", bytes);
        o.WriteBytes($"content/bundles/{bundle}", bytes);
    }

    public static IEnumerable<(string Label, Func<string, int> Pick)> SheetLooks()
    {
        yield return ("morning", _ => 1);
        yield return ("set 2", _ => 2);
        yield return ("set 3", _ => 3);
        yield return ("set 4", _ => 4);
        yield return ("mix", s => s.Sum(ch => ch) % 3 + 2);
    }

    public static string LockItem()
    {
        // Only the priced items get a row: the editor draws a padlock on every item that has a row and has not been
        // bought, so a row marked free would still show as locked. Items without a row are free and open.
        var rows = new List<string>();
        foreach (var slot in DressSlots)
            for (int i = 1; i <= Pictures; i++)
            {
                var priced = PricedItems.FirstOrDefault(p => p.Item == slot + i);
                if (priced.Item != null)
                    rows.Add($"  {{ \"imageName\": \"{priced.Item}\", \"unlockType\": 0, \"cost\": {priced.Cost} }}");
            }
        return "[\n" + string.Join(",\n", rows) + "\n]\n";
    }

    /// <summary>The whole figure in its setup pose, each changeable slot showing the picture <paramref name="pick"/> gives for its stem.</summary>
    public static SKBitmap Composite(GirlLook girl, Func<string, int> pick, float scale)
    {
        int w = (int)(760 * scale), h = (int)(1560 * scale);
        return Ink.Draw(w, h, c =>
        {
            c.Scale(scale);
            c.Translate(380, 1520);
            foreach (var (slot, _, stem) in SlotOrder)
                GirlArt.Draw(c, girl, stem, IsChangeable(slot) ? pick(StemSlot(stem)) : 1);
        });
    }

    /// <summary>A round head-and-shoulders picture for phone messages and dialogues.</summary>
    public static SKBitmap Portrait(GirlLook girl, Func<string, int> pick, int size) => Ink.Draw(size, size, c =>
    {
        float s = size / 2f;
        using var clip = Ink.Circle(s, s, s - 4);
        using (var back = Ink.Radial(new SKPoint(s, s * 0.7f), s * 1.3f, Palette.Lighten(girl.Accent, 0.7f), Palette.Lighten(girl.Accent, 0.25f))) c.DrawPath(clip, back);
        c.Save();
        c.ClipPath(clip, SKClipOperation.Intersect, true);
        float k = size / 760f;
        c.Scale(k);
        c.Translate(380, 1470);
        foreach (var (slot, _, stem) in SlotOrder)
            GirlArt.Draw(c, girl, stem, IsChangeable(slot) ? pick(StemSlot(stem)) : 1);
        c.Restore();
        using var ring = Ink.Stroke(SKColors.White, 8);
        c.DrawCircle(s, s, s - 6, ring);
    });

    public static string StemSlot(string stem) => stem.Split('-')[0];

    private static SKBitmap ItemIcon(GirlLook girl, string slot, int index, Dictionary<string, SKBitmap> bitmaps) => UiForge.Icon(160, (c, s) =>
    {
        var r = new SKRect(-s * 0.46f, -s * 0.46f, s * 0.46f, s * 0.46f);
        using (var back = Ink.RoundRect(r, s * 0.16f))
        {
            using var f = Ink.Vertical(r, Palette.Hex("#FFFFFF"), Palette.Hex("#FFEEF4"));
            c.DrawPath(back, f);
            using var st = Ink.Stroke(Palette.Hex("#F0B8CB"), s * 0.025f);
            c.DrawPath(back, st);
        }
        bool faceFeature = slot is "saihong" or "meimao" or "yanying" or "yanjing" or "zuiba" or "mianshi" or "ershi" or "toufa" or "toushi";
        c.Save();
        c.ClipRoundRect(new SKRoundRect(r, s * 0.16f), SKClipOperation.Intersect, true);
        if (faceFeature)
        {
            // The feature on a little face, so that eyes, brows and blush read at icon size.
            float k = s / 620f;
            c.Scale(k);
            // Headwear sits on top of the head: the view moves up to show it whole.
            c.Translate(0, slot == "toushi" ? 1330 : 1130);
            // Headwear and face jewellery are shown on her everyday hair: on a bare head they read as a bald doll.
            bool onHair = slot is "toushi" or "mianshi";
            if (slot == "toufa") GirlArt.Draw(c, girl, "toufa-hou", index);
            else if (onHair) GirlArt.Draw(c, girl, "toufa-hou", 2);
            GirlArt.Draw(c, girl, "skin_head", 1);
            foreach (var stem in new[] { "yanjing", "meimao", "zuiba" })
                if (stem != slot) GirlArt.Draw(c, girl, stem, 2);
            if (slot == "toufa") GirlArt.Draw(c, girl, "toufa-qian", index);
            else if (slot == "toushi") { GirlArt.Draw(c, girl, "toufa-qian", 2); GirlArt.Draw(c, girl, slot, index); }
            else if (slot == "mianshi") { GirlArt.Draw(c, girl, slot, index); GirlArt.Draw(c, girl, "toufa-qian", 2); }
            else if (slot == "yanying") { GirlArt.Draw(c, girl, "yanying", index); GirlArt.Draw(c, girl, "yanjing", 2); }
            else GirlArt.Draw(c, girl, slot, index);
        }
        else
        {
            string stem = slot == "xiezi" ? "xiezi-you" : slot;
            var pic = bitmaps[stem + index];
            var box = GirlArt.Boxes[stem];
            // Fit what is drawn, not the whole rectangle, into the icon.
            var bounds = OpaqueBounds(pic);
            if (bounds.IsEmpty) { c.Restore(); NoneMark(c, s); return; }
            float fit = Math.Min(s * 0.78f / bounds.Width, s * 0.78f / bounds.Height);
            c.Scale(fit);
            c.Translate(-bounds.MidX, -bounds.MidY);
            using var img = SKImage.FromBitmap(pic);
            c.DrawImage(img, 0, 0, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None));
        }
        c.Restore();
    });

    private static void NoneMark(SKCanvas c, float s)
    {
        using var st = Ink.Stroke(Palette.Hex("#D8C4CE"), s * 0.05f);
        c.DrawCircle(0, 0, s * 0.22f, st);
        c.DrawLine(-s * 0.15f, s * 0.15f, s * 0.15f, -s * 0.15f, st);
    }

    public static SKRect OpaqueBounds(SKBitmap bmp)
    {
        int minX = bmp.Width, minY = bmp.Height, maxX = -1, maxY = -1;
        var span = bmp.GetPixelSpan();
        for (int y = 0; y < bmp.Height; y++)
            for (int x = 0; x < bmp.Width; x++)
                if (span[(y * bmp.Width + x) * 4 + 3] > 8)
                {
                    if (x < minX) minX = x;
                    if (x > maxX) maxX = x;
                    if (y < minY) minY = y;
                    if (y > maxY) maxY = y;
                }
        return maxX < 0 ? SKRect.Empty : new SKRect(minX, minY, maxX + 1, maxY + 1);
    }
}
