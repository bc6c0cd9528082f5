using System.Numerics;

namespace Glimmerday.Engine.Particles;

/// <summary>One live particle of an emitter, in the emitter's local space.</summary>
internal struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Rotation;
    public float AngularVelocity;
    public float Age;
    public float Lifetime;
}
