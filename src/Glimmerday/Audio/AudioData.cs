namespace Glimmerday.Audio;

/// <summary>One record of the audio table.</summary>
public class AudioData
{
    public string name { get; set; } = "";
    public string resourceName { get; set; } = "";
    public int type { get; set; }
}
