/*
 * Checks the camera's conversions, 2D ray and point queries, and the order in which world sprites
 * are drawn. Each test creates a UIFixture for the engine context and window, then adds cameras,
 * colliders or sprites as plain game objects. Query tests ask Physics2D directly, while drawing
 * tests step a frame and read the quads from the UI system's draw list. Two ordering rules differ
 * and are both pinned here: equal sprites keep creation order, whereas equal ray hits go by the
 * order of enabling.
 */
using System.Numerics;
using Glimmerday.Engine.Tests.UI;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Rendering;
using Glimmerday.Engine.UI;
using Glimmerday.Engine.World;

namespace Glimmerday.Engine.Tests.World;

public class WorldTests
{
    [Fact]
    public void CameraConvertsBetweenWorldViewportAndScreenBothWays()
    {
        using var f = new UIFixture(1440, 1440);   // a square window: the camera shows more at the sides than at 3:4
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.orthographicSize = 8;
        // The camera stands at z -10, so points at z 0 have a depth of 10, the third component of
        // the screen points below.
        cam.transform.position = new Vector3(10, -4, -10);
        // The camera's position is the window's centre; 1440 px show 16 units.
        Assert.Equal(new Vector3(720, 720, 10), cam.WorldToScreenPoint(new Vector3(10, -4, 0)));
        // 1440 px over 16 units is 90 px per unit, so one unit right and one down moves the point
        // by (90, -90).
        Assert.Equal(new Vector3(720 + 90, 720 - 90, 10), cam.WorldToScreenPoint(new Vector3(11, -5, 0)));
        // Half the view, 8 units, to the right and up is the view's top-right corner, which is (1,
        // 1) in viewport terms.
        var v = cam.WorldToViewportPoint(new Vector3(10 + 8, -4 + 8, 0));
        Assert.Equal(1f, v.X, 4);
        Assert.Equal(1f, v.Y, 4);
        // Viewport (0, 0) is the bottom-left corner: (10 - 8, -4 - 8).
        var back = cam.ViewportToWorldPoint(new Vector3(0, 0, 10));
        Assert.Equal(new Vector2(2, -12), new Vector2(back.X, back.Y));
        var w = cam.ScreenToWorldPoint(new Vector3(810, 630, 0));
        Assert.Equal(new Vector2(11, -5), new Vector2(w.X, w.Y));
        Assert.Equal(new Vector2(16, 16), cam.ViewSize);
        Assert.Same(cam, Camera.main);
    }

    [Fact]
    public void AWindowTallerThan9By21KeepsTheCamerasWidthAndShowsMoreAboveAndBelow()
    {
        using var f = new UIFixture(900, 2600);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.orthographicSize = 8;
        // A 9:21 view of 16 units high is 6.857 wide; this window is narrower still, so the width is kept.
        Assert.Equal(16f * 9f / 21f, cam.ViewSize.X, 3);
        // The height follows from the kept width and the window's own shape: 6.857 x 2600 / 900 is
        // about 19.81, more than the 16 asked for.
        Assert.Equal(16f * 9f / 21f * 2600f / 900f, cam.ViewSize.Y, 3);
    }

    [Fact]
    public void ZeroDirectionTestsThePointAndPicksTheTopmostOnTheMaskedLayers()
    {
        using var f = new UIFixture();
        LayerMask.SetLayerName(8, "Tiles");
        var low = new GameObject("low");
        low.AddComponent<BoxCollider2D>().size = new Vector2(4, 4);
        low.AddComponent<SpriteRenderer>().sortingOrder = 1;
        var high = new GameObject("high");
        high.AddComponent<CircleCollider2D>().radius = 1;
        high.AddComponent<SpriteRenderer>().sortingOrder = 5;
        high.layer = LayerMask.NameToLayer("Tiles");

        // (0.5, 0.5) lies in both shapes, and the sprite with the higher sorting order wins.
        Assert.Equal("high", Physics2D.Raycast(new Vector2(0.5f, 0.5f), Vector2.Zero).collider?.name);
        // This point is about 2.12 from the centre, outside the circle of radius 1 but inside the
        // box, which reaches 2 each way.
        Assert.Equal("low", Physics2D.Raycast(new Vector2(1.5f, 1.5f), Vector2.Zero).collider?.name);
        // The mask leaves out the layer of the topmost object, so the one beneath it is found.
        Assert.Equal("low", Physics2D.Raycast(Vector2.Zero, Vector2.Zero, 0, LayerMask.GetMask("Default")).collider?.name);
        Assert.Equal("high", Physics2D.Raycast(Vector2.Zero, Vector2.Zero, 0, 1 << 8).collider?.name);
        Assert.False(Physics2D.Raycast(new Vector2(3, 3), Vector2.Zero));
        // An unknown layer name gives -1 as an index but adds no bit to a mask.
        Assert.Equal(-1, LayerMask.NameToLayer("NoSuchLayer"));
        Assert.Equal(0, LayerMask.GetMask("NoSuchLayer"));

        high.SetActive(false);
        Assert.Equal("low", Physics2D.Raycast(new Vector2(0.5f, 0.5f), Vector2.Zero).collider?.name);
    }

