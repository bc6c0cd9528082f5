/*
 * Builds the whole tutorial object tree in one call and hands its parts to the TutorMgr it
 * returns. The manager sits on the canvas root, while all the visible parts hang under `parent`,
 * which ends up inactive, so hiding the overlay leaves the manager's own object active. Veil, tap
 * filter and ring all work from the one `tutorShowArea` rectangle. Arrow, speech box, hand and
 * full-screen button also start hidden, so each has to be switched on as well as `parent`.
 */
using System.Numerics;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.UI;
using Glimmerday.Prefabs;
using Glimmerday.UI;

namespace Glimmerday.Tutorial;

/// <summary>Builds the tutorial overlay on its own canvas above every panel; it lives for the whole run.</summary>
public static class TutorOverlay
{
    public const int SortingOrder = 100;

    public static TutorMgr Create()
    {
        var root = UINode.RootCanvas("TutorCanvas", SortingOrder);
        var mgr = root.AddComponent<TutorMgr>();

        var parent = PanelBuilder.Fill("parent", root);
        var focusObj = PanelBuilder.Fill("focusObj", parent);
        var focus = focusObj.AddComponent<Focus>();

        var area = PanelBuilder.Node("tutorShowArea", focusObj, Vector2.Zero, new Vector2(300f, 300f));
        var frame = area.AddComponent<Image>();
        frame.raycastTarget = false;
        // The image is switched off, so the area draws nothing itself and serves as the rectangle
        // that marks the highlight.
        frame.enabled = false;
        focus.tutorShowArea = area.rectTransform;

        // Large enough to cover the tallest canvas even while the highlight is still zooming in.
        var veilObj = PanelBuilder.Node("veil", area, Vector2.Zero, new Vector2(8000f, 8000f));
        var veil = veilObj.AddComponent<SearchLight>();
        veil.color = Focus.VeilColour;
        veil.highlight = area.rectTransform;
        // Takes the same rectangle as the veil's highlight; give both the same one, or the visible
        // hole and the area used for taps part ways.
        veilObj.AddComponent<ModifyBlockRaycast>().highLightArea = area.rectTransform;

        // The frame covers the hole exactly and rounds its corners off; it zooms in with it.
        var ring = PanelBuilder.Fill("circle", area);
        var ringImage = PanelBuilder.Picture(ring, "Tutorial/highlight_frame", Color.white);
        ringImage.raycastTarget = false;
        ring.SetActive(false);
        focus.circles = new[] { ring };

        var arrow = PanelBuilder.Node("Arrow", parent, Vector2.Zero, new Vector2(160f, 200f));
        arrow.rectTransform!.pivot = new Vector2(0.5f, 0f);
        var arrowPicture = PanelBuilder.Node("arrowImg", arrow, new Vector2(0f, 0f), new Vector2(160f, 200f));
        arrowPicture.rectTransform!.pivot = new Vector2(0.5f, 0f);
        // The picture points down; the arrow's own up axis is the pointing direction.
        arrowPicture.transform.localRotation = 180f;
        // Turned by 180 degrees about its bottom pivot, the picture hangs from y 0 to -200.
        // Raising it by its own height of 200 puts it back at 0 to 200, with its tip at the far
        // end of the arrow's up axis.
        arrowPicture.rectTransform.anchoredPosition = new Vector2(0f, 200f);
        PanelBuilder.Picture(arrowPicture, "Tutorial/arrow", PanelBuilder.Rose).raycastTarget = false;
        arrow.AddComponent<TutorArrow>();
        arrow.SetActive(false);

        var dialogue = PanelBuilder.Node("tutorDialogue", parent, Vector2.Zero, new Vector2(1000f, 300f));
        PanelBuilder.Picture(dialogue, "Tutorial/dialog_box", PanelBuilder.Cream).raycastTarget = false;
        var words = PanelBuilder.Node("content", dialogue, Vector2.Zero, new Vector2(880f, 240f));
        var text = PanelBuilder.Label(words, "text", "", 50, PanelBuilder.Ink);
        dialogue.AddComponent<TutorDIalogue>().content = text;
        dialogue.SetActive(false);

        var hand = PanelBuilder.Node("LongPressHand", parent, Vector2.Zero, new Vector2(180f, 220f));
        PanelBuilder.Picture(hand, "Tutorial/hand", Color.white).raycastTarget = false;
        hand.SetActive(false);

        var all = PanelBuilder.Fill("allScreenBtn", parent);
        // Fully transparent, but its raycastTarget is left on, unlike the pictures above, so the
        // button has a surface to be tapped.
        PanelBuilder.Picture(all, null, Color.clear);
        PanelBuilder.Clickable(all, mgr.ClickOnAllScreenBtn);
        all.SetActive(false);

        parent.SetActive(false);
        mgr.parent = parent;
        mgr.focusObj = focusObj;
        mgr.Arrow = arrow;
        mgr.tutorDialogue = dialogue;
        mgr.LongPressHand = hand;
        mgr.allScreenBtn = all;
        return mgr;
    }
}
