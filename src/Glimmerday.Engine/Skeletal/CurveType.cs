namespace Glimmerday.Engine.Skeletal;

/// <summary>How a key eases towards the next one.</summary>
public enum CurveType
{
    Linear = 0,
    Stepped = 1,
    Bezier = 2,
}
