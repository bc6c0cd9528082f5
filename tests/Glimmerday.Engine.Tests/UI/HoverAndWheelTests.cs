/*
 * Drives the pointer and the wheel through a headless UI and checks what follows: enter and exit
 * events, button tints, scrolling, and the same by automation script. The tests build elements,
 * move the pointer or turn the wheel, step some frames and only then read the result, because
 * input and layout act during a frame. HoverLog.Events is static and so outlives a test; those
 * that read it clear it first. List builds the scrolling list that the wheel and script tests
 * share.
 */
using System.Numerics;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Automation;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.UI;

namespace Glimmerday.Engine.Tests.UI;

public class HoverAndWheelTests
{
    /// <summary>
    /// Objects write to one static list, so the order of events across parent and child can be
    /// compared as a single sequence.
    /// </summary>
    private sealed class HoverLog : Behaviour, IPointerEnterHandler, IPointerExitHandler
    {
        public static readonly List<string> Events = new();
        public void OnPointerEnter(PointerEventData e) => Events.Add("enter " + name);
        public void OnPointerExit(PointerEventData e) => Events.Add("exit " + name);
    }

    /// <summary>
    /// The middle of the 1440 x 2560 canvas, which is where an element placed at Vector2.Zero has
    /// its centre.
    /// </summary>
    private static readonly Vector2 Centre = new(720, 1280);

    [Fact]
    public void EnterAndExitFollowThePointerThroughParentsAndNoticeAPanelOpeningUnderIt()
    {
        using var f = new UIFixture();
        HoverLog.Events.Clear();
        var panel = f.Element<Image>("panel", f.Root, Vector2.Zero, new(800, 800));
        panel.gameObject.AddComponent<HoverLog>();
        var button = f.Element<Image>("button", panel.transform, Vector2.Zero, new(200, 200));
        button.gameObject.AddComponent<HoverLog>();

        // The button is a child of the panel, so the pointer is inside both: the parent is entered
        // first and, further down, left last.
        f.MoveTo(Centre);
        Assert.Equal(new[] { "enter panel", "enter button" }, HoverLog.Events);
        HoverLog.Events.Clear();
        // 300 to the right is beyond the button's half width of 100 but within the panel's 400.
        f.MoveTo(Centre + new Vector2(300, 0));                  // still over the panel
        Assert.Equal(new[] { "exit button" }, HoverLog.Events);
        f.MoveTo(new Vector2(50, 50));                           // over nothing
        Assert.Equal(new[] { "exit button", "exit panel" }, HoverLog.Events);

        HoverLog.Events.Clear();
        f.MoveTo(Centre);
        // A later sibling lies above the panel and fills the canvas, so it takes the hit. It is
        // not a parent of the old target, so button and panel are both exited before it is
        // entered.
        var cover = f.Element<Image>("cover", f.Root, Vector2.Zero, new(1440, 2560));
        cover.gameObject.AddComponent<HoverLog>();
        f.Step(6);                                               // the pointer has not moved
        Assert.Equal(new[] { "enter panel", "enter button", "exit button", "exit panel", "enter cover" }, HoverLog.Events);
    }

    // Counts how often the pointer is cast onto its object.
    private sealed class CastCounter : Behaviour, ICanvasRaycastFilter
    {
        public int Casts;
        /// <summary>
        /// Answering true leaves the hit test's result as it was, so counting does not disturb what
        /// is measured.
        /// </summary>
        public bool IsRaycastLocationValid(Vector2 screenPoint, Glimmerday.Engine.World.Camera? eventCamera) { Casts++; return true; }
    }

