using System.Diagnostics;
using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework.Audio;

namespace Glimmerday.Engine.Desktop;

/// <summary>Sound through the window's audio device. Each clip becomes one device buffer, made on first play and kept;
/// a clip read from a file then lets its own samples go.</summary>
public sealed class MonoGameAudioBackend : IAudioBackend
{
    private readonly ConditionalWeakTable<AudioClip, SoundEffect> _effects = new();
    private readonly List<DeviceVoice> _live = new();

    private MonoGameAudioBackend() { }

    public bool IsSilent => false;

    /// <summary>The device backend, or the silent one (with its one log line) when no device opens.</summary>
    public static IAudioBackend CreateOrSilent()
    {
        try
        {
            SoundEffect.Initialize();
            SoundEffect.MasterVolume = 1f;
            Debug.Log("Audio: sound device opened");
            return new MonoGameAudioBackend();
        }
        catch (Exception e)
        {
            // NoAudioHardwareException, or a missing/broken sound library: the game still runs, silently.
            return new SilentAudioBackend(reason: $"no sound device: {e.GetType().Name}: {e.Message}");
        }
    }

    public IAudioVoice Start(AudioClip clip, bool loop, float volume)
    {
        try
        {
            if (!_effects.TryGetValue(clip, out var effect))
            {
                var pcm = clip.Pcm;
                var bytes = new byte[pcm.Length * 2];
                Buffer.BlockCopy(pcm, 0, bytes, 0, bytes.Length);
                effect = new SoundEffect(bytes, clip.frequency, clip.channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
                _effects.AddOrUpdate(clip, effect);
                // The device holds the samples now; a shipped clip need not keep a second copy (music is megabytes).
                clip.SamplesUploaded();
            }
            var instance = effect.CreateInstance();
            var voice = new DeviceVoice(instance, clip.length, loop, volume);
            _live.Add(voice);
            return voice;
        }
        catch (Exception e)
        {
            Debug.LogError($"Audio: cannot play '{clip.name}': {e.Message}");
            return new DeviceVoice(null, clip.length, loop, volume);
        }
    }

    /// <summary>Releases the device instances of voices that have finished. Called once a frame by the window.</summary>
    public void Collect()
    {
        for (int i = _live.Count - 1; i >= 0; i--)
        {
            if (_live[i].ReleaseIfDone()) _live.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var v in _live) v.Stop();
        Collect();
    }

    private sealed class DeviceVoice : IAudioVoice
    {
        private SoundEffectInstance? _instance;
        private readonly double _length;
        private readonly Stopwatch _played = new();
        private bool _stopped, _loop;
        private float _volume;

        public DeviceVoice(SoundEffectInstance? instance, double length, bool loop, float volume)
        {
            _instance = instance;
            _length = length;
            _loop = loop;
            _volume = volume;
            if (instance == null) { _stopped = true; return; }
            instance.IsLooped = loop;
            instance.Volume = Math.Clamp(volume, 0f, 1f);
            instance.Play();
            _played.Start();
        }

        public bool IsPlaying => !_stopped && _instance is { IsDisposed: false, State: SoundState.Playing };
        public bool IsPaused => !_stopped && _instance is { IsDisposed: false, State: SoundState.Paused };

        public float Time
        {
            get
            {
                if (_stopped || _length <= 0) return 0f;
                double t = _played.Elapsed.TotalSeconds;
                return (float)(_loop ? t % _length : Math.Min(t, _length));
            }
        }

        public bool Loop
        {
            get => _loop;
            set { _loop = value; if (_instance is { IsDisposed: false }) _instance.IsLooped = value; }
        }

        public float Volume
        {
            get => _volume;
            set { _volume = value; if (_instance is { IsDisposed: false }) _instance.Volume = Math.Clamp(value, 0f, 1f); }
        }

        public void Pause()
        {
            if (!IsPlaying) return;
            _instance!.Pause();
            _played.Stop();
        }

        public void Resume()
        {
            if (!IsPaused) return;
            _instance!.Resume();
            _played.Start();
        }

        public void Stop()
        {
            if (_stopped) return;
            _stopped = true;
            _played.Stop();
            if (_instance is { IsDisposed: false }) _instance.Stop(true);
        }

        public bool ReleaseIfDone()
        {
            if (_instance == null) return true;
            if (!_stopped && _instance.State != SoundState.Stopped) return false;
            _stopped = true;
            _instance.Dispose();
            _instance = null;
            return true;
        }
    }
}
