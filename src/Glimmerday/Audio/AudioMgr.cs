using System.Text.Json;
using OrbitKit;
using Glimmerday.Core;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Audio;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.Storage;

namespace Glimmerday.Audio;

/// <summary>Background music and sound effects from the audio table, at the player's volumes.</summary>
public class AudioMgr : Behaviour
{
    public const string TableFile = "AudioData.db";
    public const string TableResource = "Config/Audio/AudioData";

    public static AudioMgr? Instance;

    public readonly Dictionary<string, AudioInfo> audioDataDic = new();
    public readonly Dictionary<int, AudioInfo> bgMusicDic = new();
    public AudioSource? soundSource;
    public AudioSource? musicSource;
    public bool isInitCompleted;

    private static readonly JsonSerializerOptions JsonOptions = new() { PropertyNameCaseInsensitive = false };

    /// <summary>Builds the sound table's reading plan (the serializer's first use costs a tenth of a second), from any thread.</summary>
    internal static void PrepareReading() => JsonTables.Prepare<List<AudioData?>>(JsonOptions);

    protected override void Awake()
    {
        if (!SingleInstance.Claim(ref Instance, this)) return;
    }

    protected override void Start()
    {
        if (Instance != this) return;
        soundSource = gameObject.AddComponent<AudioSource>();
        musicSource = gameObject.AddComponent<AudioSource>();
        // The sound table and the music wait for the first picture; a sound asked for sooner reads the table then.
        EngineContext.Current.AfterFirstPicture(() =>
        {
            if (this == null || Instance != this) return;
            bool musicAsked = isInitCompleted && musicSource != null && musicSource.clip != null;
            if (!isInitCompleted) InitAudioInfo();
            if (!musicAsked) PlayBgmByType(1);
        });
    }

    /// <summary>The table is read on first need: a sound or music asked for before the start's deferred read.</summary>
    private bool EnsureTable()
    {
        if (!isInitCompleted && Instance == this && soundSource != null) InitAudioInfo();
        return isInitCompleted;
    }

    protected override void OnDestroy()
    {
        SingleInstance.Release(ref Instance, this);
    }

    public void InitAudioInfo()
    {
        foreach (var record in ReadTable(CommonUtil.getJsonContent(TableFile, TableResource)))
        {
            var info = new AudioInfo(record);
            if (record.type != 0) bgMusicDic.TryAdd(record.type, info);
            else if (record.name != null) audioDataDic.TryAdd(record.name, info);
        }
        isInitCompleted = true;
    }

    internal static List<AudioData> ReadTable(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return new List<AudioData>();
        try
        {
            var list = JsonSerializer.Deserialize<List<AudioData?>>(text, JsonOptions);
            var result = new List<AudioData>();
            if (list != null)
                foreach (var item in list)
                    if (item != null) result.Add(item);
            return result;
        }
        catch (JsonException e)
        {
            Debug.LogError("AudioData could not be read, the game runs silent: " + e.Message);
            return new List<AudioData>();
        }
    }

    public void PlayBgmByType(int type)
    {
        if (!EnsureTable())
        {
            Debug.LogError("Init not Complete!!!!!!!");
            return;
        }
        if (type == 0)
        {
            Debug.LogError("type is Error!!!!!===>" + type);
            return;
        }
        if (!bgMusicDic.TryGetValue(type, out var info))
        {
            Debug.LogError("bgMusicDic doesn't Contains Key!!!!!===>" + type);
            return;
        }
        if (!EnsureClip(info)) return;
        PlayBgm(info.audioClip!);
    }

    public void PlaySoundByName(string? name)
    {
        if (!EnsureTable())
        {
            Debug.LogError("Init not Complete!!!!!!!");
            return;
        }
        if (string.IsNullOrEmpty(name))
        {
            Debug.LogError("soundName is null or Empty!!!!!");
            return;
        }
        if (!audioDataDic.TryGetValue(name, out var info))
        {
            Debug.LogError("the sound doesn't Exist!!!!!===>" + name);
            return;
        }
        if (!EnsureClip(info)) return;
        PlaySound(info.audioClip!);
    }

    private static bool EnsureClip(AudioInfo info)
    {
        if (info.audioClip != null) return true;
        var clip = Resources.Load<AudioClip>("Audio/" + info.audioData.resourceName);
        if (clip == null)
        {
            Debug.LogError("Bgm Load Failed !!!!====>" + info.audioData.resourceName);
            return false;
        }
        info.audioClip = clip;
        return true;
    }

    public void PlayBgm(AudioClip clip)
    {
        if (musicSource == null) return;
        ResetFromSetting();
        musicSource.loop = true;
        musicSource.playOnAwake = false;
        // Switching tracks must not leave the old one sounding under the new clip.
        if (musicSource.clip != clip && musicSource.isPlaying) musicSource.Stop();
        musicSource.clip = clip;
        if (!musicSource.isPlaying) musicSource.Play();
    }

    public void PlaySound(AudioClip clip)
    {
        if (soundSource == null) return;
        ResetFromSetting();
        soundSource.Stop();
        soundSource.clip = clip;
        soundSource.Play();
    }

    public void PauseBgmMusic()
    {
        ResetFromSetting();
        if (musicSource != null && musicSource.isPlaying) musicSource.Pause();
    }

    public void ResumeBgmMusic()
    {
        ResetFromSetting();
        musicSource?.Play();
    }

    public void ResetFromSetting()
    {
        if (musicSource != null) musicSource.volume = SaveKeys.Music.Get();
        if (soundSource != null) soundSource.volume = SaveKeys.Sound.Get();
    }

    public void Vibrate()
    {
        if (SaveKeys.Vibrate.Get() > 0) CommonUtils.Vibrator(1);
    }
}