    [Fact]
    public void UnderAStillPointer_WhatSlidesIntoOrOutOfItIsEnteredAndExited_AndAQuietSceneIsNotCastAgain()
    {
        using var f = new UIFixture();
        HoverLog.Events.Clear();
        // The board fills the canvas, so its filter is asked wherever the pointer is cast. It has
        // no HoverLog, which keeps Events empty until the tile arrives.
        var board = f.Element<Image>("board", f.Root, Vector2.Zero, new(1440, 2560));
        var counter = board.gameObject.AddComponent<CastCounter>();
        var tile = f.Element<Image>("tile", f.Root, new Vector2(-600, 0), new(200, 200));
        tile.gameObject.AddComponent<HoverLog>();
        f.MoveTo(Centre);
        Assert.Empty(HoverLog.Events);

        // Nothing moves under the still pointer: no frame casts it again (a look a second is all).
        int casts = counter.Casts;
        f.Step(50);
        Assert.Equal(casts, counter.Casts);

        // A tile sliding under the pointer, a step a frame as a tween moves it, is entered; sliding on, exited.
        var rt = tile.rectTransform;
        // The tile's right edge starts at -600 + 100, so 500 left of the pointer: at 20 a frame it
        // arrives after about 25 frames. The cap of 60 ends the loop if the event never comes, and
        // the assert then fails.
        for (int i = 0; i < 60 && HoverLog.Events.Count == 0; i++) { rt.anchoredPosition += new Vector2(20, 0); f.Step(); }
        Assert.Equal(new[] { "enter tile" }, HoverLog.Events);
        // One event is in the list already, so this waits for the second. The tile is 200 wide and
        // needs about 10 more frames to pass.
        for (int i = 0; i < 60 && HoverLog.Events.Count == 1; i++) { rt.anchoredPosition += new Vector2(20, 0); f.Step(); }
        Assert.Equal(new[] { "enter tile", "exit tile" }, HoverLog.Events);

        // Put straight back under it in one jump, then shown and hidden: each is noticed within the usual few frames.
        HoverLog.Events.Clear();
        rt.anchoredPosition = Vector2.Zero;
        f.Step(6);
        Assert.Equal(new[] { "enter tile" }, HoverLog.Events);
        tile.gameObject.SetActive(false);
        f.Step(6);
        tile.gameObject.SetActive(true);
        f.Step(6);
        // The tile stays active and only stops being hit, so this time its handler does hear the
        // exit.
        tile.raycastTarget = false;
        f.Step(6);
        // A hidden object hears nothing (its handler is inactive); shown again it is entered again.
        Assert.Equal(new[] { "enter tile", "enter tile", "exit tile" }, HoverLog.Events);
    }

    [Fact]
    public void AButtonTintsWhileHoveredAndPressedAndComesBackToItsOwnColour()
    {
        using var f = new UIFixture();
        var image = f.Element<Image>("b", f.Root, Vector2.Zero, new(300, 300));
        image.color = new Color(1f, 0.5f, 0.5f, 1f);
        var button = image.gameObject.AddComponent<Button>();
        button.hoverColor = new Color(0.5f, 0.5f, 0.5f, 1f);
        button.pressedColor = new Color(0.5f, 1f, 1f, 1f);
        int entered = 0, exited = 0;
        button.onPointerEnter.AddListener(() => entered++);
        button.onPointerExit.AddListener(() => exited++);
        f.Step();

        f.MoveTo(Centre);
        Assert.True(button.isHovered);
        // The tint multiplies the image's own colour channel by channel: (1, 0.5, 0.5) times 0.5
        // gives (0.5, 0.25, 0.25).
        Assert.Equal(new Color(0.5f, 0.25f, 0.25f, 1f), image.color);
        f.Down(Centre);
        // The press multiplies on top of the hover: (0.5, 0.25, 0.25) times (0.5, 1, 1) gives 0.25
        // in each channel.
        Assert.Equal(new Color(0.25f, 0.25f, 0.25f, 1f), image.color);
        // Dragged off while pressed, then released: nothing of either tint is left.
        f.MoveTo(new Vector2(50, 50));
        f.Up(new Vector2(50, 50));
        Assert.Equal(new Color(1f, 0.5f, 0.5f, 1f), image.color);
        // Pressing and releasing add no events of their own: one enter and one exit cover the
        // whole gesture.
        Assert.Equal((1, 1), (entered, exited));

        // Switched off while the pointer is away, the button must ignore its return: neither the
        // hover state nor the tint comes on.
        button.interactable = false;
        f.MoveTo(Centre);
        Assert.False(button.isHovered);
        Assert.Equal(new Color(1f, 0.5f, 0.5f, 1f), image.color);
    }

