/*
 * Drives AudioMgr inside a GameTestHost and checks which clip plays, at what volume, and which
 * errors are logged. Start writes a table into the host's data folder, adds the component and
 * steps the host once; by then the table has been read and music 1 requested. The test of early
 * requests leaves that step out on purpose. Refusals are counted in the log, since they must leave
 * the sources as they were.
 */
using Glimmerday.Tests.Game;
using Glimmerday.Audio;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Storage;

namespace Glimmerday.Tests.Audio;

public class AudioMgrTests
{
    /// <summary>
    /// The rows are chosen to collide or fail: a second Button_Click, a second type 1 and a
    /// resource with no sound behind it. Type 0 rows are effects, looked up by name; the others are
    /// music, looked up by their type number.
    /// </summary>
    private const string Table = """
        [
          { "name": "Button_Click", "resourceName": "Button_Click", "type": 0 },
          { "name": "Button_Click", "resourceName": "Game_Win", "type": 0 },
          { "name": "Game_Win", "resourceName": "Game_Win", "type": 0 },
          { "name": "Broken", "resourceName": "NoSuchSound", "type": 0 },
          { "name": "home", "resourceName": "bgm_home", "type": 1 },
          { "name": "home again", "resourceName": "bgm_match", "type": 1 },
          { "name": "match", "resourceName": "bgm_match", "type": 2 }
        ]
        """;

    /// <summary>A manager over the given table (written as the data folder's copy, which wins over the shipped one).</summary>
    private static (GameTestHost game, AudioMgr audio) Start(string? table = Table)
    {
        // The table must be on disk before the component is added and stepped, because that is
        // when it is read. Passing null leaves the data folder without a copy.
        var game = new GameTestHost();
        if (table != null) File.WriteAllText(Path.Combine(game.DataDir, "AudioData.db"), table);
        var audio = new GameObject("AudioMgr").AddComponent<AudioMgr>();
        game.Host.Step();
        return (game, audio);
    }

    [Fact]
    public void Table_FirstRecordOfANameOrNumberWins_AndMusic1StartsAfterReading()
    {
        var (game, audio) = Start();
        // Start returns the host still open, so each caller takes it over and disposes it at the
        // end of the test.
        using var _ = game;
        Assert.True(audio.isInitCompleted);
        Assert.Equal("Button_Click", audio.audioDataDic["Button_Click"].audioData.resourceName);
        Assert.Equal("bgm_home", audio.bgMusicDic[1].audioData.resourceName);
        Assert.Equal(new[] { 1, 2 }, audio.bgMusicDic.Keys.OrderBy(k => k));
        // Four effect rows leave three entries: the second Button_Click is dropped, while Broken
        // stays, as its missing sound only shows when it is requested.
        Assert.Equal(3, audio.audioDataDic.Count);
        Assert.True(audio.musicSource!.isPlaying);
        Assert.True(audio.musicSource.loop);
        Assert.Same(audio.bgMusicDic[1].audioClip, audio.musicSource.clip);
        // No such error means the first music request came after the table was complete.
        Assert.Equal(0, game.CountErrors("Init not Complete"));
    }

    /// <summary>
    /// The host is never stepped here, so the manager has no table yet when the two requests
    /// arrive, and each one logs an error.
    /// </summary>
    [Fact]
    public void RequestsBeforeTheTableIsRead_AreRefused()
    {
        using var game = new GameTestHost();
        var audio = new GameObject("AudioMgr").AddComponent<AudioMgr>();
        audio.PlaySoundByName("Button_Click");
        audio.PlayBgmByType(1);
        Assert.Equal(2, game.CountErrors("Init not Complete!!!!!!!"));
        Assert.False(audio.isInitCompleted);
    }

    [Fact]
    public void EveryRefusal_LogsItsLine_AndPlaysNothing()
    {
        var (game, audio) = Start();
        using var _ = game;
        // Stopped first, so that the isPlaying check at the end can only fail because one of the
        // requests below played something.
        audio.soundSource!.Stop();
        audio.PlayBgmByType(0);
        audio.PlayBgmByType(7);
        audio.PlaySoundByName("");
        audio.PlaySoundByName(null);
        audio.PlaySoundByName("Nope");
        audio.PlaySoundByName("Broken");
        audio.PlaySoundByName("Broken");

        Assert.Equal(1, game.CountErrors("type is Error!!!!!===>0"));
        Assert.Equal(1, game.CountErrors("bgMusicDic doesn't Contains Key!!!!!===>7"));
        // The empty name and the null name share one message, hence two.
        Assert.Equal(2, game.CountErrors("soundName is null or Empty!!!!!"));
        Assert.Equal(1, game.CountErrors("the sound doesn't Exist!!!!!===>Nope"));
        // An unloadable sound fails again at every request.
        Assert.Equal(2, game.CountErrors("Bgm Load Failed !!!!====>NoSuchSound"));
        Assert.False(audio.soundSource.isPlaying);
        Assert.Same(audio.bgMusicDic[1].audioClip, audio.musicSource!.clip);
    }

