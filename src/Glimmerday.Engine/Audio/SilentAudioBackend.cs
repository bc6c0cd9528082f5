using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Platform;

namespace Glimmerday.Engine.Audio;

/// <summary>
/// Plays nothing but keeps the same state a device would: a clip is playing for its length, a loop keeps
/// playing, pause holds the position. Game code cannot tell the difference, so a machine without a sound
/// device runs the same logic.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly Func<double> _clock;

    /// <param name="clock">Seconds; defaults to <see cref="AudioOutput.Clock"/>, read at every query.</param>
    /// <param name="reason">Why there is no sound, for the one log line; null logs nothing.</param>
    public SilentAudioBackend(Func<double>? clock = null, string? reason = "no sound device in this run")
    {
        _clock = clock ?? (() => AudioOutput.Clock());
        if (reason != null) Debug.Log($"Audio: sounds play silently ({reason})");
    }

    public bool IsSilent => true;

    public IAudioVoice Start(AudioClip clip, bool loop, float volume) => new SilentVoice(_clock, clip.length, loop, volume);

    public void Dispose() { }

    private sealed class SilentVoice : IAudioVoice
    {
        private readonly Func<double> _clock;
        private double _length;
        private double _startedAt;   // clock value at which position 0 would have been, while running
        private double _heldPosition; // position while paused
        private bool _paused, _stopped;

        public SilentVoice(Func<double> clock, double length, bool loop, float volume)
        {
            _clock = clock;
            _length = length;
            _loop = loop;
            Volume = volume;
            _startedAt = clock();
        }

        private bool _loop;

        public bool Loop
        {
            get => _loop;
            set
            {
                // Switching a loop off lets the lap in progress finish rather than ending it at once.
                if (_loop && !value && !_stopped && _length > 0)
                {
                    if (_paused) _heldPosition %= _length;
                    else _startedAt = _clock() - (_clock() - _startedAt) % _length;
                }
                _loop = value;
            }
        }

        public float Volume { get; set; }
        public bool IsPaused => _paused && !_stopped;

        private double RawPosition => _paused ? _heldPosition : _clock() - _startedAt;

        public bool IsPlaying => !_stopped && !_paused && (Loop || RawPosition < _length);

        public float Time
        {
            get
            {
                if (_stopped || _length <= 0) return 0f;
                double p = RawPosition;
                if (Loop) return (float)(p % _length);
                return p >= _length ? 0f : (float)p;
            }
        }

        public void Pause()
        {
            if (_paused || _stopped) return;
            // A one-off that already ended has nothing to hold.
            if (!IsPlaying) { _stopped = true; return; }
            _heldPosition = RawPosition;
            _paused = true;
        }

        public void Resume()
        {
            if (!_paused || _stopped) return;
            _startedAt = _clock() - _heldPosition;
            _paused = false;
        }

        public void Stop() => _stopped = true;

        public bool Replay(AudioClip clip, bool loop, float volume)
        {
            _length = clip.length;
            _loop = loop;
            Volume = volume;
            _paused = _stopped = false;
            _heldPosition = 0;
            _startedAt = _clock();
            return true;
        }
    }
}
