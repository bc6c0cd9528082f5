using System.Numerics;

namespace Glimmerday.Engine;

/// <summary>A 2D shape on its object's layer that Physics2D ray casts hit.</summary>
public abstract class Collider2D : Behaviour
{
    public Vector2 offset { get; set; }
    public bool isTrigger { get; set; }

    internal int RegistrationOrder;
    private static int _order;

    protected override void OnEnable()
    {
        var all = UISystem.Current.Colliders;
        if (!all.Contains(this)) { RegistrationOrder = Interlocked.Increment(ref _order); all.Add(this); }
    }

    protected override void OnDisable() => UISystem.Current.Colliders.Remove(this);

    /// <summary>Whether the world point lies inside the shape (edges included).</summary>
    public abstract bool OverlapPoint(Vector2 worldPoint);

    /// <summary>First crossing of the ray origin + t·direction (t in 0..maxT) with the shape's outline, or an origin inside.</summary>
    internal abstract bool IntersectRay(Vector2 origin, Vector2 direction, float maxT, out float t, out Vector2 normal);
}
