using System.Globalization;
using Glimmerday.Core;
using Glimmerday.Economy;
using Glimmerday.Game;
using Glimmerday.Engine.Core;
using Glimmerday.Match;
using Glimmerday.Tests.Economy;

namespace Glimmerday.Tests.Child;

/// <summary>The daily gift's claim in a child process: claim and be killed inside or after the claim, or tell the state.</summary>
public static class DailyGiftChild
{
    public const string ClaimAndHang = "gift-claim-hang";
    public const string State = "gift-state";

    private static EconomyHost StartUp(string dataDir, string day)
    {
        var eco = new EconomyHost(dataDir: dataDir);
        new GameObject("TimerSystem").AddComponent<TimerSystem>();
        eco.Host.Clock.FollowsFrames = false;
        // A day ("yyyy-MM-dd", at ten in the morning there) or a moment with its offset (the same instant everywhere).
        if (day.Contains('T')) eco.Host.Clock.Set(DateTimeOffset.Parse(day, CultureInfo.InvariantCulture));
        else eco.Host.Clock.SetLocal(DateTime.ParseExact(day, "yyyy-MM-dd", CultureInfo.InvariantCulture).AddHours(10));
        eco.Host.Step();
        return eco;
    }

    /// <summary>Claims today's gift and hangs "inside" the claim's commit (the payment written, not committed) or "after" it.</summary>
    public static int RunClaimAndHang(string dataDir, string day, string where)
    {
        var eco = StartUp(dataDir, day);
        if (where == "inside") DailyGift.DuringClaim = () => ChildProgram.SayAndHang("IN-CLAIM");
        bool paid = DailyGift.Claim();
        ChildProgram.SayAndHang(paid ? "CLAIMED" : "REFUSED");
        eco.Dispose();
        return 0;
    }

    public static int RunState(string dataDir, string day)
    {
        using var eco = StartUp(dataDir, day);
        var coins = GameSystem.instance.GetMonetary(MoneyType.goldCoinsMoney);
        var diamonds = GameSystem.instance.GetMonetary(MoneyType.diamondsMoney);
        var props = StageData.StagesDic.GetValueOrDefault("Clear");
        Console.WriteLine($"GIFT {coins} {diamonds} {props} {DailyGift.Claims} {(DailyGift.CanClaim ? "open" : "claimed")}");
        return 0;
    }
}
