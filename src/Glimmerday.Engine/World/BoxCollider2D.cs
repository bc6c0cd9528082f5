/*
 * Answers point and ray queries by carrying them through the inverse of the object's world matrix
 * and subtracting the offset, which leaves an unrotated box centred on zero. A matrix with no
 * inverse, as with a zero scale, gives no hit in either query.
 */
using System.Numerics;
using Glimmerday.Engine.Core;

namespace Glimmerday.Engine.World;

/// <summary>A rectangle of <see cref="size"/> centred on the offset, turning and scaling with its object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size { get; set; } = Vector2.One;

    public override bool OverlapPoint(Vector2 worldPoint)
    {
        if (!Matrix3x2.Invert(transform.localToWorldMatrix, out var inv)) return false;
        var p = Vector2.Transform(worldPoint, inv) - offset;
        return MathF.Abs(p.X) <= size.X * 0.5f + 1e-5f && MathF.Abs(p.Y) <= size.Y * 0.5f + 1e-5f;
    }

    internal override bool IntersectRay(Vector2 origin, Vector2 direction, float maxT, out float t, out Vector2 normal)
    {
        t = 0; normal = Vector2.Zero;
        var m = transform.localToWorldMatrix;
        if (!Matrix3x2.Invert(m, out var inv)) return false;
        // An affine map keeps the ray's parameter, so the slab test runs in local space.
        var o = Vector2.Transform(origin, inv) - offset;
        var d = Vector2.TransformNormal(direction, inv);
        var half = size * 0.5f;
        float tMin = 0, tMax = maxT;
        int axisHit = -1; float sign = 0;
        for (int a = 0; a < 2; a++)
        {
            float oa = a == 0 ? o.X : o.Y, da = a == 0 ? d.X : d.Y, h = a == 0 ? half.X : half.Y;
            // A ray parallel to this pair of edges has no crossing to divide for: it misses if it
            // starts outside them, otherwise this axis sets no limit.
            if (MathF.Abs(da) < 1e-9f) { if (oa < -h || oa > h) return false; continue; }
            float t1 = (-h - oa) / da, t2 = (h - oa) / da;
            float s = -1;
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1; }
            // The latest entry wins. With half 0.5, o.X -2 and d.X 1, t1 is 1.5 and the normal
            // faces -X; an origin inside keeps t 0 and a zero normal.
            if (t1 > tMin) { tMin = t1; axisHit = a; sign = s; }
            tMax = Math.Min(tMax, t2);
            if (tMin > tMax) return false;
        }
        t = tMin;
        if (axisHit >= 0)
        {
            var ln = axisHit == 0 ? new Vector2(sign, 0) : new Vector2(0, sign);
            var wn = Vector2.TransformNormal(ln, m);
            normal = wn.LengthSquared() > 0 ? Vector2.Normalize(wn) : ln;
        }
        return true;
    }
}
