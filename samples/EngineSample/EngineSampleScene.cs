/*
 * Builds the engine's demonstration scene in code: sprites in a world under a camera, then a
 * canvas with a header, a button, a recycled list and skeletal figures. Build is the entry point;
 * it makes one Art holding the shared pictures, runs the helpers in turn and hands the parts that
 * react to input to SampleController. Positions are written for a canvas 1440 units wide, so x =
 * 720 is the middle; TopPlaced measures y down from the top edge and BottomPlaced up from the
 * bottom. The large variant swaps the row of fruit for a grid and adds a second figure and a block
 * of labels.
 */
using System.Globalization;
using System.Numerics;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Audio;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Skeletal;
using Glimmerday.Engine.Typography;
using Glimmerday.Engine.UI;
using Glimmerday.Engine.World;

namespace Glimmerday.Samples;

/// <summary>
/// The engine's demonstration scene: two panels with English and Chinese text, a button that bounces, chimes and
/// changes colour, a 200-row recycled list, a particle burst, a skeletal figure, and fruit in the world under a
/// drifting camera. The large variant adds enough sprites, labels and figures to load the renderer.
/// </summary>
public static class EngineSampleScene
{
    public const string SceneName = "EngineSample";
    public const string LargeSceneName = "EngineSampleLarge";
    /// <summary>
    /// Sets the length of both the label array and the list. The list's heading spells out 200 in
    /// its text, so change the two together.
    /// </summary>
    public const int RowCount = 200;

    /// <summary>The play button's centre, x from the canvas's left edge and y from its bottom edge (at 1440 × 2560
    /// that is 1380 from the top). The lower half is laid out from the bottom, so taller and wider windows keep it whole.</summary>
    public static readonly Vector2 ButtonCentreFromBottom = new(720, 1180);
    /// <summary>
    /// Around a centre of 1180 this height spans 1075 to 1285 from the bottom; the click counter's
    /// top edge lies 20 below that, at 1055.
    /// </summary>
    public static readonly Vector2 ButtonSize = new(760, 210);

    /// <summary>
    /// Used as picture names under ZenMatch/Fruit, so a changed spelling makes the lookup fail and
    /// a plain disc appear.
    /// </summary>
    private static readonly string[] FruitNames = { "apple", "banana", "cherry", "grape", "orange", "avocado", "carambola", "coconut" };

    public static void Build(Scene scene, bool large)
    {
        var art = new Art();

        var cameraGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cameraGo.AddComponent<Camera>();
        camera.orthographicSize = 5f;
        cameraGo.transform.position = new Vector3(0, 0, -10);
        // The sky travels with the camera; everything else in the world slides past.
        var sky = new GameObject("sky").AddComponent<SpriteRenderer>();
        sky.sprite = SampleArt.VerticalGradient(SampleArt.Hex("#BFE3FF"), SampleArt.Hex("#FFF1E6"));
        // World sprites are layered by sorting order: sky -100, hills -50 and -49, fruit 0 to 2,
        // star 5. A new sprite has to fit into that range to land at the right depth.
        sky.sortingOrder = -100;
        sky.transform.SetParent(cameraGo.transform, false);
        // Cancels the camera's z of -10, so the sky lies at world depth 0 like the other sprites.
        sky.transform.localPosition = new Vector3(0, 0, 10);
        // Each factor is the wanted size over the sprite's own: 12 / 0.02 = 600 across and 12 /
        // 1.28 = 9.375 up. If the gradient picture changes size, the divisors have to follow.
        sky.transform.localScale = new Vector3(12f / 0.02f, 12f / 1.28f, 1f);   // 12 × 12 units: more than any allowed aspect shows
        BuildWorld(art, large);

        var canvasGo = new GameObject("SampleCanvas", typeof(RectTransform));
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.sortingOrder = 0;
        canvasGo.AddComponent<CanvasScaler>();
        var root = (RectTransform)canvasGo.transform;

        BuildHeader(root, art);
        var (button, buttonImage, clickText) = BuildButton(root, art);
        var list = BuildList(root, art);
        var figure = BuildFigure(root, art, "figure", new Vector2(190, 810), 1f);
        SkeletonGraphic? second = null;
        if (large)
        {
            // The centres 190 and 1250 lie equally far from the two edges of the 1440 width, and
            // the facing of -1 mirrors this figure to match.
            second = BuildFigure(root, art, "figure2", new Vector2(1250, 810), -1f);
            BuildLabels(root, 40);
        }

        var audio = canvasGo.AddComponent<AudioSource>();
        // Keeps the clip silent when the scene opens; the source goes to the controller below.
        audio.playOnAwake = false;
        audio.clip = Resources.Load<AudioClip>("Audio/Button_Click") ?? SampleSounds.Chime();

        var controller = canvasGo.AddComponent<SampleController>();
        // Comes last because it needs the finished camera, button, list and canvas.
        controller.Setup(camera, button, buttonImage, clickText, audio, list, art.Sparkle, canvas, large);
        _ = figure; _ = second;
    }

