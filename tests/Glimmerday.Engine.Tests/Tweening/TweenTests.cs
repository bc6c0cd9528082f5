/*
 * Checks tweens and sequences frame by frame against a headless host. Every _host.Step call
 * advances the given number of frames at 60 a second, so 0.1 s is 6 frames, and a tween started
 * before the first step ends on frame 6. Static calls such as Tweens.To work with the host made
 * for that test, and error lines are gathered in _errors. The tests cover timing, loops,
 * sequences, replaying, killing by target, and the two paths that must allocate nothing: Replay
 * and Kill.
 */
using System.Numerics;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.Tweening;

namespace Glimmerday.Engine.Tests;

public sealed class TweenTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when the
    /// constructor reads Log.Current.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly List<string> _errors = new();

    public TweenTests() => Log.Current.Written += (level, line) => { if (level == LogLevel.Error) _errors.Add(line); };

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_move_reaches_its_end_value_exactly_on_its_last_frame()
    {
        var t = new GameObject("a").transform;
        var end = new Vector3(0.3f, 100.7f, 0);
        var completedOn = -1;
        // 0.2 s is 12 frames. The move is at half after 6, still short of the end after 11, and
        // lands on frame 12.
        t.DOMove(end, 0.2f).SetEase(Ease.Linear).OnComplete(() => completedOn = Time.frameCount);

        _host.Step(6);
        Assert.Equal(end.Y / 2, t.position.Y, 2);
        _host.Step(5);
        Assert.NotEqual(end, t.position);
        Assert.Equal(-1, completedOn);
        _host.Step();
        // Compared without tolerance: the last frame must give the end value itself and not a
        // rounded interpolation, and the next frame must not disturb it.
        Assert.Equal(end, t.position);
        Assert.Equal(12, completedOn);
        _host.Step();
        Assert.Equal(end, t.position);
    }

    [Fact]
    public void A_replayed_tween_plays_again_from_where_its_target_stands_as_a_new_one_would()
    {
        var t = new GameObject("a").transform;
        var kills = 0;
        var completes = 0;
        var move = t.DOMove(new Vector3(10, 0, 0), 0.2f).SetEase(Ease.Linear).OnKill(() => kills++).OnComplete(() => completes++);
        _host.Step(12);
        Assert.Equal((10f, 1), (t.position.X, completes));
        _host.Step();                                           // swept out of the running list

        // Finished: it comes back, starts on the next frame from the value then, and keeps its ease and callbacks.
        Assert.Same(move, move.Replay(new Vector3(20, 0, 0), 0.2f));
        Assert.True(move.IsActive());
        // The replay starts from 10, where the first run ended, so half of the way to 20 is 15.
        _host.Step(6);
        Assert.Equal(15f, t.position.X, 3);
        // Running: re-aimed from where it is now.
        move.Replay(new Vector3(0, 0, 0), 0.1f);
        _host.Step(6);
        // The run that was cut short does not count as completed, so the total is 2 and not 3.
        Assert.Equal((0f, 2), (t.position.X, completes));
        // Killed, and replayed in the same frame: it plays on, once, and a kill by target still finds it.
        move.Replay(new Vector3(5, 0, 0), 0.2f);
        move.Kill();
        move.Replay(new Vector3(5, 0, 0), 0.2f);
        Assert.True(Tweens.IsTweening(t));
        _host.Step(12);
        // Only the explicit Kill raised OnKill; the three completions did not. Being killed and
        // replayed within one frame also must not list the tween twice.
        Assert.Equal((5f, 3, 1), (t.position.X, completes, kills));
        Assert.Equal(0, Tweens.ActiveCount);

        move.Replay(new Vector3(9, 0, 0), 0.2f);
        Assert.Equal(1, Tweens.Kill(t));
        Assert.Empty(_errors);
        // A tween that belongs to a sequence is timed by the sequence, so replaying it alone
        // throws.
        Assert.Throws<InvalidOperationException>(() =>
        {
            var inner = t.DOScale(2f, 0.1f);
            Tweens.Sequence().Append(inner);
            inner.Replay(Vector3.One, 0.1f);
        });
    }

    [Fact]
    public void Replaying_a_tween_allocates_nothing()
    {
        var t = new GameObject("a").transform;
        var move = t.DOLocalMove(new Vector3(1, 0, 0), 0.05f);
        // Warm-up: 0.05 s is 3 frames, so 5 steps finish the tween before each replay.
        for (var i = 0; i < 3; i++) { _host.Step(5); move.Replay(new Vector3(i, 0, 0), 0.05f); }

        var before = GC.GetAllocatedBytesForCurrentThread();
        // Even rounds step one frame and leave the tween running for the next Replay; odd rounds
        // step five and let it finish, so both ways are measured.
        for (var i = 0; i < 20; i++)
        {
            move.Replay(new Vector3(i, 1, 0), 0.05f);
            _host.Step(i % 2 == 0 ? 1 : 5);                     // re-aimed while running, and after finishing
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        _host.Step(5);
        Assert.Equal(new Vector3(19, 1, 0), t.localPosition);
    }

    [Fact]
    public void The_default_ease_is_out_quad()
    {
        var value = 0f;
        var tween = Tweens.To(() => value, v => value = v, 1f, 0.2f);
        // The property keeps Unset, yet the tween moves as OutQuad: halfway in time it is at 1 -
        // 0.5² = 0.75.
        Assert.Equal(Ease.Unset, tween.ease);
        _host.Step(6);
        Assert.Equal(0.75f, value, 3);
    }

    [Fact]
    public void Delay_and_yoyo_loops_play_forwards_then_back()
    {
        var value = 0f;
        var seen = new List<float>();
        // The delay is 3 frames and each loop 6, so the whole run is 27 frames. The value peaks at
        // frame 9, is back at 0 on frame 15, and after an even number of loops it ends at 0.
        Tweens.To(() => value, v => value = v, 10f, 0.1f).SetEase(Ease.Linear).SetDelay(0.05f).SetLoops(4, LoopType.Yoyo)
            .OnUpdate(() => seen.Add(value));
        _host.Step(2);
        // OnUpdate stays silent while the delay runs.
        Assert.Empty(seen);
        _host.Step(7);
        Assert.Equal(10f, value, 3);
        _host.Step(6);
        Assert.Equal(0f, value, 3);
        _host.Step(12);
        Assert.Equal(0f, value);
        Assert.Equal(0, Tweens.ActiveCount);
        // The frame the delay ends shows the start value, then six frames per loop.
        Assert.Equal(1 + 4 * 6, seen.Count);
    }

    [Fact]
    public void Restart_and_incremental_loops()
    {
        float a = 0, b = 0;
        Tweens.To(() => a, v => a = v, 1f, 0.1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Restart);
        Tweens.To(() => b, v => b = v, 1f, 0.1f).SetEase(Ease.Linear).SetLoops(3, LoopType.Incremental);
        // 9 frames are one and a half loops. Restart is halfway through again at 0.5, while
        // Incremental adds the finished loop and stands at 1.5.
        _host.Step(9);
        Assert.Equal(0.5f, a, 3);
        Assert.Equal(1.5f, b, 3);
        _host.Step(9);
        // The two restart loops ended at frame 12, and the value holds at its end from then on.
        Assert.Equal(1f, a);
        Assert.Equal(3f, b, 3);
    }

    [Fact]
    public void Killing_a_targets_tweens_stops_them_where_they_are()
    {
        var t = new GameObject("a").transform;
        var completed = false;
        t.DOLocalMove(new Vector3(100, 0, 0), 0.5f).OnComplete(() => completed = true);
        t.DOScale(2f, 0.5f);
        var inSequence = t.DOLocalRotate(90f, 0.5f);
        Tweens.Sequence().Append(inSequence);
        _host.Step(5);
        var pos = t.localPosition;
        var rot = t.localRotation;

        // The tween inside the sequence is found by its target too, so the count is 3; the
        // sequence itself has no target and is not counted.
        Assert.Equal(3, Tweens.Kill(t));
        _host.Step(60);
        Assert.Equal(pos, t.localPosition);
        Assert.Equal(rot, t.localRotation);
        Assert.False(completed);
        Assert.False(Tweens.IsTweening(t));

        t.DOLocalMove(Vector3.Zero, 0.5f).OnComplete(() => completed = true);
        // Killing with complete jumps to the end value and raises OnComplete, without any frame
        // being stepped.
        t.DOKill(complete: true);
        Assert.Equal(Vector3.Zero, t.localPosition);
        Assert.True(completed);
    }

    [Fact]
    public void A_tween_whose_target_is_destroyed_dies_silently()
    {
        var go = new GameObject("a");
        var completed = false;
        go.transform.DOMove(new Vector3(5, 5, 0), 0.2f).OnComplete(() => completed = true);
        // The sequence has no target of its own. It outlives the destroyed object, runs through
        // its interval and completes, while the tween inside it just stops.
        var seq = Tweens.Sequence().Append(go.transform.DOScale(3f, 0.1f)).AppendInterval(0.1f);
        _host.Step(2);
        EngineObject.Destroy(go);
        _host.Step(30);
        Assert.False(completed);
        Assert.True(seq.IsComplete());
        Assert.Empty(_errors);
    }

    [Fact]
    public void A_sequence_plays_its_parts_on_one_timeline()
    {
        float a = 0, b = 0, c = 0;
        var events = new List<string>();
        // On the timeline a runs from 0 to 0.1, b from 0 to 0.2 and c from 0.05 to 0.1. The
        // interval starts after the longest joined part, so the callback sits at 0.3 s, which is
        // frame 18.
        Tweens.Sequence()
            .Append(Tweens.To(() => a, v => a = v, 1f, 0.1f).SetEase(Ease.Linear).OnComplete(() => events.Add($"a@{Time.frameCount}")))
            .Join(Tweens.To(() => b, v => b = v, 1f, 0.2f).SetEase(Ease.Linear))
            .AppendInterval(0.1f)
            .AppendCallback(() => events.Add($"callback@{Time.frameCount}"))
            .Insert(0.05f, Tweens.To(() => c, v => c = v, 1f, 0.05f).SetEase(Ease.Linear))
            .OnComplete(() => events.Add($"done@{Time.frameCount}"));

        _host.Step(3);
        Assert.Equal(0.5f, a, 3);
        Assert.Equal(0.25f, b, 3);
        Assert.Equal(0f, c, 3);
        _host.Step(3);
        Assert.Equal(1f, a);
        Assert.Equal(1f, c);
        _host.Step(12);
        Assert.Equal(1f, b);
        // The callback at the very end still runs on the last frame, and before the sequence's own
        // OnComplete.
        Assert.Equal(new[] { "a@6", "callback@18", "done@18" }, events);
    }

    [Fact]
    public void A_sequence_with_restart_loops_replays_its_callbacks()
    {
        var value = 0f;
        var calls = 0;
        Tweens.Sequence()
            .Append(Tweens.To(() => value, v => value = v, 1f, 0.1f))
            .AppendCallback(() => calls++)
            .SetLoops(3);
        _host.Step(18);
        Assert.Equal(3, calls);
        Assert.Equal(1f, value);

        // A long frame (a quarter second against 0.1 s loops) steps over a whole loop; its callback still runs.
        calls = 0;
        value = 0f;
        Tweens.Sequence()
            .Append(Tweens.To(() => value, v => value = v, 1f, 0.1f))
            .AppendCallback(() => calls++)
            .SetLoops(3);
        // Scaled by 15, one frame lasts 0.25 s. The first steps past the loop ends at 0.1 and 0.2,
        // giving two calls, and the second passes the end at 0.3, giving the third.
        Time.timeScale = 15f;
        _host.Step();
        Assert.Equal(2, calls);
        _host.Step();
        // Time runs normally again before the assertion is reached.
        Time.timeScale = 1f;
        Assert.Equal((3, 1f), (calls, value));
    }

    [Fact]
    public void A_yoyo_sequence_plays_back_to_its_start_and_fires_callbacks_going_forwards_only()
    {
        float a = 0, b = 0;
        int middle = 0, end = 0;
        // One pass takes 12 frames, with the middle callback at 0.1 s and the end callback at 0.2
        // s. Four yoyo passes go forwards twice and back twice, so each callback is due twice in
        // 48 frames.
        var seq = Tweens.Sequence()
            .Append(Tweens.To(() => a, v => a = v, 1f, 0.1f).SetEase(Ease.Linear))
            .AppendCallback(() => middle++)
            .Append(Tweens.To(() => b, v => b = v, 1f, 0.1f).SetEase(Ease.Linear))
            .AppendCallback(() => end++)
            .SetLoops(4, LoopType.Yoyo);
        _host.Step(12);
        Assert.Equal((1f, 1f), (a, b));
        _host.Step(3);
        // Three frames into the way back the timeline stands at 0.15 s: b is half undone and a has
        // not been touched yet.
        Assert.Equal((1f, 0.5f), (a, b), new ApproxPair());
        _host.Step(9);
        Assert.Equal((0f, 0f), (a, b), new ApproxPair());
        Assert.Equal((1, 1), (middle, end));
        _host.Step(24);
        // The last frame must land on the start values exactly, unlike the turning point before
        // it, where a tolerance is allowed.
        Assert.Equal((0f, 0f), (a, b));
        // The end of a forward half is reached even when a frame steps past it into the way back.
        Assert.Equal((2, 2), (middle, end));
        Assert.True(seq.IsComplete());
    }

    private sealed class ApproxPair : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) x, (float, float) y) => MathF.Abs(x.Item1 - y.Item1) < 1e-3f && MathF.Abs(x.Item2 - y.Item2) < 1e-3f;
        /// <summary>
        /// Pairs that are nearly equal can still hash differently, so one constant hash keeps this
        /// consistent with Equals.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }

    [Fact]
    public void A_routine_can_wait_for_a_tween()
    {
        var runner = new GameObject("r").AddComponent<Probe>();
        var value = 0f;
        var doneAt = -1;
        // doneAt is set only once the wait is over, so it records the frame in which the routine
        // was resumed.
        System.Collections.IEnumerator Wait()
        {
            yield return Tweens.To(() => value, v => value = v, 1f, 0.1f).WaitForCompletion();
            doneAt = Time.frameCount;
        }
        runner.StartCoroutine(Wait());
        _host.Step(8);
        // Completed at step 5 of frame 6; routines look again at step 4 of frame 7.
        Assert.Equal(7, doneAt);
    }

    [Fact]
    public void A_failing_setter_is_logged_and_kills_only_its_tween()
    {
        var other = 0f;
        // The setter throws on its first use. The exception must neither stop the step nor keep
        // the second tween from reaching its end.
        Tweens.To(() => 0f, _ => throw new InvalidOperationException("setter broke"), 1f, 0.1f);
        Tweens.To(() => other, v => other = v, 1f, 0.1f);
        _host.Step(6);
        Assert.Equal(1f, other);
        Assert.Contains(_errors, e => e.Contains("setter broke"));
    }

    /// <summary>
    /// The numbers are part of what callers may rely on: adding a member in the middle of the enum
    /// shifts the later ones and fails here.
    /// </summary>
    [Theory]
    [InlineData(Ease.Unset, 0)]
    [InlineData(Ease.Linear, 1)]
    [InlineData(Ease.OutQuad, 6)]
    [InlineData(Ease.InOutCubic, 10)]
    [InlineData(Ease.InExpo, 17)]
    [InlineData(Ease.InElastic, 23)]
    [InlineData(Ease.OutBack, 27)]
    [InlineData(Ease.InOutBounce, 31)]
    public void Ease_numbers_are_fixed(Ease ease, int number) => Assert.Equal(number, (int)ease);

    [Fact]
    public void Killing_by_target_reaches_that_targets_tweens_only_and_allocates_nothing()
    {
        var tiles = Enumerable.Range(0, 50).Select(i => new GameObject("tile" + i).transform).ToArray();
        foreach (var t in tiles)
        {
            t.DOLocalMove(new Vector3(10, 0, 0), 1f);
            // The scale tween sits in a sequence without a target, so each tile has two tweens
            // that can be found by target.
            Tweens.Sequence().Append(t.DOScale(2f, 0.5f)).AppendInterval(0.5f);
        }
        _host.Step(2);
        Assert.Equal(2, Tweens.Kill(tiles[0]));                  // warms the lookup up

        var before = GC.GetAllocatedBytesForCurrentThread();
        var killed = 0;
        // 25 tiles with two tweens each make 50. The first tile was killed before the measurement,
        // and tiles 26 to 49 must keep playing.
        for (var i = 1; i < 26; i++) killed += Tweens.Kill(tiles[i]);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(50, killed);
        Assert.All(tiles.Skip(26), t => Assert.True(Tweens.IsTweening(t)));
        Assert.All(tiles.Take(26), t => Assert.False(Tweens.IsTweening(t)));
    }

    [Fact]
    public void A_sequence_aimed_at_a_target_is_killed_once_with_what_it_plays()
    {
        var t = new GameObject("a").transform;
        var inner = t.DOLocalMove(new Vector3(5, 0, 0), 0.5f);
        var seq = Tweens.Sequence().Append(inner).SetTarget(t);
        _host.Step(3);
        // Both the sequence and its inner tween aim at t, but killing the sequence takes the inner
        // one along, so it counts once.
        Assert.Equal(1, Tweens.Kill(t));
        Assert.False(seq.IsActive());
        Assert.Equal(0, Tweens.Kill(t));

        // Moving a tween to another target moves it in the lookup too.
        var other = new GameObject("b").transform;
        var moved = t.DOScale(3f, 1f).SetTarget(other);
        Assert.Equal(0, Tweens.Kill(t));
        Assert.Equal(1, Tweens.Kill(other));
        Assert.False(moved.IsActive());
    }

    [Fact]
    public void Finished_and_killed_tweens_leave_the_target_lookup()
    {
        var targets = Enumerable.Range(0, 20).Select(i => new GameObject("t" + i).transform).ToArray();
        foreach (var t in targets)
        {
            t.DOLocalMove(Vector3.One, 0.1f);
            // The nested sequence puts a tween two levels deep, which must also leave the lookup
            // when the outer sequence ends.
            Tweens.Sequence().Append(t.DOScale(2f, 0.1f)).Append(Tweens.Sequence().Append(t.DOLocalRotate(10f, 0.1f)));
        }
        Tweens.Kill(targets[0]);
        EngineObject.Destroy(targets[1].gameObject);
        // One target was killed, one destroyed, and the rest finish after 0.2 s, well within 60
        // frames. All three ways out must leave the index empty.
        _host.Step(60);
        Assert.Equal(0, _host.Context.Tweens.IndexedCount);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Every_ease_starts_at_0_ends_at_1_and_stays_near_the_range()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            // The ends are compared exactly for each ease, Unset included, because a tween relies
            // on them to start and stop on its own values.
            Assert.Equal(0f, EaseCurves.Evaluate(ease, 0f));
            Assert.Equal(1f, EaseCurves.Evaluate(ease, 1f));
            for (var i = 1; i < 20; i++)
            {
                var v = EaseCurves.Evaluate(ease, i / 20f);
                // The range is wider than 0 to 1 because some eases overshoot on purpose, as
                // OutBack does at 0.8 below.
                Assert.InRange(v, -0.5f, 1.5f);
            }
        }
        Assert.Equal(0.5f, EaseCurves.Evaluate(Ease.InOutSine, 0.5f), 4);
        Assert.True(EaseCurves.Evaluate(Ease.OutBack, 0.8f) > 1f);
        // Together with the fixed number 31 for InOutBounce, this makes a new ease show up as a
        // failed count.
        Assert.Equal(32, Enum.GetValues<Ease>().Length);
    }
}
