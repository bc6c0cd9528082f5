/*
 * Samples four curve components per key and writes them over the slot's colour, replacing the
 * setup colour instead of tinting it.
 */
using Glimmerday.Engine.Core;

namespace Glimmerday.Engine.Skeletal;

/// <summary>A slot's colour and alpha over time.</summary>
public sealed class ColorTimeline : CurveTimeline
{
    public ColorTimeline(int keyCount, int slotIndex) : base(keyCount, 4)
    {
        SlotIndex = slotIndex;
    }

    public int SlotIndex { get; }

    /// <summary>
    /// The order r, g, b, a must match the component numbers 0 to 3 that Apply samples.
    /// </summary>
    public void SetKey(int key, float time, Color color) => SetKeyValues(key, time, [color.r, color.g, color.b, color.a]);

    public override void Apply(Skeleton skeleton, float time)
    {
        skeleton.Slots[SlotIndex].Color = new Color(Sample(time, 0), Sample(time, 1), Sample(time, 2), Sample(time, 3));
    }

    public override void SetToSetupPose(Skeleton skeleton)
    {
        var slot = skeleton.Slots[SlotIndex];
        slot.Color = slot.Data.Color;
    }
}
