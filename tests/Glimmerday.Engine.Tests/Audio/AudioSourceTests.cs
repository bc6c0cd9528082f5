/*
 * Checks a player component on an engine whose frames are stepped by hand, without a sound device.
 * The constructor puts a recording backend in the static AudioOutput.Backend, and Dispose puts the
 * previous one back. Tests act on the player, step frames, then look both at the player and at the
 * voices the backend has made. Time comes from the engine's clock, so positions follow from the
 * number of frames.
 */
using Glimmerday.Engine.Audio;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Platform;

namespace Glimmerday.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "glimmerday-audio-" + Guid.NewGuid().ToString("N"));
    private readonly EngineContext _engine;
    private readonly IAudioBackend _previousBackend;
    private readonly RecordingBackend _backend = new();
    // One second of mono at 1 kHz.
    private readonly AudioClip _second = AudioClip.Create("second", new short[1000], 1, 1000)!;
    private readonly AudioSource _source;

    public AudioSourceTests()
    {
        // Each frame advances the clock by 0.1 s, which makes the one-second clip ten frames long.
        _engine = new EngineContext(EngineOptions.Create(_dir) with { FixedStep = 0.1f });
        _previousBackend = AudioOutput.Backend;
        AudioOutput.Backend = _backend;
        _source = new GameObject("player").AddComponent<AudioSource>();
        _source.clip = _second;
    }

    public void Dispose()
    {
        // The engine is disposed while the recording backend is still in place, and before its
        // directory is deleted. A directory that can't be removed is left behind rather than
        // failing the test.
        _engine.Dispose();
        AudioOutput.Backend = _previousBackend;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The 0 passed in adds no time; the fixed step alone moves the clock.
    /// </summary>
    private void Frames(int n) { for (int i = 0; i < n; i++) _engine.Frame(0f); }

    [Fact]
    public void A_clip_plays_for_its_length_in_stepped_frames()
    {
        _source.Play();
        Frames(5);
        Assert.True(_source.isPlaying);
        Assert.Equal(0.5f, _source.time, 2);
        // Makes 11 frames, 1.1 s, one past the end so that rounding can't decide the result.
        Frames(6);
        Assert.False(_source.isPlaying);
    }

    [Fact]
    public void Play_again_starts_over_and_cuts_the_first_sound()
    {
        _source.Play();
        // The first sound is 0.7 s in when it is cut; had it gone on, the time below would be 0.8
        // rather than 0.1.
        Frames(7);
        _source.Play();
        Frames(1);
        // One sound, from the start: the player's voice is played again rather than a second one made.
        Assert.Single(_backend.Voices, v => v.IsPlaying);
        // Counts stopped voices too, so it proves that the voice was reused and not replaced.
        Assert.Single(_backend.Voices);
        Assert.Equal(0.1f, _source.time, 2);
        Assert.True(_source.isPlaying);

        // A voice from another backend is not played again: the new backend gets the sound.
        var other = new RecordingBackend();
        AudioOutput.Backend = other;
        _source.Play();
        Assert.Single(other.Voices);
        // Moving to the new backend must also stop the voice on the old one, or two sounds would
        // play at once.
        Assert.False(_backend.Voices[0].IsPlaying);
    }

    [Fact]
    public void Volume_and_mute_reach_the_sound_that_is_already_playing()
    {
        _source.volume = 0.8f;
        _source.Play();
        // The last voice in the list is the one the latest Play or PlayOneShot made.
        var voice = _backend.Voices[^1];
        Assert.Equal(0.8f, voice.Volume);

        _source.volume = 0.3f;
        Assert.Equal(0.3f, voice.Volume);
        _source.mute = true;
        Assert.Equal(0f, voice.Volume);
        _source.volume = 2f;   // out of range is clamped, and still muted
        Assert.Equal(0f, voice.Volume);
        _source.mute = false;
        // Unmuting shows the volume set while muted, with 2 clamped to 1.
        Assert.Equal(1f, voice.Volume);

        _source.PlayOneShot(_second, 0.5f);
        var shot = _backend.Voices[^1];
        Assert.Equal(0.5f, shot.Volume);
        _source.volume = 0.4f;
        // A one-shot's own volume is multiplied by the player's: 0.5 x 1 at first, then 0.5 x 0.4
        // = 0.2.
        Assert.Equal(0.2f, shot.Volume, 5);
        _source.mute = true;
        Assert.Equal(0f, shot.Volume);
    }

    [Fact]
    public void Pause_holds_and_unpause_continues_while_a_loop_keeps_going()
    {
        _source.loop = true;
        _source.Play();
        Frames(3);
        _source.Pause();
        // Two seconds pass while paused, twice the clip's length, and the position must stay at
        // 0.3.
        Frames(20);
        Assert.False(_source.isPlaying);
        Assert.Equal(0.3f, _source.time, 2);
        _source.UnPause();
        // 0.3 s plus 12 frames is 1.5 s, which wraps to 0.5 in a one-second loop.
        Frames(12);
        Assert.True(_source.isPlaying);
        Assert.Equal(0.5f, _source.time, 2);   // 1.5 s of looping, wrapped
    }

    [Fact]
    public void A_new_clip_stop_and_a_disabled_object_all_silence_the_player()
    {
        _source.Play();
        var first = _backend.Voices[^1];
        // Changing the clip must silence the old one at once; no frame is stepped before the
        // check.
        _source.clip = AudioClip.Create("other", new short[10], 1, 1000);
        Assert.False(first.IsPlaying);
        Assert.False(_source.isPlaying);

        // Turned off so that the sound after the object is activated again comes from the Play
        // call alone.
        _source.playOnAwake = false;
        _source.Play();
        _source.gameObject.SetActive(false);
        Assert.False(_backend.Voices[^1].IsPlaying);

        _source.gameObject.SetActive(true);
        _source.Play();
        _source.Stop();
        Assert.False(_source.isPlaying);
        Assert.Equal(0f, _source.time);
    }

    [Fact]
    public void Play_without_a_clip_does_nothing()
    {
        _source.clip = null;
        _source.Play();
        // No voice may be requested from the backend at all, not even a silent one.
        Assert.Empty(_backend.Voices);
        Assert.False(_source.isPlaying);
    }

    /// <summary>The silent backend on the engine's clock, keeping every voice it made.</summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        /// <summary>
        /// Made without a clock of its own, unlike in the backend's own tests, so voices advance
        /// only with the engine's frames.
        /// </summary>
        private readonly SilentAudioBackend _inner = new(reason: null);
        public List<IAudioVoice> Voices { get; } = new();
        public bool IsSilent => true;
        public IAudioVoice Start(AudioClip clip, bool loop, float volume)
        {
            var v = _inner.Start(clip, loop, volume);
            Voices.Add(v);
            return v;
        }
        public void Dispose() { }
    }
}