    [Fact]
    public void ByDefault_AButtonShowsTheHoverAndAStrongerPress()
    {
        using var f = new UIFixture();
        var image = f.Element<Image>("b", f.Root, Vector2.Zero, new(300, 300));
        var button = image.gameObject.AddComponent<Button>();
        f.Step();
        // Later colours are compared with this one and not with fixed values, so the default tints
        // can change as long as hover darkens the image and a press darkens it further.
        var rest = image.color;
        f.MoveTo(Centre);
        var hovered = image.color;
        f.Down(Centre);
        var pressed = image.color;
        Assert.True(hovered.r < rest.r && pressed.r < hovered.r, $"rest {rest}, hover {hovered}, pressed {pressed}");
        Assert.True(button.transform.localScale.X < 1f);
        f.Up(Centre);
        f.MoveTo(new Vector2(50, 50));
        Assert.Equal(rest, image.color);
        Assert.Equal(1f, button.transform.localScale.X);
    }

    /// <summary>
    /// Builds a masked list of 100-high rows. The view object carries the mask, the ScrollRect and
    /// the ListView; the content hangs from its top edge, so the content's anchored y is the
    /// distance scrolled down. InitListView comes last, once the scroll has its content and the
    /// template "Row", which the factory asks for by name, has been added.
    /// </summary>
    private static (ScrollRect scroll, ListView list, RectTransform content) List(Transform parent, Vector2 size, int rows)
    {
        var view = UIFixture.Rect("list", parent, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, size).gameObject.AddComponent<Image>();
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = UIFixture.Rect("content", view.transform, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, Vector2.Zero);
        scroll.content = content;
        var template = new GameObject("Row", typeof(RectTransform));
        template.rectTransform!.sizeDelta = new Vector2(size.X, 100);
        template.AddComponent<Image>();
        template.SetActive(false);
        var list = view.gameObject.AddComponent<ListView>();
        list.AddTemplate(template);
        list.InitListView(rows, (lv, i) => lv.NewListViewItem("Row"));
        return (scroll, list, content);
    }

    [Fact]
    public void TheWheelScrollsARecyclingListAndStopsAtItsEnds()
    {
        using var f = new UIFixture();
        var (scroll, list, content) = List(f.Root, new(600, 1000), 200);
        f.Step();

        // The input takes window points, so the canvas point is converted first. The wheel acts on
        // what lies under the pointer, hence the move before the scroll.
        f.Context.Input.MovePointer(f.Window(Centre));
        f.Context.Input.Scroll(-10);                              // ten notches towards the player: down the list
        f.Step(2);
        Assert.Equal(150, scroll.ScrollStep, 1);                 // 0.15 of the 1000-unit view
        Assert.Equal(10 * 150, content.anchoredPosition.Y, 1);
        // Scrolled by 1500, the view starts where row 15 does. Row 14 only touches the edge and
        // still counts as shown.
        Assert.Equal(14, list.shownItems.Min(r => r.ItemIndex));   // row 14 ends at the view's top edge
        // Rows 0..4 went back to the pool and came out again: no more rows exist than are in view at once.
        Assert.Equal(list.shownItems.Count, list.createdCount);
        int created = list.createdCount;

        // 50 notches up ask for 7500 units with only 1500 to go, so the position has to be clamped
        // to 0.
        f.Context.Input.Scroll(+50);                              // past the top: held at the start
        f.Step(2);
        Assert.Equal(0, content.anchoredPosition.Y, 1);
        f.Context.Input.Scroll(-10_000);
        f.Step(2);
        // The furthest scroll is the content's height less the view's: 20000 - 1000 = 19000.
        Assert.Equal(200 * 100 - 1000, content.anchoredPosition.Y, 1);
        Assert.Equal(199, list.shownItems.Max(r => r.ItemIndex));
        Assert.Equal(created, list.createdCount);
    }

