using System.Diagnostics;
using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework.Audio;
using Glimmerday.Engine.Audio;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Platform;

using Debug = Glimmerday.Engine.Platform.Debug;

namespace Glimmerday.Engine.Desktop;

/// <summary>Sound through the window's audio device. Each clip becomes one device buffer, made on first play and kept;
/// a clip read from a file then lets its own samples go.</summary>
public sealed class MonoGameAudioBackend : IAudioBackend
{
    private readonly ConditionalWeakTable<AudioClip, SoundEffect> _effects = new();
    private readonly List<ILiveVoice> _live = new();

    private MonoGameAudioBackend() { }

    public bool IsSilent => false;

    /// <summary>The device backend, or the silent one (with its one log line) when no device opens.</summary>
    public static IAudioBackend CreateOrSilent()
    {
        // Where there is plainly nothing to play on, the sound library is not woken at all (it would only log errors).
        if (SoundDevicePresence.Absent() is { } none) return new SilentAudioBackend(reason: none);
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

    /// <summary>Clips at least this long that come from a file play from the file as they go (music), not from one buffer.</summary>
    public const float StreamSeconds = 10f;

    public IAudioVoice Start(AudioClip clip, bool loop, float volume)
    {
        try
        {
            if (clip.File is { } file && clip.length >= StreamSeconds)
            {
                var streamed = StreamedVoice.TryStart(file, clip.name, clip.length, loop, volume);
                if (streamed != null)
                {
                    _live.Add(streamed);
                    return streamed;
                }
            }
            var effect = EffectOf(clip);
            var voice = new DeviceVoice(this, effect, TakeInstance(effect), clip.length, loop, volume);
            _live.Add(voice);
            return voice;
        }
        catch (Exception e)
        {
            Debug.LogError($"Audio: cannot play '{clip.name}': {e.Message}");
            return new DeviceVoice(this, null, null, clip.length, loop, volume);
        }
    }

    /// <summary>The clip's device buffer, made on its first play and kept.</summary>
    private SoundEffect EffectOf(AudioClip clip)
    {
        if (_effects.TryGetValue(clip, out var effect)) return effect;
        var pcm = clip.Pcm;
        var bytes = new byte[pcm.Length * 2];
        Buffer.BlockCopy(pcm, 0, bytes, 0, bytes.Length);
        effect = new SoundEffect(bytes, clip.frequency, clip.channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
        _effects.AddOrUpdate(clip, effect);
        // The device holds the samples now; a shipped clip need not keep a second copy (music is megabytes).
        clip.SamplesUploaded();
        return effect;
    }

    // Instances of finished sounds, stopped (they hold no device source then), kept per buffer for the next play of
    // it: a sound played on every tap makes its instance once.
    private readonly Dictionary<SoundEffect, Stack<SoundEffectInstance>> _spare = new();

    private SoundEffectInstance TakeInstance(SoundEffect effect) =>
        _spare.TryGetValue(effect, out var stack) && stack.Count > 0 ? stack.Pop() : effect.CreateInstance();

    private void KeepInstance(SoundEffect effect, SoundEffectInstance instance)
    {
        if (instance.IsDisposed) return;
        if (!_spare.TryGetValue(effect, out var stack)) _spare[effect] = stack = new Stack<SoundEffectInstance>(2);
        stack.Push(instance);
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
        foreach (var stack in _spare.Values)
            foreach (var instance in stack) instance.Dispose();
        _spare.Clear();
    }

    private interface ILiveVoice : IAudioVoice
    {
        /// <summary>Once a frame: true when finished and its device instance freed.</summary>
        bool ReleaseIfDone();
    }

    /// <summary>Where a voice is in its clip, from the wall time it has been playing (pauses excluded).</summary>
    private static float PlayedTime(Stopwatch played, double length, bool loop)
    {
        if (length <= 0) return 0f;
        double t = played.Elapsed.TotalSeconds;
        return (float)(loop ? t % length : Math.Min(t, length));
    }

    private sealed class DeviceVoice : ILiveVoice
    {
        private readonly MonoGameAudioBackend _backend;
        private SoundEffect? _effect;
        private SoundEffectInstance? _instance;
        private double _length;
        private readonly Stopwatch _played = new();
        private bool _stopped, _loop, _live = true;
        private float _volume;

        public DeviceVoice(MonoGameAudioBackend backend, SoundEffect? effect, SoundEffectInstance? instance, double length, bool loop, float volume)
        {
            _backend = backend;
            _effect = effect;
            _instance = instance;
            _length = length;
            _loop = loop;
            _volume = volume;
            if (instance == null) { _stopped = true; return; }
            Start();
        }

        private void Start()
        {
            _instance!.IsLooped = _loop;
            _instance.Volume = Math.Clamp(_volume, 0f, 1f);
            _instance.Play();
            _played.Restart();
        }

        /// <summary>The clip again, from its start, on this voice: its instance when it is the same clip's, else a
        /// kept (or new) instance of the clip's buffer, this one kept for its own clip.</summary>
        public bool Replay(AudioClip clip, bool loop, float volume)
        {
            if (clip.File is not null && clip.length >= StreamSeconds) return false;
            SoundEffect effect;
            try
            {
                effect = _backend.EffectOf(clip);
                if (_instance is { IsDisposed: false } && ReferenceEquals(effect, _effect)) _instance.Stop(true);
                else
                {
                    if (_instance != null && _effect != null) { _instance.Stop(true); _backend.KeepInstance(_effect, _instance); }
                    _instance = _backend.TakeInstance(effect);
                }
            }
            catch (Exception e)
            {
                Debug.LogError($"Audio: cannot play '{clip.name}': {e.Message}");
                return false;
            }
            _effect = effect;
            _length = clip.length;
            _loop = loop;
            _volume = volume;
            _stopped = false;
            Start();
            if (!_live) { _live = true; _backend._live.Add(this); }
            return true;
        }

        public bool IsPlaying => !_stopped && _instance is { IsDisposed: false, State: SoundState.Playing };
        public bool IsPaused => !_stopped && _instance is { IsDisposed: false, State: SoundState.Paused };

        public float Time => _stopped ? 0f : PlayedTime(_played, _length, _loop);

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
            if (_instance == null) { _live = false; return true; }
            if (!_stopped && _instance.State != SoundState.Stopped) return false;
            _stopped = true;
            _played.Stop();
            // The instance waits, stopped, for the next play of its clip (on this voice or another).
            if (_effect != null) { _instance.Stop(true); _backend.KeepInstance(_effect, _instance); }
            else _instance.Dispose();
            _instance = null;
            _live = false;
            return true;
        }
    }

    /// <summary>
    /// A long sound played from its file a quarter second at a time, a second and a half queued ahead: the device
    /// never holds the whole of it (the home music would be 4 MB), and a slow frame of up to a second does not
    /// starve it. Looping reads on from the start of the samples.
    /// </summary>
    private sealed class StreamedVoice : ILiveVoice
    {
        private const float ChunkSeconds = 0.25f;
        private const int Queued = 6;

        private readonly FileStream _file;
        private readonly AudioClip.WavLayout _layout;
        private readonly DynamicSoundEffectInstance _instance;
        private readonly byte[] _read, _chunk;
        private readonly double _length;
        private readonly Stopwatch _played = new();
        private readonly string _name;
        private int _position;   // bytes of samples read so far
        private bool _stopped, _ended, _released, _loop;
        private float _volume;

        private StreamedVoice(FileStream file, AudioClip.WavLayout layout, string name, double length, bool loop, float volume)
        {
            _file = file;
            _layout = layout;
            _name = name;
            _length = length;
            _loop = loop;
            _volume = volume;
            int frames = Math.Max(1, (int)(layout.Rate * ChunkSeconds));
            _read = new byte[frames * layout.BlockAlign];
            _chunk = new byte[frames * layout.Channels * 2];
            _instance = new DynamicSoundEffectInstance(layout.Rate, layout.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono)
            {
                Volume = Math.Clamp(volume, 0f, 1f),
            };
            Fill();
            _instance.Play();
            _played.Start();
        }

        public static StreamedVoice? TryStart(AudioClip.WavFile file, string name, double length, bool loop, float volume)
        {
            FileStream? stream = null;
            try
            {
                stream = new FileStream(file.Path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
                var voice = new StreamedVoice(stream, file.Layout, name, length, loop, volume);
                Debug.Log($"Audio: '{name}' streams from its file");
                return voice;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
            {
                stream?.Dispose();
                Debug.LogError($"Audio: cannot stream '{name}' ({e.Message}); it plays from memory");
                return null;
            }
        }

        private int DataBytes => _layout.Frames * _layout.BlockAlign;

        /// <summary>Tops the device's queue up to its depth from the file.</summary>
        private void Fill()
        {
            while (!_ended && _instance.PendingBufferCount < Queued)
            {
                int got = ReadChunk();
                if (got == 0) { _ended = true; break; }
                _instance.SubmitBuffer(_chunk, 0, got);
            }
        }

        private int ReadChunk()
        {
            int filled = 0;
            while (filled < _read.Length)
            {
                if (_position >= DataBytes)
                {
                    if (!_loop) break;
                    _position = 0;
                }
                _file.Position = _layout.DataOffset + _position;
                int want = Math.Min(_read.Length - filled, DataBytes - _position);
                int n = _file.Read(_read, filled, want);
                if (n <= 0) { _position = DataBytes; if (!_loop) break; continue; }
                filled += n;
                _position += n;
            }
            filled -= filled % _layout.BlockAlign;
            if (_layout.Bits == 16)
            {
                Buffer.BlockCopy(_read, 0, _chunk, 0, filled);
                return filled;
            }
            // 8-bit WAV is unsigned around 128; the device is given 16-bit.
            for (int i = 0; i < filled; i++)
            {
                short v = (short)((_read[i] - 128) << 8);
                _chunk[2 * i] = (byte)v;
                _chunk[2 * i + 1] = (byte)(v >> 8);
            }
            return filled * 2;
        }

        public bool IsPlaying => !_stopped && !_released && _instance.State == SoundState.Playing;
        public bool IsPaused => !_stopped && !_released && _instance.State == SoundState.Paused;

        public float Time => _stopped ? 0f : PlayedTime(_played, _length, _loop);

        public bool Loop
        {
            get => _loop;
            set => _loop = value;
        }

        public float Volume
        {
            get => _volume;
            set { _volume = value; if (!_released) _instance.Volume = Math.Clamp(value, 0f, 1f); }
        }

        public void Pause()
        {
            if (!IsPlaying) return;
            _instance.Pause();
            _played.Stop();
        }

        public void Resume()
        {
            if (!IsPaused) return;
            _instance.Resume();
            _played.Start();
        }

        public void Stop()
        {
            if (_stopped) return;
            _stopped = true;
            _played.Stop();
            if (!_released) _instance.Stop();
        }

        public bool ReleaseIfDone()
        {
            if (_released) return true;
            if (!_stopped)
            {
                try { Fill(); }
                catch (IOException e)
                {
                    Debug.LogError($"Audio: '{_name}' could not be read on: {e.Message}");
                    _ended = true;
                }
                // Not looping and every queued buffer played: the sound has ended.
                if (!(_ended && _instance.PendingBufferCount == 0)) return false;
                _stopped = true;
            }
            _released = true;
            _instance.Dispose();
            _file.Dispose();
            return true;
        }
    }
}
