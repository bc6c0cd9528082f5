using System.Numerics;

namespace Glimmerday.Engine.World;

/// <summary>Ray casts against the enabled 2D colliders of the current scene.</summary>
public static class Physics2D
{
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    /// <summary>
    /// The first collider on a layer of the mask along the ray, within distance. A zero direction tests the
    /// point itself: of the colliders containing it, the one drawn on top (higher sprite sorting order, then the
    /// later one) is hit. Triggers are hit too. Nothing hit gives a hit whose collider is null.
    /// </summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var all = WorldSystem.Current.Colliders;
        var best = new RaycastHit2D();
        if (float.IsNaN(origin.X) || float.IsNaN(origin.Y) || float.IsNaN(direction.X) || float.IsNaN(direction.Y)) return best;
        bool pointTest = direction.LengthSquared() < 1e-12f;
        var dir = pointTest ? Vector2.Zero : Vector2.Normalize(direction);
        float maxT = distance < 0 ? 0 : distance;
        float bestT = float.MaxValue; int bestReg = int.MaxValue; int bestOrder = int.MinValue; int bestSeq = int.MinValue;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c == null) continue;
            if ((layerMask & (1 << c.gameObject.layer)) == 0) continue;
            if (pointTest)
            {
                if (!c.OverlapPoint(origin)) continue;
                var sr = c.gameObject.GetComponent<SpriteRenderer>();
                int order = sr != null ? sr.sortingOrder : 0;
                if (order > bestOrder || (order == bestOrder && c.RegistrationOrder > bestSeq))
                {
                    bestOrder = order; bestSeq = c.RegistrationOrder;
                    best = new RaycastHit2D { collider = c, point = origin, normal = Vector2.Zero, distance = 0, fraction = 0 };
                }
                continue;
            }
            // Equal distances go to the collider enabled first, whatever order the set keeps.
            if (c.IntersectRay(origin, dir, maxT, out float t, out var n) && (t < bestT || (t == bestT && c.RegistrationOrder < bestReg)))
            {
                bestT = t; bestReg = c.RegistrationOrder;
                best = new RaycastHit2D { collider = c, point = origin + dir * t, normal = n, distance = t, fraction = float.IsInfinity(maxT) ? 0 : (maxT > 0 ? t / maxT : 0) };
            }
        }
        return best;
    }

    /// <summary>The collider at a world point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers) => Raycast(point, Vector2.Zero, 0, layerMask).collider;
}
