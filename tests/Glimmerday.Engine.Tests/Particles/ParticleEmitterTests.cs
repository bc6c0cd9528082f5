/*
 * Exercises the particle emitter from a single burst to the removal of its object. Some tests let
 * the host's frames drive it, to check lifetime and clean-up; others call Play and Simulate by
 * hand and inspect the draw list, which gives exact positions, sizes and colours. The constructor
 * creates a data folder and a host running at 60 frames per second, and Dispose takes both down
 * again.
 */
using System.Numerics;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Particles;
using Glimmerday.Engine.Rendering;
using Glimmerday.Engine.UI;

namespace Glimmerday.Engine.Tests.Particles;

public class ParticleEmitterTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "glimmerday-particles-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;

    public ParticleEmitterTests()
    {
        Directory.CreateDirectory(_dir);
        _host = new HeadlessHost(_dir, fixedStep: 1f / 60);
    }

    public void Dispose()
    {
        // The host goes first, since it works in this folder. A failed delete is swallowed so that
        // leftover temp files do not fail a test.
        _host.Dispose();
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Lives are spread between half and all of the given lifetime, so particles end at different
    /// moments. The fixed seed makes that spread the same on every run.
    /// </summary>
    private static ParticleEmitter Emitter(GameObject go, float lifetime)
    {
        var e = go.AddComponent<ParticleEmitter>();
        e.burstCount = 12;
        e.lifetimeMin = lifetime * 0.5f;
        e.lifetimeMax = lifetime;
        e.size = 10;
        e.randomSeed = 7;
        return e;
    }

    [Fact]
    public void BurstPlaysOnceThenRemovesItsObject()
    {
        var go = new GameObject("burst");
        var emitter = Emitter(go, 0.4f);
        var finished = 0;
        emitter.finished += _ => finished++;

        _host.Step();
        Assert.True(emitter.isPlaying);
        Assert.Equal(12, emitter.particleCount);

        _host.Step(12);   // 0.2 s: the shortest lives are over, some remain
        Assert.InRange(emitter.particleCount, 1, 11);
        Assert.False(go.IsDestroyed);

        // The longest life is 0.4 s, so one second leaves ample room. The object goes only after
        // its last particle, and finished must have been raised exactly once.
        Assert.True(_host.StepUntil(() => go.IsDestroyed, 1f));
        Assert.Equal(1, finished);
        Assert.Null(GameObject.Find("burst"));
    }

    [Fact]
    public void ParticlesMoveUnderGravityAndFadeAndShrinkOverTheirLife()
    {
        var go = new GameObject("burst", typeof(RectTransform));
        var e = go.AddComponent<ParticleEmitter>();
        // Play is called by hand below and the host is never stepped, so the five Simulate calls
        // account for the whole movement.
        e.playOnAwake = false;
        e.burstCount = 1;
        // Equal minimum and maximum values take the randomness out: one particle, a life of 1 s,
        // launched straight up at 100 units per second.
        e.lifetimeMin = e.lifetimeMax = 1f;
        e.speedMin = e.speedMax = 100f;
        e.directionMin = e.directionMax = 90f;
        e.gravity = new Vector2(0, -100);
        e.startScale = 1f;
        e.endScale = 0f;
        e.size = 10f;
        e.Play();
        for (var i = 0; i < 5; i++) e.Simulate(0.1f);

        var list = new DrawList();
        list.Clear(100, 100);
        ((IUIDrawable)e).Draw(new UIDrawContext { List = list, WorldToWindow = Matrix3x2.Identity, Alpha = 0.5f });
        // Commands can be longer than what was drawn, so just the first Count entries are looked
        // at.
        var q = Assert.Single(list.Commands.Take(list.Count));
        // Velocity loses 10 per step before each move: 9 + 8 + 7 + 6 + 5.
        var centre = (q.P0 + q.P2) / 2;
        Assert.Equal(0f, centre.X, 3);
        Assert.Equal(35f, centre.Y, 3);
        Assert.Equal(5f, q.P1.X - q.P0.X, 3);                               // half-way: half the size
        Assert.Equal(DrawList.Premultiply(1, 1, 1, 0.25f), q.Color);        // half faded, under half canvas alpha
    }

    [Fact]
    public void PlayingAllocatesNothingPerFrame()
    {
        var go = new GameObject("burst");
        // With lives of at least 50 s no particle dies in the 101 frames, about 1.7 s, so every
        // measured frame handles the full 200.
        var e = Emitter(go, 100f);
        e.burstCount = 200;
        e.angularVelocityMax = 90f;
        e.Play();
        var list = new DrawList();
        void Frame()
        {
            list.Clear(100, 100);
            e.Simulate(1f / 60);
            e.DrawWorld(list, Matrix3x2.Identity);
        }
        // A warm-up frame lets buffers grow and one-time set-up happen before the counter is read.
        Frame();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) Frame();
        // The counter covers this thread alone, so allocations made elsewhere in the process do
        // not disturb the result.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(200, e.particleCount);
    }

    [Fact]
    public void AnEmptyBurstRemovesItsObjectAtOnce()
    {
        var go = new GameObject("nothing");
        var e = go.AddComponent<ParticleEmitter>();
        e.burstCount = 0;
        // With no particles there is nothing to wait for, but removal still happens through
        // frames; two are enough.
        _host.Step(2);
        Assert.True(go.IsDestroyed);
    }
}