    /// <summary>The pictures: shipped art where the game has it, shapes made on the spot where not.</summary>
    private sealed class Art
    {
        /// <summary>
        /// Looked up once when Art is made and shared from then on. A missing picture falls back to
        /// a generated shape, so the scene also builds without the game's art.
        /// </summary>
        public readonly Sprite Panel = Resources.Load<Sprite>("UI/panel_frame") ?? SampleArt.RoundedPanel(40, "panel");
        public readonly Sprite Row = Resources.Load<Sprite>("UI/panel_inner") ?? SampleArt.RoundedPanel(24, "row");
        public readonly Sprite Rounded = SampleArt.RoundedPanel(48, "button");
        public readonly Sprite Disc = SampleArt.Disc(96);
        public readonly Sprite Body = SampleArt.RoundedRect(120, 152, 56, "figureBody");
        public readonly Sprite Arm = SampleArt.RoundedRect(32, 100, 16, "figureArm");
        public readonly Sprite FigureStar = SampleArt.Star(96, "figureStar");
        public readonly Sprite Star = Resources.Load<Sprite>("UI/icon_star") ?? SampleArt.Star();
        public readonly Sprite Sparkle = Resources.Load<Sprite>("Particles/sparkle") ?? SampleArt.Star(48, "sparkle");
        private readonly Dictionary<string, Sprite> _fruit = new();

        /// <summary>
        /// Cycles through the eight names, so index 8 is apple again. The result is cached even
        /// when it is the fallback disc, so a missing picture is looked up once and not for each of
        /// the 300 sprites.
        /// </summary>
        public Sprite Fruit(int i)
        {
            var name = FruitNames[i % FruitNames.Length];
            if (!_fruit.TryGetValue(name, out var s))
                _fruit[name] = s = Resources.Load<Sprite>("ZenMatch/Fruit/" + name) ?? Disc;
            return s;
        }
    }

