/*
 * Holds text settings as a value that can be compared or used as a dictionary key; fonts match by
 * reference, so two separate stacks with equal contents differ.
 */
namespace Glimmerday.Engine.Typography;

public struct TextSettings : IEquatable<TextSettings>
{
    public FontStack Font;
    public float FontSize;
    public TextAnchor Alignment;
    public HorizontalWrapMode HorizontalOverflow;
    public VerticalWrapMode VerticalOverflow;
    public float LineSpacing;
    public bool BestFit;
    public int MinSize, MaxSize;

    public readonly bool Equals(TextSettings o) =>
        ReferenceEquals(Font, o.Font) && FontSize == o.FontSize && Alignment == o.Alignment &&
        HorizontalOverflow == o.HorizontalOverflow && VerticalOverflow == o.VerticalOverflow &&
        LineSpacing == o.LineSpacing && BestFit == o.BestFit && MinSize == o.MinSize && MaxSize == o.MaxSize;

    public override readonly bool Equals(object? obj) => obj is TextSettings o && Equals(o);
    /// <summary>
    /// MinSize and MaxSize are left out: values differing only there share a hash, and Equals tells
    /// them apart.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(Font, FontSize, Alignment, HorizontalOverflow, VerticalOverflow, LineSpacing, BestFit);
}
