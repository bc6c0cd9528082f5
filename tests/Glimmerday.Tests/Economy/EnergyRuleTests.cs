using Glimmerday.Tests.Game;
using Glimmerday.Core;
using Glimmerday.Economy;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Storage;

namespace Glimmerday.Tests.Economy;

public class EnergyRuleTests
{
    [Fact]
    public void A_new_installation_has_five_points_and_the_count_stays_between_zero_and_five()
    {
        using var game = new GameTestHost();
        Assert.False(PlayerPrefs.HasKey("strengthNum"));
        Assert.Equal(5, StrengthData.Strength);
        Assert.True(StrengthData.StrengthFull());

        StrengthData.SubtractStrength(1);
        Assert.Equal(4, PlayerPrefs.GetInt("strengthNum", -1));
        Assert.False(StrengthData.StrengthFull());
        StrengthData.AddStrength(1);                  // a won level gives the point back
        Assert.Equal(5, StrengthData.Strength);

        for (int i = 0; i < 8; i++) StrengthData.SubtractStrength(1);
        Assert.Equal(0, StrengthData.Strength);
        StrengthData.AddStrength(-3);                 // a negative grant changes nothing
        Assert.Equal(0, StrengthData.Strength);
        StrengthData.AddStrength(StrengthData.MaxStrength + 4);
        Assert.Equal(5, StrengthData.Strength);
    }

    [Fact]
    public void The_clock_credits_the_time_the_game_was_closed_through_the_energy_service()
    {
        using var game = new GameTestHost();
        PlayerPrefs.SetInt("strengthNum", 1);
        PlayerPrefs.SetFloat("currentTime", 600f);
        // Closed for 65 minutes: two whole periods, and 600 + 3900 s on the clock towards the next.
        var now = new DateTime(2026, 3, 14, 10, 0, 0);
        game.Host.Clock.SetLocal(now);
        PlayerSaving.setTime("timeOut", now.AddMinutes(-65));
        // As at the game root's start: the clock has not run a frame yet when the energy service starts it.
        new GameObject("TimerSystem").AddComponent<TimerSystem>();
        StrengthSystem.Instance.InitStrength();
        Assert.Equal(3, StrengthData.Strength);
        game.Host.Step();
        Assert.Equal(4, StrengthData.Strength);
        Assert.Equal(1800f, TimerSystem.Instance!.GetRemainTime());
    }
}
