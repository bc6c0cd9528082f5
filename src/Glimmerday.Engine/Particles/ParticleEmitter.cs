using System.Numerics;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Rendering;
using Glimmerday.Engine.UI;
using Glimmerday.Engine.World;

namespace Glimmerday.Engine.Particles;

/// <summary>
/// A one-off burst of particles. It fires when its object wakes (or on <see cref="Play"/>), moves them under gravity
/// in its object's local space, fades and scales them over their lives, and removes its object when the last one
/// dies. Drawn inside a canvas when its object is a UI object, otherwise in the world. Once playing it allocates
/// nothing per frame.
/// </summary>
public sealed class ParticleEmitter : Behaviour, IUIDrawable, IWorldDrawable
{
    private Particle[] _particles = [];
    private int _alive;
    private bool _played;
    [NonSerialized] private Random _random = new();

    public int burstCount { get; set; } = 20;
    public float lifetimeMin { get; set; } = 0.6f;
    public float lifetimeMax { get; set; } = 1f;
    public float speedMin { get; set; } = 200f;
    public float speedMax { get; set; } = 400f;

    /// <summary>Directions the particles leave in, degrees counter-clockwise from +x; 0..360 is every way.</summary>
    public float directionMin { get; set; }
    public float directionMax { get; set; } = 360f;

    /// <summary>Acceleration in local units per second squared (y up, so a fall is negative).</summary>
    public Vector2 gravity { get; set; } = new(0f, -600f);

    /// <summary>Spin in degrees per second, picked per particle.</summary>
    public float angularVelocityMin { get; set; }
    public float angularVelocityMax { get; set; }

    /// <summary>Particles start within this radius of the object.</summary>
    public float spawnRadius { get; set; }

    public float startScale { get; set; } = 1f;
    public float endScale { get; set; } = 0.2f;
    public Color startColor { get; set; } = Color.white;
    public Color endColor { get; set; } = Color.white.WithAlpha(0f);

    /// <summary>The picture of each particle; without one, a flat square of <see cref="size"/> units.</summary>
    public Sprite? sprite { get; set; }

    /// <summary>Size of a particle at scale 1 when there is no sprite, or to override the sprite's own size (0 keeps it).</summary>
    public float size { get; set; }

    public bool playOnAwake { get; set; } = true;
    public bool destroyWhenDone { get; set; } = true;

    /// <summary>Non-zero gives the same burst every time (tests, screenshots).</summary>
    public int randomSeed { get; set; }

    /// <summary>World objects with a higher order are drawn later (in front).</summary>
    public int sortingOrder { get; set; }

    public bool isPlaying => _played && _alive > 0;
    public int particleCount => _alive;

    /// <summary>Raised once when the last particle dies, before the object is removed.</summary>
    public event Action<ParticleEmitter>? finished;

    // A UI object's effect is drawn by its canvas; only world objects join the world pass.
    protected override void OnEnable()
    {
        if (transform is not RectTransform) WorldRenderer.Register(this);
    }

    protected override void OnDisable()
    {
        if (transform is not RectTransform) WorldRenderer.Unregister(this);
    }

    bool IWorldDrawable.isVisible => _alive > 0 && isActiveAndEnabled;

    void IWorldDrawable.Draw(DrawList list, in Matrix3x2 worldToWindow) => DrawWorld(list, worldToWindow);

    protected override void Start()
    {
        if (playOnAwake && !_played) Play();
    }

    /// <summary>Fires the burst (again, replacing any particles still alive).</summary>
    public void Play()
    {
        _played = true;
        var count = Math.Max(0, burstCount);
        if (_particles.Length < count) _particles = new Particle[count];
        if (randomSeed != 0) _random = new Random(randomSeed);
        for (var i = 0; i < count; i++)
        {
            ref var p = ref _particles[i];
            var angle = Range(directionMin, directionMax) * MathF.PI / 180f;
            var speed = Range(speedMin, speedMax);
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            p.Position = spawnRadius > 0f ? dir * Range(0f, spawnRadius) : Vector2.Zero;
            p.Velocity = dir * speed;
            p.Rotation = angularVelocityMax != 0f || angularVelocityMin != 0f ? Range(0f, 360f) : 0f;
            p.AngularVelocity = Range(angularVelocityMin, angularVelocityMax);
            p.Age = 0f;
            p.Lifetime = MathF.Max(1e-3f, Range(lifetimeMin, lifetimeMax));
        }
        _alive = count;
        if (count == 0) Finish();
    }

    protected override void Update() => Simulate(Time.deltaTime);

    /// <summary>Moves the particles on by <paramref name="deltaTime"/> seconds.</summary>
    internal void Simulate(float deltaTime)
    {
        if (!_played || _alive == 0) return;
        var g = gravity;
        for (var i = 0; i < _alive; i++)
        {
            ref var p = ref _particles[i];
            p.Age += deltaTime;
            if (p.Age >= p.Lifetime)
            {
                // Keep the live ones packed at the front: move the last live particle into this place.
                _particles[i] = _particles[--_alive];
                i--;
                continue;
            }
            p.Velocity += g * deltaTime;
            p.Position += p.Velocity * deltaTime;
            p.Rotation += p.AngularVelocity * deltaTime;
        }
        if (_alive == 0) Finish();
    }

    private void Finish()
    {
        finished?.Invoke(this);
        if (destroyWhenDone) Destroy(gameObject);
    }

    private float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    void IUIDrawable.Draw(UIDrawContext ctx) => DrawParticles(ctx.List, ctx.LocalToWindow(transform), ctx.Alpha);

    /// <summary>Adds the particles' quads, given the mapping from world space to window pixels.</summary>
    internal int DrawWorld(DrawList list, in Matrix3x2 worldToWindow) => DrawParticles(list, transform.localToWorldMatrix * worldToWindow, 1f);

    private int DrawParticles(DrawList list, in Matrix3x2 toWindow, float alpha)
    {
        if (_alive == 0) return 0;
        var tex = sprite?.texture;
        float u0 = 0f, u1 = 1f, vTop = 0f, vBottom = 1f, w = size, h = size;
        if (sprite != null)
        {
            var r = sprite.rect;
            u0 = r.x / tex!.width; u1 = (r.x + r.width) / tex.width;
            vTop = 1f - (r.y + r.height) / tex.height; vBottom = 1f - r.y / tex.height;
            if (size <= 0f) { w = r.width; h = r.height; }
        }
        if (w <= 0f || h <= 0f) return 0;
        var drawn = 0;
        for (var i = 0; i < _alive; i++)
        {
            ref var p = ref _particles[i];
            var t = p.Age / p.Lifetime;
            var c = Color.Lerp(startColor, endColor, t);
            var a = c.a * alpha;
            if (a <= 0f) continue;
            var s = startScale + (endScale - startScale) * t;
            var rad = p.Rotation * MathF.PI / 180f;
            float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
            var ax = new Vector2(cos, sin) * (w * 0.5f * s);
            var ay = new Vector2(-sin, cos) * (h * 0.5f * s);
            list.AddQuad(tex,
                Vector2.Transform(p.Position - ax + ay, toWindow), Vector2.Transform(p.Position + ax + ay, toWindow),
                Vector2.Transform(p.Position + ax - ay, toWindow), Vector2.Transform(p.Position - ax - ay, toWindow),
                new Vector2(u0, vTop), new Vector2(u1, vTop), new Vector2(u1, vBottom), new Vector2(u0, vBottom),
                DrawList.Premultiply(c.r, c.g, c.b, a));
            drawn++;
        }
        return drawn;
    }
}
