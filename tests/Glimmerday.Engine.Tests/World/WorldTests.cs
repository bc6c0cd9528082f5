using System.Numerics;
using Glimmerday.Engine.Tests.UI;

namespace Glimmerday.Engine.Tests.World;

public class WorldTests
{
    [Fact]
    public void CameraConvertsBetweenWorldViewportAndScreenBothWays()
    {
        using var f = new UIFixture(1440, 1440);   // 3:4 content 1080 x 1440 with 180 px bars
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.orthographicSize = 8;
        cam.transform.position = new Vector3(10, -4, -10);
        // The camera's position is the content's centre; 1440 px show 16 units.
        Assert.Equal(new Vector3(180 + 540, 720, 10), cam.WorldToScreenPoint(new Vector3(10, -4, 0)));
        Assert.Equal(new Vector3(180 + 540 + 90, 720 - 90, 10), cam.WorldToScreenPoint(new Vector3(11, -5, 0)));
        var v = cam.WorldToViewportPoint(new Vector3(10 + 6, -4 + 8, 0));
        Assert.Equal(1f, v.X, 4);
        Assert.Equal(1f, v.Y, 4);
        var back = cam.ViewportToWorldPoint(new Vector3(0, 0, 10));
        Assert.Equal(new Vector2(4, -12), new Vector2(back.X, back.Y));
        var w = cam.ScreenToWorldPoint(new Vector3(810, 630, 0));
        Assert.Equal(new Vector2(11, -5), new Vector2(w.X, w.Y));
        Assert.Same(cam, Camera.main);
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

        Assert.Equal("high", Physics2D.Raycast(new Vector2(0.5f, 0.5f), Vector2.Zero).collider?.name);
        Assert.Equal("low", Physics2D.Raycast(new Vector2(1.5f, 1.5f), Vector2.Zero).collider?.name);
        Assert.Equal("low", Physics2D.Raycast(Vector2.Zero, Vector2.Zero, 0, LayerMask.GetMask("Default")).collider?.name);
        Assert.Equal("high", Physics2D.Raycast(Vector2.Zero, Vector2.Zero, 0, 1 << 8).collider?.name);
        Assert.False(Physics2D.Raycast(new Vector2(3, 3), Vector2.Zero));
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

        var hit = Physics2D.Raycast(Vector2.Zero, new Vector2(3, 0));
        Assert.Equal("near", hit.collider?.name);
        Assert.Equal(5 - MathF.Sqrt(2), hit.distance, 3);       // the diamond's left corner
        Assert.Equal(5 - MathF.Sqrt(2), hit.point.X, 3);

        near.SetActive(false);
        hit = Physics2D.Raycast(Vector2.Zero, Vector2.UnitX);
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
        var quads = list.Commands.Take(list.Count).Where(c => c.Kind == DrawCommandKind.Quad).ToArray();
        Assert.Equal(3, quads.Length);
        Assert.Same(tex, quads[0].Texture);
        Assert.Equal(new Vector2(720 + 100 - 25, 1280 - 50), quads[0].P0);   // front (order -1) first, 1 unit right
        Assert.Equal(new Vector2(1, 0), quads[0].Uv0);                       // flipped
        Assert.Equal(new Vector2(720 - 25, 1280 - 50), quads[1].P0);
        Assert.Null(quads[2].Texture);                                       // the canvas comes last
    }
}
