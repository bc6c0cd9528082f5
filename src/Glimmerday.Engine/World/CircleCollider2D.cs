/*
 * Tests points and rays in world space, with centre and radius recomputed from the transform on
 * each query. Uneven scale leaves a circle, not an ellipse.
 */
using System.Numerics;
using Glimmerday.Engine.Core;

namespace Glimmerday.Engine.World;

/// <summary>A circle around the offset; its radius scales with the larger of the object's two scales.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float radius { get; set; } = 0.5f;

    private void World(out Vector2 centre, out float r)
    {
        var m = transform.localToWorldMatrix;
        centre = Vector2.Transform(offset, m);
        var s = transform.lossyScale;
        r = radius * Math.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
    }

    public override bool OverlapPoint(Vector2 worldPoint)
    {
        World(out var c, out var r);
        return Vector2.DistanceSquared(worldPoint, c) <= r * r + 1e-6f;
    }

    internal override bool IntersectRay(Vector2 origin, Vector2 direction, float maxT, out float t, out Vector2 normal)
    {
        World(out var c, out var r);
        t = 0; normal = Vector2.Zero;
        var f = origin - c;
        // An origin inside or on the edge hits at once, with t 0 and a zero normal.
        if (f.LengthSquared() <= r * r) return true;
        // Solves |f + t·direction| = r as a quadratic whose smaller root is the entry. With f (-3,
        // 0), direction (1, 0) and r 1, disc is 4 and t is 2.
        float a = Vector2.Dot(direction, direction), b = 2 * Vector2.Dot(f, direction), cc = Vector2.Dot(f, f) - r * r;
        float disc = b * b - 4 * a * cc;
        if (a < 1e-12f || disc < 0) return false;
        t = (-b - MathF.Sqrt(disc)) / (2 * a);
        if (t < 0 || t > maxT) return false;
        normal = Vector2.Normalize(origin + direction * t - c);
        return true;
    }
}
