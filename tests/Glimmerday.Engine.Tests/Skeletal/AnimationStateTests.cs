/*
 * Checks how animations play, loop, queue and replace each other on numbered tracks. Update moves
 * time forward and raises the events, while Apply writes the current pose into a skeleton, so
 * tests of timing need only Update. The animations come from the shared skeleton fixture, where
 * walk lasts 1 second and moves the root from 0 to 10.
 */
using static Glimmerday.Engine.Tests.Skeletal.SkeletonFixture;
using Glimmerday.Engine.Skeletal;

namespace Glimmerday.Engine.Tests.Skeletal;

public class AnimationStateTests
{
    /// <summary>
    /// Collects the names of completed animations in order. Its listener is attached first, so it
    /// has recorded an event before a listener added by the test reacts to it.
    /// </summary>
    private static (AnimationState State, List<string> Completed) NewState()
    {
        var state = new AnimationState(Load());
        var completed = new List<string>();
        state.Complete += e => completed.Add(e.Animation.Name);
        return (state, completed);
    }

    [Fact]
    public void OneOffCompletesOnceAndHoldsItsLastPose()
    {
        var (state, completed) = NewState();
        var entry = state.SetAnimation(0, "walk", loop: false)!;
        var own = 0;
        entry.Complete += _ => own++;
        for (var i = 0; i < 40; i++) state.Update(1f / 30);   // 1.33 s of a 1 s animation
        Assert.Equal(["walk"], completed);
        Assert.Equal(1, own);
        Assert.True(entry.IsComplete);
        var skeleton = new Skeleton(state.Data);
        state.Apply(skeleton);
        // Time has run past the end, and the root stays at walk's final position of 10.
        Near(10f, skeleton.RootBone!.X);
    }

    /// <summary>
    /// The last two rows mark the boundary: 0.999 s is short of the end, while landing exactly on 1
    /// s counts as reaching it.
    /// </summary>
    [Theory]
    [InlineData(1f / 60, 200, 3)]   // 3.33 s of small steps
    [InlineData(3.5f, 1, 3)]        // one long frame crosses three ends
    [InlineData(0.999f, 1, 0)]
    [InlineData(1f, 1, 1)]
    public void LoopCompletesAtEveryEnd(float step, int frames, int expected)
    {
        var (state, completed) = NewState();
        state.SetAnimation(0, "walk", loop: true);
        for (var i = 0; i < frames; i++) state.Update(step);
        Assert.Equal(expected, completed.Count);
    }

    [Fact]
    public void TimeScalesMultiply()
    {
        var (state, completed) = NewState();
        state.TimeScale = 2f;
        var entry = state.SetAnimation(0, "walk", loop: true)!;
        entry.TimeScale = 1.5f;
        state.Update(1f);
        // 1 s x 2 for the state x 1.5 for the entry = 3 s, which passes three loop ends.
        Assert.Equal(3f, entry.TrackTime, 3);
        Assert.Equal(3, completed.Count);
    }

    [Fact]
    public void SettingAnAnimationReplacesWhatPlayedAndEndsIt()
    {
        var (state, completed) = NewState();
        var ended = new List<string>();
        state.End += e => ended.Add(e.Animation.Name);
        var skeleton = new Skeleton(state.Data);

        state.SetAnimation(0, "walk", loop: true);
        state.Update(0.5f);
        state.Apply(skeleton);
        Near(5f, skeleton.RootBone!.X);

        var wave = state.SetAnimation(0, "wave", loop: false)!;
        // End is raised within SetAnimation, without waiting for the next Update.
        Assert.Equal(["walk"], ended);
        Assert.Same(wave, state.GetCurrent(0));
        state.Update(0.5f);
        state.Apply(skeleton);
        // The root is no longer driven, so it goes back to its setup pose instead of freezing mid-walk.
        Near(0f, skeleton.RootBone!.X);
        Near(135f, skeleton.FindBone("arm")!.Rotation);
        // Being replaced is not completion: walk was stopped halfway through its first loop.
        Assert.Empty(completed);
    }

    [Fact]
    public void ACompletionListenerMayStartTheNextAnimation()
    {
        var (state, completed) = NewState();
        state.Complete += e =>
        {
            if (e.Animation.Name == "walk") state.SetAnimation(0, "fade", loop: false);
        };
        state.SetAnimation(0, "walk", loop: true);
        // Three loop ends fall in this frame, but the listener replaces the loop at the first.
        state.Update(3.5f);
        // Although 2.5 s of the frame remained after the first end, walk's other ends are not
        // reported and fade has not completed.
        Assert.Equal(["walk"], completed);
        Assert.Equal("fade", state.GetCurrent(0)!.Animation.Name);
        state.Update(1f);
        Assert.Equal(["walk", "fade"], completed);
    }

    [Fact]
    public void QueuedAnimationTakesOverAtTheEndWithTheLeftoverTime()
    {
        var (state, _) = NewState();
        var started = new List<string>();
        state.Start += e => started.Add(e.Animation.Name);
        state.SetAnimation(0, "walk", loop: false);
        var queued = state.AddAnimation(0, "wave", loop: true)!;
        state.Update(0.75f);
        Assert.Equal("walk", state.GetCurrent(0)!.Animation.Name);
        state.Update(0.5f);
        Assert.Same(queued, state.GetCurrent(0));
        // 0.75 + 0.5 = 1.25 s, which is 0.25 s past walk's end, and the queued entry starts with
        // that remainder.
        Assert.Equal(0.25f, queued.TrackTime, 3);
        state.Update(0.1f);
        Assert.Equal(["walk", "wave"], started);

        // On an empty track it plays at once.
        Assert.Same(state.AddAnimation(1, "fade", loop: false), state.GetCurrent(1));
    }

    [Fact]
    public void QueuedAfterALoopTakesOverWhenTheLoopPlayingNowEnds()
    {
        var (state, completed) = NewState();
        state.SetAnimation(0, "walk", loop: true);
        // Two loops are over and the third ends at 3 s. 2.5 + 0.4 = 2.9 s is still walk; another
        // 0.2 s gives 3.1 s, so fade begins at 0.1 s.
        state.Update(2.5f);
        var queued = state.AddAnimation(0, "fade", loop: false)!;
        state.Update(0.4f);
        Assert.Equal("walk", state.GetCurrent(0)!.Animation.Name);
        state.Update(0.2f);
        Assert.Same(queued, state.GetCurrent(0));
        Assert.Equal(0.1f, queued.TrackTime, 3);
        Assert.Equal(["walk", "walk", "walk"], completed);
    }

    [Fact]
    public void UnknownAnimationIsLoggedAndKeepsWhatPlays()
    {
        var (state, _) = NewState();
        var walk = state.SetAnimation(0, "walk", loop: true);
        using var log = new LogCapture();
        // An unknown name gives null and one logged error, and the track is left untouched.
        Assert.Null(state.SetAnimation(0, "nope", loop: false));
        Assert.Single(log.Errors);
        Assert.Same(walk, state.GetCurrent(0));
    }
}
