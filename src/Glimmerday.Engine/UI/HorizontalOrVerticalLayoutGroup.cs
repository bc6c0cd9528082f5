/*
 * Lays children out in a line for subclasses that supply only the main axis, 0 for horizontal and
 * 1 for vertical. ChildSize feeds both the preferred-size query and SetLayout, so the two agree on
 * what a child takes up. SetLayout runs in two passes: the first measures the children and totals
 * their flexible weights, the second turns free space into slots and places each child in its
 * slot.
 */
namespace Glimmerday.Engine.UI;

/// <summary>Children one after another along one axis. With control flags the group sets the children's sizes
/// (their preferred sizes, plus a share of the free space when expanding); without, it only places them.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    /// <summary>
    /// Main-axis sizes from the first pass of SetLayout, indexed like Children rather than by
    /// visual order; kept between calls to reuse its storage.
    /// </summary>
    private readonly List<float> _sizes = new();

    public float spacing { get; set; }
    public bool childControlWidth { get; set; }
    public bool childControlHeight { get; set; }
    public bool childForceExpandWidth { get; set; } = true;
    public bool childForceExpandHeight { get; set; } = true;
    public bool reverseArrangement { get; set; }

    protected abstract int MainAxis { get; }

    private bool Control(int axis) => axis == 0 ? childControlWidth : childControlHeight;
    private bool Expand(int axis) => axis == 0 ? childForceExpandWidth : childForceExpandHeight;

    /// <summary>
    /// An uncontrolled child counts with its current rectangle, so resizing it by hand changes the
    /// group's own preferred size.
    /// </summary>
    private float ChildSize(RectTransform c, int axis) =>
        Control(axis) ? LayoutUtility.GetPreferredSize(c, axis) : (axis == 0 ? c.rect.width : c.rect.height);

    public override float GetTotalPreferredSize(int axis)
    {
        CollectChildren();
        float pad = axis == 0 ? padding.horizontal : padding.vertical;
        float total = 0;
        if (axis == MainAxis)
        {
            for (int i = 0; i < Children.Count; i++) total += ChildSize(Children[i], axis);
            if (Children.Count > 1) total += spacing * (Children.Count - 1);
        }
        else
        {
            // Across the main axis the children lie side by side, so the largest one decides.
            for (int i = 0; i < Children.Count; i++) total = Math.Max(total, ChildSize(Children[i], axis));
        }
        return total + pad;
    }

    public override void SetLayout()
    {
        CollectChildren();
        if (Children.Count == 0) return;
        var r = rectTransform.rect;
        int main = MainAxis, cross = 1 - main;
        float mainAvail = (main == 0 ? r.width - padding.horizontal : r.height - padding.vertical);
        float crossAvail = (cross == 0 ? r.width - padding.horizontal : r.height - padding.vertical);

        _sizes.Clear();
        float used = 0, flexTotal = 0;
        for (int i = 0; i < Children.Count; i++)
        {
            float s = ChildSize(Children[i], main);
            _sizes.Add(s);
            used += s;
            // Force-expand gives every child an equal weight of 1 and ignores its own flexible
            // size. The second pass must use the same rule, or the shares would not add up to the
            // free space.
            flexTotal += Expand(main) ? 1f : LayoutUtility.GetFlexibleSize(Children[i], main);
        }
        used += spacing * (Children.Count - 1);
        float free = mainAvail - used;
        float slotExtra = 0, lead = 0;
        if (free > 0 && flexTotal > 0)
        {
            // Expanding: free space is shared out; controlled children grow, others stay centred in a wider slot.
            slotExtra = free;
        }
        else lead = free * AlignmentFraction(main == 0 ? 0 : 1);
        // Overflowing children start at the leading padding and run past the far edge; a negative
        // lead would push the first ones out.
        if (main == 1 && free <= 0) lead = 0;
        if (main == 0 && free <= 0) lead = 0;

        float pos = lead;
        for (int k = 0; k < Children.Count; k++)
        {
            int i = reverseArrangement ? Children.Count - 1 - k : k;
            var c = Children[i];
            float flex = Expand(main) ? 1f : LayoutUtility.GetFlexibleSize(c, main);
            // With 400 available, two children of 100 and spacing 10, free is 190, so each
            // expanded slot is 100 + 95 = 195 and the second starts at 205.
            float share = flexTotal > 0 ? slotExtra * flex / flexTotal : 0f;
            float slot = _sizes[i] + share;
            float size = Control(main) ? slot : _sizes[i];
            float offsetInSlot = (slot - size) * AlignmentFraction(main);

            float crossPref = ChildSize(c, cross);
            // A controlled child is capped at the available breadth, while an uncontrolled one
            // keeps its size and may stick out.
            float crossSize = Control(cross) ? (Expand(cross) ? crossAvail : Math.Min(crossPref, crossAvail)) : crossPref;
            float crossPos = (crossAvail - crossSize) * AlignmentFraction(cross);

            float mainPos = pos + offsetInSlot;
            if (main == 0) Place(c, padding.left + mainPos, padding.top + crossPos, size, crossSize);
            else Place(c, padding.left + crossPos, padding.top + mainPos, crossSize, size);
            // Advances by the slot, not the child's size, so an uncontrolled child leaves its
            // share of the space empty around it.
            pos += slot + spacing;
        }
    }
}
