/*
 * Checks that PlayerPrefs values survive from one engine run to the next. Start builds each engine
 * on the same temporary folder, and leaving its using block ends it, which must save and close the
 * store before the next one opens. The order of the blocks therefore matters: each reads what
 * earlier ones left.
 */
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.Storage;

namespace Glimmerday.Engine.Tests.Services;

public sealed class PlayerPrefsTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    private EngineContext Start() => new(new EngineOptions { DataDir = _dir.Path, AssetsDir = _dir.File("assets"), FixedStep = 1f / 60 });

    [Fact]
    public void The_store_lives_in_the_data_folder_and_ending_the_engine_flushes_it()
    {
        using (var ctx = Start())
        {
            PlayerPrefs.SetInt("strength", 4);
            PlayerPrefs.SetString("currentChararcter", "2");
            ctx.Frame(1f / 60);
            Assert.Equal(Path.Combine(_dir.Path, PrefsStore.FileName), PlayerPrefs.Store.DatabasePath);
        }
        using (Start())
        {
            Assert.Equal(4, PlayerPrefs.GetInt("strength"));
            Assert.Equal("2", PlayerPrefs.GetString("currentChararcter", "1"));
            // The key holds an int, so reading it as a float gives the fallback and not 4.
            Assert.Equal(0.5f, PlayerPrefs.GetFloat("strength", 0.5f));
            PlayerPrefs.DeleteKey("strength");
            Assert.False(PlayerPrefs.HasKey("strength"));
        }
        // A third run shows that the deletion was saved too.
        using (Start()) Assert.False(PlayerPrefs.HasKey("strength"));
    }

    [Fact]
    public void A_store_opened_ahead_is_the_one_the_game_reads_and_writes_and_the_engine_closes()
    {
        using (Start())
        {
            PlayerPrefs.SetInt("zenMatchLevel", 7);
        }
        using (Start())
        {
            // Opening ahead twice must still leave one working store with the saved value.
            PlayerPrefs.OpenAhead();
            PlayerPrefs.OpenAhead();
            Assert.Equal(7, PlayerPrefs.GetInt("zenMatchLevel"));
            PlayerPrefs.SetInt("zenMatchLevel", 8);
        }
        // Opened ahead and never used: ending the engine closes it, so an engine on another folder opens its own.
        using (Start()) PlayerPrefs.OpenAhead();
        using var other = new TempDir();
        using (new EngineContext(new EngineOptions { DataDir = other.Path, AssetsDir = _dir.File("assets"), FixedStep = 1f / 60 }))
            Assert.False(PlayerPrefs.HasKey("zenMatchLevel"));
        // The 8 written through the store opened ahead is still there after two further engines
        // have ended.
        using (Start()) Assert.Equal(8, PlayerPrefs.GetInt("zenMatchLevel"));
    }
}
