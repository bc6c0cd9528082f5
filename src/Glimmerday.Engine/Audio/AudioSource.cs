using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;

namespace Glimmerday.Engine.Audio;

/// <summary>
/// A sound player on an object: one clip at a time, plus fire-and-forget one-shots. It stops when its
/// behaviour is disabled or destroyed.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? _clip;
    private IAudioVoice? _voice;
    // The last voice stopped, kept to play the next clip on when the backend allows it.
    private IAudioVoice? _spareVoice;
    private IAudioBackend? _voiceBackend;
    // One-shots with their volume scale, so a later volume or mute change reaches them too.
    private readonly List<(IAudioVoice voice, float scale)> _oneShots = new();
    private bool _loop;
    private float _volume = 1f;
    private bool _mute;

    /// <summary>Starts the clip when the object wakes or is enabled again.</summary>
    public bool playOnAwake { get; set; } = true;

    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            // A new clip replaces the old sound rather than mixing under it.
            StopVoice();
            _clip = value;
        }
    }

    public bool loop
    {
        get => _loop;
        set { _loop = value; if (_voice != null) _voice.Loop = value; }
    }

    /// <summary>0..1; takes effect on what is already playing.</summary>
    public float volume
    {
        get => _volume;
        set { _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); ApplyVolume(); }
    }

    public bool mute
    {
        get => _mute;
        set { _mute = value; ApplyVolume(); }
    }

    public bool isPlaying => _voice is { IsPlaying: true };

    /// <summary>Seconds into the current clip; 0 when nothing is loaded.</summary>
    public float time => _voice?.Time ?? 0f;

    /// <summary>Plays the clip from its start, cutting off what this player was playing.</summary>
    public void Play()
    {
        StopVoice();
        if (_clip == null) return;
        var spare = _spareVoice;
        _spareVoice = null;
        var backend = AudioOutput.Backend;
        if (spare != null && ReferenceEquals(backend, _voiceBackend) && spare.Replay(_clip, _loop, EffectiveVolume)) _voice = spare;
        else
        {
            _voice = backend.Start(_clip, _loop, EffectiveVolume);
            _voiceBackend = backend;
        }
    }

    public void Pause() => _voice?.Pause();

    public void UnPause()
    {
        if (_voice is { IsPaused: true }) _voice.Resume();
    }

    public void Stop()
    {
        StopVoice();
        foreach (var (v, _) in _oneShots) v.Stop();
        _oneShots.Clear();
    }

    /// <summary>Plays a clip over whatever is playing, once, at this player's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null) return;
        _oneShots.RemoveAll(static s => !s.voice.IsPlaying && !s.voice.IsPaused);
        float scale = float.IsNaN(volumeScale) ? 0f : Math.Clamp(volumeScale, 0f, 1f);
        _oneShots.Add((AudioOutput.Backend.Start(oneShot, false, EffectiveVolume * scale), scale));
    }

    private float EffectiveVolume => _mute ? 0f : _volume;

    private void ApplyVolume()
    {
        if (_voice != null) _voice.Volume = EffectiveVolume;
        foreach (var (v, scale) in _oneShots) v.Volume = EffectiveVolume * scale;
    }

    private void StopVoice()
    {
        if (_voice == null) return;
        _voice.Stop();
        _spareVoice = _voice;
        _voice = null;
    }

    protected override void OnEnable()
    {
        if (playOnAwake && _clip != null && _voice == null) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();
}
