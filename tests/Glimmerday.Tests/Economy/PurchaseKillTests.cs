using Glimmerday.Tests.Child;

namespace Glimmerday.Tests.Economy;

/// <summary>A purchase and a real SIGKILL of the game process right after its grants, before the service is told.</summary>
public sealed class PurchaseKillTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "gd-iap-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    [Fact]
    public void A_purchase_killed_between_its_grant_and_its_confirmation_is_delivered_exactly_once()
    {
        Directory.CreateDirectory(_data);
        var before = ChildRun.RunFor("BALANCES", PurchaseChild.Balances, _data).Split(' ');

        using (var buy = ChildRun.Start(PurchaseChild.BuyAndHang, _data, "starter"))
        {
            buy.WaitForLine("GRANTED");
            buy.Kill();
        }
        Assert.Contains("transactionId", File.ReadAllText(Path.Combine(_data, "iap", "pending.json")));

        // The starter bundle: 500 coins, 300 diamonds, 3 clear props; the purchase still pending is not granted again.
        var after = ChildRun.RunFor("BALANCES", PurchaseChild.Balances, _data).Split(' ');
        Assert.Equal(int.Parse(before[0]) + 500, int.Parse(after[0]));
        Assert.Equal(int.Parse(before[1]) + 300, int.Parse(after[1]));
        Assert.Equal(int.Parse(before[2]) + 3, int.Parse(after[2]));
        Assert.Equal("dropped", after[3]);
        Assert.Equal("[]", File.ReadAllText(Path.Combine(_data, "iap", "pending.json")));

        var again = ChildRun.RunFor("BALANCES", PurchaseChild.Balances, _data).Split(' ');
        Assert.Equal(after[..3], again[..3]);
        Assert.Equal("none-dropped", again[3]);
    }
}
