using Glimmerday.Economy;
using Glimmerday.Tests.Child;

namespace Glimmerday.Tests.Home;

/// <summary>The daily gift claimed in a real process that is killed (SIGKILL) during and right after the claim.</summary>
public sealed class DailyGiftKillTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "gd-gift-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    private string[] State(string day) => ChildRun.RunFor("GIFT", DailyGiftChild.State, _data, day).Split(' ');

    private void ClaimAndKill(string day, string where, string line)
    {
        using var claim = ChildRun.Start(DailyGiftChild.ClaimAndHang, _data, day, where);
        claim.WaitForLine(line);
        claim.Kill();
    }

    [Fact]
    public void A_claim_killed_inside_pays_nothing_and_stays_open_and_one_killed_after_pays_once_and_stays_claimed()
    {
        Directory.CreateDirectory(_data);
        var gift = DailyGift.Load(File.ReadAllText(Path.Combine(Glimmerday.Tests.Core.FoundationHost.RepoRoot, "assets/Resources/Config/DailyGift.json")))[0];
        var start = State("2027-03-01");
        Assert.Equal("open", start[4]);

        // Killed with the payment written but the claim not yet committed: neither reached the disk.
        ClaimAndKill("2027-03-01", "inside", "IN-CLAIM");
        Assert.Equal(start, State("2027-03-01"));

        // Killed right after the claim: paid once, and the day is claimed.
        ClaimAndKill("2027-03-01", "after", "CLAIMED");
        var paid = State("2027-03-01");
        Assert.Equal(int.Parse(start[0]) + gift.coin, int.Parse(paid[0]));
        Assert.Equal(int.Parse(start[1]) + gift.diamond, int.Parse(paid[1]));
        Assert.Equal(int.Parse(start[3]) + 1, int.Parse(paid[3]));
        Assert.Equal("claimed", paid[4]);

        // A second copy started the same day cannot claim again.
        ClaimAndKill("2027-03-01", "after", "REFUSED");
        Assert.Equal(paid, State("2027-03-01"));
    }

    [Fact]
    public void The_day_is_the_players_local_calendar_day_in_her_own_time_zone()
    {
        Directory.CreateDirectory(_data);
        // Claimed at 20:00 UTC on 1 March, where that is still 1 March.
        using (var claim = ChildRun.StartIn("UTC", DailyGiftChild.ClaimAndHang, _data, "2027-03-01T20:00:00+00:00", "after"))
        {
            claim.WaitForLine("CLAIMED");
            claim.Kill();
        }
        // The same instant is 2 March on Kiritimati (UTC+14) and still 1 March in Honolulu (UTC-10).
        Assert.Equal("open", ChildRun.RunForIn("Pacific/Kiritimati", "GIFT", DailyGiftChild.State, _data, "2027-03-01T20:00:00+00:00").Split(' ')[4]);
        Assert.Equal("claimed", ChildRun.RunForIn("Pacific/Honolulu", "GIFT", DailyGiftChild.State, _data, "2027-03-01T20:00:00+00:00").Split(' ')[4]);
    }
}