    [Fact]
    public void OverASidewaysStripInsideAListTheWheelScrollsTheList()
    {
        using var f = new UIFixture();
        var (outer, _, outerContent) = List(f.Root, new(600, 1000), 50);
        var strip = f.Element<Image>("strip", outer.transform, Vector2.Zero, new(600, 200));
        // As last sibling the strip lies above the list's content, so the pointer hits the strip
        // and not a row.
        strip.transform.SetAsLastSibling();
        var sideways = strip.gameObject.AddComponent<ScrollRect>();
        sideways.vertical = false;
        sideways.horizontal = true;
        // At 3000 wide in a 600 view the strip has room to move, so an x of 0 at the end shows
        // that the wheel passed it by, not that it was stuck.
        sideways.content = UIFixture.Rect("c", strip.transform, new(0, 0), new(0, 1), new(0, 0.5f), Vector2.Zero, new(3000, 0));
        f.Step();

        f.Context.Input.MovePointer(f.Window(Centre));
        f.Context.Input.Scroll(-2);
        f.Step(2);
        Assert.Equal(2 * outer.ScrollStep, outerContent.anchoredPosition.Y, 1);
        Assert.Equal(0, sideways.content.anchoredPosition.X, 1);
    }

    [Fact]
    public void ScriptsScrollAndHoverByPath()
    {
        using var host = new HeadlessHost();
        var canvas = new GameObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var (_, _, content) = List(canvas.transform, new(600, 1000), 100);
        // The content's parent is the view object named "list". Its rows are inside it, so
        // hovering a row enters the list too.
        content.parent!.gameObject.AddComponent<HoverLog>();
        HoverLog.Events.Clear();
        host.Step();

        // The result is 0 when the script's steps succeed. The waits give the wheel turn and the
        // hover frames to act in before the next command.
        Assert.Equal(0, host.RunScript("scroll //list -3\nwait 0.1\nhover //list\nwait 0.1\nquit", 10));
        Assert.Equal(3 * 150f, content.anchoredPosition.Y, 1);
        Assert.Contains("enter list", HoverLog.Events);
        // Three bad lines, three errors: a missing amount, an amount that is no number and a
        // missing path. Parsing goes on after the first one.
        var bad = AutomationScript.Parse("scroll //list\nscroll //list x\nhover");
        Assert.Equal(3, bad.Errors.Count);
    }

    [Fact]
    public void FollowingAStillPointerAddsNoAllocationToAFrame()
    {
        using var f = new UIFixture();
        var image = f.Element<Image>("b", f.Root, Vector2.Zero, new(300, 300));
        image.gameObject.AddComponent<Button>();
        f.Step(10);
        // Measures 60 frames before the pointer is moved onto the button, after ten frames in
        // which set-up may allocate. The counter covers this thread alone, so work on other
        // threads does not blur it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Step(60);
        long idle = GC.GetAllocatedBytesForCurrentThread() - before;

        f.MoveTo(Centre);                                          // enters: the first casts may allocate
        f.Step(70);                                                // and the first of the once-a-second looks
        before = GC.GetAllocatedBytesForCurrentThread();
        f.Step(140);                                               // looked at again twice, nothing changes
        // The idle cost is scaled from 60 frames to 140, multiplying first so that the
        // whole-number division loses less. An exact match means that following the pointer
        // allocates nothing.
        Assert.Equal(idle * 140 / 60, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