    [Fact]
    public void RayHitsTheNearestShapeWithinDistanceIncludingTurnedAndScaledOnes()
    {
        using var f = new UIFixture();
        var near = new GameObject("near");
        near.transform.position = new Vector3(5, 0, 0);
        near.transform.localRotation = 45;
        near.AddComponent<BoxCollider2D>().size = new Vector2(2, 2);
        var far = new GameObject("far");
        far.transform.position = new Vector3(10, 0, 0);
        far.transform.localScale = new Vector3(2, 2, 1);
        far.AddComponent<CircleCollider2D>().radius = 1;

        // The direction is not of unit length, yet the distance below is in world units, so it
        // must be normalised on the way.
        var hit = Physics2D.Raycast(Vector2.Zero, new Vector2(3, 0));
        Assert.Equal("near", hit.collider?.name);
        // Turned by 45 degrees, a box with half side 1 reaches its half diagonal, the square root
        // of 2, towards the ray.
        Assert.Equal(5 - MathF.Sqrt(2), hit.distance, 3);       // the diamond's left corner
        Assert.Equal(5 - MathF.Sqrt(2), hit.point.X, 3);

        near.SetActive(false);
        hit = Physics2D.Raycast(Vector2.Zero, Vector2.UnitX);
        // The scaled circle has radius 2 around x 10, so the ray meets it at 8; a limit of 7.9
        // just misses it.
        Assert.Equal(8, hit.distance, 3);                      // radius 1 scaled by 2
        Assert.Equal(new Vector2(-1, 0), hit.normal);
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 7.9f));
        Assert.False(Physics2D.Raycast(Vector2.Zero, -Vector2.UnitX));
    }

    [Fact]
    public void WorldSpritesAreDrawnBeforeCanvasesBySortingOrderThroughTheCamera()
    {
        using var f = new UIFixture(1440, 2560);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.orthographicSize = 12.8f;                          // 100 px per unit
        var tex = new Texture2D(50, 100);
        var back = new GameObject("back").AddComponent<SpriteRenderer>();
        back.sprite = Sprite.Create(tex);
        back.sortingOrder = 2;
        var front = new GameObject("front").AddComponent<SpriteRenderer>();
        front.sprite = Sprite.Create(tex);
        front.sortingOrder = -1;
        front.flipX = true;
        front.transform.position = new Vector3(1, 0, 0);
        f.Element<Image>("ui", f.Root, Vector2.Zero, new(10, 10));
        f.Step();
        var list = UISystem.Current.DrawList;
        // Only the first Count entries of Commands are taken as this frame's.
        var quads = list.Commands.Take(list.Count).Where(c => c.Kind == DrawCommandKind.Quad).ToArray();
        // Two sprites and one UI image.
        Assert.Equal(3, quads.Length);
        Assert.Same(tex, quads[0].Texture);
        // P0 is the quad's lower-left corner. The 50 x 100 texture is centred on its object, so
        // half its size is taken off the window centre, after moving 100 px for the one unit.
        Assert.Equal(new Vector2(720 + 100 - 25, 1280 - 50), quads[0].P0);   // front (order -1) first, 1 unit right
        Assert.Equal(new Vector2(1, 0), quads[0].Uv0);                       // flipped
        Assert.Equal(new Vector2(720 - 25, 1280 - 50), quads[1].P0);
        Assert.Null(quads[2].Texture);                                       // the canvas comes last
    }

    /// <summary>
    /// A drawable that is not a sprite. Its quad has no texture, which is how DrawOrder recognises
    /// it.
    /// </summary>
    private sealed class Figure : IWorldDrawable
    {
        public int sortingOrder { get; set; }
        public bool isVisible => true;
        public void Draw(DrawList list, in Matrix3x2 worldToWindow) =>
            list.AddQuad(null, Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY, default, default, default, default, 0xffffffff);
    }

    /// <summary>
    /// Steps a frame so that the draw list is rebuilt, then names each quad by its texture. A quad
    /// without a known texture is reported as a figure.
    /// </summary>
    private static string[] DrawOrder(UIFixture f, IReadOnlyDictionary<Texture2D, string> names)
    {
        f.Step();
        var list = UISystem.Current.DrawList;
        return list.Commands.Take(list.Count).Where(c => c.Kind == DrawCommandKind.Quad)
            .Select(c => c.Texture != null && names.TryGetValue(c.Texture, out var n) ? n : "figure").ToArray();
    }

    [Fact]
    public void SpritesDrawBySortingOrderThenCreationAndFollowEveryChangeOfOrderOrMembership()
    {
        using var f = new UIFixture(1440, 2560);
        // Keeps the list to world quads only.
        f.Canvas.enabled = false;
        new GameObject("cam").AddComponent<Camera>();
        var names = new Dictionary<Texture2D, string>();
        SpriteRenderer Make(string name, int order)
        {
            // Each sprite gets its own texture, since the texture is what identifies it in the
            // draw list.
            var tex = new Texture2D(4, 4);
            names[tex] = name;
            var s = new GameObject(name).AddComponent<SpriteRenderer>();
            s.sprite = Sprite.Create(tex);
            s.sortingOrder = order;
            return s;
        }
        // Made in an order unlike the sorting order.
        var a = Make("a", 2); var b = Make("b", 0); var c = Make("c", 1); var d = Make("d", 0); var e = Make("e", 2);
        // b and d share order 0, and a and e share order 2; each pair comes out in creation order.
        Assert.Equal(new[] { "b", "d", "c", "a", "e" }, DrawOrder(f, names));

        c.sortingOrder = -1;                                      // a changed order
        Assert.Equal(new[] { "c", "b", "d", "a", "e" }, DrawOrder(f, names));

        b.enabled = false; d.gameObject.SetActive(false);          // leaving and coming back keeps creation order
        Assert.Equal(new[] { "c", "a", "e" }, DrawOrder(f, names));
        d.gameObject.SetActive(true); b.enabled = true;
        Assert.Equal(new[] { "c", "b", "d", "a", "e" }, DrawOrder(f, names));

        var copy = EngineObject.Instantiate(b.gameObject);        // a copy is newer than everything before it
        // Names the copy's texture too, so the copy shows up as a second b, placed after d.
        names[copy.GetComponent<SpriteRenderer>()!.sprite!.texture] = "b";
        Assert.Equal(new[] { "c", "b", "d", "b", "a", "e" }, DrawOrder(f, names));
        EngineObject.DestroyImmediate(copy);

        var figure = new Figure { sortingOrder = 1 };              // a figure says its order only when asked
        WorldRenderer.Register(figure);
        Assert.Equal(new[] { "c", "b", "d", "figure", "a", "e" }, DrawOrder(f, names));
        figure.sortingOrder = 5;
        Assert.Equal(new[] { "c", "b", "d", "a", "e", "figure" }, DrawOrder(f, names));
        WorldRenderer.Unregister(figure);
        // The copy is destroyed and the figure unregistered, which leaves the five sprites made at
        // the start.
        Assert.Equal(5, WorldSystem.Current.SpriteCount);
    }

    [Fact]
    public void TogglingManyPooledSpritesAndCollidersKeepsTheirSetsExact()
    {
        using var f = new UIFixture();
        var objects = Enumerable.Range(0, 300).Select(i =>
        {
            var go = new GameObject("p" + i);
            go.AddComponent<SpriteRenderer>();
            go.AddComponent<BoxCollider2D>().size = Vector2.One;
            // Boxes one unit wide stand two units apart, so a point query at a box's centre can
            // find no other.
            go.transform.position = new Vector3(i * 2, 0, 0);
            return go;
        }).ToArray();
        // A fixed seed repeats the same toggles on each run with the same generator. The array of
        // flags is the plain model that the engine's sets are compared with.
        var rng = new Random(7);
        var on = new bool[objects.Length];
        Array.Fill(on, true);
        for (int round = 0; round < 2000; round++)
        {
            int i = rng.Next(objects.Length);
            on[i] = !on[i];
            objects[i].SetActive(on[i]);
        }
        var world = WorldSystem.Current;
        Assert.Equal(on.Count(x => x), world.SpriteCount);
        Assert.Equal(on.Count(x => x), world.Colliders.Count);
        // Samples every 37th object: one switched on must be found at its own place, one switched
        // off must leave nothing there.
        for (int i = 0; i < objects.Length; i += 37)
            Assert.Equal(on[i] ? objects[i].name : null, Physics2D.OverlapPoint(new Vector2(i * 2, 0))?.name);
    }

    [Fact]
    public void RayTiesGoToTheColliderEnabledFirst()
    {
        using var f = new UIFixture();
        GameObject Box(string name)
        {
            var go = new GameObject(name);
            go.AddComponent<BoxCollider2D>().size = new Vector2(2, 2);
            go.transform.position = new Vector3(5, 0, 0);
            return go;
        }
        // All three boxes share one place, so a ray from the origin meets each at distance 4 and
        // only the tie rule decides.
        var first = Box("first"); var second = Box("second"); var third = Box("third");
        first.SetActive(false); first.SetActive(true);             // now the last enabled
        Assert.Equal("second", Physics2D.Raycast(Vector2.Zero, Vector2.UnitX).collider?.name);
        // The enabling order left is third, then first, although first was created earlier.
        second.SetActive(false);
        Assert.Equal("third", Physics2D.Raycast(Vector2.Zero, Vector2.UnitX).collider?.name);
    }
}
