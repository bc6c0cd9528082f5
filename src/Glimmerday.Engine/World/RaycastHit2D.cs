using System.Numerics;
using Glimmerday.Engine.Core;

namespace Glimmerday.Engine.World;

/// <summary>A ray cast's answer; false in a boolean context when nothing was hit.</summary>
public struct RaycastHit2D
{
    public Collider2D? collider;
    public Vector2 point;
    public Vector2 normal;
    public float distance;
    public float fraction;
    public Transform? transform => collider?.transform;
    public static implicit operator bool(RaycastHit2D h) => h.collider != null;
}
