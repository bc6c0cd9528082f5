using Glimmerday.Engine.Platform;
using Glimmerday.Game;
using Glimmerday.Match;
using Glimmerday.Sdk;
using Glimmerday.UI;

namespace Glimmerday.Economy;

/// <summary>The puzzle's calls into the currency, energy, advertisement and analytics services, in the level's own terms.</summary>
public static class EconomyLink
{
    private static GameSystem Money => GameSystem.instance;

    /// <summary>Spends diamonds; false (and the diamond offer shown) when there are too few.</summary>
    public static bool CostDiamonds(int price)
    {
        // The spend works on the cached balance; read it fresh so a level entered straight from start-up pays right.
        Money.GetMonetary(MoneyType.diamondsMoney);
        return Money.CostMonetary(MoneyType.diamondsMoney, price);
    }

    public static bool ContinueGame()
    {
        Money.GetMonetary(MoneyType.diamondsMoney);
        return Money.ContinueGame(MoneyType.diamondsMoney);
    }

    public static int Balance(MoneyType type) => Money.GetMonetary(type);

    public static void AddMoney(MoneyType type, int amount)
    {
        Money.GetMonetary(type);
        Money.PurchaseMonetary(type, amount);
    }

    public static int CompletionCoins() => Money.GoldCoin_Award_Completion_Fixed;
    public static int CompletionDiamonds() => Money.Diamonds_Award_Completion_Fixed;
    public static int ReviveDiamonds() => Money.Consume_Failed_Fixed;

    public static int Energy() => StrengthData.GetStrengthData();
    public static void AddEnergy(int n) => StrengthData.AddStrength(n);
    public static void SubtractEnergy(int n) => StrengthData.SubtractStrength(n);

    /// <summary>Rewarded advertisement at a placement; the action runs when the reward is granted.</summary>
    public static void ShowRewardAd(string placement, Action reward)
    {
        var ads = ADSStateManager.Instance;
        if (ads == null)
        {
            Debug.LogError("no advertisement policy; the " + placement + " reward cannot be offered");
            return;
        }
        ads.ShowRewardAd(placement, reward);
    }

    public static void ShowInterstitialAd(string placement) => ADSStateManager.Instance?.ShowInterisitalAd(placement);

    /// <summary>An analytics event with integer and string parameters.</summary>
    public static void Event(string name, params (string name, object value)[] parameters)
    {
        var ev = new TGAEventObject(name);
        foreach (var (key, value) in parameters)
        {
            if (value is int number) ev.addInt(key, number);
            else ev.addString(key, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "");
        }
        ev.SentEvent();
    }

    /// <summary>Adds a number to an analytics user property.</summary>
    public static void AddUserProperty(string name, int amount) =>
        new TGAUserObject(TGAUserObject.UserLogType.Add).addInt(name, amount).SentEvent();

    /// <summary>Shows the reward panel with a number of match props.</summary>
    public static void ShowPropReward(int count)
    {
        var ui = UIMgr.Instance;
        if (ui?.getPanel("RewardShowPanel") is not RewardShowPanel panel) return;
        panel.setGameItemInfo(0, count, null);
        ui.ShowPanel(panel);
    }
}
