using Glimmerday.Engine.Hosting;

namespace Glimmerday.Engine.Audio;

/// <summary>One playing instance of a clip. A stopped or finished voice stays finished.</summary>
public interface IAudioVoice
{
    /// <summary>Sounding now: started, not paused, not stopped, and (unless looping) not past its end.</summary>
    bool IsPlaying { get; }
    bool IsPaused { get; }
    /// <summary>Seconds into the clip (wraps around while looping).</summary>
    float Time { get; }
    bool Loop { get; set; }
    /// <summary>0..1, applied at once.</summary>
    float Volume { get; set; }
    void Pause();
    void Resume();
    void Stop();

    /// <summary>
    /// Plays <paramref name="clip"/> from its start on this voice, stopped or not, as a new voice from the same
    /// backend would. False when this voice cannot (the caller then starts a new one); a player that sounds on
    /// every tap reuses its voice this way instead of making one per sound.
    /// </summary>
    bool Replay(AudioClip clip, bool loop, float volume) => false;
}
