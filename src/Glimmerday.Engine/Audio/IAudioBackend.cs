namespace Glimmerday.Engine.Audio;

/// <summary>Where sound goes: the window's sound device, or nowhere. Called on the main thread only.</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>True when nothing reaches a speaker (no device, headless runs).</summary>
    bool IsSilent { get; }

    /// <summary>Starts the clip from its beginning. Never throws; a voice that could not start reports not playing.</summary>
    IAudioVoice Start(AudioClip clip, bool loop, float volume);
}
