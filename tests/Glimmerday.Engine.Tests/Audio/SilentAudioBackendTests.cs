/*
 * Checks that the backend without a device still keeps time as a real one would, so that callers
 * see sounds start, pause, loop and end. The clock is a field the tests set directly, and a voice
 * works out its state from it when asked. No time passes between two assignments, which makes the
 * positions exact.
 */
using Glimmerday.Engine.Audio;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Platform;

namespace Glimmerday.Engine.Tests.Audio;

public class SilentAudioBackendTests
{
    private double _now;
    private readonly SilentAudioBackend _backend;
    // One second of mono at 1 kHz.
    private readonly AudioClip _second = AudioClip.Create("second", new short[1000], 1, 1000)!;

    /// <summary>
    /// The lambda reads the field on each call, so assigning _now moves the time for voices already
    /// started.
    /// </summary>
    public SilentAudioBackendTests() => _backend = new SilentAudioBackend(() => _now, reason: null);

    [Fact]
    public void A_one_off_plays_for_its_length_then_stops()
    {
        var v = _backend.Start(_second, loop: false, volume: 1f);
        _now = 0.6;
        Assert.True(v.IsPlaying);
        Assert.Equal(0.6f, v.Time, 3);
        _now = 1.01;
        Assert.False(v.IsPlaying);
        // Once the sound has ended the time reads 0, not the clip's length.
        Assert.Equal(0f, v.Time);
    }

    [Fact]
    public void A_loop_keeps_playing_and_its_time_wraps()
    {
        var v = _backend.Start(_second, loop: true, volume: 1f);
        _now = 3.25;
        Assert.True(v.IsPlaying);
        // Three whole laps are taken off 3.25 s.
        Assert.Equal(0.25f, v.Time, 3);
    }

    [Fact]
    public void Pause_holds_the_position_and_resume_plays_out_the_rest()
    {
        var v = _backend.Start(_second, loop: false, volume: 1f);
        _now = 0.4;
        v.Pause();
        _now = 5;
        Assert.False(v.IsPlaying);
        Assert.True(v.IsPaused);
        Assert.Equal(0.4f, v.Time, 3);

        // Resumed at 5 with 0.4 s played: at 5.5 the position is 0.9, and the remaining 0.6 s run
        // out at 5.6, just before the last check.
        v.Resume();
        _now = 5.5;
        Assert.True(v.IsPlaying);
        Assert.Equal(0.9f, v.Time, 3);
        _now = 5.61;
        Assert.False(v.IsPlaying);
    }

    [Fact]
    public void Turning_a_loop_off_lets_the_current_lap_finish()
    {
        var v = _backend.Start(_second, loop: true, volume: 1f);
        _now = 2.5;
        // Turned off in the third lap, which runs from 2 to 3, so the voice ends at 3 and not at
        // once.
        v.Loop = false;
        Assert.True(v.IsPlaying);
        _now = 2.9;
        Assert.True(v.IsPlaying);
        _now = 3.01;
        Assert.False(v.IsPlaying);
    }

    [Fact]
    public void Stop_is_final()
    {
        var v = _backend.Start(_second, loop: true, volume: 1f);
        v.Stop();
        // Resume continues a paused voice but must not bring back a stopped one, even one that
        // loops.
        v.Resume();
        Assert.False(v.IsPlaying);
        Assert.False(v.IsPaused);
    }

    [Fact]
    public void Says_once_that_it_is_silent()
    {
        var lines = new List<string>();
        void Listen(LogLevel level, string line) => lines.Add(line);
        Log.Current.Written += Listen;
        try
        {
            // A backend of its own, because the shared one has no reason to report. Two sounds are
            // started, yet only one line may appear.
            var backend = new SilentAudioBackend(() => _now, reason: "no device here");
            backend.Start(_second, false, 1f);
            backend.Start(_second, true, 0.5f);
        }
        finally { Log.Current.Written -= Listen; }

        Assert.Single(lines, l => l.Contains("silently") && l.Contains("no device here"));
    }
}
