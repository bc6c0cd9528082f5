/*
 * Exercises the fan of flying coin figures, the sliding of UI objects and the placing of
 * particles. The fan angles are checked as plain arithmetic; the other tests each build a
 * GameTestHost with a panel canvas and add the component they need. Where time matters,
 * StepSeconds moves the game clock by hand, so a delay or a slide has run only as far as the test
 * has stepped.
 */
using System.Numerics;
using Glimmerday.Audio;
using Glimmerday.Economy;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Prefabs;
using Glimmerday.Scenes;
using Glimmerday.Tests.Game;
using Glimmerday.UI;

namespace Glimmerday.Tests.Audio;

public class EffectTests
{
    [Theory]
    [InlineData(7, new[] { -45f, -30f, -15f, 0f, 15f, 30f, 45f })]
    [InlineData(2, new[] { -45f, 45f })]
    [InlineData(1, new[] { 0f })] // a lone figure flies straight down instead of at a NaN angle
    public void FanAngles_SpreadEvenlyFromMinus45To45(int count, float[] expected)
    {
        // The 90 degrees are shared by count - 1 gaps: with 7 figures a gap is 15, so index 2
        // gives -45 + 30 = -15.
        var angles = Enumerable.Range(0, count).Select(i => AnimMgr.FanAngle(i, count)).ToArray();
        Assert.Equal(expected, angles);
        // Angles are measured from straight down, so 0 gives (0, -1) and 45 points down and to the
        // right.
        Assert.Equal(0f, AnimMgr.FanDirection(0f).X, 4);
        Assert.Equal(-1f, AnimMgr.FanDirection(0f).Y, 4);
        Assert.Equal(MathF.Sqrt(0.5f), AnimMgr.FanDirection(45f).X, 4);
    }

    [Fact]
    public void FanBurst_MakesOneFigure_Every002s_FromStartThroughItsMiddlePoint()
    {
        using var game = new GameTestHost();
        game.CreatePanelCanvas();
        var mgr = new GameObject("anim").AddComponent<AnimMgr>();
        mgr.flyCoinPrefeb = Resources.Load<GameObject>(EffectTemplates.FlyFigure);
        var launched = new List<(float time, Vector3 start, Vector3? mid, Vector3 end)>();
        // The hook records each launch with its game time, which lets the test inspect the
        // arguments without following a figure to its end.
        mgr.launchFlight = (figure, type, start, mid, end) => launched.Add((Time.time, start, mid, end));

        var from = new Vector3(100f, 200f, 0f);
        var to = new Vector3(-300f, 900f, 0f);
        mgr.CreateFlyObjectWithMidPos(from, to, 1, 7);
        game.Host.StepSeconds(0.5f);

        Assert.Equal(7, launched.Count);
        for (int i = 1; i < 7; i++) Assert.InRange(launched[i].time - launched[i - 1].time, 0.0f, 0.034f);
        // Six gaps of 0.02 s make 0.12 s. The lower bound leaves room for rounding, the upper one
        // for launches that wait for the next frame.
        Assert.InRange(launched[6].time - launched[0].time, 0.119f, 0.21f);
        for (int i = 0; i < 7; i++)
        {
            var offset = launched[i].mid!.Value - from;
            Assert.InRange(offset.Length(), 100f, 300f);
            // Undoes FanDirection: an offset of (150, -150) gives Atan2(150, 150), which is 45
            // degrees.
            float angle = MathF.Atan2(offset.X, -offset.Y) * 180f / MathF.PI;
            Assert.Equal(AnimMgr.FanAngle(i, 7), angle, 2);
            Assert.Equal(to, launched[i].end);
        }
        Assert.Equal(7, game.Infos.Count(l => l.Contains("angle: ")));

        // The list is shared with the first burst, so it must be emptied before counting the
        // flights that have no middle point.
        launched.Clear();
        mgr.CreateFlyObject(from, to, 0, 4);
        game.Host.StepSeconds(0.5f);
        Assert.Equal(4, launched.Count);
        Assert.All(launched, l => Assert.Null(l.mid));
    }

    [Fact]
    public void WindowMove_OnASlidingObject_StopsTheOldSlide_AndJumpsToTheNewStart()
    {
        using var game = new GameTestHost();
        game.CreatePanelCanvas();
        var obj = PanelBuilder.Node("box", UIMgr.Instance!.gameObject, Vector2.Zero, new Vector2(10f, 10f));
        int firstDone = 0, secondDone = 0;
        AnimationFunction.WindowMove(obj, new UIAnimationData(new Vector3(0f, 0f, 0f), new Vector3(0f, 1000f, 0f), 1f), () => firstDone++);
        game.Host.StepSeconds(0.5f);
        AnimationFunction.WindowMove(obj, new UIAnimationData(new Vector3(-500f, 0f, 0f), new Vector3(500f, 0f, 0f), 0.2f), () => secondDone++);
        Assert.Equal(new Vector2(-500f, 0f), obj.rectTransform!.anchoredPosition);
        // Long enough for the first slide to have ended too, so its callback count of 0 shows it
        // was stopped and not merely unfinished.
        game.Host.StepSeconds(1.2f);
        Assert.Equal(new Vector2(500f, 0f), obj.rectTransform.anchoredPosition);
        Assert.Equal(0, firstDone);
        Assert.Equal(1, secondDone);
    }

    [Fact]
    public void Particles_ArePlacedOverTheObject_ScaledByTheCamera()
    {
        using var game = new GameTestHost();
        game.CreatePanelCanvas();
        // The camera has to exist before the effect is made, because the effect's scale follows
        // its size.
        SceneCamera.Create();
        var mgr = new GameObject("particles").AddComponent<ParticleMgr>();
        mgr.coinParticle = Resources.Load<GameObject>(EffectTemplates.Coin);
        var target = new GameObject("target");
        var effect = mgr.CreateCoinParticle(target);
        Assert.NotNull(effect);
        Assert.Equal(Vector3.One, effect!.transform.localScale); // camera size 16 × 0.0625
        Assert.Same(UIMgr.Instance!.transform, effect.transform.parent);
        Assert.Null(mgr.CreateChangeClothParticle(target)); // no template given: logged, nothing placed
        Assert.True(game.Logged("ParticleMgr: no effect template"));
    }
}
