using System.Numerics;
using Glimmerday.Engine.Core;

namespace Glimmerday.Engine.World;

/// <summary>A 2D shape on its object's layer that Physics2D ray casts hit.</summary>
public abstract class Collider2D : Behaviour
{
    public Vector2 offset { get; set; }
    public bool isTrigger { get; set; }

    [NonSerialized] internal int RegistrationOrder;
    [NonSerialized] internal int RegistryIndex = -1;
    [NonSerialized] private WorldSystem? _world;
    private static int _order;

    protected override void OnEnable()
    {
        _world = WorldSystem.Current;
        if (_world.Colliders.Add(this)) RegistrationOrder = Interlocked.Increment(ref _order);
    }

    protected override void OnDisable()
    {
        _world?.Colliders.Remove(this);
        _world = null;
    }

    /// <summary>Whether the world point lies inside the shape (edges included).</summary>
    public abstract bool OverlapPoint(Vector2 worldPoint);

    /// <summary>First crossing of the ray origin + t·direction (t in 0..maxT) with the shape's outline, or an origin inside.</summary>
    internal abstract bool IntersectRay(Vector2 origin, Vector2 direction, float maxT, out float t, out Vector2 normal);
}