    /// <summary>
    /// Parenting with false keeps the new rectangle's local values, so the anchors and offsets set
    /// by callers are relative to the parent from the start.
    /// </summary>
    private static RectTransform Ui(string name, Transform parent)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent, false);
        return (RectTransform)go.transform;
    }

    /// <summary>Anchored to the top centre of its parent; y counts down from the top edge.</summary>
    private static RectTransform TopPlaced(string name, Transform parent, Vector2 centreFromTop, Vector2 size)
    {
        var rt = Ui(name, parent);
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1f);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        // Turns design coordinates into an offset from the top centre: (720, 330) becomes (0,
        // -330), and a figure at x = 190 lands 530 left of the middle.
        rt.anchoredPosition = new Vector2(centreFromTop.X - 720, -centreFromTop.Y);
        return rt;
    }

    /// <summary>
    /// Slicing is the default because frames and rows are stretched to many sizes and must keep
    /// their corners; icons pass false. Raycasts are off by default so decoration does not catch
    /// presses; the play button and the list's viewport turn them on.
    /// </summary>
    private static Image AddImage(RectTransform rt, Sprite sprite, Color color, bool sliced = true, bool raycast = false)
    {
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = sprite;
        img.type = sliced ? ImageType.Sliced : ImageType.Simple;
        img.color = color;
        img.raycastTarget = raycast;
        return img;
    }

    private static Text AddText(RectTransform rt, string text, int size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = alignment;
        // Text never catches the pointer, so a press on a caption counts for the button or list
        // behind it.
        t.raycastTarget = false;
        return t;
    }

    /// <summary>Anchored to the bottom centre of its parent; y counts up from the bottom edge.</summary>
    private static RectTransform BottomPlaced(string name, Transform parent, Vector2 centreFromBottom, Vector2 size)
    {
        var rt = Ui(name, parent);
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0f);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        // The same x shift as in TopPlaced, but y keeps its sign: (720, 1180) becomes (0, 1180),
        // up from the bottom edge.
        rt.anchoredPosition = new Vector2(centreFromBottom.X - 720, centreFromBottom.Y);
        return rt;
    }

    /// <summary>
    /// Fills the parent less a margin on each side. Right and top are negated because offsetMax is
    /// measured from the parent's top right corner, so callers can pass all four margins as
    /// positive numbers. In the 1320 × 540 header, margins of 80, 330, 80 and 70 leave 1160 × 140.
    /// </summary>
    private static void Stretch(RectTransform rt, float left, float bottom, float right, float top)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = new Vector2(left, bottom);
        rt.offsetMax = new Vector2(-right, -top);
    }

    private static void BuildWorld(Art art, bool large)
    {
        // A row of fruit along the horizon that the drifting camera slides past.
        int count = large ? 300 : 9;
        for (int i = 0; i < count; i++)
        {
            // The first sprite has the name worldSprite in both variants; the rest are numbered
            // from fruit1.
            var go = new GameObject(i == 0 ? "worldSprite" : "fruit" + i.ToString(CultureInfo.InvariantCulture));
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = art.Fruit(i);
            sr.sortingOrder = i % 3;
            if (large)
            {
                // Ten rows of 30. Index 31 gives column 1, row 1, at x = -9 + 0.62 = -8.38 and y =
                // 2.3 - 0.42 = 1.88.
                int col = i % 30, row = i / 30;
                go.transform.position = new Vector3(-9f + col * 0.62f, 2.3f - row * 0.42f, 0);
                go.transform.localScale = new Vector3(0.28f);
            }
            else
            {
                // Nine pieces from x = -6 to 6 in steps of 1.5; the sine shifts their height
                // between 0.75 and 1.45 so the row looks uneven.
                go.transform.position = new Vector3(-6f + i * 1.5f, 1.1f + 0.35f * MathF.Sin(i * 1.7f), 0);
                go.transform.localScale = new Vector3(0.55f);
            }
        }
        for (int i = 0; i < 7; i++)
        {
            var hill = new GameObject("hill" + i.ToString(CultureInfo.InvariantCulture)).AddComponent<SpriteRenderer>();
            hill.sprite = art.Disc;
            hill.color = (i % 2 == 0 ? SampleArt.Mint : SampleArt.Hex("#B8E6C8"));
            // Neighbouring hills alternate between -50 and -49, which settles which one is in
            // front where they overlap.
            hill.sortingOrder = -50 + (i % 2);
            hill.transform.position = new Vector3(-9f + i * 3f, -0.9f, 0);
            hill.transform.localScale = new Vector3(3.4f + (i % 3) * 0.5f);
        }
        var star = new GameObject("worldStar").AddComponent<SpriteRenderer>();
        star.sprite = art.Star;
        star.sortingOrder = 5;
        star.transform.position = new Vector3(0, 2.2f, 0);
        star.transform.localScale = new Vector3(1.1f);
    }

    private static void BuildHeader(RectTransform root, Art art)
    {
        var panel = TopPlaced("headerPanel", root, new Vector2(720, 330), new Vector2(1320, 540));
        AddImage(panel, art.Panel, Color.white);

        var title = Ui("titleText", panel);
        // The header's three lines are separate bands measured from the panel's bottom: title 330
        // to 470, Chinese 200 to 320, hint 70 to 190. Each leaves a gap of 10, so a taller line
        // needs the other margins moved too.
        Stretch(title, 80, 330, 80, 70);
        AddText(title, "Glimmerday engine sample", 84, SampleArt.Ink);

        var chinese = Ui("chineseText", panel);
        Stretch(chinese, 80, 200, 80, 220);
        AddText(chinese, "你好！欢迎来到引擎示例。", 72, SampleArt.Hex("#D46A92"));

        var hint = Ui("hintText", panel);
        Stretch(hint, 90, 70, 90, 350);
        AddText(hint, "Tap the button: it bounces, chimes and changes colour. Drag the list below.", 44, SampleArt.SoftInk);
    }

    private static (Button, Image, Text) BuildButton(RectTransform root, Art art)
    {
        var rt = BottomPlaced("playButton", root, ButtonCentreFromBottom, ButtonSize);
        var image = AddImage(rt, art.Rounded, SampleArt.ButtonIdle, raycast: true);
        var button = rt.gameObject.AddComponent<Button>();
        // Ties the button to the image that receives its presses; the same image goes back to
        // Build for the controller.
        button.targetGraphic = image;

        var icon = Ui("icon", rt);
        icon.anchorMin = icon.anchorMax = new Vector2(0f, 0.5f);
        icon.sizeDelta = new Vector2(130, 130);
        // Measured from the button's left edge, the icon spans 45 to 175; the label's left margin
        // of 200 starts just past it.
        icon.anchoredPosition = new Vector2(110, 0);
        AddImage(icon, art.Star, Color.white, sliced: false);

        var label = Ui("playLabel", rt);
        Stretch(label, 200, 20, 40, 20);
        AddText(label, "Play a chime", 68, Color.white, TextAnchor.MiddleLeft);

        // Spans 985 to 1055 from the bottom, between the list panel's top at 940 and the button's
        // lower edge at 1075.
        var count = BottomPlaced("clickCount", root, new Vector2(720, 1020), new Vector2(900, 70));
        var countText = AddText(count, "Clicks: 0", 46, SampleArt.Ink);
        return (button, image, countText);
    }

    private static ListView BuildList(RectTransform root, Art art)
    {
        var panel = BottomPlaced("listPanel", root, new Vector2(720, 510), new Vector2(1320, 860));
        AddImage(panel, art.Panel, SampleArt.Hex("#F4EEFF"));

        var heading = Ui("listHeading", panel);
        heading.anchorMin = new Vector2(0, 1); heading.anchorMax = new Vector2(1, 1);
        heading.pivot = new Vector2(0.5f, 1);
        // The anchors already stretch the heading across the panel, so the width is a difference:
        // 1320 - 160 = 1160. It hangs 40 to 130 below the panel's top, above the viewport, which
        // begins at 150.
        heading.sizeDelta = new Vector2(-160, 90);
        heading.anchoredPosition = new Vector2(0, -40);
        AddText(heading, "200 rows, a dozen made · 列表复用", 46, SampleArt.Ink);

        var view = Ui("listView", panel);
        // Leaves a viewport of 1200 × 650 inside the 1320 × 860 panel.
        Stretch(view, 60, 60, 60, 150);
        // The viewport takes drags anywhere inside it, rows or not.
        AddImage(view, art.Row, new Color(1, 1, 1, 0.35f), raycast: true);
        view.gameObject.AddComponent<RectMask2D>();
        var content = Ui("content", view);
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = view;
        scroll.vertical = true;
        scroll.horizontal = false;

        // The pattern that rows are made from. Its name has to stay the same as the "row" asked
        // for in the callback below, and its children's names "dot" and "label" the same as those
        // looked up there.
        var template = Ui("row", view);
        template.anchorMin = new Vector2(0, 1); template.anchorMax = new Vector2(1, 1);
        template.pivot = new Vector2(0.5f, 1);
        template.sizeDelta = new Vector2(-24, 104);
        AddImage(template, art.Row, Color.white);
        var dot = Ui("dot", template);
        dot.anchorMin = dot.anchorMax = new Vector2(0, 0.5f);
        dot.sizeDelta = new Vector2(54, 54);
        dot.anchoredPosition = new Vector2(64, 0);
        AddImage(dot, art.Disc, SampleArt.Mint, sliced: false);
        var label = Ui("label", template);
        // The dot spans 37 to 91 from the row's left edge, so the text starts clear of it at 120.
        Stretch(label, 120, 0, 30, 0);
        AddText(label, "", 44, SampleArt.Ink, TextAnchor.MiddleLeft);
        // Hidden so that the pattern itself does not show as an extra row in the viewport.
        template.gameObject.SetActive(false);

        var list = view.gameObject.AddComponent<ListView>();
        list.scrollRect = scroll;
        list.itemSpacing = 12;
        list.paddingTop = 12;
        list.paddingBottom = 12;
        list.AddTemplate(template.gameObject);
        // All texts are made up front, so scrolling hands out ready strings and does not format
        // one for each row that comes into view. Index 0 reads "Row 1".
        var labels = new string[RowCount];
        for (int i = 0; i < RowCount; i++)
            labels[i] = string.Create(CultureInfo.InvariantCulture, $"Row {i + 1} · 第{i + 1}行");
        // Colours repeat every four rows: index 5 takes 5 % 4 = 1, which is Sky.
        Color[] dots = { SampleArt.Mint, SampleArt.Sky, SampleArt.Peach, SampleArt.Lilac };
        list.InitListView(RowCount, (lv, index) =>
        {
            var item = lv.NewListViewItem("row");
            if (item == null) return null;
            // Looked up once per row made; a row taken from the pool already knows its parts.
            if (item.UserData is not RowParts parts)
            {
                parts = new RowParts(item.transform.Find("label")?.GetComponent<Text>(), item.transform.Find("dot")?.GetComponent<Image>());
                item.UserData = parts;
            }
            // Text and colour are both set on every call, because a reused row still carries those
            // of the index it showed before.
            if (parts.Label != null) parts.Label.text = labels[index];
            if (parts.Dot != null) parts.Dot.color = dots[index % dots.Length];
            return item;
        });
        // Rows span the content's width; keep them clear of the viewport's rounded edge.
        content.sizeDelta = new Vector2(-24, content.sizeDelta.Y);
        return list;
    }

    /// <summary>
    /// Either part is null when the template lacks that child; the callback then leaves that part
    /// out and still returns the row.
    /// </summary>
    private sealed record RowParts(Text? Label, Image? Dot);

    /// <summary>
    /// Facing is 1 or -1 and multiplies the x scale alone, so -1 mirrors the figure without
    /// changing its size.
    /// </summary>
    private static SkeletonGraphic? BuildFigure(RectTransform root, Art art, string name, Vector2 fromTop, float facing)
    {
        var rt = TopPlaced(name, root, fromTop, new Vector2(360, 440));
        var graphic = rt.gameObject.AddComponent<SkeletonGraphic>();
        // The game's own gift box, as the reward show plays it; the hand-made figure stands in when the art is missing.
        var shipped = SkeletonDataAsset.LoadFromResources("lihe", "lihe_SkeletonData");
        if (shipped?.GetSkeletonData()?.FindAnimation("animation2") != null)
        {
            // Reached when the asset, its data and the animation were all found; if any of them is
            // missing, the hand-made figure in the other branch is used.
            graphic.skeletonDataAsset = shipped;
            graphic.animationName = "animation2";
            rt.localScale = new Vector3(0.9f * facing, 0.9f, 1);
        }
        else
        {
            var pictures = new Dictionary<string, Sprite>
            {
                ["body"] = art.Body, ["head"] = art.Disc, ["arm"] = art.Arm, ["eye"] = art.Disc, ["star"] = art.FigureStar,
            };
            // Names in the figure's data are resolved through the dictionary, and an unknown one
            // gives null. The head and the eye share one disc picture.
            graphic.skeletonDataAsset = new SkeletonDataAsset(new TextAsset(SampleFigure.Json, "sampleFigure"),
                p => pictures.TryGetValue(p, out var s) ? s : null, "sampleFigure");
            graphic.animationName = "wave";
            rt.localScale = new Vector3(facing, 1, 1);
        }
        graphic.loop = true;
        // Called after the asset, the animation name and the loop flag are set, so the graphic is
        // set up with these values.
        graphic.Initialize(true);
        return graphic;
    }

    /// <summary>
    /// Lays labels out five to a row, so 40 make eight rows. Index 7 is column 2, row 1: centre x =
    /// 180 + 540 = 720, y = 640 + 56 = 696, and being odd it gets the Chinese word with the number
    /// 8. The 270 × 56 step leaves 10 between columns and 2 between rows.
    /// </summary>
    private static void BuildLabels(RectTransform root, int count)
    {
        for (int i = 0; i < count; i++)
        {
            int col = i % 5, row = i / 5;
            var rt = TopPlaced("label" + i.ToString(CultureInfo.InvariantCulture), root, new Vector2(180 + col * 270, 640 + row * 56), new Vector2(260, 54));
            AddText(rt, (i % 2 == 0 ? "Label " : "标签 ") + (i + 1).ToString(CultureInfo.InvariantCulture), 36, SampleArt.Ink);
        }
    }
}