    [Fact]
    public void EmptyTable_RunsSilent_WithTheMissingMusicLogged()
    {
        // An empty file counts as a table without rows. Initialisation still completes, and the
        // automatic request for music 1 logs the single error.
        var (game, audio) = Start("");
        using var _ = game;
        Assert.True(audio.isInitCompleted);
        Assert.Empty(audio.audioDataDic);
        Assert.Equal(1, game.CountErrors("bgMusicDic doesn't Contains Key!!!!!===>1"));
        Assert.False(audio.musicSource!.isPlaying);
    }

    [Fact]
    public void GarbageTable_IsLogged_AndTreatedAsEmpty()
    {
        var (game, audio) = Start("{ not json");
        using var _ = game;
        // A table that can't be parsed still ends in a completed start, so later requests are not
        // refused as too early.
        Assert.True(audio.isInitCompleted);
        Assert.Empty(audio.bgMusicDic);
        Assert.True(game.Logged("AudioData could not be read"));
    }

    [Fact]
    public void Volumes_FollowTheSettings_AtEveryPlay()
    {
        var (game, audio) = Start();
        using var _ = game;
        // The two settings are stored differently, the effect switch as an int and the music
        // volume as a float.
        PlayerPrefs.SetInt("sound_on", 0);
        PlayerPrefs.SetFloat("music_on", 0f);
        audio.PlaySoundByName("Button_Click");
        // A muted effect is still played, only at volume 0.
        Assert.True(audio.soundSource!.isPlaying);
        Assert.Equal(0f, audio.soundSource.volume);
        // Nothing but the effect request lies between the changed setting and this check, so that
        // request must refresh the music's volume too.
        Assert.Equal(0f, audio.musicSource!.volume);

        PlayerPrefs.SetInt("sound_on", 1);
        audio.PlaySoundByName("Game_Win");
        Assert.Equal(1f, audio.soundSource.volume);
    }

    [Fact]
    public void ANewEffect_CutsOffTheOneStillSounding_AndSoundsAreLoadedOnce()
    {
        var (game, audio) = Start();
        using var _ = game;
        audio.PlaySoundByName("Button_Click");
        var click = audio.audioDataDic["Button_Click"].audioClip;
        Assert.NotNull(click);
        audio.PlaySoundByName("Game_Win");
        // Effects share one source, so the newer clip replaces the one still sounding.
        Assert.Same(audio.audioDataDic["Game_Win"].audioClip, audio.soundSource!.clip);
        Assert.True(audio.soundSource.isPlaying);
        audio.PlaySoundByName("Button_Click");
        // Getting the same clip object after a second request shows that it was kept and not
        // loaded again.
        Assert.Same(click, audio.audioDataDic["Button_Click"].audioClip);
    }

    [Fact]
    public void SwitchingMusic_PlaysTheNewTrack_AndPauseHoldsIt()
    {
        var (game, audio) = Start();
        using var _ = game;
        audio.PlayBgmByType(2);
        Assert.Same(audio.bgMusicDic[2].audioClip, audio.musicSource!.clip);
        Assert.True(audio.musicSource.isPlaying);
        audio.PauseBgmMusic();
        Assert.False(audio.musicSource.isPlaying);
        // Resuming has to be enough by itself, without asking for the track again.
        audio.ResumeBgmMusic();
        Assert.True(audio.musicSource.isPlaying);
    }

    [Fact]
    public void ASecondManager_DestroysItself()
    {
        var (game, audio) = Start();
        using var _ = game;
        var second = new GameObject("AudioMgr2").AddComponent<AudioMgr>();
        // The step gives the second manager its chance to find the first and remove itself;
        // Instance must still be the first.
        game.Host.Step();
        Assert.Same(audio, AudioMgr.Instance);
        Assert.True(second.IsDestroyed);
    }
}
