/*
 * Checks PlayerSaving against the PlayerPrefs store beneath it. Values go in through the typed
 * setters, or as raw text through PlayerPrefs where a test needs an empty or damaged entry, and
 * come back through the typed getters. Each getter takes a key and a default, and several tests
 * pin down when that default is returned. xUnit builds a new instance per test, so _host is
 * created before each one and disposed after it.
 */
using System.Globalization;
using Glimmerday.Core;
using Glimmerday.Engine.Storage;

namespace Glimmerday.Tests.Core;

public sealed class PlayerSavingTests : IDisposable
{
    private readonly FoundationHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Every_kind_reads_back_what_was_written_in_the_same_frame()
    {
        PlayerSaving.setInteger("zenMatchLevel", 7);
        PlayerSaving.setFloat("music_on", 0.5f);
        PlayerSaving.setString("currentChararcter", "2");
        PlayerSaving.setList("p1allMission", new List<string> { "m1", "m2" });
        PlayerSaving.setDictionary("counts", new Dictionary<string, int> { ["Clear"] = 3, ["none"] = 0 });

        Assert.Equal(7, PlayerSaving.getInteger("zenMatchLevel", 1));
        Assert.Equal(0.5f, PlayerSaving.getFLoat("music_on", 0f));
        Assert.Equal("2", PlayerSaving.getString("currentChararcter", "1"));
        Assert.Equal(["m1", "m2"], PlayerSaving.getList<string>("p1allMission", null)!);
        Assert.Equal(3, PlayerSaving.getDictionary<int>("counts", null)!["Clear"]);
        // A list is kept as compact JSON text under its own key, so reading the raw string pins
        // the stored format and not just the round trip.
        Assert.Equal("[\"m1\",\"m2\"]", PlayerPrefs.GetString("p1allMission"));

        PlayerSaving.setInteger("zenMatchLevel", 8);
        Assert.Equal(8, PlayerSaving.getInteger("zenMatchLevel", 1));
    }

    [Fact]
    public void A_time_is_stored_as_en_us_text_to_the_second()
    {
        var when = new DateTime(2024, 1, 2, 3, 4, 5, DateTimeKind.Local);
        var previous = CultureInfo.CurrentCulture;
        try
        {
            // A device culture with other separators must not change the stored text.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            PlayerSaving.setTime("timeOut", when);
            Assert.Equal("2024-01-02 03:04:05", PlayerPrefs.GetString("timeOut"));
            // DateTime equality compares ticks and ignores Kind, so this proves the clock value
            // survives, not that it comes back as Local.
            Assert.Equal(when, PlayerSaving.getTime("timeOut", DateTime.MinValue));

            // 03:04:05 looks the same on a 12-hour clock; 15:04:05 would turn into 03:04:05 there,
            // so this case proves 24-hour text.
            PlayerSaving.setTime("afternoon", new DateTime(2024, 1, 2, 15, 4, 5));
            Assert.Equal("2024-01-02 15:04:05", PlayerPrefs.GetString("afternoon"));
        }
        finally
        {
            // Restored even when an assertion throws, so that later code does not format under
            // de-DE.
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void Missing_and_empty_values_give_the_default_except_for_plain_strings()
    {
        var fallbackTime = new DateTime(2020, 5, 6);
        Assert.Equal(34, PlayerSaving.getInteger("maxLevel", 34));
        Assert.Equal(0.5f, PlayerSaving.getFLoat("music_on", 0.5f));
        Assert.Equal("1", PlayerSaving.getString("TutorPhase", "1"));
        Assert.Null(PlayerSaving.getList<string>("never", null));
        Assert.Null(PlayerSaving.getDictionary<int>("never", null));

        // Written straight to PlayerPrefs: the key exists but holds no text. Only getString hands
        // that back; the time, list and dictionary getters treat it like a missing key.
        PlayerPrefs.SetString("blank", "");
        Assert.Equal("", PlayerSaving.getString("blank", "x"));
        Assert.Equal(fallbackTime, PlayerSaving.getTime("blank", fallbackTime));
        Assert.Null(PlayerSaving.getList<string>("blank", null));
        Assert.Null(PlayerSaving.getDictionary<string>("blank", null));

        // Saved empty is not the same as never saved: the task phases rely on it.
        PlayerSaving.setList("p1currentShow", new List<string>());
        Assert.Empty(PlayerSaving.getList<string>("p1currentShow", null)!);
    }

    /// <summary>
    /// The second text has the right shape but an impossible month, day and hour, so matching the
    /// pattern alone is not enough to be accepted.
    /// </summary>
    [Theory]
    [InlineData("not a date")]
    [InlineData("2024-13-45 99:99:99")]
    public void Unreadable_time_gives_the_default_and_an_error_and_keeps_the_text(string stored)
    {
        PlayerPrefs.SetString("timeUnlimited", stored);
        var fallback = new DateTime(2021, 1, 1);
        Assert.Equal(fallback, PlayerSaving.getTime("timeUnlimited", fallback));
        Assert.Contains(_host.Errors, e => e.Contains("timeUnlimited"));
        Assert.Equal(stored, PlayerPrefs.GetString("timeUnlimited"));
    }

    /// <summary>
    /// The cases are malformed JSON, an object instead of an array, an array cut short, and a valid
    /// array whose element is not a string.
    /// </summary>
    [Theory]
    [InlineData("{broken")]
    [InlineData("{\"a\":1}")]
    [InlineData("[1,2")]
    [InlineData("[{\"x\":1}]")]
    public void Unreadable_list_gives_the_default_and_an_error_and_keeps_the_text(string stored)
    {
        PlayerPrefs.SetString("list", stored);
        var fallback = new List<string> { "keep" };
        // Same, not Equal: the caller gets its own default instance back, not a copy or a partly
        // filled list.
        Assert.Same(fallback, PlayerSaving.getList("list", fallback));
        // The quotes tie the match to the key name, since the bare word list could occur elsewhere
        // in a message.
        Assert.Contains(_host.Errors, e => e.Contains("\"list\""));
        Assert.Equal(stored, PlayerPrefs.GetString("list"));
    }

    [Theory]
    [InlineData("[1,2]")]
    [InlineData("{\"Clear\":\"three\"}")]
    [InlineData("garbage")]
    public void Unreadable_dictionary_gives_the_default_and_an_error(string stored)
    {
        PlayerPrefs.SetString("stageNumDic", stored);
        Assert.Null(PlayerSaving.getDictionary<int>("stageNumDic", null));
        Assert.Contains(_host.Errors, e => e.Contains("stageNumDic"));
    }

    [Fact]
    public void A_value_of_another_kind_gives_the_default_and_stays_stored()
    {
        PlayerSaving.setInteger("sound_on", 1);
        // The stored integer is not converted: the result is "x", not "1", and the float read
        // below gives 0.25, not 1.
        Assert.Equal("x", PlayerSaving.getString("sound_on", "x"));
        Assert.Equal(0.25f, PlayerSaving.getFLoat("sound_on", 0.25f));
        Assert.Null(PlayerSaving.getList<int>("sound_on", null));
        PlayerSaving.setString("music_on", "loud");
        Assert.Equal(0.5f, PlayerSaving.getFLoat("music_on", 0.5f));
        // Read last, to show that the three mismatched reads above left the integer in place.
        Assert.Equal(1, PlayerSaving.getInteger("sound_on", 0));
    }
}
