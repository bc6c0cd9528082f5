using Glimmerday.Engine.UI;

namespace Glimmerday.Engine.Typography;

/// <summary>One laid-out line: X is its left edge from the rectangle's left, Baseline its distance down from the rectangle's top.</summary>
public readonly record struct TextLine(string Text, float X, float Baseline, float Width);
