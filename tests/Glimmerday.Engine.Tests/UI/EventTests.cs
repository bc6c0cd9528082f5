/*
 * Checks which object receives a press, release, click, drag or wheel turn, and what buttons and
 * scroll views do with it. Tests build a scene with UIFixture, call Step to bring it up to date,
 * send pointer input at a point, and compare the calls logged by Recorder or the state of the
 * control. Points are in canvas units with y upwards, so (720, 1280) is the centre of the 1440 x
 * 2560 canvas whatever the window size. Another test destroys screens and checks that the garbage
 * collector can reclaim them.
 */
using System.Numerics;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.Rendering;
using Glimmerday.Engine.UI;
using Glimmerday.Engine.World;

namespace Glimmerday.Engine.Tests.UI;

public class EventTests
{
    /// <summary>
    /// Logs pointer calls together with the object's name. Tests compare the complete log, so a
    /// missing, repeated or misordered call fails just as a wrong receiver does.
    /// </summary>
    private sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public readonly List<string> Log = new();
        public void OnPointerDown(PointerEventData e) => Log.Add("down " + name);
        public void OnPointerUp(PointerEventData e) => Log.Add("up " + name);
        public void OnPointerClick(PointerEventData e) => Log.Add("click " + name);
    }

    /// <summary>The veil's filter: the veil takes every press except inside the highlight.</summary>
    private sealed class HoleFilter : Behaviour, ICanvasRaycastFilter
    {
        public RectTransform? hole;
        /// <summary>
        /// True means the veil takes the press, false lets it fall through to what lies below. With
        /// no hole set the veil blocks everywhere.
        /// </summary>
        public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? cam) =>
            hole == null || !RectTransformUtility.RectangleContainsScreenPoint(hole, screenPoint, cam);
    }

    [Fact]
    public void TopCanvasAndLastSiblingTakeThePressAndAGraphicWithoutHandlerAbsorbsIt()
    {
        using var f = new UIFixture();
        var a = f.Element<Image>("a", f.Root, new(0, 0), new(400, 400));
        var ra = a.gameObject.AddComponent<Recorder>();
        var b = f.Element<Image>("b", f.Root, new(0, 0), new(400, 400));   // later sibling: drawn over a
        var rb = b.gameObject.AddComponent<Recorder>();
        var centre = new Vector2(720, 1280);

        f.Click(centre);
        Assert.Equal(new[] { "down b", "up b", "click b" }, rb.Log);
        Assert.Empty(ra.Log);

        // A higher-sorting canvas created first still comes before this one.
        var top = new GameObject("Top", typeof(RectTransform));
        var topCanvas = top.AddComponent<Canvas>();
        topCanvas.sortingOrder = 5;
        f.Element<Image>("cover", top.transform, new(0, 0), new(200, 200));  // no handler
        f.Step();
        // Drops the entries of the first click, so that the next assertion sees this click alone.
        rb.Log.Clear();
        f.Click(centre);
        // The cover has no handler, yet b gets nothing: a press is not handed down to the next
        // graphic just because the topmost one ignores it.
        Assert.Empty(rb.Log);

        // Not a raycast target: the press goes through to b.
        top.GetComponentInChildren<Image>()!.raycastTarget = false;
        f.Click(centre);
        Assert.Equal(new[] { "down b", "up b", "click b" }, rb.Log);
    }

    [Fact]
    public void A_destroyed_canvas_is_let_go_with_its_whole_tree()
    {
        using var f = new UIFixture();
        // Screens come and go (a level, then home, again and again): none of them may stay on the canvas list.
        var gone = new List<WeakReference>();
        for (int i = 0; i < 5; i++) gone.Add(ShowAndDestroy(f, i));
        // An object with a finalizer outlives the collection that finds it unreachable.
        // Collecting, waiting for the finalizers and collecting again gives such objects their
        // chance to go before the check.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.All(gone, w => Assert.False(w.IsAlive, "a destroyed screen's objects are still held"));
    }

    /// <summary>
    /// Must stay a separate, non-inlined method: its locals refer to the screen and the button, and
    /// if they lived in the test's own frame they could keep the objects alive and make the check
    /// fail for the wrong reason.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference ShowAndDestroy(UIFixture f, int i)
    {
        var screen = new GameObject("Screen" + i, typeof(RectTransform));
        screen.AddComponent<Canvas>();
        var button = f.Element<Image>("b", screen.transform, new(0, 0), new(400, 400));
        f.Step();
        EngineObject.Destroy(screen);
        // Gives the engine a frame after Destroy to drop the screen before the caller collects.
        f.Step();
        // Tracks the child's Image rather than the root, so a reference held anywhere to that part
        // of the tree is noticed too.
        return new WeakReference(button);
    }

    [Fact]
    public void VeilWithAHolePassesPressesOnlyInsideTheHighlight()
    {
        using var f = new UIFixture();
        var target = f.Element<Image>("target", f.Root, new(0, 0), new(300, 300));
        var hits = target.gameObject.AddComponent<Recorder>();
        var other = f.Element<Image>("other", f.Root, new(0, 600), new(300, 300));
        var otherHits = other.gameObject.AddComponent<Recorder>();
        // Same centre and size as the target, so the hole covers y 1130..1430. The other button
        // covers 1730..2030 and lies wholly under the veil.
        var highlight = UIFixture.Rect("highlight", f.Root, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(300, 300));
        // Created last and stretched over the whole root, so it is the topmost sibling and is
        // asked before both buttons.
        var veil = UIFixture.Rect("veil", f.Root, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        var veilImage = veil.gameObject.AddComponent<Image>();
        veilImage.color = new Color(0, 0, 0, 0.6f);
        veil.gameObject.AddComponent<HoleFilter>().hole = highlight;
        f.Step();

        f.Click(new Vector2(720, 1280));          // inside the hole
        f.Click(new Vector2(720, 1280 + 600));    // on the other button, under the veil
        Assert.Equal(new[] { "down target", "up target", "click target" }, hits.Log);
        // The veil swallowed the second click. It has no handler of its own, so the sign of this
        // is the empty log below it.
        Assert.Empty(otherHits.Log);
    }

    [Fact]
    public void GroupsThatDoNotBlockRaycastsAndNonInteractableButtonsLetNothingHappen()
    {
        using var f = new UIFixture();
        var under = f.Element<Image>("under", f.Root, new(0, 0), new(400, 400));
        var underHits = under.gameObject.AddComponent<Recorder>();
        var panel = f.Element<Image>("panel", f.Root, new(0, 0), new(400, 400));
        var button = panel.gameObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        f.Step();

        f.Click(new Vector2(720, 1280));
        Assert.Equal(1, clicks);
        // A group that is not interactable silences its button but still blocks: the count stays
        // at 1 and the image underneath hears nothing. The press falls through once blocksRaycasts
        // is off as well.
        group.interactable = false;
        f.Click(new Vector2(720, 1280));
        Assert.Equal(1, clicks);
        Assert.Empty(underHits.Log);
        group.blocksRaycasts = false;
        f.Click(new Vector2(720, 1280));
        Assert.Equal(new[] { "down under", "up under", "click under" }, underHits.Log);
    }

    [Fact]
    public void ButtonShowsPressedFeedbackAndAReleaseElsewhereIsNoClick()
    {
        using var f = new UIFixture();
        var img = f.Element<Image>("btn", f.Root, new(0, 0), new(300, 300));
        var button = img.gameObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        f.Step();
        f.Down(new Vector2(720, 1280));
        Assert.True(button.isPressed);
        Assert.Equal(0.95f, img.transform.localScale.X, 3);
        Assert.True(img.color.r < 1f);
        // The button covers x 570..870 and y 1130..1430, so this release is well outside it. The
        // press must end without a click, and scale and tint must still return to normal.
        f.Up(new Vector2(100, 100));
        Assert.Equal(0, clicks);
        Assert.Equal(1f, img.transform.localScale.X, 3);
        Assert.Equal(1f, img.color.r, 3);
    }

    [Fact]
    public void DragOnAScrollViewScrollsAndIsNotAClickWhileATapIs()
    {
        using var f = new UIFixture();
        var view = f.Element<Image>("view", f.Root, new(0, 0), new(600, 800));
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        // Anchored along the view's top edge with its pivot there, so anchoredPosition.Y is the
        // distance scrolled. The travel is 2000 - 800 = 1200.
        var content = UIFixture.Rect("content", view.transform, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 2000));
        scroll.content = content;
        var row = f.Element<Image>("row", content, new(0, 0), new(600, 200));
        var rrt = row.rectTransform;
        // Hangs the row from the content's top: its centre is 100 below the edge, half its height
        // of 200.
        rrt.anchorMin = rrt.anchorMax = new Vector2(0.5f, 1); rrt.anchoredPosition = new Vector2(0, -100);
        var button = row.gameObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        f.Step();
        // The view's centre is at 1280 and its top 400 higher; the row's centre lies 100 below
        // that, at y 1580.
        var rowCentre = new Vector2(720, 1280 + 400 - 100);

        f.Click(rowCentre);
        Assert.Equal(1, clicks);

        f.Down(rowCentre);
        // Ten moves of 30 units make 300, which the content must follow one to one while it is
        // within its bounds. Small steps imitate a real drag instead of one jump.
        for (int i = 1; i <= 10; i++) f.MoveTo(rowCentre + new Vector2(0, 30 * i));
        Assert.True(scroll.isDragging);
        Assert.Equal(300, content.anchoredPosition.Y, 1);
        f.Up(rowCentre + new Vector2(0, 300));
        // The count is still 1 from the tap before: once the press has become a drag, the release
        // must not click the row.
        Assert.Equal(1, clicks);
        Assert.False(button.isPressed);

        // Inertia carries on after the release, then stops inside the bounds.
        float atRelease = content.anchoredPosition.Y;
        f.Step(5);
        Assert.True(content.anchoredPosition.Y > atRelease);
        f.Step(600);
        // 1200 is the end of the travel; the extra 0.01 allows for floating-point error.
        Assert.InRange(content.anchoredPosition.Y, 0, 1200.01f);
    }

    [Fact]
    public void ElasticContentSpringsBackAfterBeingPulledPastItsTop()
    {
        using var f = new UIFixture();
        var view = f.Element<Image>("view", f.Root, new(0, 0), new(600, 800));
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = UIFixture.Rect("content", view.transform, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 2000));
        scroll.content = content;
        f.Step();
        // The normalized position runs from 1 at the top to 0 at the bottom, the reverse of
        // anchoredPosition.Y, which grows from 0 to 1200.
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
        f.Down(new Vector2(720, 1280));
        // Drags downwards from the top, where there is nothing further to reveal, so the content's
        // offset turns negative.
        for (int i = 1; i <= 10; i++) f.MoveTo(new Vector2(720, 1280 - 40 * i));
        float pulled = content.anchoredPosition.Y;
        Assert.InRange(pulled, -399f, -1f);           // rubber band: less than the 400 dragged
        f.Up(new Vector2(720, 880));
        // Allows 120 frames for the spring. The next check accepts up to one unit of remainder.
        f.Step(120);
        Assert.InRange(content.anchoredPosition.Y, 0f, 1f);
        // Two wheel notches towards the user show what lies below: 15 % of the 800-unit view each.
        f.MoveTo(new Vector2(720, 1280));
        f.Context.Input.Scroll(-2);
        f.Step();
        // 2 * 0.15 * 800 = 240. The upper limit is one unit higher because the spring may have
        // stopped up to one unit short of zero.
        Assert.InRange(content.anchoredPosition.Y, 240f, 241f);
        scroll.verticalNormalizedPosition = 0f;
        Assert.Equal(1200, content.anchoredPosition.Y, 2);
    }

    [Fact]
    public void PressesNoElementTakesGoToTheWorldCollidersUnderTheMainCamera()
    {
        using var f = new UIFixture();
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 10;
        var thing = new GameObject("thing");
        thing.transform.position = new Vector3(2, 3, 0);
        thing.AddComponent<BoxCollider2D>().size = new Vector2(2, 2);
        // The Recorder sits on the collider's own object, with no canvas involved, so the same
        // handler interfaces serve world objects.
        var rec = thing.AddComponent<Recorder>();
        f.Step();
        // Asks the camera for the point instead of fixing it by hand. Size 10 shows 20 world units
        // over 2560 pixels, 128 per unit, so with the camera at the origin (2, 3) lands at (976,
        // 1664).
        var screen = cam.WorldToScreenPoint(new Vector3(2, 3, 0));
        var canvasPoint = new Vector2(screen.X, screen.Y);   // 1440 x 2560 window: one pixel per canvas unit
        f.Click(canvasPoint);
        Assert.Equal(new[] { "down thing", "up thing", "click thing" }, rec.Log);

        // A UI element over the same spot takes the press first.
        f.Element<Image>("cover", f.Root, canvasPoint - new Vector2(720, 1280), new(100, 100));
        f.Step();
        rec.Log.Clear();
        f.Click(canvasPoint);
        Assert.Empty(rec.Log);
    }

    [Fact]
    public void CameraCanvasFollowsItsCameraAndStillTakesPressesWhereItIsDrawn()
    {
        using var f = new UIFixture(720, 1280);
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        // Half the visible height: 25.6 world units over 2560 canvas units gives the 0.01 used in
        // the checks below.
        cam.orthographicSize = 12.8f;
        cam.transform.position = new Vector3(3, 4, -10);
        f.Canvas.renderMode = RenderMode.ScreenSpaceCamera;
        f.Canvas.worldCamera = cam;
        var img = f.Element<Image>("btn", f.Root, new(200, 300), new(100, 100));
        var rec = img.gameObject.AddComponent<Recorder>();
        f.Step();
        // One canvas unit is 25.6 / 2560 world units, centred on the camera.
        Assert.Equal(3 + 200 * 0.01f, img.transform.position.X, 4);
        Assert.Equal(4 + 300 * 0.01f, img.transform.position.Y, 4);
        Assert.Equal(new Vector2(920, 1580), img.rectTransform.GetCanvasCenter());
        Assert.Same(cam, img.canvas!.EventCamera);
        // The point is in canvas units, 720 + 200 and 1280 + 300. In the 720 x 1280 window that is
        // pixel (460, 790), so this also covers the conversion at half scale.
        f.Click(new Vector2(920, 1580));
        Assert.Equal(new[] { "down btn", "up btn", "click btn" }, rec.Log);

        // The camera moves; the canvas goes with it and the button stays at the same place on screen.
        cam.transform.position = new Vector3(-50, 0, -10);
        f.Step();
        // The world position changes with the camera, to -50 + 200 * 0.01 = -48, while the canvas
        // position checked next must not.
        Assert.Equal(-50 + 2f, img.transform.position.X, 4);
        Assert.Equal(new Vector2(920, 1580), img.rectTransform.GetCanvasCenter());
    }

    [Fact]
    public void NestedCanvasWithOverrideSortingDrawsAndTakesPressesAsItsOwnLayer()
    {
        using var f = new UIFixture();
        // An empty stretched rectangle; its nested Canvas turns the cover inside it into a
        // separate layer.
        var popup = UIFixture.Rect("popup", f.Root, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        var nested = popup.gameObject.AddComponent<Canvas>();
        nested.overrideSorting = true;
        nested.sortingOrder = 10;
        var cover = f.Element<Image>("cover", popup, Vector2.Zero, new(300, 300));
        cover.color = Color.red;
        var coverHits = cover.gameObject.AddComponent<Recorder>();
        var later = f.Element<Image>("later", f.Root, Vector2.Zero, new(300, 300));   // later sibling of the popup, but on the lower layer
        var laterHits = later.gameObject.AddComponent<Recorder>();
        f.Step();
        f.Click(new Vector2(720, 1280));
        Assert.Equal(new[] { "down cover", "up cover", "click cover" }, coverHits.Log);
        // The later sibling would win by tree order, so its empty log shows that sorting order
        // decides between layers.
        Assert.Empty(laterHits.Log);
        var list = UISystem.Current.DrawList;
        var quads = list.Commands.Take(list.Count).Where(c => c.Kind == DrawCommandKind.Quad).ToArray();
        Assert.Equal(2, quads.Length);
        // Drawing must agree with hit testing: what takes the press is also painted last. The
        // cover is red so that its quad can be told apart.
        Assert.Equal(DrawList.Premultiply(1, 0, 0, 1), quads[1].Color);   // "later" first, then the popup layer over it

        nested.overrideSorting = false;   // back in its parent's order: the later sibling is on top
        f.Step();
        laterHits.Log.Clear();
        f.Click(new Vector2(720, 1280));
        Assert.Equal(new[] { "down later", "up later", "click later" }, laterHits.Log);
    }
}
