using Glimmerday.Engine.Audio;


namespace Glimmerday.Audio;

/// <summary>A loaded table entry; its sound is loaded on first play and kept.</summary>
public class AudioInfo
{
    public string name;
    public int type;
    public AudioData audioData;
    public AudioClip? audioClip;

    public AudioInfo(AudioData data)
    {
        audioData = data;
        name = data.name;
        type = data.type;
    }
}
