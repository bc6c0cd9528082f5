using System.Numerics;

namespace Glimmerday.Tutorial;

/// <summary>Where the tutorial arrow points.</summary>
public enum ArrowDirection
{
    FaceUp = 0,
    FaceBot = 1,
    FaceBotRight = 2,
    FaceBotLeft = 3,
}

public static class ArrowDirections
{
    /// <summary>The pointing direction; the diagonals are deliberately not unit length, the distances are tuned to them.</summary>
    public static Vector2 Vector(ArrowDirection direction) => direction switch
    {
        ArrowDirection.FaceBot => new Vector2(0f, -1f),
        ArrowDirection.FaceBotRight => new Vector2(0.5f, -0.5f),
        ArrowDirection.FaceBotLeft => new Vector2(-0.5f, -0.5f),
        _ => new Vector2(0f, 1f),
    };
}
