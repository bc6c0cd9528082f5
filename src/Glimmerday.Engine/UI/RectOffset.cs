/*
 * Holds whole-number padding for four sides, as used by LayoutGroup, and sums it per axis.
 */
using Glimmerday.Engine.Core;

namespace Glimmerday.Engine.UI;

public sealed class RectOffset : ICopyOnInstantiate
{
    public int left, right, top, bottom;
    public RectOffset() { }
    public RectOffset(int left, int right, int top, int bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }
    /// <summary>
    /// Returns a separate object, so later changes to one leave the other alone; plain ints need no
    /// remap.
    /// </summary>
    public object CopyForInstantiate(Func<EngineObject?, EngineObject?> remap) => new RectOffset(left, right, top, bottom);
    public int horizontal => left + right;
    public int vertical => top + bottom;
}
